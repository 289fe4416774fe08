namespace Orvio.Engine;

/// <summary>Where laid-out text sits in its box: each line horizontally, the block of lines vertically.</summary>
public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
