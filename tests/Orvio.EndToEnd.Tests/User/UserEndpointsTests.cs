/*
 * Checks over HTTP what a user's read endpoints answer: game data, carp counts, global
 * configuration and the runner ranking. The base class gives each test its own server, a clock set
 * to a fixed start and a client already registered, so the expected numbers are those of a
 * brand-new user. Tests read the reply's Records, mostly through Int, and one first changes the
 * server's state directly to see the change come back.
 */
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.User;

public sealed class UserEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
{
    /// <summary>
    /// Keys of the balance group, answered for "NotMonth" and when no dataType is sent; "Month"
    /// must bring none of them.
    /// </summary>
    private static readonly string[] _balanceKeys =
    [
        "bonus", "bonusFree", "health", "timeDew", "timePrana", "power", "bonusFragment", "redCarp", "greenCarp",
        "exploreTimes", "runProgress", "runScore", "keepDays", "timeWish", "lastTsRewardIssued", "isBindWx",
    ];

    /// <summary>
    /// Keys of the ranking group, answered for "Month" and when no dataType is sent.
    /// </summary>
    private static readonly string[] _rankKeys = ["currentRank", "lastRank", "gmTimeSeed", "timeSeedHistory", "cmTimeSeed"];


    [Theory]
    [InlineData(null, true, true)]
    [InlineData("NotMonth", true, false)]
    [InlineData("Month", false, true)]
    public async Task GameData_DataType_AnswersItsGroupOfKeysAndTheRegistrationDate(string? dataType, bool balances, bool ranks)
    {
        var reply = await Client.GetAsync("/core/user/game/data", dataType is null ? null : new Dictionary<string, string> { ["dataType"] = dataType });

        Assert.Equal(6000, reply.Code);
        var keys = reply.Records.EnumerateObject().Select(p => p.Name).ToHashSet();
        // All and Any are checked as a pair. When the group is expected, All demands the complete
        // set; when it isn't, Any being false proves that not even one key slipped in, which All
        // alone would miss.
        Assert.Equal(balances, _balanceKeys.All(keys.Contains));
        Assert.Equal(balances, _balanceKeys.Any(keys.Contains));
        Assert.Equal(ranks, _rankKeys.All(keys.Contains));
        Assert.Equal(ranks, _rankKeys.Any(keys.Contains));
        Assert.Equal(JsonValueKind.Number, reply.Records.GetProperty("createTime").ValueKind);
        // This user has registered but never sent a name, so the key is absent rather than null or
        // empty.
        Assert.DoesNotContain("nickname", keys);
    }

    [Fact]
    public async Task GameData_NewUser_HasTwoPlantingsOfTimeCrystalsAndTheSharedTimeSeedTotal()
    {
        var records = (await Client.GetAsync("/core/user/game/data")).Records;

        // Compared as one tuple, so a failure shows the six values together. The 14 is two
        // plantings at the 7 that the configuration test reads from "FlowerPlantConsume".
        Assert.Equal(
            (14, 1, 100, 3, 0, 1_286_475),
            (Int(records, "timeDew"), Int(records, "bonusFree"), Int(records, "health"), Int(records, "exploreTimes"), Int(records, "currentRank"), Int(records, "gmTimeSeed")));
        Assert.False(records.GetProperty("isBindWx").GetBoolean());
    }

    [Fact]
    public async Task CarpSync_CatchesMadeOnTheServer_AreAnswered()
    {
        // Written straight into the server's state, past the endpoints, so the counts in the reply
        // can only have come from there.
        Host.State.WithFeature<UserGameState>(Client.UserId!, game =>
        {
            game.RedCarp = 4;
            game.GreenCarp = 9;
        });

        var records = (await Client.GetAsync("/core/focus/carp/sync")).Records;

        Assert.Equal((4, 9), (Int(records, "redCarp"), Int(records, "greenCarp")));
    }

    [Fact]
    public async Task GlobalConfig_VersionStamp_OnlyAStaleOrMissingOneGetsTheKeys()
    {
        // Three asks: without a stamp, with the stamp just received, and with an old one. The
        // second reply still names the version but has no "config"; the other two carry the full
        // 24 keys.
        var first = (await Client.GetAsync("/global/config")).Records;
        var version = first.GetProperty("version").GetString()!;
        var current = (await Client.GetAsync("/global/config", new Dictionary<string, string> { ["version"] = version })).Records;
        var stale = (await Client.GetAsync("/global/config", new Dictionary<string, string> { ["version"] = "20200101.1" })).Records;

        var config = first.GetProperty("config");
        Assert.Equal(24, config.EnumerateObject().Count());
        Assert.Equal((7, "z", true), (Int(config, "FlowerPlantConsume"), config.GetProperty("BizKey").GetString(), config.GetProperty("IsShowPopAtWill").GetBoolean()));
        Assert.StartsWith("https://", config.GetProperty("ServiceLink").GetString());
        Assert.False(current.TryGetProperty("config", out _));
        Assert.Equal(version, current.GetProperty("version").GetString());
        Assert.Equal(24, stale.GetProperty("config").EnumerateObject().Count());
    }

    [Fact]
    public async Task RunnerTop3_NewInstall_TheSeededFloorsLeadTheTotalAndTheMonthIsStillEmpty()
    {
        var records = (await Client.GetAsync("/core/runner/top3")).Records;

        // The names come as one string joined by "、", so three parts mean three names. The month's
        // ranking is an empty string, not null.
        Assert.Equal(3, records.GetProperty("totalRank3").GetString()!.Split('、').Length);
        Assert.Equal(string.Empty, records.GetProperty("monthRank3").GetString());
    }

    /// <summary>
    /// Throws when the key is missing or its value isn't a 32-bit whole number, so a malformed
    /// reply fails the test at once.
    /// </summary>
    private static int Int(JsonElement element, string key) => element.GetProperty(key).GetInt32();
}
