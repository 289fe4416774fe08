/*
 * Drives the team endpoints under /core/dao/range over HTTP, from creating and joining a team to
 * searching, ranking and dissolving it. The inherited Client acts as the first account, and
 * SecondUser registers further ones against the same Host and clock, so a test can compare what a
 * manager, a member and an outsider get. Replies are checked by their result code and, for
 * refusals, by the message constant in TeamBook. Requests run in sequence and change shared server
 * state, so the order of calls inside a test is part of what it proves.
 */
using System.Text;
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Endpoints;

public sealed class TeamEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 28, 2, 0, 0, TimeSpan.Zero))
{
    /// <summary>
    /// Used both to look up a seeded team by code and as the exact-match search text, so it has to
    /// equal the code in the server's seed data.
    /// </summary>
    private const string SeededCode = "DRCD8M3Q";

    [Fact]
    public async Task Create_ThenAnotherAccountJoinsByCode_BothSeeTheTeamAndTheManagerMayNotDissolveAPublicOne()
    {
        // The title carries spaces that must be trimmed, and the brief carries markup that must
        // come back unchanged. participantCount and vitalValue are values a client has no say in:
        // 99 and 5000 are sent, yet the new team must report 1 and 0.
        var created = await PostJson(Client, "/core/dao/range/create", new { title = " 晨读 ", brief = "<b>每天</b>", continueMinutes = 30, allowOpen = true, participantCount = 99, vitalValue = 5000 });
        Assert.Equal(6000, created.Code);
        var team = created.Records;
        var (id, code) = (team.GetProperty("id").GetString()!, team.GetProperty("code").GetString()!);
        Assert.Equal(("晨读", "<b>每天</b>", 1, 0, Client.UserId), (Text(team, "title"), Text(team, "brief"), Int(team, "participantCount"), Int(team, "vitalValue"), Text(team, "managerId")));
        Assert.Matches("^DR[A-Z2-9]{6}$", code);

        using var second = await SecondUser();
        // Looked up before joining, because hasJoin describes the calling account and must still
        // be false here.
        var found = await second.GetAsync("/core/dao/range/code", new Dictionary<string, string> { ["code"] = code });
        Assert.False(found.Records.GetProperty("hasJoin").GetBoolean());
        Assert.Equal(6000, (await second.PostFormAsync("/core/dao/range/join", new Dictionary<string, string> { ["id"] = id })).Code);
        // The repeated join must be refused without counting the member again. Manager, second and
        // third account make 3 participants, where a double count would give 4.
        var again = await second.PostFormAsync("/core/dao/range/join", new Dictionary<string, string> { ["id"] = id });
        var third = await SecondUser();
        await third.PostFormAsync("/core/dao/range/join", new Dictionary<string, string> { ["id"] = id });

        Assert.Equal((7000, TeamBook.AlreadyMember), (again.Code, again.Msg));
        var mine = (await second.GetAsync("/core/dao/range")).Records.GetProperty("data");
        // Assert.Single also shows that the refused second join left no duplicate entry in the
        // member's own list.
        var copy = Assert.Single(mine.EnumerateArray());
        Assert.Equal((id, 3, true), (Text(copy, "id"), Int(copy, "participantCount"), copy.GetProperty("hasOpen").GetBoolean()));
        var destroy = await Client.PostFormAsync("/core/dao/range/destroy", new Dictionary<string, string> { ["id"] = id });
        // The caller is the manager, so the refusal comes from the state of the team, which is
        // open and has three members. UpdateQuitAndDestroy_ByWhoMayDoIt dissolves a team last
        // edited with allowOpen true once a single member is left.
        Assert.Equal((7000, TeamBook.CannotDestroy), (destroy.Code, destroy.Msg));
        third.Dispose();
    }

