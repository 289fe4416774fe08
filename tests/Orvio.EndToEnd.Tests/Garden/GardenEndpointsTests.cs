/*
 * Exercises the garden over HTTP: listing, planting, watering, harvesting and clearing flowers,
 * and opening the reward jar. The first list request seeds a new user's garden with one habit in
 * pot 1, so tests that need this flower ask for the list, or call SeededId, before they act or
 * move the clock. Balances and flower days are set directly in the server state where playing up
 * to them would take too long. After a request, tests check the reply and often the stored balance
 * too, so that a refusal that still charged would be noticed.
 */
using System.Text;
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Garden;

public sealed class GardenEndpointsTests() : RegisteredUserTests(_now)
{
    /// <summary>
    /// Static because it is passed to the base constructor, where instance fields cannot be used
    /// yet. Expected timestamps are computed from it, which holds as long as the test has not
    /// advanced the clock.
    /// </summary>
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
        // Every property sent must be a known key; the lines below then read the ones whose values
        // matter.
        Assert.All(flower.EnumerateObject(), p => Assert.Contains(p.Name, _flowerKeys));
        Assert.Equal(
            ("早起读书", "Habit", "Normal", 1, 7, 25, "07:00", 2),
            (flower.GetProperty("title").GetString(), flower.GetProperty("flowerType").GetString(), flower.GetProperty("status").GetString(),
             flower.GetProperty("location").GetInt32(), flower.GetProperty("lifeDay").GetInt32(), flower.GetProperty("continueMinutes").GetInt32(),
             flower.GetProperty("appointedTime").GetString(), flower.GetProperty("keepDays").GetInt32()));
        var id = flower.GetProperty("id").GetString()!;
        Assert.Matches("^[0-9a-z]", id);
        // A newly started flower opens its own series, so the series code equals its id.
        Assert.Equal(id, flower.GetProperty("seriesCode").GetString());
        foreach (var date in new[] { "createTime", "updateTime", "startDate", "lastKeepDateTime", "lastProtectDateTime" })
        {
            Assert.Equal(JsonValueKind.Number, flower.GetProperty(date).ValueKind);
        }

