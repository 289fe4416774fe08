namespace Orvio.LocalServer.State;

/// <summary>
/// One user's part in the social features: the friends brought in and the time partner. A new
/// account has brought nobody in; its partner is made at level 1 the first time it is asked for.
/// </summary>
public sealed class SocialState
{
    public List<Friend> Friends { get; set; } = [];

    public Partner? Mate { get; set; }

    /// <summary>The partner, made on first use; <paramref name="now"/> dates it.</summary>
    public Partner MateOnce(string userId, DateTimeOffset now) => Mate ??= new Partner
    {
        Id = "m" + userId,
        CreateTime = now,
        UpdateTime = now,
        Level = 1,
        Progress = 0,
        MaxProgress = 60,
        WaveRange = 10,
        Attack = 12,
        Defense = 8,
        Blood = 100,
    };

    /// <summary>A friend row; every value is a text shown as it is.</summary>
    public sealed class Friend
    {
        public string? Name { get; set; }

        public string? KeepDays { get; set; }

        public string? Yesterday { get; set; }

        public string? Status { get; set; }
    }

    public sealed class Partner
    {
        public string Id { get; set; } = string.Empty;

        public DateTimeOffset CreateTime { get; set; }

        public DateTimeOffset UpdateTime { get; set; }

        public int Level { get; set; }

        public int Progress { get; set; }

        public int MaxProgress { get; set; }

        public int WaveRange { get; set; }

        public int Attack { get; set; }

        public int Defense { get; set; }

        public int Blood { get; set; }

        public int Power { get; set; }

        public string? RunTimeText { get; set; }

        public int AttackUpper { get; set; }

        public int AttackLower { get; set; }

        public int DefenseUpper { get; set; }

        public int DefenseLower { get; set; }

        public int BloodUpper { get; set; }

        public int BloodLower { get; set; }

        public int HitUpper { get; set; }

        public int HitLower { get; set; }

        public int MissUpper { get; set; }

        public int MissLower { get; set; }

        public int SpeedUpper { get; set; }

        public int SpeedLower { get; set; }

        /// <summary>Adds growth points, levelling up as often as they fill the bar; any growth dates the partner.</summary>
        public void Grow(int points, DateTimeOffset now)
        {
            Progress += points;
            while (MaxProgress > 0 && Progress >= MaxProgress)
            {
                Progress -= MaxProgress;
                Level++;

                // Each level makes the partner a little stronger in the arena and the realm.
                Attack += 2;
                Defense += 1;
                Blood += 10;
            }

            if (points > 0)
            {
                UpdateTime = now;
            }
        }
    }
}