    /// <summary>
    /// Each row breaks one bound and keeps the other value valid, so the message names the cause.
    /// The long title has 21 characters, and 4 and 91 minutes are both refused, while other tests
    /// create or edit teams with 25, 30 and 40.
    /// </summary>
    [Theory]
    [InlineData("", 30, TeamBook.BadTitle)]
    [InlineData("一二三四五六七八九十一二三四五六七八九十一", 30, TeamBook.BadTitle)]
    [InlineData("早起", 4, TeamBook.BadMinutes)]
    [InlineData("早起", 91, TeamBook.BadMinutes)]
    public async Task Create_OutOfBoundEntries_AreRefusedWithTheirReason(string title, int minutes, string why)
    {
        var reply = await PostJson(Client, "/core/dao/range/create", new { title, brief = "", continueMinutes = minutes, allowOpen = false });

        Assert.Equal((7000, why), (reply.Code, reply.Msg));
        // A refusal must also leave nothing behind: the creator's own list stays empty.
        Assert.Equal(0, (await Client.GetAsync("/core/dao/range")).Records.GetProperty("data").GetArrayLength());
    }

    [Fact]
    public async Task UpdateQuitAndDestroy_ByWhoMayDoIt()
    {
        var id = (await PostJson(Client, "/core/dao/range/create", new { title = "晚读", brief = "", continueMinutes = 25, allowOpen = false })).Records.GetProperty("id").GetString()!;
        using var member = await SecondUser();
        await member.PostFormAsync("/core/dao/range/join", new Dictionary<string, string> { ["id"] = id });

        // All four calls are made before the first assertion. The member's edit and dissolve come
        // before the manager's edit, so the later check of title and minutes also shows that only
        // the manager's values remained.
        var foreignEdit = await PostJson(member, "/core/dao/range/update", new { id, title = "改名", brief = "", continueMinutes = 25, allowOpen = false });
        var foreignDestroy = await member.PostFormAsync("/core/dao/range/destroy", new Dictionary<string, string> { ["id"] = id });
        var edit = await PostJson(Client, "/core/dao/range/update", new { id, title = "夜读", brief = "读完再睡", continueMinutes = 40, allowOpen = true });
        // This account never joined the team, so quitting has to fail with NotMember rather than
        // pass as a harmless no-op.
        var outsiderQuit = await (await SecondUser()).PostFormAsync("/core/dao/range/quit", new Dictionary<string, string> { ["id"] = id });

        Assert.Equal((7000, TeamBook.NotManager), (foreignEdit.Code, foreignEdit.Msg));
        Assert.Equal((7000, TeamBook.NotManager), (foreignDestroy.Code, foreignDestroy.Msg));
        Assert.Equal(6000, edit.Code);
        Assert.Equal((7000, TeamBook.NotMember), (outsiderQuit.Code, outsiderQuit.Msg));

        // The manager leaves: the member who stays manages the team; then dissolves it.
        Assert.Equal(6000, (await Client.PostFormAsync("/core/dao/range/quit", new Dictionary<string, string> { ["id"] = id })).Code);
        var left = Assert.Single((await member.GetAsync("/core/dao/range")).Records.GetProperty("data").EnumerateArray());
        // Four facts in one comparison: the manager's edit was kept (夜读, 40), the remaining member
        // took over as manager, and the count fell from 2 to 1.
        Assert.Equal(("夜读", 40, member.UserId, 1), (Text(left, "title"), Int(left, "continueMinutes"), Text(left, "managerId"), Int(left, "participantCount")));
        Assert.Equal(6000, (await member.PostFormAsync("/core/dao/range/destroy", new Dictionary<string, string> { ["id"] = id })).Code);
        Assert.Equal(0, (await member.GetAsync("/core/dao/range")).Records.GetProperty("data").GetArrayLength());
        // The code is read from the entry fetched before the dissolve, since the team can no
        // longer be listed. The lookup must now be refused, so a dissolved team is not reachable
        // by its old code either.
        Assert.Equal(7000, (await member.GetAsync("/core/dao/range/code", new Dictionary<string, string> { ["code"] = Text(left, "code")! })).Code);
    }

