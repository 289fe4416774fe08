/*
 * Drives the focus settings panel as a user would, with taps and typing through the engine
 * harness, and checks what it shows, stores and raises. CreateSut seeds the global settings and
 * minutes, subscribes to the reset event, opens the page and hands it a target. Pick then makes
 * the choices, a tap on the save button commits them, and the tests read the outcome from the
 * global singletons, the recorded event flags and the recorded toasts. The seeding has to come
 * before the page opens, because the opening values are taken from it.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Focus;

public sealed class FocusConfigControllerTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    /// <summary>
    /// One entry per raised FocusTimeReset, so comparing the whole list checks the number of raises
    /// along with the flags.
    /// </summary>
    private readonly List<(bool FocusChange, bool RestChange, bool MusicChange)> _resets = [];
    /// <summary>
    /// Stays null until CreateSut has run, so a test has to build its panel before reading toasts.
    /// </summary>
    private RecordingShell _shell = null!;

    public void Dispose() => _harness.Dispose();

    // minutes of the running target (0: none), free focus minutes, rest minutes -> what the panel opens on
    [Theory]
    [InlineData(0, 25, 5, "25", "5", false, false)]
    [InlineData(45, 25, 5, "45", "5", true, false)]
    [InlineData(0, 40, 7, "40", "7", true, true)]
    [InlineData(60, 25, 20, "60", "20", false, false)]
    [InlineData(90, 25, 5, "90", "5", true, false)]
    public void Start_OpeningMinutes_ShowPresetOrCustomValue(int timeNow, int focus, int rest, string focusText, string restText, bool focusCustom, bool restCustom)
    {
        // A running target's minutes win over the free ones: 45 against 25 opens on 45. As 45 is
        // no preset, the custom switch starts on, while 60 is a preset and leaves it off.
        var sut = CreateSut(null, timeNow, focus, rest);

        Assert.Equal((focusText, restText), (sut.AutoFocus.Text, sut.AutoRest.Text));
        Assert.Equal((focusCustom, restCustom), (sut.AutoFocusSwitch.IsOn, sut.AutoRestSwitch.IsOn));
        Assert.Equal((focusCustom, restCustom), (sut.AutoFocus.Owner.ActiveInHierarchy, sut.AutoRest.Owner.ActiveInHierarchy));
        // The presets and the custom input exclude each other, so each row expects the fixed
        // toggles to be visible exactly when the input is hidden.
        Assert.All(sut.FocusFixToggles, t => Assert.Equal(!focusCustom, t.Owner.ActiveInHierarchy));
        Assert.All(sut.RestFixToggles, t => Assert.Equal(!restCustom, t.Owner.ActiveInHierarchy));
        Assert.Equal(FocusConfigTemplate.FocusPresets.Count, sut.FocusFixToggles.Count);
        // The active toggle is looked at only when a preset is expected to hold the value; its
        // owner's name is the minutes as text.
        if (!focusCustom)
        {
            Assert.Equal(focusText, sut.FocusDuration.ActiveToggle!.Owner.Name);
        }

        if (!restCustom)
        {
            Assert.Equal(restText, sut.RestDuration.ActiveToggle!.Owner.Name);
        }

        // The opening minutes are kept as the later yardstick for a change: the target's when
        // there is one, otherwise the free ones. The focus music opens on "5", which comes from
        // the fresh settings.
        Assert.Equal(("5", (int?)(timeNow != 0 ? timeNow : focus), rest), (sut.FocusMusic.ActiveToggle!.Owner.Name, (int?)sut.OFocusTime, sut.ORestTime));
    }

    /// <summary>
    /// Columns are the target kind, whether the focus minutes are masked, and whether the panel
    /// keeps the target. Garden, team and challenge targets are masked and not kept; no target at
    /// all is neither.
    /// </summary>
    public static TheoryData<string, bool, bool> Targets => new()
    {
        { "none", false, false },
        { "today", false, true },
        { "free", false, true },
        { "garden", true, false },
        { "team", true, false },
        { "challenge", true, false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void DataInit_TargetKind_MasksTheFocusMinutesOrKeepsTheTarget(string kind, bool masked, bool kept)
    {
        var flower = Target(kind, 45);
        // Without a target the running minutes must be 0, since any other number would open the
        // panel as if a target were running.
        var sut = CreateSut(flower, timeNow: flower is null ? 0 : 45);

        Assert.Equal(masked, sut.MaskObj.ActiveInHierarchy);
        Assert.Equal(masked, sut.TipsText.Owner.ActiveInHierarchy);
        Assert.Equal(kept ? flower : null, sut.Flower);

        // Under the mask a tap on the custom switch reaches nothing.
        var before = sut.AutoFocusSwitch.IsOn;
        _harness.Tap(sut.AutoFocusSwitch.Owner);
        // The switch has to flip when unmasked and stay put when masked, so one comparison covers
        // both cases.
        Assert.Equal(!masked, before != sut.AutoFocusSwitch.IsOn);
    }

    // what the user picks -> the flags raised and what is stored (focus, rest, focus music, rest music)
    [Theory]
    [InlineData(null, null, null, false, false, false, 25, 5, 5, 1)]
    [InlineData("30", null, null, true, false, false, 30, 5, 5, 1)]
    [InlineData(null, "10", null, false, true, false, 25, 10, 5, 1)]
    [InlineData(null, null, "1", false, false, true, 25, 5, 1, 5)]
    [InlineData(null, null, "4", false, false, true, 25, 5, 4, 1)]
    [InlineData("custom:40", "custom:8", null, true, true, false, 40, 8, 5, 1)]
    [InlineData("60", "20", "1", true, true, true, 60, 20, 1, 5)]
    [InlineData("custom:25", "custom:5", null, false, false, false, 25, 5, 5, 1)]
    public void Save_Choices_RaiseTheChangeFlagsAndStoreTheValues(string? focus, string? rest, string? music, bool focusChange, bool restChange, bool musicChange, int focusMinutes, int restMinutes, int focusMusic, int restMusic)
    {
        var sut = CreateSut(null);
        // Cleared after the panel is open, so that the true asserted below can come only from the
        // choices and the save.
        GlobalSettingsManager.Instance.IsDataChange = false;
        Pick(sut.FocusDuration, sut.AutoFocusSwitch, sut.AutoFocus, focus);
        Pick(sut.RestDuration, sut.AutoRestSwitch, sut.AutoRest, rest);
        if (music is not null)
        {
            _harness.Tap(sut.FocusMusic.Owner.FindChild(music)!);
        }

        _harness.Tap(FocusConfigTemplate.SaveButtonName);

        // A save raises the event once even if nothing changed, with three false flags. Typing the
        // opening 25 and 5 as custom values counts as no change either, because the values are
        // compared and not the way they were entered.
        Assert.Equal([(focusChange, restChange, musicChange)], _resets);
        var space = GlobalTempSpace.Instance;
        var settings = GlobalSettingsManager.Instance.BaseData!;
        // Choosing focus music 1, which the rest music already uses, moves the rest music to 5,
        // the former focus music. Choosing 4 clashes with nothing and leaves the rest music at 1.
        Assert.Equal((focusMinutes, restMinutes, focusMusic, restMusic), (space.FocusDuration, space.RestDuration, settings.FocusMusic, settings.RestMusic));
        Assert.Equal(restMinutes, settings.RestDuration);
        Assert.True(GlobalSettingsManager.Instance.IsDataChange);
        Assert.True(sut.Popup!.IsClosing);
        Assert.Empty(_shell.Toasts);
    }

    [Theory]
    [InlineData("free", 25, 40, 40, true)]
    [InlineData("today", 25, 25, 25, false)]
    [InlineData("garden", 45, 40, 45, false)]
    [InlineData("team", 90, 40, 90, false)]
    public void Save_TargetMinutes_FollowTheFocusMinutesOnlyForTodayAndFreeTargets(string kind, int minutes, int typed, int continueMinutes, bool focusChange)
    {
        // For the free target, 25 minutes become 40 and the focus flag is raised. The today target
        // is given its own 25 again, so its flag stays false.
        var flower = Target(kind, minutes)!;
        var sut = CreateSut(flower, timeNow: flower.ContinueMinutes);
        // Masked targets cannot take input, so their typed 40 goes unused. Their saves must leave
        // 45 and 90 as they are and report no focus change, although the free minutes stand at 25.
        if (!sut.MaskObj.ActiveSelf)
        {
            Pick(sut.FocusDuration, sut.AutoFocusSwitch, sut.AutoFocus, "custom:" + typed);
        }

        _harness.Tap(FocusConfigTemplate.SaveButtonName);

        Assert.Equal(continueMinutes, flower.ContinueMinutes);
        Assert.Equal([(focusChange, false, false)], _resets);
    }

    // custom focus text, custom rest text (null: the preset stays) -> the refusal
    [Theory]
    [InlineData("", null, FocusConfigController.FocusBlankTip)]
    [InlineData("0", null, FocusConfigController.FocusNotPositiveTip)]
    [InlineData("-", null, FocusConfigController.FocusNotPositiveTip)]
    [InlineData(null, "", FocusConfigController.RestBlankTip)]
    [InlineData(null, "0", FocusConfigController.RestZeroTip)]
    [InlineData(null, "00", FocusConfigController.RestZeroTip)]
    [InlineData("", "0", FocusConfigController.FocusBlankTip)]
    public void Save_BadCustomValue_IsRefusedWithItsToastAndStoresNothing(string? focus, string? rest, string tip)
    {
        var sut = CreateSut(null);
        // The field not under test gets a valid new value, and the music is changed too, so a save
        // that stored part of the choices before refusing would show up in the last assertion.
        Pick(sut.FocusDuration, sut.AutoFocusSwitch, sut.AutoFocus, focus is null ? "30" : "custom:" + focus);
        Pick(sut.RestDuration, sut.AutoRestSwitch, sut.AutoRest, rest is null ? "10" : "custom:" + rest);
        _harness.Tap(sut.FocusMusic.Owner.FindChild("1")!);

        _harness.Tap(FocusConfigTemplate.SaveButtonName);

        // Exactly one toast is expected even when both values are bad: with a blank focus and a
        // zero rest, the focus message is the one shown.
        var toast = Assert.Single(_shell.Toasts);
        Assert.Equal((NotificationLevel.Alert, tip, 3f), (toast.Level, toast.Message, toast.DurationSeconds));
        Assert.Empty(_resets);
        Assert.False(sut.Popup!.IsClosing);
        Assert.Equal((25, 5, 5), (GlobalTempSpace.Instance.FocusDuration, GlobalTempSpace.Instance.RestDuration, GlobalSettingsManager.Instance.BaseData!.FocusMusic));
    }

    [Theory]
    [InlineData("75", "60")]
    [InlineData("-3", "0")]
    [InlineData("45", "45")]
    [InlineData("600", "60")]
    public void OnDurationTextChange_Typed_StaysWithinZeroToSixty(string typed, string shown)
    {
        var sut = CreateSut(null);
        _harness.Tap(sut.AutoRestSwitch.Owner);
        // Emptied first, so that the typed characters make up the whole text and do not join the
        // opening value. The following tap gives the field the input focus.
        sut.AutoRest.Text = string.Empty;
        _harness.Tap(sut.AutoRest.Owner);

        _harness.Type(typed);

        Assert.Equal(shown, sut.AutoRest.Text);
    }

    [Fact]
    public void SwitchFocusToggle_BackToPresets_SavesThePresetNotTheCustomText()
    {
        // With 45 running minutes the panel opens on the custom input, so the tap below turns the
        // switch off.
        var sut = CreateSut(null, timeNow: 45);
        Assert.True(sut.AutoFocusSwitch.IsOn);

        _harness.Tap(sut.AutoFocusSwitch.Owner);
        _harness.Tap(FocusConfigTemplate.SaveButtonName);

        Assert.All(sut.FocusFixToggles, t => Assert.True(t.Owner.ActiveSelf));
        Assert.False(sut.AutoFocus.Owner.ActiveSelf);
        Assert.Equal(25, GlobalTempSpace.Instance.FocusDuration);
        // The focus flag is true although the stored minutes were 25 before and after: the change
        // is measured from the opening 45.
        Assert.Equal([(true, false, false)], _resets);
    }

    [Fact]
    public void Background_Tapped_ClosesWithoutStoringOrRaising()
    {
        var sut = CreateSut(null);
        // Both choices differ from the opening state, so anything stored or raised while closing
        // would be noticed.
        _harness.Tap(sut.FocusDuration.Owner.FindChild("60")!);
        _harness.Tap(sut.FocusMusic.Owner.FindChild("1")!);

        // This point lies outside the panel's content and therefore hits the background. The
        // second that follows gives the closing time to finish before the page is expected to be
        // destroyed.
        _harness.TapAt(new System.Numerics.Vector2(10, 10));
        _harness.RunFor(1);

        Assert.True(sut.IsDestroyed);
        Assert.Empty(_resets);
        Assert.Equal((25, 5), (GlobalTempSpace.Instance.FocusDuration, GlobalSettingsManager.Instance.BaseData!.FocusMusic));
    }

    /// <summary>
    /// Builds a target whose kind shows only in which id is filled in; the other ids keep their
    /// defaults. An unknown kind throws, so a mistyped row fails instead of testing the wrong case.
    /// </summary>
    private static FlowerDomain? Target(string kind, int minutes) => kind switch
    {
        "none" => null,
        "today" => new FlowerDomain { TodayFocusId = "today1", ContinueMinutes = minutes },
        "free" => new FlowerDomain { AtWillFocusId = "atwill", ContinueMinutes = minutes },
        "garden" => new FlowerDomain { Id = "flower1", ContinueMinutes = minutes },
        "team" => new FlowerDomain { DaoRangeId = "team1", ContinueMinutes = minutes },
        "challenge" => new FlowerDomain { ChallengeRoundId = "round1", ContinueMinutes = minutes },
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    // A preset by its name, or "custom:<text>" for the custom value typed in.
    private void Pick(ToggleGroup group, Toggle customSwitch, InputField input, string? choice)
    {
        // Null leaves the control as the panel opened it.
        if (choice is null)
        {
            return;
        }

        if (!choice.StartsWith("custom:", StringComparison.Ordinal))
        {
            // The presets are hidden while the custom switch is on, so it has to be turned off
            // before one of them can be tapped.
            if (customSwitch.IsOn)
            {
                _harness.Tap(customSwitch.Owner);
            }

            _harness.Tap(group.Owner.FindChild(choice)!);
            return;
        }

        if (!customSwitch.IsOn)
        {
            _harness.Tap(customSwitch.Owner);
        }

        input.Text = string.Empty;
        _harness.Tap(input.Owner);
        // Types what follows the prefix: "custom:40" types 40, and a bare "custom:" types nothing,
        // which leaves the field blank for the refusal cases.
        _harness.Type(choice["custom:".Length..]);
    }

    /// <summary>
    /// Opens the panel in a known state. The defaults are no running target, 25 focus minutes and 5
    /// rest minutes, which are both presets.
    /// </summary>
    private FocusConfigController CreateSut(FlowerDomain? flower, int timeNow = 0, int focus = 25, int rest = 5)
    {
        FocusConfigController? sut = null;
        _harness.Run(() =>
        {
            ShellBootstrap.Install();
            _shell = RecordingShell.Install();
            // Fresh settings for each panel, so music or rest choices saved by another test cannot
            // leak in through the shared singleton.
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
            var space = GlobalTempSpace.Instance;
            (space.FocusTimeNow, space.FocusDuration, space.RestDuration) = (timeNow, focus, rest);
            EventHandler.FocusTimeReset += (f, r, m) => _resets.Add((f, r, m));
            var page = GlobalPrefabManager.Instance.OpenPage(FocusConfigTemplate.Create(), null, false);
            sut = page.GetComponent<FocusConfigController>()!;
            sut.DataInit(flower);
        });
        // Lets the page's opening run on before anything is tapped or asserted.
        _harness.RunFor(0.5);
        return sut!;
    }
}
