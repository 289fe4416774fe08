using System.Text;

namespace Orvio.LocalServer.State;

/// <summary>
/// One user's fishing: how far focus time has been credited, the count of chests and compounds
/// opened, and the ad-backed chests of the day (the runs and their minutes are tables of their own). Every yield is rolled from <see cref="Seed"/> and what is being
/// rolled for (run and minute, the n-th chest), so the same requests always bring the same catch.
/// </summary>
public sealed class CatchState
{
    /// <summary>The longest focus phase the settings offer.</summary>
    public const int MaxContinueDuration = 180;

    public const int MaxRunIdLength = 64;

    public int Seed { get; set; } = 20261227;

    /// <summary>
    /// Server time (Unix ms) up to which focus minutes have been credited: a run cannot claim time
    /// before it, so minutes credited never add up to more than the time that passed.
    /// </summary>
    public long? CreditedUntilMs { get; set; }

    public int ChestsOpened { get; set; }

    public int Compounds { get; set; }

    /// <summary>The server's local date ("yyyyMMdd") the two ad-chest counts belong to.</summary>
    public string? AdChestDay { get; set; }

    public int RedAdChests { get; set; }

    public int GreenAdChests { get; set; }

    /// <summary>The catch rolled for one minute of a run: red and green carp.</summary>
    public (int Red, int Green) RollMinute(string runId, int minute)
    {
        var roll = DemoDice.Roll(Seed, $"catch|{runId}|{minute}");
        var redRoll = roll % 100;
        return (redRoll < 10 ? 2 : redRoll < 78 ? 1 : 0, (roll / 100) % 100 < 10 ? 1 : 0);
    }

    /// <summary>The n-th chest's contents as a reward string, and counts it.</summary>
    public string RollChest(bool green, bool fine)
    {
        var roll = DemoDice.Roll(Seed, $"chest|{ChestsOpened++}");
        var rewards = new StringBuilder();
        if (!green)
        {
            DemoDice.Add(rewards, "TimeDew", fine ? 5 + (int)(roll % 4) : 2 + (int)(roll % 3));
            if (fine || (roll / 10) % 10 < 3)
            {
                DemoDice.Add(rewards, "BonusFragment", 1);
            }

            if (fine && (roll / 100) % 10 < 3)
            {
                DemoDice.Add(rewards, "Bonus", 1);
            }
        }
        else
        {
            DemoDice.Add(rewards, "BonusFragment", fine ? 2 + (int)(roll % 2) : 1 + (int)(roll % 2));
            DemoDice.Add(rewards, "TimeDew", fine ? 6 + (int)((roll / 10) % 4) : 3 + (int)((roll / 10) % 3));
            if (fine && (roll / 100) % 10 < 4)
            {
                DemoDice.Add(rewards, "Bonus", 1);
            }
        }

        return rewards.ToString();
    }

    /// <summary>The n-th compound's yield: one jade tally, now and then a few time crystals with it.</summary>
    public string RollCompound()
    {
        var roll = DemoDice.Roll(Seed, $"compound|{Compounds++}");
        var rewards = new StringBuilder();
        DemoDice.Add(rewards, "Bonus", 1);
        if (roll % 4 == 0)
        {
            DemoDice.Add(rewards, "TimeDew", 3);
        }

        return rewards.ToString();
    }

    /// <summary>Today's ad-backed chests of one colour so far; a new day starts both at 0.</summary>
    public int AdChestsToday(DateTimeOffset localNow, bool green)
    {
        RollDay(localNow);
        return green ? GreenAdChests : RedAdChests;
    }

    public void CountAdChest(DateTimeOffset localNow, bool green)
    {
        RollDay(localNow);
        if (green)
        {
            GreenAdChests++;
        }
        else
        {
            RedAdChests++;
        }
    }

    private void RollDay(DateTimeOffset localNow)
    {
        var day = DemoDice.Day(localNow);
        if (day != AdChestDay)
        {
            AdChestDay = day;
            RedAdChests = 0;
            GreenAdChests = 0;
        }
    }

    /// <summary>The minutes <paramref name="FirstMinute"/>..<paramref name="LastMinute"/> newly acknowledged (none when first is past last) and their catch.</summary>
    public sealed record CatchResult(int FirstMinute, int LastMinute, int RedCarp, int GreenCarp)
    {
        public int Minutes => Math.Max(0, LastMinute - FirstMinute + 1);
    }
}
