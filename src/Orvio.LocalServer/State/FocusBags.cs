namespace Orvio.LocalServer.State;

/// <summary>The two kinds of lucky-bag draw as the draw table names them.</summary>
public static class FocusBags
{
    /// <summary>Keyed by the phase's start time as the client sends it.</summary>
    public const string Normal = "normal";

    /// <summary>Keyed by the run of the focus record the big bag belongs to.</summary>
    public const string Rare = "rare";
}
