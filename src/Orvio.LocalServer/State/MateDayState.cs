namespace Orvio.LocalServer.State;

/// <summary>
/// One user's counts of the day for the partner's features: battles fought and extra ones earned,
/// secrets thrown and picked. A new day (the server's local date) starts them again.
/// </summary>
public sealed class MateDayState
{
    /// <summary>Battles a day before any extra.</summary>
    public const int BattlesPerDay = 5;

    public const int PushesPerDay = 3;

    public const int FreePullsPerDay = 3;

    /// <summary>"yyyyMMdd" the counts belong to.</summary>
    public string? Day { get; set; }

    public int Battles { get; set; }

    public int ExtraBattles { get; set; }

    public int Pushes { get; set; }

    public int Pulls { get; set; }

    /// <summary>Every roll of the partner's features is a hash of this and what is rolled for.</summary>
    public int Seed { get; set; } = 20261228;

    /// <summary>Explorations ever made: the dice of the next one.</summary>
    public int Explorations { get; set; }

    /// <summary>Battles ever fought: the dice of the next one.</summary>
    public int BattlesEver { get; set; }

    public int BattlesLeft => Math.Max(0, BattlesPerDay + ExtraBattles - Battles);

    /// <summary>Brings the counts to <paramref name="day"/>, starting them again on a new day.</summary>
    public MateDayState On(string day)
    {
        if (!string.Equals(Day, day, StringComparison.Ordinal))
        {
            Day = day;
            Battles = 0;
            ExtraBattles = 0;
            Pushes = 0;
            Pulls = 0;
        }

        return this;
    }
}
