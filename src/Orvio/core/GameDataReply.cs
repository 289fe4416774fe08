/*
 * Turns the JSON of a game-data sync into a typed record. Read is the way in: it wraps the JSON
 * element in a field reader, then fills the properties by key in a single object initializer. The
 * properties are init-only, so a reply stays as it was read and applying it to stored data is left
 * to the caller.
 */
using System.Text.Json;

namespace Orvio.Core;

/// <summary>The balances, ranks and counters of the game-data sync; each one the reply left out is none.</summary>
public sealed record GameDataReply : IReply<GameDataReply>
{
    /// <summary>
    /// Null and 0 differ: "bonus": 0 is a real balance of zero, while a missing key gives null.
    /// </summary>
    public int? Bonus { get; init; }

    public int? BonusFree { get; init; }

    public int? Health { get; init; }

    public int? TimeDew { get; init; }

    public int? TimePrana { get; init; }

    public int? Power { get; init; }

    public int? BonusFragment { get; init; }

    public int? RedCarp { get; init; }

    public int? GreenCarp { get; init; }

    public int? ExploreTimes { get; init; }

    public int? RunProgress { get; init; }

    public int? RunScore { get; init; }

    public int? KeepDays { get; init; }

    public int? TimeWish { get; init; }

    /// <summary>
    /// Three states: null means not reported, which a plain test for true cannot tell from false.
    /// </summary>
    public bool? LastTsRewardIssued { get; init; }

    public bool? IsBindWx { get; init; }

    public string? Nickname { get; init; }

    public int? CurrentRank { get; init; }

    public int? LastRank { get; init; }

    public int? GmTimeSeed { get; init; }

    public int? TimeSeedHistory { get; init; }

    public int? CmTimeSeed { get; init; }

    public DateTime? CreateTime { get; init; }

    /// <summary>
    /// The JSON keys are literals here, so renaming a property leaves its key unchanged, and a new
    /// property stays null until it is assigned below.
    /// </summary>
    public static GameDataReply Read(JsonElement records)
    {
        var f = ReplyFields.Of(records, "game data");
        // Nothing is caught here: an exception from one field read abandons the whole reply.
        return new GameDataReply
        {
            Bonus = f.Int("bonus"),
            BonusFree = f.Int("bonusFree"),
            Health = f.Int("health"),
            TimeDew = f.Int("timeDew"),
            TimePrana = f.Int("timePrana"),
            Power = f.Int("power"),
            BonusFragment = f.Int("bonusFragment"),
            RedCarp = f.Int("redCarp"),
            GreenCarp = f.Int("greenCarp"),
            ExploreTimes = f.Int("exploreTimes"),
            RunProgress = f.Int("runProgress"),
            RunScore = f.Int("runScore"),
            KeepDays = f.Int("keepDays"),
            TimeWish = f.Int("timeWish"),
            LastTsRewardIssued = f.Bool("lastTsRewardIssued"),
            IsBindWx = f.Bool("isBindWx"),
            Nickname = f.Text("nickname"),
            CurrentRank = f.Int("currentRank"),
            LastRank = f.Int("lastRank"),
            GmTimeSeed = f.Int("gmTimeSeed"),
            TimeSeedHistory = f.Int("timeSeedHistory"),
            CmTimeSeed = f.Int("cmTimeSeed"),
            CreateTime = f.Date("createTime"),
        };
    }
}
