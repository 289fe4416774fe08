namespace Orvio.Player;

/// <summary>Whether a reminder can be due; saved as the member name.</summary>
public enum ClockStatusEnum
{
    Normal = 0,

    /// <summary>Switched off by the user, or a one-off plan that is done.</summary>
    Suspend = 1,

    /// <summary>Never set by the program; counts as switched off.</summary>
    Stopped = 2,
}
