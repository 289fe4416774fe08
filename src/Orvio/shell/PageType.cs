namespace Orvio.Shell;

/// <summary>The tabs of the bottom tab bar; daily tasks name their target tab by member name.</summary>
public enum PageType
{
    Home = 0,
    Book = 1,
    Flower = 2,
    Dao = 3,
    Challenge = 4,
    Share = 5,
}
