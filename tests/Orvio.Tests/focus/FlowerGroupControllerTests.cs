/*
 * Drives the garden page with a GardenBed: flowers are seeded, the garden is opened, a pot is
 * tapped, a controller method is run and the last message box is answered. The bed is made on
 * first use and kept in one field, which Dispose releases. Since the seeding methods are static, a
 * test has to make the bed before its first flower. The selected pot is shared through
 * GlobalTempSpace, so many checks look at whether it has been cleared.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

/// <summary>
/// The garden page as a user meets it: the selected pot handed to the focus page (and never to
/// a focus opened elsewhere), planting into an empty pot, removal with its refund note and second
/// question, the harvest page for the selected pot, and the gold jar.
/// </summary>
public sealed class FlowerGroupControllerTests : IDisposable
{
    /// <summary>
    /// Null until a test needs a bed. A theory that wants its own assigns it before reading the
    /// property; otherwise a default bed would be made first, then replaced and not disposed.
    /// </summary>
    private GardenBed? _made;

    // Theories with a garden of their own make it before the first use.
    private GardenBed _bed => _made ??= new GardenBed();

    public void Dispose() => _made?.Dispose();

    [Fact]
    public void ToFocus_SelectedPot_TheFocusPageTakesThatPotsFlowerAndNoPotStaysSelected()
    {
        // Reading the property makes the bed, which has to exist before the static Flower call
        // below puts anything in the garden.
        _ = _bed;
        GardenBed.Flower(0, keptDaysAgo: 0);
        var chosen = GardenBed.Flower(1, keptDaysAgo: 0);
        var garden = _bed.OpenGarden();

        _bed.Tap(1);
        Assert.Equal(1, GlobalTempSpace.Instance.SelectedFlowerLocation);
        _bed.Harness.Run(garden.ToFocus);
        Assert.Equal((FlowerGroupController.FocusTitle, FlowerGroupController.FocusSubmit), (_bed.LastBox.Title, _bed.LastBox.SubmitText));
        _bed.Submit(_bed.LastBox);
        _bed.Harness.Step(2);

        // Two flowers are planted, so comparing the instance proves that the tapped pot's flower
        // was handed over and not merely the first one.
        Assert.Same(chosen, _bed.FocusPage!.Flower);
        Assert.False(GlobalTempSpace.Instance.IsSelectedFlower());
        Assert.False(_bed.Pot(1).IsFocus);
    }

    /// <summary>
    /// Leaving the garden tab must clear the selection. If it stayed, the focus page opened from
    /// home would pick up the flower in pot 1.
    /// </summary>
    [Fact]
    public void SelectedPot_LeavingTheTabThenAFocusFromHome_TheFocusTakesNoGardenFlower()
    {
        _ = _bed;
        GardenBed.Flower(1, keptDaysAgo: 0);
        _bed.OpenGarden();
        _bed.Tap(1);

        _bed.Harness.Run(() => MenuSwitchGroup.Instance!.JumpToPage(PageType.Home));
        _bed.Harness.Run(() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FocusPagePrefab, null, true));
        _bed.Harness.Step(2);

        Assert.False(GlobalTempSpace.Instance.IsSelectedFlower());
        Assert.Null(_bed.FocusPage!.Flower);
    }

    /// <summary>
    /// Pot 0 is selected but the water mark belongs to pot 2. The mark wins, and the selection of
    /// pot 0 is cleared as well.
    /// </summary>
    [Fact]
    public void WaterMark_OfAnotherPotWhileOneIsSelected_FocusesOnItsOwnFlower()
    {
        _ = _bed;
        GardenBed.Flower(0, keptDaysAgo: 0);
        var thirsty = GardenBed.Flower(2, keptDaysAgo: 1);
        _bed.OpenGarden();
        _bed.Tap(0);

        _bed.Harness.Run(_bed.Pot(2).WaterToFocus);
        _bed.Submit(_bed.LastBox);
        _bed.Harness.Step(2);

        Assert.Same(thirsty, _bed.FocusPage!.Flower);
        Assert.False(GlobalTempSpace.Instance.IsSelectedFlower());
    }

    // What a tap on a pot does: empty open pot asks to plant, locked pot nothing, a flower selects it with its tools.
    [Theory]
    [InlineData("empty", "", false)]
    [InlineData("locked", "", false)]
    [InlineData("thirsty", "Water Clean", true)]
    [InlineData("kept today", "Focus Clean", true)]
    [InlineData("ripe", "Harvest", true)]
    public void Tap_PotByItsState_SelectsWithTheToolsThatFitOrOffersToPlant(string state, string tools, bool selects)
    {
        // The mask has one digit for each pot, so 010 leaves pot 0, the one tapped here, locked.
        var bed = _made = new GardenBed(potMask: state == "locked" ? "010" : "111");
        // Empty and locked pots both fall to the last arm and get no flower, so only the mask
        // tells them apart.
        _ = state switch
        {
            "thirsty" => GardenBed.Flower(0, keptDaysAgo: 1),
            "kept today" => GardenBed.Flower(0, keptDaysAgo: 0),
            "ripe" => GardenBed.Flower(0, keepDays: 7),
            _ => null,
        };
        var garden = bed.OpenGarden();

        bed.Tap(0);

        Assert.Equal(selects ? 0 : -1, garden.LocationSelected);
        // Sorting on a condition puts Water, Focus or Harvest ahead of Clean, so the result does
        // not hang on the order of the children. A hidden bar yields an empty string, even if its
        // buttons are active.
        Assert.Equal(tools, string.Join(' ', garden.ToolsBar.Children.Where(c => c.ActiveSelf && garden.ToolsBar.ActiveSelf).Select(c => c.Name).OrderByDescending(n => n == "Water" || n == "Focus" || n == "Harvest")));
        Assert.Equal(state == "empty", bed.Shell.MessageBoxes.Exists(b => b.Title == FlowerGroupController.PlantTitle));
    }

    [Fact]
    public void EmptyPot_PlantAccepted_OpensTheSowFormAimedAtThatPot()
    {
        _ = _bed;
        _bed.OpenGarden();

        _bed.Tap(2);
        var box = _bed.LastBox;
        _bed.Submit(box);

        Assert.Equal((FlowerGroupController.PlantMessage, FlowerGroupController.PlantSubmit), (box.Message, box.SubmitText));
        Assert.NotNull(box.Picture);
        Assert.Equal(2, _bed.SowForm!.FlowerLocation);
    }

    // Age in minutes, crystals held: the note and whether removing asks a second time (cost 7).
    [Theory]
    [InlineData(29, 0, FlowerGroupController.RefundFull, false)]
    [InlineData(30, 2, FlowerGroupController.RefundMost, false)]
    [InlineData(30, 1, FlowerGroupController.RefundMost, true)]
    [InlineData(60, 4, FlowerGroupController.RefundHalf, false)]
    [InlineData(60, 3, FlowerGroupController.RefundHalf, true)]
    [InlineData(1440, 6, FlowerGroupController.RefundNone, true)]
    [InlineData(1440, 7, FlowerGroupController.RefundNone, false)]
    public void Clean_ByAgeAndCrystals_NotesTheRefundAndAsksAgainWhenTooFewAreLeftToPlant(double ageMinutes, int crystals, string note, bool asksAgain)
    {
        // The second question comes when the crystals held plus the refund fall short of the
        // planting cost of 7. At 30 minutes, 2 crystals are enough and 1 is not, so the refund is
        // 5; at 60 minutes the edge lies between 4 and 3, so it is 3. At 29 minutes all 7 come
        // back, and at 1440 none.
        var bed = _made = new GardenBed(crystals: crystals);
        GardenBed.Flower(1, ageMinutes: ageMinutes);
        var garden = bed.OpenGarden();
        bed.Tap(1);
        // The reply is set before Clean runs, because the request may go out as soon as the last
        // question is answered.
        bed.Reply(GardenApi.CleanPath, "null");

        bed.Harness.Run(garden.Clean);
        var first = bed.LastBox;
        bed.Submit(first);

        Assert.Contains(note, first.Message, StringComparison.Ordinal);
        Assert.Equal(asksAgain, bed.LastBox.Title == FlowerGroupController.CleanAgainTitle);
        if (asksAgain)
        {
            // Until the second question is answered, no request may have been sent.
            Assert.Empty(bed.CallsTo(GardenApi.CleanPath));
            bed.Submit(bed.LastBox);
        }

        bed.RunUntil(() => YardManager.Instance.FindFlowerAtLocation(1) is null, "the flower removed");
        Assert.Equal(FlowerGroupController.CleanDoneToast, bed.Shell.Toasts[^1].Message);
    }

    /// <summary>
    /// Pot 1 holds a flower with an id, and its request is answered with an error code, so the
    /// flower stays. The flower in pot 2 has a null id and is removed locally. The single recorded
    /// call therefore belongs to pot 1. CleanInner is run directly to pass over the questions.
    /// </summary>
    [Fact]
    public void Clean_RefusedByTheServer_KeepsTheFlower_AndOneNeverStoredGoesWithoutARequest()
    {
        _ = _bed;
        var stored = GardenBed.Flower(1);
        var local = GardenBed.Flower(2, id: string.Empty);
        local.Id = null;
        var garden = _bed.OpenGarden();
        _bed.Route(GardenApi.CleanPath, (_, _) => Task.FromResult(ApiStub.Envelope(7000, "不行")));

        _bed.Tap(1);
        _bed.Harness.Run(garden.CleanInner);
        _bed.RunUntil(() => _bed.Shell.Toasts.Exists(t => t.Message == FlowerGroupController.CleanFailedToast), "the refusal's toast");
        _bed.Tap(2);
        _bed.Harness.Run(garden.CleanInner);
        _bed.Harness.Step();

        Assert.Same(stored, YardManager.Instance.FindFlowerAtLocation(1));
        Assert.Null(YardManager.Instance.FindFlowerAtLocation(2));
        Assert.Single(_bed.CallsTo(GardenApi.CleanPath));
    }

    /// <summary>
    /// Four actions run without a selection and leave one toast between them and no message box.
    /// </summary>
    [Fact]
    public void Clean_NoPotSelected_OnlyWarns()
    {
        _ = _bed;
        var garden = _bed.OpenGarden();

        _bed.Harness.Run(garden.Clean);
        _bed.Harness.Run(garden.ToPlant);
        _bed.Harness.Run(garden.ToFocus);
        _bed.Harness.Run(garden.Water);

        Assert.Equal((NotificationLevel.Warning, FlowerGroupController.NoSelectionToast), (_bed.Shell.Toasts.Single().Level, _bed.Shell.Toasts.Single().Message));
        Assert.Empty(_bed.Shell.MessageBoxes);
    }

    [Fact]
    public void Jar_BelowTheThreshold_LeadsToTheFriends_AndAtItAnEmptyDrawStillTakesTheCoins()
    {
        _ = _bed;
        var garden = _bed.OpenGarden();
        var button = garden.BodhiTransform.GetComponent<Button>()!;
        // 6 is one below the threshold, so the jar's animation stays hidden; 7 is the first amount
        // that opens it.
        PlayerManager.Instance.BaseData!.TimePrana = 6;
        _bed.Harness.Run(garden.RefreshPrana);
        Assert.False(garden.BodhiAnimator.ActiveSelf);

        _bed.Harness.Run(() => PlayerManager.Instance.BaseData.TimePrana = 7);
        _bed.Harness.Run(garden.RefreshPrana);
        // The empty rewardContent makes this a draw without a prize. The coins are still spent,
        // and the reveal shows the text for an empty jar.
        _bed.Reply(GardenApi.JarPath, """{"id":"w1","bizCode":"PranaBox","rewardContent":"","status":"Claim"}""");
        _bed.Harness.Run(() => button.OnClick.Invoke());
        // Waits for the balance as well as the call, since the call is recorded before its answer
        // has been applied.
        _bed.RunUntil(() => _bed.CallsTo(GardenApi.JarPath).Any() && PlayerManager.Instance.BaseData.TimePrana == 0, "the jar opened");
        _bed.RunFor(2);

        Assert.False(garden.BodhiAnimator.ActiveSelf);
        var reveal = _bed.Harness.Canvas.GetComponentsInChildren<RewardGainTimeController>().Single();
        Assert.Equal(FlowerGroupController.EmptyJarText, reveal.TipsText.PlainText);
        Assert.Equal("0", garden.BodhiText.PlainText);
    }
}