    [Fact]
    public async Task PublicPage_PagesTheListedTeamsByVitalityWithNextUntilTheEnd()
    {
        // Pages count from 0. With five listed teams and a size of 3, page 0 holds three and page
        // 1 the remaining two.
        var first = await Client.GetAsync("/core/dao/range/public/page", new Dictionary<string, string> { ["page"] = "0", ["size"] = "3" });
        var second = await Client.GetAsync("/core/dao/range/public/page", new Dictionary<string, string> { ["page"] = "1", ["size"] = "3" });
        var bad = await Client.GetAsync("/core/dao/range/public/page", new Dictionary<string, string> { ["page"] = "-1", ["size"] = "3" });

        var vitality = first.Records.GetProperty("data").EnumerateArray().Concat(second.Records.GetProperty("data").EnumerateArray()).Select(t => Int(t, "vitalValue")).ToList();
        // Joining both pages before comparing proves the order across the page boundary as well as
        // inside each page, and that no team is repeated or skipped. The figures are those of the
        // seeded teams, so a change to the seed data has to be matched here.
        Assert.Equal([12840, 3580, 1260, 320, 42], vitality);
        Assert.True(first.Records.GetProperty("next").GetBoolean());
        Assert.False(second.Records.GetProperty("next").GetBoolean());
        // A negative page is rejected with 7003, not treated as page 0.
        Assert.Equal(7003, bad.Code);
    }

    /// <summary>
    /// The "%" row would match every title if the text reached a LIKE pattern unescaped, and the
    /// quote row would do so if it were pasted into SQL; both must find nothing. The last two rows
    /// show that a code matches only in its exact case.
    /// </summary>
    [Theory]
    [InlineData("True", "读", new[] { "晨读小队" })]
    [InlineData("True", "%", new string[0])]
    [InlineData("True", "' OR 1=1 --", new string[0])]
    [InlineData("False", SeededCode, new[] { "晨读小队" })]
    [InlineData("False", "drcd8m3q", new string[0])]
    public async Task Search_ByTitleOrExactCode_TreatsTheTextAsData(string byTitle, string text, string[] titles)
    {
        var reply = await Client.GetAsync("/core/dao/range/search", new Dictionary<string, string> { ["byTitle"] = byTitle, ["searchText"] = text });

        Assert.Equal(6000, reply.Code);
        Assert.Equal(titles, reply.Records.EnumerateArray().Select(t => Text(t, "title")));
    }

