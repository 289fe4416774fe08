using Orvio.EndToEnd.Tests.Support;

namespace Orvio.EndToEnd.Tests.Social;

/// <summary>The partner's growth from focus and the friends an invitation brought in, on the stand-in.</summary>
public sealed class MateEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
{
    [Fact]
    public async Task Friends_SomeoneInstalledThroughTheUsersCode_ListedAsNotYetActive()
    {
        using var friend = new TestApiClient(Host.BaseAddress, Time);
        await friend.RegisterAsync();
        await friend.PostFormAsync("/core/attribution/source", new Dictionary<string, string> { ["installBy"] = Client.UserCode! });
        await friend.PostFormAsync("/core/user/update", new Dictionary<string, string> { ["username"] = "<b>阿禾</b>" });

        var list = await Client.GetAsync("/core/share/list2");
        var theirs = await friend.GetAsync("/core/share/list2");

        var row = Assert.Single(list.Records.EnumerateArray());
        Assert.Equal(("<b>阿禾</b>", "0天", "0分钟", "待激活"), (row.GetProperty("name").GetString(), row.GetProperty("keepDays").GetString(), row.GetProperty("yesterday").GetString(), row.GetProperty("status").GetString()));
        Assert.Equal(0, theirs.Records.GetArrayLength());
    }

    [Fact]
    public async Task TimeSeedBoards_NewInstall_SeededPlayersInOrderTheUserUnrankedAndTheTopListBare()
    {
        var month = (await Client.GetAsync("/core/time/seed/rank50")).Records;
        var last = (await Client.GetAsync("/core/time/seed/rank50/last")).Records;
        var top = (await Client.GetAsync("/open/time/seed/rank50")).Records;

        var scores = month.GetProperty("data").EnumerateArray().Select(r => int.Parse(r.GetProperty("score").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(scores);
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        Assert.Equal(("0", 0), (month.GetProperty("myScore").GetString(), month.GetProperty("myRank").GetInt32()));
        Assert.Equal(0, last.GetProperty("data").GetArrayLength());
        Assert.Equal(System.Text.Json.JsonValueKind.Array, top.ValueKind);
        Assert.Equal(scores.Count, top.GetArrayLength());
    }

    [Fact]
    public void Grow_AFullBar_RaisesTheLevelAndTheStats()
    {
        var mate = new Orvio.LocalServer.State.SocialState().MateOnce("u1", Time.GetUtcNow());

        mate.Grow(125, Time.GetUtcNow());

        Assert.Equal((3, 5, 16, 10, 120), (mate.Level, mate.Progress, mate.Attack, mate.Defense, mate.Blood));
    }
}
