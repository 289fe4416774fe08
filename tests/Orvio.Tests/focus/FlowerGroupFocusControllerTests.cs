/*
 * Runs the focus target chooser from seeded targets to the focus page it opens. Tests seed through
 * ChooserBed, open the chooser, tap its slots or buttons and let harness time pass for the popups.
 * Two selections are kept apart throughout: the chooser's own LocationSelected and the garden's
 * SelectedFlowerLocation in GlobalTempSpace. Several tests set the garden's one on purpose, to
 * show that it never decides the target.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Focus;

/// <summary>
/// The focus target chooser as a user meets it: which targets fill which slots, the start with
/// and without a selection, the hand-over to the focus page (never the garden's selected pot),
/// free timing through the single-input dialog, today's list over it and the jump to the garden.
/// </summary>
public sealed class FlowerGroupFocusControllerTests : IDisposable
{
    /// <summary>
    /// 20 minutes is set here so that the free-timing tests can tell the configured default from
    /// the minutes typed.
    /// </summary>
    private readonly ChooserBed _bed = new(static () => new GlobalSettings { TimingAtWill15 = 20 });

    // garden pots waiting for water, open rounds, teams, today items; the slots as kind+slot
    // (G garden, C challenge, D team, T today item)
    [Theory]
    [InlineData("0,2", 1, 1, 0, "G0 C1 G2")]
    [InlineData("", 0, 0, 1, "T0")]
    [InlineData("0,1,2", 1, 1, 1, "G0 G1 G2")]
    [InlineData("", 0, 0, 0, "")]
    [InlineData("1", 0, 0, 2, "T0 G1 T2")]
    [InlineData("", 2, 1, 1, "C0 C1 D2")]
    [InlineData("2", 0, 1, 3, "D0 T1 G2")]
    public void Refresh_TargetsByKind_FillTheFreeSlotsInSourceOrder(string pots, int rounds, int teams, int items, string expected)
    {
        // RemoveEmptyEntries turns an empty list of pots into no passes; without it int.Parse
        // would throw on the empty text.
        foreach (var pot in pots.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            ChooserBed.Garden(int.Parse(pot, System.Globalization.CultureInfo.InvariantCulture));
        }

        for (var i = 0; i < rounds; i++)
        {
            ChooserBed.Round("r" + i);
        }

        for (var i = 0; i < teams; i++)
        {
            ChooserBed.Team("d" + i);
        }

        for (var i = 0; i < items; i++)
        {
            _bed.Item("清单" + i);
        }

        // Garden flowers keep their own pot number as slot. Rounds, then teams, then today's items
        // take the lowest free slots until three are filled. For pot 2, one team and three items,
        // the flower holds slot 2, the team gets 0, the first item gets 1 and the other two are
        // left out.
        var chooser = _bed.OpenChooser();

        Assert.Equal(expected, string.Join(' ', chooser.Flowers.Select(f => Kind(f) + f.Location.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        // Slots and flowers run in the same order, which lets the tests index one list by the
        // other.
        Assert.Equal(chooser.Flowers.Select(f => f.Location), chooser.Slots.Select(s => s.MyLocation));
        var any = chooser.Flowers.Count > 0;
        Assert.Equal(any ? FlowerGroupFocusController.TargetsTip : FlowerGroupFocusController.NoTargetTip, chooser.TipText.PlainText);
        Assert.Equal((any, !any), (chooser.OpenFlower.ActiveSelf, chooser.ToPlantFlower.ActiveSelf));
        Assert.Equal(!any, chooser.FlowerParent.FindChild(FlowerGroupFocusTemplate.PlaceholderName) is not null);
        foreach (var target in chooser.Flowers.Where(f => Kind(f) != "G"))
        {
            Assert.Equal((2, 7, (string?)null), (target.KeepDays, target.LifeDay, target.Id));
        }

        // Only the middle of three slots is raised.
        var raised = chooser.Slots.Select(s => s.BodyWrapperTransform.Rect.AnchoredPosition.Y).ToList();
        Assert.Equal(chooser.Slots.Select(s => chooser.Slots.Count == 3 && s.MyLocation == 1 ? -FlowerGroupFocusController.MiddleRaise : 0f), raised);

        // A single target is selected for the user one frame after opening.
        _bed.Harness.Step();
        // -1 means no selection. With several targets the choice is left to the user.
        Assert.Equal(chooser.Flowers.Count == 1 ? 0 : -1, chooser.LocationSelected);
    }

    /// <summary>
    /// Left out are the flower kept today, the finished round, the round and team already focused,
    /// the item already focused and the item with a blank title. The waiting round still counts as
    /// open, and because the kept flower gives up pot 0, it lands in slot 0.
    /// </summary>
    [Fact]
    public void Refresh_TargetsAlreadyFocusedTodayOrClosed_AreLeftOut()
    {
        ChooserBed.Garden(0, keptToday: true);
        ChooserBed.Round("done");
        ChooserBed.Focused("done", 1);
        ChooserBed.Round("over", nameof(ChallengeUserStatusEnum.Finish));
        ChooserBed.Round("waits", nameof(ChallengeUserStatusEnum.WaitStart));
        ChooserBed.Team("busy");
        ChooserBed.Focused("busy", 2);
        _bed.Item("写过了", focusedToday: 1);
        _bed.Item(" ");
        var older = _bed.Item("旧的一条");
        var newer = _bed.Item("新的一条");

        var chooser = _bed.OpenChooser();

        Assert.Equal(["waits", null, null], chooser.Flowers.Select(f => f.ChallengeRoundId));
        // The newer item comes before the older one.
        Assert.Equal([null, newer.Id, older.Id], chooser.Flowers.Select(f => f.TodayFocusId));
        Assert.Equal([FlowerItemFocusController.ChallengeTag, FlowerItemFocusController.TodayTag, FlowerItemFocusController.TodayTag], chooser.Slots.Select(s => s.MiddleText.Text));
        Assert.False(chooser.Slots[1].ProgressText.Owner.ActiveSelf);
        Assert.Equal("新的一条", chooser.Slots[1].TitleText.PlainText);
    }

    [Fact]
    public void Slots_TappedInTurn_OneSelectionAtATimeAndTheGardenPotUntouched()
    {
        ChooserBed.Garden(0);
        _bed.Item("一");
        _bed.Item("二");
        var chooser = _bed.OpenChooser();
        // Set after the chooser has opened, so the last check shows that tapping slots leaves the
        // garden's selection as it was.
        _bed.Harness.Run(() => GlobalTempSpace.Instance.SelectedFlowerLocation = 0);

        _bed.Harness.Tap(chooser.Slots[2].BodyWrapperTransform);
        _bed.Harness.Tap(chooser.Slots[1].BodyWrapperTransform);
        // Tapping the selected slot again keeps it selected; it does not toggle.
        _bed.Harness.Tap(chooser.Slots[1].BodyWrapperTransform);

        Assert.Equal(1, chooser.LocationSelected);
        Assert.Equal([false, true, false], chooser.Slots.Select(s => s.IsFocus));
        Assert.Equal([FlowerItemFocusController.Normal, FlowerItemFocusController.Focus, FlowerItemFocusController.Normal], chooser.Slots.Select(s => s.State));
        Assert.Equal(0, GlobalTempSpace.Instance.SelectedFlowerLocation);
    }

    /// <summary>
    /// Two items are needed here, because a single target would be selected automatically and the
    /// start would go through.
    /// </summary>
    [Fact]
    public void OpenFlowerFocus_NothingSelected_AlertsAndTheChooserStays()
    {
        _bed.Item("一");
        _bed.Item("二");
        var chooser = _bed.OpenChooser();

        _bed.Harness.Tap(FlowerGroupFocusTemplate.StartButtonName);
        _bed.RunFor(1);

        Assert.Equal((NotificationLevel.Alert, FlowerGroupFocusController.NoSelectionToast, 3f), (_bed.Shell.Toasts[^1].Level, _bed.Shell.Toasts[^1].Message, _bed.Shell.Toasts[^1].DurationSeconds));
        Assert.Null(_bed.FocusPage);
        Assert.False(chooser.Popup!.IsClosing);
    }

    // The garden's selected pot holds a flower of its own; whatever the user picks here is what the focus page gets.
    [Theory]
    [InlineData(0, "flower-0", null)]
    [InlineData(1, null, "item")]
    public void OpenFlowerFocus_SlotSelectedWhileAPotIsSelected_TheFocusTakesTheSlotsTarget(int slot, string? flowerId, string? todayTitle)
    {
        ChooserBed.Garden(0, title: "晨读");
        // This flower was kept today, so the chooser does not offer it, yet its pot is the one
        // selected in the garden below. If the focus page read the garden's selection, it would
        // show this title.
        ChooserBed.Garden(2, keptToday: true, title: "跑步");
        var item = _bed.Item("item");
        var chooser = _bed.OpenChooser();
        _bed.Harness.Run(() => GlobalTempSpace.Instance.SelectedFlowerLocation = 2);

        _bed.Harness.Tap(chooser.Slots[slot].BodyWrapperTransform);
        _bed.Harness.Tap(FlowerGroupFocusTemplate.StartButtonName);
        _bed.RunFor(1);

        var flower = _bed.FocusPage!.Flower!;
        // Exactly one of the two ids is set: a garden flower carries Id, an item carries
        // TodayFocusId.
        Assert.Equal((flowerId, todayTitle is null ? null : item.Id), (flower.Id, flower.TodayFocusId));
        Assert.Equal(todayTitle ?? "晨读", flower.Title);
        Assert.False(GlobalTempSpace.Instance.IsSelectedFlower());
        // Closing takes time, so a chooser that is either gone or on its way out passes.
        Assert.True(chooser.Owner.IsDestroyed || chooser.Popup!.IsClosing);
    }

    // typed minutes, the focus's minutes (0: refused, the dialog stays)
    [Theory]
    [InlineData("", 20)]
    [InlineData("7", 7)]
    [InlineData("99", 99)]
    [InlineData("0", 0)]
    public void OpenAlone10_MinutesTyped_StartsAFreeFocusOnTheGardenlessTarget(string typed, int minutes)
    {
        var chooser = _bed.OpenChooser();
        // A garden pot is selected beforehand to show that free timing clears it.
        _bed.Harness.Run(() => GlobalTempSpace.Instance.SelectedFlowerLocation = 1);

        _bed.Harness.Tap(FlowerGroupFocusTemplate.FreeButtonName);
        _bed.RunFor(0.5);
        var dialog = Assert.Single(_bed.Harness.Canvas.GetComponentsInChildren<UpdateSingleFieldController>());
        Assert.Equal(
            (FlowerGroupFocusController.FreeTitle, FlowerGroupFocusController.FreeButton, "摸鱼时长(默认20分钟)", InputContentType.IntegerNumber, 2),
            (dialog.TitleText.PlainText, dialog.ButtonText.PlainText, dialog.TipText.PlainText, dialog.Input.ContentType, dialog.Input.CharacterLimit));
        Assert.Equal("20分钟", chooser.TimingRightText.PlainText);
        // An empty entry takes the default of 20, while 0 is refused rather than read as the
        // default.
        _bed.Harness.Run(() => dialog.Input.Text = typed);
        _bed.Harness.Tap("UpdateButton");
        _bed.RunFor(1);

        // Checked before the branch, so it holds for a refusal too: the shared duration stays at
        // the setting's 20, and typed minutes travel only in the flower's ContinueMinutes.
        Assert.Equal(20, GlobalTempSpace.Instance.FocusDuration);
        Assert.False(GlobalTempSpace.Instance.IsSelectedFlower());
        if (minutes == 0)
        {
            Assert.Equal(HomeController.NoMinutesToast, _bed.Shell.Toasts[^1].Message);
            Assert.Null(_bed.FocusPage);
            Assert.False(dialog.Owner.IsDestroyed);
            return;
        }

        var flower = _bed.FocusPage!.Flower!;
        Assert.Equal((minutes, HomeController.FreeFocusTitle, 36), (flower.ContinueMinutes, flower.Title, flower.AtWillFocusId!.Length));
        Assert.Null(flower.Id);
        Assert.True(chooser.Owner.IsDestroyed || chooser.Popup!.IsClosing);
    }

    /// <summary>
    /// With the dialog off there is no flower to carry the minutes, so the focus page opens with a
    /// null target and the length is found in FocusDuration.
    /// </summary>
    [Fact]
    public void OpenAlone10_DialogTurnedOff_StartsAtOnceOnTheFreeMinutesWithoutATarget()
    {
        _bed.Harness.Run(() => _bed.Settings.IsShowPopAtWill = false);
        var chooser = _bed.OpenChooser();
        _bed.Harness.Run(() => GlobalTempSpace.Instance.SelectedFlowerLocation = 1);

        _bed.Harness.Tap(FlowerGroupFocusTemplate.FreeButtonName);
        _bed.RunFor(1);

        Assert.Null(_bed.FocusPage!.Flower);
        Assert.Equal(20, GlobalTempSpace.Instance.FocusDuration);
        Assert.False(GlobalTempSpace.Instance.IsSelectedFlower());
        Assert.Empty(_bed.Harness.Canvas.GetComponentsInChildren<UpdateSingleFieldController>());
        Assert.True(chooser.Owner.IsDestroyed || chooser.Popup!.IsClosing);
    }

    /// <summary>
    /// Today's list opens on top, and the chooser must be neither destroyed nor closing beneath it.
    /// </summary>
    [Fact]
    public void OpenAlone25_Tapped_OpensTodaysListOverTheChooser()
    {
        var chooser = _bed.OpenChooser();

        _bed.Harness.Tap(FlowerGroupFocusTemplate.TodayButtonName);
        _bed.RunFor(0.5);

        Assert.Single(_bed.Harness.Canvas.GetComponentsInChildren<TodayFocusController>());
        Assert.False(chooser.Owner.IsDestroyed || chooser.Popup!.IsClosing);
    }

    /// <summary>
    /// The chooser starts closing at once, but the tab changes only about half a second later:
    /// still home after 0.45 seconds, on the garden after 0.1 more. The second attempt follows well
    /// inside two seconds, so its chooser stays open and the tab stays home.
    /// </summary>
    [Fact]
    public void Jump2TimeGarden_Tapped_ClosesTheChooserThenTheGardenTabAndNoSecondJumpWithinTwoSeconds()
    {
        var tabs = WithTabBar();
        var chooser = _bed.OpenChooser();

        _bed.Harness.Tap(FlowerGroupFocusTemplate.PlantButtonName);
        Assert.True(chooser.Owner.IsDestroyed || chooser.Popup!.IsClosing);
        _bed.RunFor(0.45);
        Assert.True(tabs.IsPage(PageType.Home));
        _bed.RunFor(0.1);
        Assert.True(tabs.IsPage(PageType.Flower));
        _bed.RunFor(0.5);

        // Within two seconds of the first jump a second one does nothing: this chooser stays.
        _bed.Harness.Run(() => tabs.JumpToPage(PageType.Home));
        var again = _bed.OpenChooser();
        _bed.Harness.Tap(FlowerGroupFocusTemplate.PlantButtonName);
        _bed.RunFor(1);
        Assert.False(again.Owner.IsDestroyed || again.Popup!.IsClosing);
        Assert.True(tabs.IsPage(PageType.Home));
        Assert.Empty(_bed.Shell.MessageBoxes);
    }

    /// <summary>
    /// SetIsUserGuide moves the pointing finger from the flowers to the free-timing side and makes
    /// the plant button ask first. The tab must stay on home until the box is submitted.
    /// </summary>
    [Fact]
    public void Jump2TimeGarden_DuringTheGuide_AsksFirstAndJumpsOnlyOnConfirm()
    {
        var tabs = WithTabBar();
        var chooser = _bed.OpenChooser();
        _bed.Harness.Run(chooser.SetIsUserGuide);
        Assert.Equal((false, true), (chooser.FlowerFingerObj.ActiveSelf, chooser.Focus10FingerObj.ActiveSelf));

        _bed.Harness.Tap(FlowerGroupFocusTemplate.PlantButtonName);
        _bed.RunFor(1);
        var box = Assert.Single(_bed.Shell.MessageBoxes);
        Assert.Equal((FlowerGroupFocusController.SkipGuideTitle, FlowerGroupFocusController.SkipGuideMessage, FlowerGroupFocusController.SkipGuideSubmit, true, true), (box.Title, box.Message, box.SubmitText, box.ShowCancelButton, box.CloseOnBackgroundTap));
        Assert.True(tabs.IsPage(PageType.Home));

        _bed.Submit(box);
        _bed.RunFor(1);

        Assert.True(tabs.IsPage(PageType.Flower));
        Assert.True(chooser.Owner.IsDestroyed);
    }

    /// <summary>
    /// Builds the tab bar on the main page and starts it on home, so that a later move to the
    /// garden can be seen. Call it before opening the chooser, as the jump tests do.
    /// </summary>
    private MenuSwitchGroup WithTabBar()
    {
        MenuSwitchGroup? tabs = null;
        _bed.Harness.Run(() =>
        {
            PlayerManager.Instance.BaseData!.Nickname = "岚客";
            var main = GlobalPrefabManager.Instance.MainPage;
            tabs = HomeFrameTemplate.Build(main);
            main.SetActive(true);
            tabs.JumpToPage(PageType.Home);
        });
        _bed.RunFor(0.5);
        return tabs!;
    }

    /// <summary>
    /// The garden is what remains when none of the three source ids is set, so a new kind of target
    /// would show up as G until it gets an arm here.
    /// </summary>
    private static string Kind(FlowerDomain flower) => flower switch
    {
        { ChallengeRoundId: not null } => "C",
        { DaoRangeId: not null } => "D",
        { TodayFocusId: not null } => "T",
        _ => "G",
    };

    public void Dispose() => _bed.Dispose();
}
