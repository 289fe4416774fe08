using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Social;

public sealed class SocialEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
{
    /// <summary>
    /// Codes match only in their exact case, so lower-cased copies of these two serve as unknown
    /// codes below.
    /// </summary>
    private const string SeededTeamCode = "DRCD8M3Q";
    private const string SeededChallengeCode = "CHE2R7TA";

    /// <summary>
    /// Compared as a sequence, so a missing, extra or reordered key fails the test.
    /// </summary>
    private static readonly string[] _teamKeys =
    [
        "id", "createTime", "updateTime", "managerId", "manager", "code", "title", "brief", "continueMinutes", "participantCount",
        "vitalValue", "level", "levelStr", "levelShortStr", "allowOpen", "hasOpen", "status",
    ];

    private static readonly string[] _partnerKeys =
    [
        "id", "createTime", "updateTime", "level", "progress", "maxProgress", "waveRange", "attack", "defense", "blood", "power",
        "attackUpper", "attackLower", "defenseUpper", "defenseLower", "bloodUpper", "bloodLower", "hitUpper", "hitLower", "missUpper",
        "missLower", "speedUpper", "speedLower",
    ];


    [Fact]
    public async Task NewUser_OwnTeamsRoundsAndFriends_AreEmptyLists()
    {
        var teams = await Client.GetAsync("/core/dao/range");
        var rounds = await Client.GetAsync("/core/challenge/my");
        var friends = await Client.GetAsync("/core/share/list2");

        Assert.Equal((6000, 6000, 6000), (teams.Code, rounds.Code, friends.Code));
        // Teams and rounds are wrapped in a data property, while the friends reply is the bare
        // array.
        Assert.Equal(0, teams.Records.GetProperty("data").GetArrayLength());
        Assert.Equal(0, rounds.Records.GetProperty("data").GetArrayLength());
        Assert.Equal(JsonValueKind.Array, friends.Records.ValueKind);
        Assert.Equal(0, friends.Records.GetArrayLength());
    }

    [Fact]
    public async Task Mate_NewUser_ALevelOnePartnerWithNoProgressOfSixtyKeptAcrossCalls()
    {
        var first = await Client.GetAsync("/core/mate");
        var second = await Client.GetAsync("/core/mate");

        Assert.Equal(6000, first.Code);
        var mate = first.Records;
        Assert.Equal(_partnerKeys, Keys(mate));
        Assert.Equal((1, 0, 60), (mate.GetProperty("level").GetInt32(), mate.GetProperty("progress").GetInt32(), mate.GetProperty("maxProgress").GetInt32()));
        // The pattern has no end anchor, so only the id's first character is checked.
        Assert.Matches("^[0-9a-z]", mate.GetProperty("id").GetString());
        Assert.Equal(JsonValueKind.Number, mate.GetProperty("createTime").ValueKind);
        // Equal bodies show that the id, the times and the figures were kept from the first call
        // and not made anew.
        Assert.Equal(first.Body, second.Body);
    }

    [Fact]
    public async Task TeamByCode_SeededCode_AnswersTheTeamAndWhetherTheUserIsInIt()
    {
        var before = await Client.GetAsync("/core/dao/range/code", new Dictionary<string, string> { ["code"] = SeededTeamCode });
        var team = before.Records.GetProperty("data");
        // Membership is added in the state itself, so the same lookup before and after differs
        // only in whether the user is in the team.
        Host.State.WithFeature<SocialState>(Client.UserId!, s => s.TeamIds.Add(team.GetProperty("id").GetString()!));
        var after = await Client.GetAsync("/core/dao/range/code", new Dictionary<string, string> { ["code"] = SeededTeamCode });
        var own = await Client.GetAsync("/core/dao/range");

        Assert.Equal(6000, before.Code);
        Assert.False(before.Records.GetProperty("hasJoin").GetBoolean());
        Assert.Equal(_teamKeys, Keys(team));
        Assert.Equal(("晨读小队", SeededTeamCode, true), (team.GetProperty("title").GetString(), team.GetProperty("code").GetString(), team.GetProperty("hasOpen").GetBoolean()));
        Assert.True(after.Records.GetProperty("hasJoin").GetBoolean());
        Assert.Equal(["晨读小队"], own.Records.GetProperty("data").EnumerateArray().Select(t => t.GetProperty("title").GetString()));
    }

    [Theory]
    [InlineData("/core/dao/range/code")]
    [InlineData("/core/challenge/code")]
    public async Task ByCode_UnknownOrDifferentlyCasedCode_IsARefusalTheUserCanRead(string path)
    {
        // Both paths get both lower-cased codes, and the SQL text is answered like any other
        // unknown code, with a refusal whose message mentions the invitation code.
        foreach (var code in new[] { "NOSUCH01", SeededTeamCode.ToLowerInvariant(), SeededChallengeCode.ToLowerInvariant(), "' OR 1=1 --" })
        {
            var reply = await Client.GetAsync(path, new Dictionary<string, string> { ["code"] = code });

            Assert.Equal(7000, reply.Code);
            Assert.Contains("邀请码", reply.Msg, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Properties are listed in the order they have in the JSON text, which lets the key checks
    /// cover order as well as names.
    /// </summary>
    private static string[] Keys(JsonElement record) => [.. record.EnumerateObject().Select(p => p.Name)];
}
