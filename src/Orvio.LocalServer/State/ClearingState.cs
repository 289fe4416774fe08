using System.Text;

namespace Orvio.LocalServer.State;

/// <summary>
/// One user's lucky bags beside the draw table (one bag of each kind per phase): the draws of the day against their limits, and the count of every draw,
/// which with <see cref="Seed"/> decides what the n-th bag holds. Now and then a bag holds a
/// reward newer than the catalogue a client knows, so old clients meet it in the demo data too.
/// </summary>
public sealed class ClearingState
{
    /// <summary>Normal bags a day.</summary>
    public const int NormalPerDay = 12;

    /// <summary>Big bags a day (each takes a watched video).</summary>
    public const int RarePerDay = 8;

    /// <summary>The longest focus phase the settings offer.</summary>
    public const int MaxContinueDuration = 180;

    /// <summary>Every this many draws, one bag also holds <see cref="NewRewardCode"/>.</summary>
    public const int NewRewardEvery = 7;

    /// <summary>A reward code the catalogue of today's clients does not know yet; it credits nothing here.</summary>
    public const string NewRewardCode = "StarLantern";

    public int Seed { get; set; } = 20261227;

    public int Draws { get; set; }

    /// <summary>The server's local date ("yyyyMMdd") the two day counts belong to.</summary>
    public string? Day { get; set; }

    public int NormalToday { get; set; }

    public int RareToday { get; set; }

    /// <summary>Today's draws of one kind; a new day starts both at 0.</summary>
    public int DrawsToday(DateTimeOffset localNow, bool rare)
    {
        RollDay(localNow);
        return rare ? RareToday : NormalToday;
    }

    public void CountDraw(DateTimeOffset localNow, bool rare)
    {
        RollDay(localNow);
        if (rare)
        {
            RareToday++;
        }
        else
        {
            NormalToday++;
        }
    }

    /// <summary>
    /// The n-th bag as a reward string: time crystals growing with the phase's minutes, often a
    /// fragment, sometimes a wish or a jade tally; a big bag holds more and more often.
    /// </summary>
    public string RollBag(bool rare, int minutes)
    {
        var draw = Draws++;
        var roll = DemoDice.Roll(Seed, $"bag|{draw}");
        var rewards = new StringBuilder();
        var dew = rare ? 6 + (int)(roll % 5) : 1 + (Math.Clamp(minutes, 0, MaxContinueDuration) / 10) + (int)(roll % 3);
        DemoDice.Add(rewards, "TimeDew", dew);
        var fragmentRoll = (roll / 10) % 10;
        if (rare)
        {
            DemoDice.Add(rewards, "BonusFragment", 1 + (int)(fragmentRoll % 2));
        }
        else if (fragmentRoll < 6)
        {
            DemoDice.Add(rewards, "BonusFragment", 1);
        }

        var extraRoll = (roll / 100) % 10;
        if (extraRoll < (rare ? 4UL : 2UL))
        {
            DemoDice.Add(rewards, "TimeWish", 1);
        }
        else if (rare && extraRoll < 6UL)
        {
            DemoDice.Add(rewards, "Bonus", 1);
        }

        if (draw % NewRewardEvery == NewRewardEvery - 1)
        {
            DemoDice.Add(rewards, NewRewardCode, 1);
        }

        return rewards.ToString();
    }

    private void RollDay(DateTimeOffset localNow)
    {
        var day = DemoDice.Day(localNow);
        if (day != Day)
        {
            Day = day;
            NormalToday = 0;
            RareToday = 0;
        }
    }
}
