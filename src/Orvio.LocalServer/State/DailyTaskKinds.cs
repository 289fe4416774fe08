namespace Orvio.LocalServer.State;

/// <summary>What a daily task counts.</summary>
public static class DailyTaskKinds
{
    /// <summary>Done as soon as the day's tasks are asked for.</summary>
    public const string SignIn = "SignIn";

    /// <summary>Recorded focus phases of 25 minutes or more.</summary>
    public const string LongFocus = "LongFocus";

    /// <summary>Recorded focus phases of any length.</summary>
    public const string Focus = "Focus";

    /// <summary>Carp caught, red and green together.</summary>
    public const string Carp = "Carp";
}
