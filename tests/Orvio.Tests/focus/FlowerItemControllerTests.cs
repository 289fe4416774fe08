/*
 * Exercises one garden pot through the real garden page, with GardenBed faking the server and
 * recording toasts, message boxes and requests. A watering test makes the bed, plants a flower,
 * opens the garden, registers the reply and taps the pot before it waters. It then runs the engine
 * until a toast or a balance shows how far the watering has come. Crystals, coins and messages are
 * read from shared managers, so the bed must exist before the static GardenBed.Flower is called.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

/// <summary>A garden pot: its bubble's limit, and the crystal watering with and without a time coin.</summary>
public sealed class FlowerItemControllerTests : IDisposable
{
    /// <summary>
    /// Filled on first use of _bed, or directly by a test that needs other settings. Dispose reads
    /// this field and not the property, so it does not build a bed just to throw it away.
    /// </summary>
    private GardenBed? _made;

    private GardenBed _bed => _made ??= new GardenBed();

    public void Dispose() => _made?.Dispose();

    [Fact]
    public void Water_NoCrystals_ShowsOnlyTheMessageAndSendsNothing()
    {
        // Assigned to _made so that Dispose cleans up this bed and a later use of _bed would not
        // make a second one.
        var bed = _made = new GardenBed(crystals: 0);
        GardenBed.Flower(1);
        bed.OpenGarden();
        bed.Tap(1);

        bed.Harness.Run(bed.Garden.Water);
        bed.RunFor(0.5);

        Assert.Equal(FlowerItemController.NoCrystalMessage, bed.LastBox.Message);
        Assert.Empty(bed.CallsTo(GardenApi.WaterPath));
    }

    [Fact]
    public void Water_PlainReply_TakesACrystalKeepsTheDayAndShowsTheGrowth()
    {
        // Reading the property creates the bed. GardenBed.Flower is static and would not do so
        // itself.
        _ = _bed;
        var flower = GardenBed.Flower(1, keepDays: 3);
        _bed.OpenGarden();
        _bed.Reply(GardenApi.WaterPath, """{"keepDays":4,"gettingPrana":false}""");
        _bed.Tap(1);

        _bed.Harness.Run(_bed.Garden.Water);
        _bed.RunUntil(() => _bed.Shell.Toasts.Count > 0, "the watering's toast");

        Assert.Equal(FlowerItemController.PlainToast, _bed.Shell.Toasts.Single().Message);
        // One watering costs one crystal: 10 at the start, 9 now.
        Assert.Equal(9, PlayerManager.Instance.BaseData!.TimeDews);
        // The day goes from 3 to the 4 in the reply, and the flower then counts as watered today.
        Assert.Equal(4, flower.KeepDays);
        Assert.True(flower.IsWaterToday());
        Assert.Equal("flower-1", StubApiBed.Form(_bed.CallsTo(GardenApi.WaterPath).Single())["flowerId"]);
        Assert.True(_bed.Pot(1).GrowthLabel.Owner.ActiveSelf);
        Assert.Contains("在时光花园为小花（花1）浇水，看了看天，啥也没有！", MessageManager.Instance.BaseData!.Select(m => m.Info).OfType<string>().First(), StringComparison.Ordinal);
    }

    [Fact]
    public void Water_CoinReply_TheCoinFliesToTheJarAndTheGrowthFollowsTheJar()
    {
        _ = _bed;
        GardenBed.Flower(1);
        _bed.OpenGarden();
        _bed.Reply(GardenApi.WaterPath, """{"keepDays":4,"gettingPrana":true}""");
        _bed.Tap(1);

        _bed.Harness.Run(_bed.Garden.Water);
        _bed.RunUntil(() => _bed.Shell.Toasts.Count > 0, "the watering's toast");
        Assert.Equal(FlowerItemController.PranaToast, _bed.Shell.Toasts.Single().Message);
        // The toast comes before the coin lands, so the balance is awaited separately. At the
        // moment it reaches 1 the growth label must still be hidden.
        _bed.RunUntil(() => PlayerManager.Instance.BaseData!.TimePrana == 1, "the coin landing in the jar", 5);
        Assert.False(_bed.Pot(1).GrowthLabel.Owner.ActiveSelf);
        Assert.Equal("1", _bed.Garden.BodhiText.PlainText);

        // Waits out both parts of the jar's animation plus a margin of 100 ms; dividing by 1000.0
        // turns the milliseconds into fractional seconds.
        _bed.RunFor((FlowerItemController.BodhiPranaMs + FlowerItemController.BodhiPranaExtraMs + 100) / 1000.0);
        Assert.True(_bed.Pot(1).GrowthLabel.Owner.ActiveSelf);
        Assert.False(_bed.Pot(1).PranaTransform.ActiveSelf);
    }

    [Fact]
    public void Water_RefusedOrStartedTwice_TakesNothingAndSendsOnce()
    {
        _ = _bed;
        var flower = GardenBed.Flower(1, keepDays: 3);
        _bed.OpenGarden();
        _bed.Route(GardenApi.WaterPath, (_, _) => Task.FromResult(ApiStub.Envelope(7000, "今日已经照料过这朵小花了，明日再来浇水吧")));
        _bed.Tap(1);

        // Both calls run in one step, so the second starts before the first has its answer. Only
        // one request may go out.
        _bed.Harness.Run(() =>
        {
            _bed.Pot(1).WaterInner();
            _bed.Pot(1).WaterInner();
        });
        _bed.RunUntil(() => _bed.Shell.Toasts.Exists(t => t.Message == FlowerItemController.FailedToast), "the failure's toast", 5);

        Assert.Single(_bed.CallsTo(GardenApi.WaterPath));
        Assert.Equal(10, PlayerManager.Instance.BaseData!.TimeDews);
        Assert.Equal(3, flower.KeepDays);
        // RunLock returns true only if it could take the lock, so a refused watering that kept it
        // would fail here and block later actions.
        Assert.True(LockUtils.RunLock(static () => { }), "the watering let go of the lock");
    }

    [Fact]
    public void AutoShowDialog_Limited_ShowsTheFirstThenWaitsThirtySecondsUnlessAsked()
    {
        _ = _bed;
        GardenBed.Flower(1, keptDaysAgo: 0);
        _bed.OpenGarden();
        var pot = _bed.Pot(1);
        var first = pot.LastShowDialogTime;

        // LastShowDialogTime serves as the probe, as it moves only when a bubble is shown. The
        // first limited call moves it, a limited call 10 seconds later does not, and an unlimited
        // call right after does.
        _bed.Harness.Run(() => pot.AutoShowDialog(true));
        var shown = pot.LastShowDialogTime;
        _bed.RunFor(10);
        _bed.Harness.Run(() => pot.AutoShowDialog(true));
        Assert.Equal(shown, pot.LastShowDialogTime);
        _bed.Harness.Run(() => pot.AutoShowDialog(false));

        Assert.True(shown > first);
        Assert.True(pot.LastShowDialogTime > shown);
    }
}
