/*
 * Checks the shape and selection of what the player endpoints return to a registered user at a
 * fixed moment. One theory compares row keys with an allowed list, another test looks at the
 * months offered around the turn of a year, and the last sends different mail stamps. The clock
 * and its time zone are set in the constructor, before any request, because the month test depends
 * on the local date.
 */
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;

namespace Orvio.EndToEnd.Tests.Player;

public sealed class PlayerEndpointsTests : RegisteredUserTests
{
    // 2026-12-31 23:30 at UTC+8.
    private static readonly DateTimeOffset _now = new(2026, 12, 31, 15, 30, 0, TimeSpan.Zero);

    public PlayerEndpointsTests()
        : base(_now)
    {
        // With this zone 15:30 UTC reads as 23:30 on 31 December, so the local month is still
        // 202612 and the next one falls in 2027.
        Time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8"));
    }

    // Each row carries only the keys of its shape in the API reference.
    [Theory]
    [InlineData("/time/seed/user/rank/reward/config", null, "id,bizCode,conditionStart,conditionEnd,rewardContent,sequence")]
    [InlineData("/open/reward/config/month", null, "id,effectMonth,goodsId,imageUrl,goodsName,goodsUrl,totalLimit")]
    [InlineData("/core/user/task", null, "id,createTime,updateTime,title,subTitle,taskDesc,pageType,subPageType,sequence,referValue,nowValue,rewards,hasComplete,hasReceive")]
    [InlineData("/core/user/email", "data", "id,createTime,updateTime,userId,emailType,title,content,rewards,hasGet,hasRead")]
    [InlineData("/user/tips", "tips", "id,createTime,updateTime,location,title,content,sequence,showLimit,versionMin,versionMax,buttons,rewards,status,userTrigger")]
    public async Task Rows_EveryEndpoint_CarryTheKeysOfTheirShape(string path, string? listKey, string keys)
    {
        var reply = await Client.GetAsync(path);

        Assert.Equal(6000, reply.Code);
        // A null listKey means the records are themselves the array; otherwise the array sits
        // under that property.
        var list = listKey is null ? reply.Records : reply.Records.GetProperty(listKey);
        var rows = list.EnumerateArray().ToArray();
        // The per-row checks below would pass on an empty list.
        Assert.NotEmpty(rows);
        Assert.All(rows, row =>
        {
            // Only unexpected keys fail here. A listed key that a row lacks goes unnoticed, except
            // id, which the next check reads.
            Assert.All(row.EnumerateObject(), p => Assert.Contains(p.Name, keys.Split(',')));
            Assert.Matches("^[0-9a-z]", row.GetProperty("id").GetString());
        });
    }

    [Fact]
    public async Task MonthGoods_LastHalfHourOfTheYear_OffersThisMonthAndBothNeighbours()
    {
        var reply = await Client.GetAsync("/open/reward/config/month");

        var months = reply.Records.EnumerateArray().Select(r => r.GetProperty("effectMonth").GetString()!).ToArray();
        Assert.Equal(["202611", "202612", "202701"], months);
        Assert.All(reply.Records.EnumerateArray(), r => Assert.Equal(JsonValueKind.Number, r.GetProperty("goodsId").ValueKind));
    }

    // A missing stamp, or one this server never handed out, asks for everything.
    [Theory]
    [InlineData(null, 2)]
    [InlineData("", 2)]
    [InlineData("1", 1)]
    [InlineData("2", 0)]
    [InlineData("99", 2)]
    [InlineData("abc", 2)]
    public async Task Mail_Stamp_AnswersTheMailsAfterItAndTheLatestStamp(string? ts, int expected)
    {
        // Null leaves the parameter out entirely, while "" passes it with an empty value; both
        // must give the two mails.
        var reply = await Client.GetAsync("/core/user/email", ts is null ? null : new Dictionary<string, string> { ["ts"] = ts });

        Assert.Equal(expected, reply.Records.GetProperty("data").GetArrayLength());
        // The latest stamp comes back in each case, even for "2", where no mail is returned.
        Assert.Equal("2", reply.Records.GetProperty("ts").GetString());
    }
}
