namespace Orvio.LocalServer.State;

/// <summary>
/// One user's balances and counters, as the game-data sync reports them. A new account starts
/// with two plantings' worth of time crystals, one free jade tally and a few explorations, so
/// the first visit has something to spend. Other features change the balances through
/// <see cref="ServerState.WithFeature{TFeature, TResult}"/>.
/// </summary>
public sealed class UserGameState
{
    public int Health { get; set; } = 100;

    /// <summary>Time crystals (时光晶石).</summary>
    public int TimeDew { get; set; } = 14;

    public int Bonus { get; set; }

    public int BonusFree { get; set; } = 1;

    public int Power { get; set; }

    /// <summary>Time coins (时光金币).</summary>
    public int TimePrana { get; set; }

    public int RedCarp { get; set; }

    public int GreenCarp { get; set; }

    public int BonusFragment { get; set; }

    public int TimeWish { get; set; }

    /// <summary>Explorations left.</summary>
    public int ExploreTimes { get; set; } = 3;

    /// <summary>Highest exploration floor reached.</summary>
    public int RunProgress { get; set; }

    /// <summary>Arena wins.</summary>
    public int RunScore { get; set; }

    /// <summary>Days on which the user finished at least one focus (the home page's "坚持").</summary>
    public int KeepDays { get; set; }

    /// <summary>"yyyy-MM-dd" of the last day counted in <see cref="KeepDays"/>; null before the first.</summary>
    public string? LastKeptDay { get; set; }

    /// <summary>Counts <paramref name="day"/> as a kept day once, however many focus sessions it holds.</summary>
    public void KeepDay(string day)
    {
        if (!string.Equals(LastKeptDay, day, StringComparison.Ordinal))
        {
            LastKeptDay = day;
            KeepDays++;
        }
    }

    public int TimeSeedHistory { get; set; }

    /// <summary>Time seeds of <see cref="Month"/>.</summary>
    public int MonthTimeSeed { get; set; }

    /// <summary>"yyyyMM" of the month <see cref="MonthTimeSeed"/> and <see cref="CurrentRank"/> count; null before the first.</summary>
    public string? Month { get; set; }

    /// <summary>This month's time-seed rank; 0 is not ranked.</summary>
    public int CurrentRank { get; set; }

    public int LastRank { get; set; }

    public bool LastTsRewardIssued { get; set; }

    /// <summary>
    /// Adds a reward string's time crystals, jade tallies and fragments to the balances, and its
    /// wishes when <paramref name="wishes"/>. Time seeds are left to <see cref="AddTimeSeeds"/>
    /// (through <c>MatePlayers.CreditTimeSeeds</c>, which also moves the boards and the shared
    /// total). Any other code credits nothing, or throws when <paramref name="strict"/> (for
    /// features whose rolls never hold one).
    /// </summary>
    public void Credit(string rewards, bool wishes, bool strict)
    {
        foreach (var (code, amount) in DemoDice.Pieces(rewards))
        {
            switch (code)
            {
                case "TimeDew":
                    TimeDew += amount;
                    break;
                case "Bonus":
                    Bonus += amount;
                    break;
                case "BonusFragment":
                    BonusFragment += amount;
                    break;
                case "TimeWish" when wishes:
                    TimeWish += amount;
                    break;
                case "TimeSeed":
                    break;
                default:
                    if (strict)
                    {
                        throw new InvalidOperationException("No " + code + " is credited here.");
                    }

                    break;
            }
        }
    }

    /// <summary>Adds caught carp; the new totals.</summary>
    public (int Red, int Green) AddCarp(int red, int green)
    {
        RedCarp += red;
        GreenCarp += green;
        return (RedCarp, GreenCarp);
    }

    /// <summary>Time seeds gathered now: the month rolls over first, then both counts grow.</summary>
    public void AddTimeSeeds(int seeds, DateTimeOffset localNow)
    {
        RollMonth(localNow);
        TimeSeedHistory += seeds;
        MonthTimeSeed += seeds;
    }

    /// <summary>A new month moves this month's rank to last month and starts the month's count at 0.</summary>
    public void RollMonth(DateTimeOffset now)
    {
        var month = now.ToString("yyyyMM", System.Globalization.CultureInfo.InvariantCulture);
        if (Month == month)
        {
            return;
        }

        if (Month is not null)
        {
            LastRank = CurrentRank;
            CurrentRank = 0;
            LastTsRewardIssued = false;
        }

        Month = month;
        MonthTimeSeed = 0;
    }
}
