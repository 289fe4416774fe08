namespace Orvio.Focus;

/// <summary>The five looks of the focus page's countdown, one per kind of focus target; they differ only in looks.</summary>
public enum ProgressBarControllerLook
{
    /// <summary>No target: the free focus minutes.</summary>
    Plain = 0,

    /// <summary>A garden flower: its growth stage in the middle.</summary>
    Flower = 1,

    /// <summary>A team's focus.</summary>
    Team = 2,

    /// <summary>A today's-list item or a free-timing target.</summary>
    Today = 3,

    /// <summary>A challenge round.</summary>
    Challenge = 4,
}
