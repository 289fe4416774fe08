/*
 * Draws the focus page at 720 by 1280 and checks its title, countdown, buttons and logs against
 * the state of the session and the kind of target. CreateSut fills the managers, opens the page
 * with the flower that Target returns for a kind, lets it run, adds two log lines and then moves
 * the page into the wanted State. The tests take the page back through an out parameter, draw it
 * with Save, and compare live layout rectangles with the pixels. The managers are process-wide
 * instances, so CreateSut sets their data again for each engine before it opens the page.
 */
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The focus page drawn with the real fonts in each state of a session (focus, pause, rest and
/// the wait for the next round); saved under /tmp/orvio-focus-page for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FocusPageLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-focus-page");

    private readonly RenderHost _host;

    public FocusPageLookTests(RenderHost host)
    {
        _host = host;
    }

    /// <summary>
    /// Names the scenes that CreateSut can prepare. Focus has no case in its switch, because the
    /// page is already focusing after DataInit.
    /// </summary>
    public enum State
    {
        Focus,
        Pause,
        Rest,
        WaitNext,
    }

    /// <summary>
    /// A pause keeps the focus title and swaps the pause button for the continue button. The wait
    /// for the next round keeps the rest title, so there the button is what tells it from a rest.
    /// </summary>
    [Theory]
    [InlineData(State.Focus, "正在摸鱼", FocusPageTemplate.PauseButtonName)]
    [InlineData(State.Pause, "正在摸鱼", FocusPageTemplate.ContinueButtonName)]
    [InlineData(State.Rest, "稍作休息", FocusPageTemplate.PauseButtonName)]
    [InlineData(State.WaitNext, "稍作休息", FocusPageTemplate.DoAgainButtonName)]
    public void Page_InState_DrawsTheTitleTheCountdownAndTheControlsOfThatState(State state, string barTitle, string shownButton)
    {
        using var engine = CreateSut(state, out var page);

        var picture = Save(engine, state.ToString().ToLowerInvariant());

        var bar = page.ProgressBarControl!;
        Assert.Equal(barTitle, bar.TitleText!.PlainText);
        AssertInk(picture, page.SubTitle!.Owner.Rect.WorldRect, "subtitle");
        // The countdown is checked for dark pixels of any colour, while the subtitle goes through
        // AssertInk.
        AssertDrawn(picture, bar.TimeText!.Owner.Rect.WorldRect, "countdown");
        Assert.True(bar.TimeText.Layout.Width <= bar.TimeText.Owner.Rect.WorldRect.Width + 0.5f, "the countdown fits its box");

        var ring = bar.Owner.Rect.WorldRect;
        Assert.InRange(ring.Bottom, 0, Height);
        // The ring may overlap the top block by half a unit at most, which allows for fractions in
        // the layout.
        Assert.True(ring.Y >= page.TopBlock!.Rect.WorldRect.Bottom - 0.5f, "the ring sits under the top block");

        // The controls of the state are on screen, each label inside its button.
        var controls = page.Owner.FindDeep("Controls")!;
        var shown = controls.FindChild(shownButton)!;
        Assert.True(shown.ActiveInHierarchy, shownButton + " shown");
        // Buttons hidden in this state are skipped, so the checks cover just what the user can
        // press now.
        foreach (var button in controls.Children.Where(c => c.ActiveSelf))
        {
            var rect = button.Rect.WorldRect;
            Assert.InRange(rect.Bottom, 0, Height);
            var label = button.FindChild("Label")!.GetComponent<Label>()!;
            Assert.True(label.Layout.Width <= rect.Width + 0.5f, button.Name + " label fits");
            // Pause, restart and mute are expected to have jade labels; the other shown buttons
            // are checked for OnAccent. A new button with a jade label has to be added to this
            // pattern.
            AssertInk(picture, label.Owner.Rect.WorldRect, button.Name, button.Name is FocusPageTemplate.PauseButtonName or FocusPageTemplate.RestartButtonName or FocusPageTemplate.MuteButtonName ? Theme.Jade : Theme.OnAccent);
        }

        if (state == State.Rest)
        {
            var progress = page.FocusLogShow!.ProcessObj!.Rect.WorldRect;
            // CreateSut starts the progress itself for the rest state, so it must still be running
            // after the last frames have settled.
            Assert.True(page.FocusLogShow.IsProcess);
            Assert.True(progress.Y >= page.FocusLogShow.Owner.Rect.WorldRect.Bottom, "the progress sits under the log");
        }

        if (state == State.WaitNext)
        {
            // The clock must stop at zero once the rest has run out, while the page waits for the
            // user.
            Assert.Equal("00:00", bar.TimeText.PlainText);
        }

        // The log's lines stay inside its card.
        var log = page.FocusLogShow!.Owner.Rect.WorldRect;
        Assert.InRange(log.Bottom, 0, Height);
        Assert.True(page.FocusLogShow.Message.Layout.Width <= log.Width, "log lines fit the card");
    }

    [Theory]
    [InlineData("team", ProgressBarControllerLook.Team)]
    [InlineData("challenge", ProgressBarControllerLook.Challenge)]
    [InlineData("today", ProgressBarControllerLook.Today)]
    [InlineData("free", ProgressBarControllerLook.Plain)]
    public void Bar_ForEachKindOfTarget_IsTheRingOfThatKind(string kind, ProgressBarControllerLook look)
    {
        // The state stays Focus here, so the kind of target is the one thing that differs between
        // the four cases.
        using var engine = CreateSut(State.Focus, out var page, kind);

        var picture = Save(engine, "bar-" + kind);

        var bar = page.ProgressBarControl!;
        // LookOf decides from the flower alone: the one with a DaoRangeId gives Team, the one with
        // a ChallengeRoundId gives Challenge, the one with a TodayFocusId gives Today, and no
        // flower gives Plain.
        Assert.Equal(ProgressBarControllerTemplate.LookOf(page.Flower), look);
        // The bar must hang directly under BarParent, not deeper in the page or beside it.
        Assert.Same(bar.Owner.Parent, page.BarParent);
        AssertDrawn(picture, bar.TimeText!.Owner.Rect.WorldRect, "countdown");
        // Without a flower the page falls back to a fixed line; otherwise the subtitle repeats the
        // title, such as 晨读小队 for the team.
        Assert.Equal(page.Flower is null ? "人生苦短，何不摸鱼" : page.Flower.Title, page.SubTitle!.PlainText);
    }

    [Fact]
    public void Page_ScrolledToTheEnd_ShowsTheActivityLogAndThePageOptions()
    {
        using var engine = CreateSut(State.Focus, out var page);
        // A normalized position of 0 is the lower end of the scroll range, where the log and the
        // options come into view.
        engine.Run(() => page.Owner.FindDeep("Body")!.GetComponent<ScrollView>()!.VerticalNormalized = 0f);
        Settle(engine, 30);

        var picture = Save(engine, "end");

        var messages = page.MessageController!;
        var panel = messages.Owner.Rect.WorldRect;
        Assert.InRange(panel.Y, 0, Height);
        // Just the part of the message before its comma is looked for, so the check does not
        // depend on how the rest is shown or wrapped.
        Assert.Contains("在时空秘境沉浸25分钟", messages.InfoText.PlainText, StringComparison.Ordinal);
        AssertInk(picture, messages.InfoText.Owner.Rect.WorldRect, "activity log", Theme.InkSoft);
        var options = page.Owner.FindDeep("Options")!.Rect.WorldRect;
        Assert.InRange(options.Bottom, 0, Height);
        AssertInk(picture, page.AutoRunButton!.Rect.WorldRect, "auto-run", Theme.InkSoft);
        AssertInk(picture, page.StartOnLaunchToggle!.Rect.WorldRect, "start-on-launch", Theme.InkSoft);
    }

    // Text of any of the page's inks: darker than the paper and the cards.
    private static void AssertDrawn(Picture picture, RectF box, string what)
    {
        // The corner is cut down to whole pixels and the size rounded up, so a box 100.2 wide is
        // counted over 101 columns. A pixel counts as text when its luma is below 170.
        var count = picture.Count((int)box.X, (int)box.Y, (int)Math.Ceiling(box.Width), (int)Math.Ceiling(box.Height), c => Picture.Luma(c) < 170);
        Assert.True(count > 30, $"{what}: {count} text pixels in {box}");
    }

    private Picture Save(GameEngine engine, string name) => _host.Save(engine, Width, Height, _folder, name);

    // A garden flower's focus, a few minutes in, with a log that has seen some catches.
    private static FlowerDomain? Target(string kind) => kind switch
    {
        "garden" => new FlowerDomain { Id = "f202612270001", Title = "早起读书", ContinueMinutes = 25, LifeDay = 7, KeepDays = 3, Status = "Normal", Location = 1 },
        "team" => new FlowerDomain { DaoRangeId = "t1", Title = "晨读小队", ContinueMinutes = 30 },
        "challenge" => new FlowerDomain { ChallengeRoundId = "r1", Title = "百日早起", ContinueMinutes = 25 },
        "today" => new FlowerDomain { TodayFocusId = "d1", Title = "整理书桌", ContinueMinutes = 25 },
        _ => null,
    };

    private GameEngine CreateSut(State state, out FocusPageController page, string kind = "garden")
    {
        // The host's fonts also measure the text, so the label widths compared in the tests belong
        // to the fonts that are drawn.
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        // The page is created inside a lambda, which cannot capture the out parameter, so this
        // local carries it out.
        FocusPageController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            FocusRewardOpenTemplate.Register();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678", RedCarp = 7, GreenCarp = 3, BonusFragment = 4, KeepDays = 30, Bonus = 9 };
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings { GuideShowStore = true };
            TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 3, Progress = 12 };
            MessageManager.Instance.BaseData = [];
            MessageManager.Instance.AddMessage("在时空秘境沉浸25分钟,心若止水，时光自长", true);
            var flower = Target(kind);
            // The yard holds the flower when it has an Id. The pattern also fails for null, so the
            // free kind gets an empty yard.
            YardManager.Instance.BaseData = flower is { Id: not null } ? [flower] : [];
            made = GlobalPrefabManager.Instance.OpenPage(FocusPageTemplate.Create(), null, true).GetComponent<FocusPageController>()!;
            made.DataInit(LifeLogType.Focus, flower);
        });
        page = made!;
        // The page runs for 180 frames before the log lines and the change of state, so a pause
        // stops a countdown that is already under way.
        Settle(engine, 3 * 60);
        // The lambdas below need an ordinary local, since page is an out parameter.
        var sut = page;
        engine.Run(() =>
        {
            // The tasks are not awaited, because the lines come out while frames run; the Settle
            // calls further down supply those frames.
            sut.FocusLogShow!.AddMessage("第1分钟：一尾红鲤跃出水面，收入鱼篓").Forget();
            sut.FocusLogShow.AddMessage("第2分钟：钓得红鲤2尾").Forget();
        });
        switch (state)
        {
            case State.Pause:
                engine.Run(sut.CountdownPause);
                break;
            case State.Rest:
                // The record is on its way: its first line is out and the progress runs under the log.
                engine.Run(() =>
                {
                    sut.RestInit(0);
                    sut.FocusLogShow!.AddMessage(FocusPageController.RecordingLine).Forget();
                    sut.FocusLogShow.SetProcessConfig(2, 7);
                    sut.FocusLogShow.StartProcess();
                });
                break;
            case State.WaitNext:
                // The last seconds of the rest run out by themselves.
                engine.Run(() => sut.RestInit(-290));
                // The 720 frames here must outlast what is left of the rest. With too few, the
                // countdown would not reach 00:00 and the button for another round would not be
                // shown.
                Settle(engine, 12 * 60);
                break;
        }

        // All four states get 120 more frames, so the change made above is laid out before a test
        // measures it.
        Settle(engine, 2 * 60);
        return engine;
    }
}
