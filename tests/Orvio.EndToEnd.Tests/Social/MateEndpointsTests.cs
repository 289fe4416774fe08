using System.Globalization;
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Social;

/// <summary>The partner's growth from focus and the friends an invitation brought in, on the stand-in.</summary>
public sealed class MateEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
{
    [Fact]
    public async Task Friends_SomeoneInstalledThroughTheUsersCode_ListedAsNotYetActive()
    {
        using var friend = new TestApiClient(Host.BaseAddress, Time);
        await friend.RegisterAsync();
        // Reporting the user's code as the install source links the two accounts. The link runs
        // one way, so the friend's own list stays empty.
        await friend.PostFormAsync("/core/attribution/source", new Dictionary<string, string> { ["installBy"] = Client.UserCode! });
        await friend.PostFormAsync("/core/user/update", new Dictionary<string, string> { ["username"] = "<b>阿禾</b>" });

        var list = await Client.GetAsync("/core/share/list2");
        var theirs = await friend.GetAsync("/core/share/list2");

        var row = Assert.Single(list.Records.EnumerateArray());
        // Markup in the name comes back exactly as it was sent, and a friend who hasn't focused
        // yet shows zero days and zero minutes.
        Assert.Equal(("<b>阿禾</b>", "0天", "0分钟", "待激活"), (row.GetProperty("name").GetString(), row.GetProperty("keepDays").GetString(), row.GetProperty("yesterday").GetString(), row.GetProperty("status").GetString()));
        Assert.Equal(0, theirs.Records.GetArrayLength());
    }

    [Fact]
    public async Task TimeSeedBoards_NewInstall_SeededPlayersInOrderTheUserUnrankedAndTheTopListBare()
    {
        var month = (await Client.GetAsync("/core/time/seed/rank50")).Records;
        var last = (await Client.GetAsync("/core/time/seed/rank50/last")).Records;
        var top = (await Client.GetAsync("/open/time/seed/rank50")).Records;

        // Scores travel as strings and are parsed so that the order is checked by number; as text,
        // 9 would sort above 12.
        var scores = month.GetProperty("data").EnumerateArray().Select(r => int.Parse(r.GetProperty("score").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(scores);
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        Assert.Equal(("0", 0), (month.GetProperty("myScore").GetString(), month.GetProperty("myRank").GetInt32()));
        Assert.Equal(0, last.GetProperty("data").GetArrayLength());
        // The open list is the bare array of rows, without the wrapper that carries myScore and
        // myRank.
        Assert.Equal(System.Text.Json.JsonValueKind.Array, top.ValueKind);
        Assert.Equal(scores.Count, top.GetArrayLength());
    }

    // The seeded players of a new install hold 12 to 88 seeds this month.
    [Fact]
    public async Task TimeSeeds_Granted_MoveTheUsersFiguresRanksBoardsAndTheTotal_ANewMonthStartsAtZero()
    {
        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();
        // The total can already hold other players' seeds, so later checks count from this value:
        // 60 + 40 + 50 gives total + 150.
        var total = (await Figures(Client)).GetProperty("gmTimeSeed").GetInt32();

        // Only the TimeSeed entries are summed, 60 + 40 = 100; TimeDew and Bonus add nothing, so a
        // text without TimeSeed credits 0.
        Assert.Equal(100, MatePlayers.CreditTimeSeeds(Host.State, Client.UserId!, "TimeDew,1;TimeSeed,60;Bonus,1;TimeSeed,40;", Time.GetLocalNow()));
        MatePlayers.CreditTimeSeeds(Host.State, other.UserId!, "TimeSeed,50;", Time.GetLocalNow());
        Assert.Equal(0, MatePlayers.CreditTimeSeeds(Host.State, other.UserId!, "TimeDew,3;", Time.GetLocalNow()));

        Assert.Equal((100, 100, total + 150, 1, 0), Seeds(await Figures(Client)));
        // With 50 seeds the other player is fifth: the user's 100 comes first and three seeded
        // players stand between them, which puts this row at index 4 below.
        Assert.Equal((50, 50, total + 150, 5, 0), Seeds(await Figures(other)));
        var board = (await Client.GetAsync("/core/time/seed/rank50")).Records;
        Assert.Equal(("100", 1), (board.GetProperty("myScore").GetString(), board.GetProperty("myRank").GetInt32()));
        var rows = board.GetProperty("data").EnumerateArray().ToList();
        Assert.Equal((Client.UserId, 1), (rows[0].GetProperty("id").GetString(), rows[0].GetProperty("rank").GetInt32()));
        Assert.Equal((other.UserId, "50", 5), (rows[4].GetProperty("id").GetString(), rows[4].GetProperty("score").GetString(), rows[4].GetProperty("rank").GetInt32()));

        // Into January: the month's seeds start again at 0 and December's become last month's.
        Time.Advance(TimeSpan.FromDays(6));
        // Before any January seeds the month's figure and rank are 0, while the history keeps its
        // 100 and last month's rank is 1.
        Assert.Equal((0, 100, total + 150, 0, 1), Seeds(await Figures(Client)));
        MatePlayers.CreditTimeSeeds(Host.State, Client.UserId!, "TimeSeed,5;", Time.GetLocalNow());

        Assert.Equal((5, 105, total + 155, 1, 1), Seeds(await Figures(Client)));
        var last = (await Client.GetAsync("/core/time/seed/rank50/last")).Records;
        var month = (await Client.GetAsync("/core/time/seed/rank50")).Records;
        Assert.Equal(("100", 1), (last.GetProperty("myScore").GetString(), last.GetProperty("myRank").GetInt32()));
        Assert.Equal(("5", 1), (month.GetProperty("myScore").GetString(), month.GetProperty("myRank").GetInt32()));
        Assert.Contains(last.GetProperty("data").EnumerateArray(), r => r.GetProperty("id").GetString() == other.UserId && r.GetProperty("score").GetString() == "50");
        // The new month has no seeded players and the other user has earned nothing in it, so one
        // row is left.
        Assert.Equal(Client.UserId, Assert.Single(month.GetProperty("data").EnumerateArray()).GetProperty("id").GetString());
    }

    [Fact]
    public void Grow_AFullBar_RaisesTheLevelAndTheStats()
    {
        // A new partner starts at level 1 with a bar of 60, so 125 fills two bars (60 + 60) and
        // leaves 5: level 3, progress 5.
        var mate = new Orvio.LocalServer.State.SocialState().MateOnce("u1", Time.GetUtcNow());

        mate.Grow(125, Time.GetUtcNow());

        Assert.Equal((3, 5, 16, 10, 120), (mate.Level, mate.Progress, mate.Attack, mate.Defense, mate.Blood));
    }

    private static async Task<JsonElement> Figures(TestApiClient client) =>
        (await client.GetAsync("/core/user/game/data", new Dictionary<string, string> { ["dataType"] = "Month" })).Records;

    /// <summary>
    /// History is the user's own sum over the months, while Total also counts what other players
    /// earn.
    /// </summary>
    private static (int Month, int History, int Total, int Rank, int LastRank) Seeds(JsonElement game) =>
        (game.GetProperty("cmTimeSeed").GetInt32(), game.GetProperty("timeSeedHistory").GetInt32(), game.GetProperty("gmTimeSeed").GetInt32(),
         game.GetProperty("currentRank").GetInt32(), game.GetProperty("lastRank").GetInt32());
}
