namespace Orvio.Social;

/// <summary>One step of a battle the server decided.</summary>
public sealed class BattleDetailDomain
{
    /// <summary>The step changes a side (a floating text, a hurt); it also sets the step's pause.</summary>
    public bool Effect { get; set; }

    public bool Battle { get; set; }

    /// <summary>True: the effect falls on the user's side; false: on the opponent's.</summary>
    public bool Target { get; set; }

    /// <summary>Life points taken from that side; 0 or less takes none.</summary>
    public int Hurt { get; set; }

    public string? FloaterText { get; set; }

    /// <summary>The report line of the step.</summary>
    public string? Msg { get; set; }
}
