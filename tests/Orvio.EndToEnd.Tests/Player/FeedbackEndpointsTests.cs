/*
 * Covers sending feedback and paging through it: the daily limit, the same limit under
 * simultaneous sends, the order and ownership of entries, and the length rule. Push and Page wrap
 * the two endpoints and take the client as an argument, so a test can act as more than one user.
 * Time moves only when a test advances it, which keeps the sends of one loop within one day.
 */
using System.Globalization;
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;

namespace Orvio.EndToEnd.Tests.Player;

public sealed class FeedbackEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
{
    [Fact]
    public async Task Push_PastTheDailyLimit_IsRefusedUntilTheNextDay()
    {
        // The loop follows the server's own constant, so the send after it is the first one over
        // the limit whatever that limit is.
        for (var i = 0; i < FeedbackEndpoints.DailyLimit; i++)
        {
            Assert.Equal(6000, (await Push(Client, "第" + i + "条反馈内容")).Code);
        }

        var refused = await Push(Client, "第十六条反馈内容");
        Assert.Equal((7000, FeedbackEndpoints.LimitRefusal), (refused.Code, refused.Msg));

        Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(6000, (await Push(Client, "新的一天的反馈")).Code);
    }

    // Sends arriving together at the limit meet at the day's unique slots: no more than the limit get in.
    [Fact]
    public async Task Push_SeveralAtOnceNearTheLimit_NeverMoreThanTheLimitAreKept()
    {
        // Leaves exactly two places free, so of the four simultaneous sends below two must succeed
        // and two must fail.
        for (var i = 0; i < FeedbackEndpoints.DailyLimit - 2; i++)
        {
            await Push(Client, "第" + i + "条反馈内容");
        }

        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Push(Client, "同时发出的反馈" + i)));

        Assert.Equal(2, replies.Count(r => r.Code == 6000));
        // Counts what was stored, not only what was answered: a refused send that still left an
        // entry would show here.
        Assert.Equal(FeedbackEndpoints.DailyLimit, (await Page(Client, 0, 50)).GetProperty("data").GetArrayLength());
    }

    [Fact]
    public async Task Page_TwelveEntries_NewestFirstTenThenTwoAndOnlyTheCallersOwn()
    {
        for (var i = 0; i < 12; i++)
        {
            await Push(Client, "反馈内容编号" + i.ToString("00", CultureInfo.InvariantCulture));
            // Gives each entry its own creation time, so newest first has just one right order.
            Time.Advance(TimeSpan.FromMinutes(1));
        }

        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();
        // This is the newest entry of all, so it would head the first page if the list were not
        // limited to the caller.
        await Push(other, "别人的反馈内容");

        var first = await Page(Client, 0, 10);
        var second = await Page(Client, 1, 10);

        // Pages count from 0. Twelve entries at size 10 leave two for page 1, so next is true on
        // the first page and false on the second.
        Assert.Equal((0, 10, true), (first.GetProperty("page").GetInt32(), first.GetProperty("size").GetInt32(), first.GetProperty("next").GetBoolean()));
        Assert.False(second.GetProperty("next").GetBoolean());
        var contents = first.GetProperty("data").EnumerateArray().Concat(second.GetProperty("data").EnumerateArray())
            .Select(e => e.GetProperty("content").GetString()).ToList();
        Assert.Equal(Enumerable.Range(0, 12).Reverse().Select(i => "反馈内容编号" + i.ToString("00", CultureInfo.InvariantCulture)), contents);
        var entry = first.GetProperty("data")[0];
        Assert.Equal(FeedbackEndpoints.AutoReply, entry.GetProperty("reply").GetString());
        Assert.True(entry.GetProperty("createTime").GetInt64() > 0);
        Assert.Single((await Page(other, 0, 10)).GetProperty("data").EnumerateArray());
    }

    // content, accepted
    [Theory]
    [InlineData(500, "字", true)]
    [InlineData(501, "字", false)]
    [InlineData(500, "🐟", true)]
    [InlineData(1, " ", false)]
    public async Task Push_LengthCountedInWholeCharacters(int count, string piece, bool accepted)
    {
        // The fish takes two UTF-16 units, so 500 of them make a string of Length 1000 and must
        // still pass; a check on Length would refuse it. The 501 case is one over the limit, and a
        // lone space is refused although it is short enough.
        var reply = await Push(Client, string.Concat(Enumerable.Repeat(piece, count)));

        Assert.Equal(accepted ? 6000 : 7000, reply.Code);
    }

    private static Task<ApiReply> Push(TestApiClient client, string content) =>
        client.PostFormAsync("/core/user/question/push", new Dictionary<string, string> { ["content"] = content, ["link"] = "me@orvio.example" });

    private static async Task<JsonElement> Page(TestApiClient client, int page, int size) =>
        (await client.GetAsync("/core/user/question/page", new Dictionary<string, string>
        {
            ["page"] = page.ToString(CultureInfo.InvariantCulture),
            ["size"] = size.ToString(CultureInfo.InvariantCulture),
        })).Records;
}
