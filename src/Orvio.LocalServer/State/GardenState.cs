namespace Orvio.LocalServer.State;

/// <summary>
/// One user's garden: every flower planted on the account, oldest first. A new account is given
/// one habit flower, a few days into its life, in the pot that starts open (pot 1), so the garden
/// has something to show on the first visit.
/// </summary>
public sealed class GardenState
{
    /// <summary>Set once the starting flower has been planted.</summary>
    public bool Seeded { get; set; }

    public List<Flower> Flowers { get; set; } = [];

    /// <summary>Plants the starting content on first use; <paramref name="now"/> dates it, so the same clock gives the same garden.</summary>
    public void SeedOnce(string userId, DateTimeOffset now)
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
            Location = 1,
            Status = "Normal",
        });
    }

    /// <summary>A flower as the server keeps it; dates go out as epoch milliseconds.</summary>
    public sealed class Flower
    {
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

        /// <summary>Pot 0 to 2; -1 none.</summary>
        public int Location { get; set; } = -1;

        /// <summary>"Normal", "Abandoned" or "Harvested".</summary>
        public string? Status { get; set; }
    }
}
