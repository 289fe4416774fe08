/*
 * Checks the rules of a planted flower: how its days are kept, shielded or lost, what is refunded
 * by age, and when a pot can be planted. The tests work on GardenState and its Flower directly,
 * with no server, and pass each time and zone in. Keep records an action on a day, and Settle then
 * accounts for the days that have passed without one.
 */
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.State;

public sealed class GardenStateTests
{
    /// <summary>
    /// A fixed offset without daylight saving, so the day boundaries do not depend on the machine's
    /// own zone.
    /// </summary>
    private static readonly TimeZoneInfo _zone = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    // Planted on day 0 at 09:00 local time; day n is read the next morning at 08:00.
    private static readonly DateTimeOffset _planted = new(2026, 12, 1, 9, 0, 0, TimeSpan.FromHours(8));

    /// <summary>
    /// A week and more of one flower on the server's clock, one letter a day from the planting day
    /// on: F a focus (keeps the day and shields the next one), W a watering (keeps it only), . nothing;
    /// the planting itself shields the day after it.
    /// Read the morning after the last day: kept days, lost days, shielded days, ripe.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFF", 7, 0, 0, true)]
    [InlineData("WWWWWWW", 7, 0, 0, true)]
    [InlineData("F.FFFFFF", 7, 0, 1, true)]
    [InlineData("W.WWWWWW", 7, 0, 1, true)]
    [InlineData("WW.WWWWW", 7, 1, 0, true)]
    [InlineData("F..FFFFFF", 7, 1, 1, true)]
    [InlineData(".", 0, 0, 0, false)]
    [InlineData("..", 0, 0, 1, false)]
    [InlineData("...", 0, 1, 1, false)]
    [InlineData("FW.W.", 3, 2, 0, false)]
    [InlineData("FFFFFFF..", 7, 0, 0, true)]
    [InlineData("FF.F.FF.FF", 7, 0, 3, true)]
    public void Settle_AWeekOfDays_CountsKeptLostAndShieldedDaysAndRipens(string days, int kept, int lost, int shielded, bool ripe)
    {
        // Traced for "F..FFFFFF": day 0 is kept, day 1 is shielded by that focus, day 2 has no
        // shield left and is lost, and six more focuses make 7 kept, 1 lost, 1 shielded. An idle
        // planting day counts as nothing, so "." gives all zeros.
        var flower = Planted();
        for (var day = 0; day < days.Length; day++)
        {
            // Actions fall at 10:00 on the planting day and at 12:00 on later days, so each is
            // after the planting and inside its own local day.
            var at = _planted.AddDays(day).AddHours(day == 0 ? 1 : 3);
            switch (days[day])
            {
                case 'F':
                    flower.Keep(at, _zone, protect: true);
                    break;
                case 'W':
                    flower.Keep(at, _zone, protect: false);
                    break;
            }
        }

        // Read at 08:00 on the day after the last letter, so that the last day is over and can be
        // counted.
        flower.Settle(new DateTimeOffset(_planted.Date.AddDays(days.Length).AddHours(8), TimeSpan.FromHours(8)), _zone);

        Assert.Equal((kept, lost, shielded, ripe), (flower.KeepDays, flower.LoseDays, flower.ProtectedDays, flower.IsRipe));
        Assert.Equal(flower.LoseDays, flower.HurtTimes);
    }

    [Fact]
    public void Keep_TwiceADayOrOnARipeFlower_KeepsNothingMoreButAFocusStillProtects()
    {
        var flower = Planted();
        var morning = _planted.AddHours(1);

        Assert.True(flower.Keep(morning, _zone, protect: false));
        // The day is already kept, so the focus returns false, yet it still moves the protection
        // time forward.
        Assert.False(flower.Keep(morning.AddHours(2), _zone, protect: true));

        Assert.Equal(1, flower.KeepDays);
        Assert.Equal(morning.AddHours(2), flower.LastProtectDateTime);
        flower.KeepDays = flower.LifeDay;
        Assert.False(flower.Keep(morning.AddDays(1), _zone, protect: false));
        Assert.Equal(flower.LifeDay, flower.KeepDays);
    }

    [Fact]
    public void Settle_AskedManyTimesOnOneDay_SettlesEachDayOnce()
    {
        var flower = Planted();
        var later = _planted.AddDays(4);

        for (var i = 0; i < 5; i++)
        {
            flower.Settle(later.AddMinutes(i), _zone);
        }

        // Four days on, days 1 to 3 are over: the planting shields day 1, and days 2 and 3 are
        // lost. Settling five times must not count them again.
        Assert.Equal((2, 1), (flower.LoseDays, flower.ProtectedDays));
    }

    /// <summary>
    /// Each limit belongs to the lower refund, and fractions are dropped: 80 percent of 7 is 5.6
    /// and gives 5, half is 3.5 and gives 3.
    /// </summary>
    [Theory]
    [InlineData(29, 7)]
    [InlineData(30, 5)]
    [InlineData(59.9, 5)]
    [InlineData(60, 3)]
    [InlineData(1439, 3)]
    [InlineData(1440, 0)]
    public void Refund_ByTheFlowersAge_IsAllEightyPercentHalfOrNothing(double minutes, int refund) =>
        Assert.Equal(refund, GardenState.Refund(7, TimeSpan.FromMinutes(minutes)));

    [Fact]
    public void PlantRefusal_TakenPotOrNoSuchPot_NamesThePotFromOne()
    {
        var garden = new GardenState { Flowers = [Planted()] };

        // The argument counts pots from 0 and the message from 1, so index 1 is named as pot 2.
        Assert.Equal("第2个花盆已经种过小花了，不可重复播种", garden.PlantRefusal(1));
        Assert.Null(garden.PlantRefusal(0));
        Assert.NotNull(garden.PlantRefusal(3));
        Assert.NotNull(garden.PlantRefusal(-1));
        garden.Flowers[0].Status = GardenState.Flower.Harvested;
        Assert.Null(garden.PlantRefusal(1));
    }

    /// <summary>
    /// The protection time set to the planting shields day 1, and settling through the planting day
    /// keeps day 0 from being lost.
    /// </summary>
    private static GardenState.Flower Planted() => new()
    {
        Id = "f1",
        Title = "早起",
        LifeDay = 7,
        StartDate = _planted,
        CreateTime = _planted,
        LastProtectDateTime = _planted,
        SettledThrough = GardenState.Day(_planted, _zone),
        Location = 1,
        Status = GardenState.Flower.Growing,
    };
}
