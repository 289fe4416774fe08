using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;

namespace Orvio.EndToEnd.Tests.Garden;

public sealed class GardenEndpointsTests() : RegisteredUserTests(_now)
{
    private static readonly DateTimeOffset _now = new(2026, 12, 27, 1, 0, 0, TimeSpan.Zero);

    // The flower record's keys as the API reference gives them.
    private static readonly string[] _flowerKeys =
    [
        "id", "createTime", "updateTime", "title", "seriesCode", "daoRangeId", "challengeRoundId", "todayFocusId", "atWillFocusId",
        "flowerType", "lifeDay", "appointedTime", "continueMinutes", "startDate", "keepDays", "lastKeepDateTime",
        "lastProtectDateTime", "loseDays", "hurtTimes", "location", "status",
    ];

    [Fact]
    public async Task FlowerList_NewUser_AnswersOneGrowingHabitInTheOpenPotWithTheRecordShape()
    {
        var reply = await Client.GetAsync("/flower/list");

        Assert.Equal(6000, reply.Code);
        var flower = Assert.Single(reply.Records.EnumerateArray().ToArray());
        Assert.All(flower.EnumerateObject(), p => Assert.Contains(p.Name, _flowerKeys));
        Assert.Equal(
            ("早起读书", "Habit", "Normal", 1, 7, 25, "07:00", 2),
            (flower.GetProperty("title").GetString(), flower.GetProperty("flowerType").GetString(), flower.GetProperty("status").GetString(),
             flower.GetProperty("location").GetInt32(), flower.GetProperty("lifeDay").GetInt32(), flower.GetProperty("continueMinutes").GetInt32(),
             flower.GetProperty("appointedTime").GetString(), flower.GetProperty("keepDays").GetInt32()));
        var id = flower.GetProperty("id").GetString()!;
        Assert.Matches("^[0-9a-z]", id);
        Assert.Equal(id, flower.GetProperty("seriesCode").GetString());
        foreach (var date in new[] { "createTime", "updateTime", "startDate", "lastKeepDateTime", "lastProtectDateTime" })
        {
            Assert.Equal(JsonValueKind.Number, flower.GetProperty(date).ValueKind);
        }

        Assert.Equal(_now.AddDays(-1).ToUnixTimeMilliseconds(), flower.GetProperty("lastKeepDateTime").GetInt64());
        Assert.True(flower.GetProperty("startDate").GetInt64() < flower.GetProperty("lastKeepDateTime").GetInt64());
    }

    [Fact]
    public async Task FlowerList_AskedAgainLaterOrByAnotherUser_EachUserKeepsTheirOwnGarden()
    {
        var first = (await Client.GetAsync("/flower/list")).Records;
        Time.Advance(TimeSpan.FromDays(3));

        var again = (await Client.GetAsync("/flower/list")).Records;
        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();
        var others = (await other.GetAsync("/flower/list")).Records;

        Assert.Equal(first[0].GetProperty("id").GetString(), again[0].GetProperty("id").GetString());
        Assert.Equal(1, again.GetArrayLength());
        Assert.NotEqual(first[0].GetProperty("id").GetString(), others[0].GetProperty("id").GetString());
    }
}
