/*
 * Drives a harvest page against a fake garden: GardenBed supplies flowers, canned server replies,
 * a steppable engine and the recorded toasts and requests. A test plants its flower and registers
 * its reply first, because Open then opens the garden, taps a pot and builds the page for the pot
 * just tapped. Harvest carries on from there, waiting for the typed summary, pressing Next and
 * running the engine until HarvestTask ends. Results are read from the page and from shared
 * manager singletons, so the bed is disposed after each test.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

/// <summary>The harvest page of the selected pot: the season's comment, the refusal of an unripe flower, the held mask, the rewards one by one, the first harvest's third pot.</summary>
public sealed class FlowerHarvestControllerTests : IDisposable
{
    /// <summary>
    /// The mask's third character is 0, so pot index 2 starts locked; the first-harvest test sees
    /// it opened and the second-harvest test sees it still locked.
    /// </summary>
    private readonly GardenBed _bed = new(potMask: "110");

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The cases sit on the edges of the tiers: 0 lost days is praise, 3 is still the mild warning,
    /// and 4 is already the severe one.
    /// </summary>
    [Theory]
    [InlineData(0, "在这段时光中，摸鱼岚客对小花的呵护非常完美，从未退转，将无损获得收获奖励。")]
    [InlineData(3, "在这段时光中，岚客略有疏忽，小花发生3次退化，稀有奖励获取几率略有降低；")]
    [InlineData(4, "在这段时光中，岚客遭遇重大信任危机，小花发生4次退化，稀有奖励获取几率大幅下降；")]
    public void Comment_ByLostDays_PraisesOrWarns(int loseDays, string comment) =>
        Assert.Equal(comment, FlowerHarvestController.Comment(loseDays));

    /// <summary>
    /// Pot 1 holds a flower with 6 kept days, one short of the 7 the harvesting tests use, so
    /// opening on it toasts. Pot 0 is empty, and there the page closes without a word.
    /// </summary>
    [Theory]
    [InlineData(true, FlowerHarvestController.NotRipeToast)]
    [InlineData(false, null)]
    public void Open_FlowerNotRipeOrNoneInThePot_ClosesAndSendsNothing(bool growing, string? toast)
    {
        GardenBed.Flower(1, keepDays: 6);
        var page = Open(growing ? 1 : 0);

        _bed.RunFor(1.5);

        // SingleOrDefault gives null when there is no toast and throws on a second one, so this
        // also rules out a repeated message.
        Assert.Equal(toast, _bed.Shell.Toasts.Select(t => t.Message).SingleOrDefault());
        // Both states count as closed, since the page may still be playing its closing when the
        // 1.5 seconds end.
        Assert.True(page.Owner.IsDestroyed || page.Popup!.IsClosing);
        Assert.Empty(_bed.CallsTo(GardenApi.HarvestPath));
    }

    [Fact]
    public void Harvest_FirstOfTheAccount_HoldsTheMaskRevealsEachRewardASecondApartAndOpensTheThirdPot()
    {
        var flower = GardenBed.Flower(1, keepDays: 7);
        // Three rewards are needed: the test stops at the second one, while the reveal is still
        // under way.
        _bed.Reply(GardenApi.HarvestPath, """{"id":"w1","bizCode":"FlowerHarvest","rewardContent":"TimeDew,5;Mystery,1;Bonus,1;","status":"Claim"}""");
        var page = Open(1);
        _bed.RunUntil(() => page.NextButton.ActiveSelf, "the summary typed out", 30);
        Assert.Contains("“花1”已到了收获的季节，在过去的5天里", page.TopText.PlainText, StringComparison.Ordinal);

        _bed.Harness.Run(page.Next);
        // Taken straight after Next, so the difference below is the time the loading mask stayed
        // up. The reply is immediate, so that time comes from the minimum hold and not from the
        // server.
        var started = _bed.Harness.Engine.RealTimeSinceStartup;
        _bed.RunUntil(() => LoadingManager.Instance.Count == 0, "the mask closed");
        var masked = _bed.Harness.Engine.RealTimeSinceStartup - started;
        _bed.RunUntil(() => page.RewardParent.ChildCount == 2, "the second reward", 5);
        // With two of three rewards shown the flower must not be marked yet; the status changes
        // only later in the harvest.
        Assert.NotEqual(nameof(FlowerStatusEnum.Harvested), flower.Status);
        _bed.RunUntil(() => page.HarvestTask!.IsCompleted, "the harvest's end", 5);

        Assert.InRange(masked, FlowerHarvestController.MinimumMaskSeconds - 0.05, FlowerHarvestController.MinimumMaskSeconds + 0.1);
        Assert.False(page.NextButton.ActiveSelf);
        Assert.Equal(nameof(FlowerStatusEnum.Harvested), flower.Status);
        // The bed starts with 10 crystals and the reply's "TimeDew,5" adds 5, giving 15.
        Assert.Equal(15, PlayerManager.Instance.BaseData!.TimeDews);
        Assert.Contains(_bed.Shell.Toasts, t => t.Message.Contains("Mystery", StringComparison.Ordinal));
        Assert.True(page.NewButton.ActiveSelf && page.CancelButton.ActiveSelf);
        Assert.False(GlobalSettingsManager.Instance.BaseData!.IsLockingOfFlowerPot(2));
        Assert.Equal(FlowerHarvestController.ThirdPotMailTitle, UserEmailManager.Instance.BaseData!.Single().Title);
        Assert.Equal("flower-1", _bed.Harness.Services.FakeAttribution.EffectPoints.Single(e => e.Name == FlowerHarvestController.HarvestEvent).Extras["fid"]);
    }

    [Fact]
    public void Harvest_SecondOfTheAccount_AddsNoMail()
    {
        // A flower already harvested in pot 0 makes the coming harvest the account's second, so
        // neither the mail nor the third pot may follow.
        var old = GardenBed.Flower(0, keepDays: 7, id: "old");
        old.Status = nameof(FlowerStatusEnum.Harvested);
        GardenBed.Flower(1, keepDays: 7);
        // Only rewardContent is sent, so the harvest must also complete without id, bizCode or
        // status in the reply.
        _bed.Reply(GardenApi.HarvestPath, """{"rewardContent":"TimeDew,1;"}""");
        var page = Harvest(Open(1));

        Assert.True(page.HarvestTask!.IsCompletedSuccessfully);
        Assert.Empty(UserEmailManager.Instance.BaseData!);
        Assert.True(GlobalSettingsManager.Instance.BaseData!.IsLockingOfFlowerPot(2));
    }

    /// <summary>
    /// A refusal shows the server's own message, while an accepted reply without rewards shows the
    /// client's NothingText. Only the refusal brings up the top right button, and in both cases the
    /// flower stays Normal.
    /// </summary>
    [Theory]
    [InlineData(true, "小花还未成熟，暂时不可采摘")]
    [InlineData(false, FlowerHarvestController.NothingText)]
    public void Harvest_RefusedOrEmpty_ShowsItsTipAndLeavesTheFlowerGrowing(bool refused, string tip)
    {
        var flower = GardenBed.Flower(1, keepDays: 7);
        if (refused)
        {
            _bed.Route(GardenApi.HarvestPath, (_, _) => Task.FromResult(ApiStub.Envelope(7000, tip)));
        }
        else
        {
            _bed.Reply(GardenApi.HarvestPath, """{"rewardContent":""}""");
        }

        var page = Harvest(Open(1));

        Assert.Equal(tip, page.TipsText.PlainText);
        Assert.Equal(refused, page.TopRightButton.ActiveSelf);
        Assert.Equal(nameof(FlowerStatusEnum.Normal), flower.Status);
        Assert.True(page.CancelButton.ActiveSelf);
        Assert.False(page.NewButton.ActiveSelf);
    }

    /// <summary>
    /// Needs a page on a ripe flower, because NextButton appears only once the summary is typed
    /// out. HarvestTask is read only after Next has run, which is what starts it.
    /// </summary>
    private FlowerHarvestController Harvest(FlowerHarvestController page)
    {
        _bed.RunUntil(() => page.NextButton.ActiveSelf, "the summary typed out", 30);
        _bed.Harness.Run(page.Next);
        _bed.RunUntil(() => page.HarvestTask!.IsCompleted, "the harvest's end", 10);
        return page;
    }

    /// <summary>
    /// The tap comes before OpenPage because the page works on the selected pot. The page is
    /// returned even if it closes itself at once, so callers that expect a refusal must check its
    /// state.
    /// </summary>
    private FlowerHarvestController Open(int pot)
    {
        var garden = _bed.OpenGarden();
        _bed.Tap(pot);
        FlowerHarvestController? page = null;
        _bed.Harness.Run(() => page = GlobalPrefabManager.Instance.OpenPage(garden.HarvestTemplate, null, false).GetComponent<FlowerHarvestController>());
        _bed.Harness.Step();
        return page!;
    }
}
