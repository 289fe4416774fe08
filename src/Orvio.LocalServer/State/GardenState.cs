using System.Globalization;

namespace Orvio.LocalServer.State;

/// <summary>
/// One user's garden: every flower planted on the account, oldest first, and the day rules the
/// server keeps on its own clock. A growing flower is kept once a day by a focus on it (which
/// also protects it for the next day) or by watering; each day before today that was not kept is
/// settled once: shielded when the day before it was protected, else lost (a regression). A flower
/// kept for its whole life length is ripe and no longer settled. A new account is given one habit
/// flower, a few days into its life, in the pot that starts open (pot 1).
/// </summary>
public sealed class GardenState
{
    public const int PotCount = 3;
    public const int MaxTitleLength = 60;
    public const int MaxContinueMinutes = 90;

    /// <summary>A focus or watering gives a time coin about once in this many times.</summary>
    public const int PranaOneIn = 3;

    /// <summary>Set once the starting flower has been planted.</summary>
    public bool Seeded { get; set; }

    public List<Flower> Flowers { get; set; } = [];

    /// <summary>The gold jars opened, newest last, as won-reward records keep them.</summary>
    public List<JarDraw> JarDraws { get; set; } = [];

    /// <summary>The calendar date of <paramref name="time"/> in <paramref name="zone"/>.</summary>
    public static DateTime Day(DateTimeOffset time, TimeZoneInfo zone) => TimeZoneInfo.ConvertTime(time, zone).Date;

    /// <summary>Refund of a removal by the flower's age: full under 30 minutes, 80 % under an hour, half under a day, nothing later.</summary>
    public static int Refund(int cost, TimeSpan age) => age.TotalMinutes switch
    {
        < 30 => cost,
        < 60 => (int)(cost * 0.8),
        < 1440 => (int)(cost * 0.5),
        _ => 0,
    };

    /// <summary>Plants the starting content on first use; <paramref name="now"/> dates it, so the same clock gives the same garden.</summary>
    public void SeedOnce(string userId, DateTimeOffset now, TimeZoneInfo zone)
    {
        if (Seeded)
        {
            return;
        }

        Seeded = true;
        var started = now.AddDays(-2);
        var id = "f" + userId + "01";
        Flowers.Add(new Flower
        {
            Id = id,
            CreateTime = started,
            UpdateTime = now.AddDays(-1),
            Title = "早起读书",
            SeriesCode = id,
            FlowerType = "Habit",
            LifeDay = 7,
            AppointedTime = "07:00",
            ContinueMinutes = 25,
            StartDate = started,
            KeepDays = 2,
            LastKeepDateTime = now.AddDays(-1),
            LastProtectDateTime = now.AddDays(-1),
            SettledThrough = Day(now, zone).AddDays(-1),
            Location = 1,
            Status = Flower.Growing,
        });
    }

    /// <summary>The growing flower with that id, or null.</summary>
    public Flower? FindGrowing(string flowerId) =>
        Flowers.FirstOrDefault(f => string.Equals(f.Id, flowerId, StringComparison.Ordinal) && f.IsGrowing);

    public Flower? Find(string flowerId) => Flowers.FirstOrDefault(f => string.Equals(f.Id, flowerId, StringComparison.Ordinal));

    /// <summary>Settles the days before today of every growing flower.</summary>
    public void SettleAll(DateTimeOffset now, TimeZoneInfo zone)
    {
        foreach (var flower in Flowers)
        {
            flower.Settle(now, zone);
        }
    }

    /// <summary>Why a flower cannot go into <paramref name="location"/>; null when it can.</summary>
    public string? PlantRefusal(int location)
    {
        if (location is < 0 or >= PotCount)
        {
            return "没有这个花盆";
        }

        return Flowers.Exists(f => f.IsGrowing && f.Location == location)
            ? string.Format(CultureInfo.InvariantCulture, "第{0}个花盆已经种过小花了，不可重复播种", location + 1)
            : null;
    }

    /// <summary>A flower as the server keeps it; dates go out as epoch milliseconds.</summary>
    public sealed class Flower
    {
        public const string Growing = "Normal";
        public const string Abandoned = "Abandoned";
        public const string Harvested = "Harvested";

        public string Id { get; set; } = string.Empty;

        public DateTimeOffset CreateTime { get; set; }

        public DateTimeOffset UpdateTime { get; set; }

        public string? Title { get; set; }

        public string? SeriesCode { get; set; }

        public string? DaoRangeId { get; set; }

        /// <summary>"Habit" or "MicroTarget".</summary>
        public string? FlowerType { get; set; }

        public int LifeDay { get; set; }

        public string? AppointedTime { get; set; }

        public int ContinueMinutes { get; set; }

        public DateTimeOffset StartDate { get; set; }

        public int KeepDays { get; set; }

        public DateTimeOffset? LastKeepDateTime { get; set; }

        public DateTimeOffset? LastProtectDateTime { get; set; }

        public int LoseDays { get; set; }

        public int HurtTimes { get; set; }

        /// <summary>Missed days that the day before's protection shielded.</summary>
        public int ProtectedDays { get; set; }

        /// <summary>The last calendar date whose outcome (kept, shielded or lost) is settled.</summary>
        public DateTime? SettledThrough { get; set; }

        /// <summary>Pot 0 to 2; -1 none.</summary>
        public int Location { get; set; } = -1;

        /// <summary>"Normal", "Abandoned" or "Harvested".</summary>
        public string? Status { get; set; }

        public bool IsGrowing => string.Equals(Status, Growing, StringComparison.Ordinal);

        public bool IsRipe => KeepDays >= LifeDay;

        public bool IsKeptOn(DateTime day, TimeZoneInfo zone) => LastKeepDateTime is { } kept && Day(kept, zone) == day;

        /// <summary>
        /// Settles every day after the last settled one and before today. Each keep settles first,
        /// so the only keep an unsettled day can hold is the latest one.
        /// </summary>
        public void Settle(DateTimeOffset now, TimeZoneInfo zone)
        {
            if (!IsGrowing || IsRipe)
            {
                return;
            }

            var today = Day(now, zone);
            var day = (SettledThrough ?? Day(StartDate, zone)).AddDays(1);
            for (; day < today; day = day.AddDays(1))
            {
                if (IsKeptOn(day, zone))
                {
                    continue;
                }

                if (LastProtectDateTime is { } shield && Day(shield, zone) == day.AddDays(-1))
                {
                    ProtectedDays++;
                    continue;
                }

                LoseDays++;
                HurtTimes++;
            }

            if (SettledThrough is not { } settled || settled < today.AddDays(-1))
            {
                SettledThrough = today.AddDays(-1);
            }
        }

        /// <summary>
        /// Keeps today (once; never past the life length) and, for a focus, protects the flower for
        /// tomorrow. Answers whether today was newly kept.
        /// </summary>
        public bool Keep(DateTimeOffset now, TimeZoneInfo zone, bool protect)
        {
            Settle(now, zone);
            var kept = false;
            if (!IsRipe && !IsKeptOn(Day(now, zone), zone))
            {
                KeepDays++;
                LastKeepDateTime = now;
                kept = true;
            }

            if (protect)
            {
                LastProtectDateTime = now;
            }

            UpdateTime = now;
            return kept;
        }
    }

    /// <summary>One opened gold jar.</summary>
    public sealed class JarDraw
    {
        public string Id { get; set; } = string.Empty;

        public DateTimeOffset Time { get; set; }

        public string Rewards { get; set; } = string.Empty;
    }
}