    [Fact]
    public async Task Boards_ForMembersOnly_RankTheFocusOfThisMonthAndTheActions()
    {
        var id = (await Client.GetAsync("/core/dao/range/code", new Dictionary<string, string> { ["code"] = SeededCode })).Records.GetProperty("data").GetProperty("id").GetString()!;
        // Asked before the join on purpose: the same request succeeds once the account is a
        // member, so moving it down would lose the refusal.
        var outsider = await Client.GetAsync("/core/dao/range/month/rank50", new Dictionary<string, string> { ["id"] = id });
        await Client.PostFormAsync("/core/dao/range/join", new Dictionary<string, string> { ["id"] = id });
        // Credits the minutes straight into server state instead of running a focus session. The
        // test clock stands at 28 December, so they fall into the current month and must stay out
        // of last month's board.
        TeamBook.CreditFocus(Host.State, Client.UserId!, id, 2000, Time.GetUtcNow());

        var month = await Client.GetAsync("/core/dao/range/month/rank50", new Dictionary<string, string> { ["id"] = id });
        var last = await Client.GetAsync("/core/dao/range/month/rank50/last", new Dictionary<string, string> { ["id"] = id });
        var members = await Client.GetAsync("/core/dao/range/member/rank50", new Dictionary<string, string> { ["id"] = id });

        Assert.Equal((7000, TeamBook.NotMember), (outsider.Code, outsider.Msg));
        var top = month.Records.GetProperty("data")[0];
        // Scores travel as strings and ranks as numbers, hence the mix of Text and Int. 2000
        // minutes put the user first.
        Assert.Equal((1, "2000", "2000", 1), (Int(top, "rank"), Text(top, "score"), Text(month.Records, "myScore"), Int(month.Records, "myRank")));
        // No focus in the previous month is reported as score "0" with rank 0, so 0 means unranked
        // while real ranks start at 1.
        Assert.Equal(("0", 0), (Text(last.Records, "myScore"), Int(last.Records, "myRank")));
        // The members board is the shared one: minutes ranked, the action count beside them.
        var rows = members.Records.GetProperty("data").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(1, 29), rows.Select(r => Int(r, "rank")));
        // Scores on this board end in 分钟, so "2000分钟" is cut to "2000" and parsed. Comparing them
        // as text would put "90" above "2000".
        var minutes = rows.Select(r => long.Parse(Text(r, "score")!.Replace("分钟", string.Empty, StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(minutes.OrderByDescending(m => m), minutes);
        Assert.Equal("2000分钟", Text(members.Records, "myScore"));
        var mine = rows.Single(r => Text(r, "name")!.StartsWith("岚客", StringComparison.Ordinal));
        // The single CreditFocus call counts as one action, shown in extendAttr1. The user's own
        // row must also carry the same rank as the myRank summary.
        Assert.Equal(("1", Int(members.Records, "myRank")), (Text(mine, "extendAttr1"), Int(mine, "rank")));
    }

    /// <summary>
    /// Joining each offered team takes it out of the next draw, so five rounds must give five
    /// different codes whatever the random order. The count of five relies on the number of listed
    /// seeded teams, the same five that the page test reads.
    /// </summary>
    [Fact]
    public async Task Random_OffersAListedTeamTheUserIsNotInAndNothingOnceInAll()
    {
        var codes = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < 5; i++)
        {
            var code = Text((await Client.GetAsync("/core/dao/range/random")).Records, "daoCode")!;
            codes.Add(code);
            var id = (await Client.GetAsync("/core/dao/range/code", new Dictionary<string, string> { ["code"] = code })).Records.GetProperty("data").GetProperty("id").GetString()!;
            await Client.PostFormAsync("/core/dao/range/join", new Dictionary<string, string> { ["id"] = id });
        }

        var none = await Client.GetAsync("/core/dao/range/random");

        Assert.Equal(5, codes.Count);
        Assert.Equal(6000, none.Code);
        // Having nothing left to offer is a success, not an error: the code is 6000 and the
        // daoCode key is missing altogether, rather than null.
        Assert.False(none.Records.TryGetProperty("daoCode", out _));
    }

    /// <summary>
    /// GetProperty throws when the key is absent, so a missing field fails the test, while a JSON
    /// null comes back as null.
    /// </summary>
    private static string? Text(JsonElement e, string key) => e.GetProperty(key).GetString();

    private static int Int(JsonElement e, string key) => e.GetProperty(key).GetInt32();

    /// <summary>
    /// Lets the client build the request first, then sets the JSON body on it before sending.
    /// Property names are serialized as written in the anonymous object, so those names are the
    /// wire names.
    /// </summary>
    private static Task<ApiReply> PostJson(TestApiClient client, string path, object body)
    {
        var request = client.Build(HttpMethod.Post, path, null, null);
        request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        return client.SendAsync(request);
    }

    /// <summary>
    /// Registers a fresh account on every call, so it also supplies third parties and outsiders. It
    /// shares the host's clock, and the caller owns the returned client.
    /// </summary>
    private async Task<TestApiClient> SecondUser()
    {
        var client = new TestApiClient(Host.BaseAddress, Time);
        await client.RegisterAsync();
        return client;
    }
}