        // The seeded flower was last kept exactly one day before the start, which leaves today
        // open for watering. Its start date lies earlier still, in keeping with 2 kept days.
        Assert.Equal(_now.AddDays(-1).ToUnixTimeMilliseconds(), flower.GetProperty("lastKeepDateTime").GetInt64());
        Assert.True(flower.GetProperty("startDate").GetInt64() < flower.GetProperty("lastKeepDateTime").GetInt64());
    }

    [Fact]
    public async Task FlowerList_AskedAgainLaterOrByAnotherUser_EachUserKeepsTheirOwnGarden()
    {
        var first = (await Client.GetAsync("/flower/list")).Records;
        // A gap of days shows that a later request returns the same flower and does not seed a
        // second one.
        Time.Advance(TimeSpan.FromDays(3));

        var again = (await Client.GetAsync("/flower/list")).Records;
        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();
        var others = (await other.GetAsync("/flower/list")).Records;

        Assert.Equal(first[0].GetProperty("id").GetString(), again[0].GetProperty("id").GetString());
        Assert.Equal(1, again.GetArrayLength());
        Assert.NotEqual(first[0].GetProperty("id").GetString(), others[0].GetProperty("id").GetString());
    }

    [Fact]
    public async Task Add_IntoTheFreePot_ChargesTheCostAndAnswersTheIdSeriesAndDates()
    {
        // Seeds the garden, so that the habit holds pot 1 and pot 0 is the free one.
        await Client.GetAsync("/flower/list");

        var reply = await Plant("每天背二十个单词", 0, appointed: "07:05");

        Assert.Equal(6000, reply.Code);
        var id = reply.Records.GetProperty("id").GetString();
        Assert.Matches("^[0-9a-z]", id);
        Assert.Equal(id, reply.Records.GetProperty("seriesCode").GetString());
        // The clock has not moved since the start, so planting time is exactly _now. The
        // protection date is set to the same moment.
        Assert.Equal(_now.ToUnixTimeMilliseconds(), reply.Records.GetProperty("startDate").GetInt64());
        Assert.Equal(_now.ToUnixTimeMilliseconds(), reply.Records.GetProperty("lastProtectDateTime").GetInt64());
        // A new user has 14 crystals and this seven-day flower costs 7.
        Assert.Equal(14 - 7, Crystals());
        var list = (await Client.GetAsync("/flower/list")).Records.EnumerateArray().ToList();
        var planted = list.Single(f => f.GetProperty("id").GetString() == id);
        Assert.Equal(("每天背二十个单词", 0, "07:05", 7, 0), (planted.GetProperty("title").GetString(), planted.GetProperty("location").GetInt32(),
            planted.GetProperty("appointedTime").GetString(), planted.GetProperty("lifeDay").GetInt32(), planted.GetProperty("keepDays").GetInt32()));
    }

    /// <summary>
    /// Code 7000 marks a well-formed request that the garden's state rules out, 7003 a request with
    /// bad content. The pot number in the first message counts from one, so location 1 is reported
    /// as pot 2.
    /// </summary>
    public static TheoryData<string, int, string> Refusals() => new()
    {
        { "taken pot", 7000, "第2个花盆已经种过小花了，不可重复播种" },
        { "no crystals", 7000, "时光晶石不足，无法播种" },
        { "no title", 7003, "title missing or too long" },
        { "bad type", 7003, "flowerType must be Habit or MicroTarget" },
        { "bad time", 7003, "appointedTime must be HH:mm" },
        { "too many minutes", 7003, "continueMinutes out of range" },
        { "not json", 7003, "unreadable flower" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Add_RefusedPlanting_ChargesNothingAndPlantsNothing(string why, int code, string msg)
    {
        await Client.GetAsync("/flower/list");
        // Six crystals are one short of the price of 7.
        if (why == "no crystals")
        {
            Host.State.WithFeature<UserGameState>(Client.UserId!, g => g.TimeDew = 6);
        }

        // Each arm spoils one thing in a planting that would otherwise succeed. The last arm
        // serves "no crystals", where the request is valid and the balance alone is at fault.
        var reply = why switch
        {
            "taken pot" => await Plant("又一朵", 1),
            "no title" => await Plant("  ", 0),
            "bad type" => await Plant("早睡", 0, type: "Tree"),
            "bad time" => await Plant("早睡", 0, appointed: "7点"),
            "too many minutes" => await Plant("早睡", 0, minutes: 300),
            "not json" => await PostJson("{\"title\":", Client),
            _ => await Plant("早睡", 0),
        };

        Assert.Equal((code, msg), (reply.Code, reply.Msg));
        // The seeded flower must still be alone in the list, and the balance must be what it was
        // before the request: 6 in the crystal case, 14 in the others.
        Assert.Single((await Client.GetAsync("/flower/list")).Records.EnumerateArray());
        Assert.Equal(why == "no crystals" ? 6 : 14, Crystals());
    }

    [Fact]
    public async Task Water_OnceADay_KeepsTheDayTakesACrystalAndRefusesTheSecond()
    {
        var id = await SeededId();

        var first = await Water(id);
        var second = await Water(id);

        Assert.Equal(6000, first.Code);
        Assert.Equal(3, first.Records.GetProperty("keepDays").GetInt32());
        // A watering may or may not yield a coin, so the test takes the reply's word and checks
        // that the stored count agrees with it.
        var prana = first.Records.GetProperty("gettingPrana").GetBoolean();
        Assert.Equal((7000, GardenEndpoints.KeptToday), (second.Code, second.Msg));
        // Two requests, one charge: 14 less 1 is 13. The refused watering must not leave a second
        // claim row either.
        Assert.Equal(13, Crystals());
        Assert.Equal(prana ? 1 : 0, Host.State.WithFeature<UserGameState, int>(Client.UserId!, g => g.TimePrana));
        Assert.Equal(1, Host.State.WithTables(db => db.Set<GardenClaimRow>().Count()));

        // The next day it may be watered again.
        Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(4, (await Water(id)).Records.GetProperty("keepDays").GetInt32());
    }

    [Fact]
    public async Task Water_WithoutCrystalsOrOnAFlowerNotInTheGarden_IsRefused()
    {
        var id = await SeededId();
        Host.State.WithFeature<UserGameState>(Client.UserId!, g => g.TimeDew = 0);

        Assert.Equal((7000, GardenEndpoints.NoCrystal), Short(await Water(id)));
        // The balance is still 0 here, yet the answer is NotInGarden, so the flower is looked up
        // before the crystals are checked.
        Assert.Equal((7000, GardenEndpoints.NotInGarden), Short(await Water("f-someone-elses")));
        // Without a flowerId the request is malformed, which gives 7003 instead of a garden
        // refusal.
        Assert.Equal(7003, (await Client.PostFormAsync("/flower/water")).Code);
        Assert.Equal(0, Host.State.WithTables(db => db.Set<GardenClaimRow>().Count()));
    }

    [Fact]
    public async Task Harvest_UnripeThenRipe_RefusesThenCreditsTheRewardsOnceAndMarksItHarvested()
    {
        var id = await SeededId();
        // The seeded flower has 2 of its 7 days, so it is not ripe yet.
        Assert.Equal((7000, GardenEndpoints.NotRipe), Short(await Harvest(id)));

        // Setting the kept days to the life span of 7 ripens the flower without a week of
        // watering.
        Host.State.WithFeature<GardenState>(Client.UserId!, g => g.Flowers[0].KeepDays = 7);
        var reply = await Harvest(id);
        var again = await Harvest(id);

        Assert.Equal(6000, reply.Code);
        Assert.Equal("FlowerHarvest", reply.Records.GetProperty("bizCode").GetString());
        var rewards = reply.Records.GetProperty("rewardContent").GetString()!;
        // Calling HarvestRewards again with the same id, life span and lost days must give the
        // same text, so the result has to follow from its arguments alone.
        Assert.Equal(GardenEndpoints.HarvestRewards(id, 7, 0), rewards);
        Assert.Contains("Bonus,1;", rewards);
        // Rewards are "name,amount" entries separated by semicolons, and the first entry holds the
        // crystals.
        var dew = int.Parse(rewards.Split(';')[0].Split(',')[1], System.Globalization.CultureInfo.InvariantCulture);
        // Checked after the second harvest request, so paying twice would show in the balance.
        Assert.Equal(14 + dew, Crystals());
        Assert.Equal((7000, GardenEndpoints.Harvested), Short(again));
        Assert.Equal("Harvested", (await Client.GetAsync("/flower/list")).Records[0].GetProperty("status").GetString());
    }

    [Fact]
    public void HarvestRewards_MoreLostDays_FewerRareOnesAndNoneFromFourOn()
    {
        // For 0 to 5 lost days, counts how many of the same 200 flower ids earn a Bonus entry.
        // Using the same ids for each count leaves the lost days as the one thing that differs.
        var rare = Enumerable.Range(0, 6)
            .Select(lost => Enumerable.Range(0, 200).Count(i => GardenEndpoints.HarvestRewards("f" + i, 7, lost).Contains("Bonus,", StringComparison.Ordinal)))
            .ToList();

        Assert.Equal(200, rare[0]);
        // With no lost day all 200 have the bonus, then the count falls strictly. As it reaches 0
        // at four lost days, some flowers must still earn it at three.
        Assert.True(rare[0] > rare[1] && rare[1] > rare[2] && rare[2] > rare[3] && rare[3] > rare[4], string.Join(", ", rare));
        Assert.Equal((0, 0), (rare[4], rare[5]));
    }

    [Fact]
    public async Task Clean_AFlowerPlantedMinutesAgo_AbandonsItAndRefundsByItsAge()
    {
        await Client.GetAsync("/flower/list");
        var id = (await Plant("练字", 0)).Records.GetProperty("id").GetString()!;
        // The refund depends on the flower's age, so the clock moves between planting and
        // clearing.
        Time.Advance(TimeSpan.FromMinutes(45));

        var reply = await Client.PostFormAsync("/flower/clean", new Dictionary<string, string> { ["flowerId"] = id });
        var again = await Client.PostFormAsync("/flower/clean", new Dictionary<string, string> { ["flowerId"] = id });

        Assert.Equal(6000, reply.Code);
        Assert.Equal(5, reply.Records.GetProperty("refund").GetInt32());
        // Planting left 14 - 7 = 7 crystals, and the refund of 5 brings them to 12. This is read
        // after the second request, so a repeated refund would fail here.
        Assert.Equal(7 + 5, Crystals());
        Assert.Equal((7000, GardenEndpoints.NotInGarden), Short(again));
        var list = (await Client.GetAsync("/flower/list")).Records.EnumerateArray();
        // A cleared flower stays in the list as Abandoned, although further requests treat it as
        // not in the garden.
        Assert.Equal("Abandoned", list.Single(f => f.GetProperty("id").GetString() == id).GetProperty("status").GetString());
    }

    [Fact]
    public async Task OpenJar_BelowAndAtTheThreshold_RefusesThenTakesTheCoinsForRewards()
    {
        // With 6 coins the jar stays shut.
        Host.State.WithFeature<UserGameState>(Client.UserId!, g => g.TimePrana = 6);
        Assert.Equal((7000, GardenEndpoints.NoCoins), Short(await Client.PostFormAsync("/core/user/time/reward/open")));

        Host.State.WithFeature<UserGameState>(Client.UserId!, g => g.TimePrana = 8);
        var reply = await Client.PostFormAsync("/core/user/time/reward/open");

        Assert.Equal(6000, reply.Code);
        Assert.Equal("PranaBox", reply.Records.GetProperty("bizCode").GetString());
        Assert.StartsWith("TimeDew,", reply.Records.GetProperty("rewardContent").GetString(), StringComparison.Ordinal);
        // Opening takes 7 coins and leaves the rest: 8 - 7 = 1.
        Assert.Equal(1, Host.State.WithFeature<UserGameState, int>(Client.UserId!, g => g.TimePrana));
    }

    [Fact]
    public async Task List_DaysPassWithoutCare_SettlesTheMissedDaysOnTheServersClock()
    {
        // Seeds the flower before the clock moves; otherwise it would be created after the gap,
        // with no missed days to settle.
        await Client.GetAsync("/flower/list");

        // Kept yesterday and protected then: today waits; tomorrow's miss is shielded, the day after's is lost.
        Time.Advance(TimeSpan.FromDays(3));
        var flower = (await Client.GetAsync("/flower/list")).Records[0];

        // Missed days leave the 2 kept days as they are. Of the three days that pass, two are
        // counted as lost, and each of these also adds a hurt.
        Assert.Equal((2, 2, 2), (flower.GetProperty("keepDays").GetInt32(), flower.GetProperty("loseDays").GetInt32(), flower.GetProperty("hurtTimes").GetInt32()));
    }

    /// <summary>
    /// Pairs code and message so that a refusal is compared in one assertion, which tells apart the
    /// refusals that share code 7000.
    /// </summary>
    private static (int?, string?) Short(ApiReply reply) => (reply.Code, reply.Msg);

    /// <summary>
    /// The list request is what creates the garden, so calling this also prepares the state for
    /// tests that read or change Flowers[0] directly.
    /// </summary>
    private async Task<string> SeededId() => (await Client.GetAsync("/flower/list")).Records[0].GetProperty("id").GetString()!;

    /// <summary>
    /// Reads the balance from the server's state, independent of what a reply claims.
    /// </summary>
    private int Crystals() => Host.State.WithFeature<UserGameState, int>(Client.UserId!, g => g.TimeDew);

    private Task<ApiReply> Water(string id) => Client.PostFormAsync("/flower/water", new Dictionary<string, string> { ["flowerId"] = id });

    private Task<ApiReply> Harvest(string id) => Client.PostFormAsync("/flower/harvest", new Dictionary<string, string> { ["flowerId"] = id });

    /// <summary>
    /// The defaults describe a valid seven-day habit, so a caller names just the field it wants to
    /// vary. Without an appointed time, null is sent.
    /// </summary>
    private Task<ApiReply> Plant(string title, int location, string type = "Habit", string? appointed = null, int minutes = 25) =>
        PostJson(JsonSerializer.Serialize(new { title, flowerType = type, location, appointedTime = appointed, continueMinutes = minutes, status = "Normal", lifeDay = 7 }), Client);

    /// <summary>
    /// Planting takes a JSON body where the other garden actions post form fields. The body is
    /// passed as raw text so that a test can also send broken JSON.
    /// </summary>
    private static Task<ApiReply> PostJson(string json, TestApiClient client)
    {
        var request = client.Build(HttpMethod.Post, "/flower/add", null, null);
        request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return client.SendAsync(request);
    }
}
