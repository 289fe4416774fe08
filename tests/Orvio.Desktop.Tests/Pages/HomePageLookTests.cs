/*
 * Builds the main page with its top bar, home tab and tab bar, draws it at 720 by 1280 and checks
 * the shown numbers, the layout and the colours. CreateSut fills the managers for a named or a
 * nameless player, wires the home tab's mark, builds the frame and jumps to the home tab; it then
 * returns the top bar and home controllers. The tests settle the engine, in two cases after
 * opening a tab or a message box, and draw it with Save. The data must be in the managers before
 * the frame is built, because the pages are filled from them.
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
/// The main page as a returning user meets it, drawn with the real fonts: the top bar with the
/// nickname and balances, the home tab's partner card, bell and buttons, and the tab bar with
/// the home tab's red dot; saved under /tmp/orvio-home-page for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class HomePageLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-home-page");

    private readonly RenderHost _host;

    public HomePageLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void HomePage_ReturningUser_ShowsTheTopBarThePartnerTheButtonsAndTheTabDot()
    {
        using var engine = CreateSut(out var top, out var home);
        Settle(engine);

        var picture = Save(engine, "home");

        // The values follow from CreateSut: 1280 dews are shortened to 1.28k, the bonus is 6 plus
        // 3 free ones, the seeds are the history's 24 and not the month's 12, and the wishes are
        // 2.
        Assert.Equal(("青禾", "1.28k 枚", "9 枚", "24 枚", "2 张"), (top.Nickname.PlainText, top.TimeDew.PlainText, top.TimeBonus.PlainText, top.TimeSeed.PlainText, top.Health.PlainText));
        // Twelve kept days, the two flowers in the yard and the single today entry give these
        // three counts.
        Assert.Equal(("12 天", "2 株", "1 条"), (top.TimeAge.PlainText, top.TimeFlower.PlainText, top.TodayDone.PlainText));
        // Level 3 and progress 12 come from the test data, while the 60 is supplied by the code
        // under test.
        Assert.Equal("3级 (12/60)", home.TimeMateLevelText.PlainText);

        var screen = new RectF(0, 0, Width, Height);
        var bar = engine.Find("Canvas/SafeArea/MainPage/" + HomeFrameTemplate.TopBarName)!.Rect.WorldRect;
        // A label can have a box inside the bar and still spill text out of it, so the box and the
        // measured width are checked separately.
        foreach (var label in new[] { top.Nickname, top.TimeDew, top.TimeBonus, top.TimeSeed, top.Health, top.TimeAge, top.TimeFlower, top.TodayDone })
        {
            var box = label.Owner.Rect.WorldRect;
            AssertInside(bar, box, label.Owner.Name);
            Assert.True(label.Layout.Width <= box.Width + 0.5f, label.Owner.Name + " fits its box");
        }

        AssertInk(picture, top.Nickname.Owner.Rect.WorldRect, "nickname");
        AssertInk(picture, top.TimeDew.Owner.Rect.WorldRect, "crystals");
        AssertInk(picture, home.TimeMateLevelText.Owner.Rect.WorldRect, "partner line", Theme.JadeDeep);

        // Every home button is on the screen, inside the page area, and they do not overlap.
        var pageArea = home.Owner.Rect.WorldRect;
        var buttons = new[]
        {
            HomePageTemplate.EmailButtonName, HomePageTemplate.MateCardName, HomePageTemplate.FocusButtonName,
            HomePageTemplate.RouterButtonName, HomePageTemplate.TodayButtonName, HomePageTemplate.StoreButtonName,
            HomePageTemplate.MuyuButtonName, HomePageTemplate.ShareButtonName,
        }.Select(name => (Name: name, Box: home.Owner.FindDeep(name)!.Rect.WorldRect)).ToList();
        foreach (var (name, box) in buttons)
        {
            AssertInside(pageArea, box, name);
            // Both sides must be over 60 units, so a button of exactly 60 fails.
            Assert.True(box.Width > 60 && box.Height > 60, name + " is a real tap target: " + box);
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            // Starting at i + 1 compares each pair once and keeps a button from being compared
            // with itself; eight buttons make 28 pairs.
            for (var j = i + 1; j < buttons.Count; j++)
            {
                Assert.True(buttons[i].Box.Intersect(buttons[j].Box).IsEmpty, $"{buttons[i].Name} and {buttons[j].Name} overlap");
            }
        }

        var focus = home.Owner.FindDeep(HomePageTemplate.FocusButtonName)!.Rect.WorldRect;
        // The jade fill is read 30 pixels in from the left edge at mid height.
        Assert.True(Near(picture.At(focus.X + 30, focus.Center.Y), Theme.Jade), picture.Describe((int)focus.X + 30, (int)focus.Center.Y));
        var tiles = home.Owner.FindDeep("Tiles")!.Rect.WorldRect;
        // Both rectangles are in world coordinates, so the tiles can be compared with the tab bar
        // although they sit in different parts of the frame.
        Assert.True(tiles.Bottom <= engine.Find("Canvas/SafeArea/MainPage/" + HomeFrameTemplate.TabBarName)!.Rect.WorldRect.Y, "the last row ends above the tab bar");
        AssertInside(screen, tiles, "tiles");

        // Mail waits: the bell shows its dot, and so does the home tab.
        Assert.True(home.EmailMark!.ActiveInHierarchy);
        // The visible mark is not enough: the bell's animator must also have entered the state
        // named by StartTrigger.
        Assert.True(home.EmailAnimator.IsInState(HomeController.StartTrigger));
        // This dot belongs to the tab bar, not to the home page. It is lit through the
        // MarkHomeMenu callback that CreateSut wires, so it covers that link too.
        var dot = MenuSwitchGroup.Instance!.GetMenu(PageType.Home)!.MarkObj;
        Assert.True(dot.ActiveInHierarchy);
        var dotBox = dot.Rect.WorldRect;
        Assert.True(Near(picture.At(dotBox.Center.X, dotBox.Center.Y), Theme.RedDot, 10), picture.Describe((int)dotBox.Center.X, (int)dotBox.Center.Y));
        // The one task in the data is complete but its reward has not been received, which is what
        // lights this mark.
        Assert.True(top.TaskMark.ActiveInHierarchy, "a task reward waits");
    }

    [Fact]
    public void HomePage_NewUser_OpensTheNicknamePopupOverTheNamelessTopBar()
    {
        // The player has nothing but an Id here; flowers, mail and tasks are the same as for the
        // returning user.
        using var engine = CreateSut(out var top, out _, named: false);
        Settle(engine, frames: 90);

        var picture = Save(engine, "new-user");

        // Amounts that were not set must read as zero with their unit, and the missing nickname as
        // the NoNickname text.
        Assert.Equal((TopController.NoNickname, "0 枚", "0 张"), (top.Nickname.PlainText, top.TimeDew.PlainText, top.Health.PlainText));
        Assert.True(GlobalTempSpace.Instance.IsGuiding);
        var register = engine.Find("Canvas/" + RegisterTemplate.Name)!;
        AssertInside(new RectF(0, 0, Width, Height), register.FindDeep("Card")!.Rect.WorldRect, "nickname card");
        // The point near the left edge lies beside the card, where the page's paper shows through
        // the popup's dimming. The expected colour is therefore a blend and not a plain Theme
        // colour.
        Assert.True(Near(picture.At(20f, 600f), Blend(Theme.Paper, Theme.PopupDimBase, Theme.PopupDimAlpha), 6), picture.Describe(20, 600));
    }

    [Fact]
    public void Frame_TabNotOpenYet_ToastsOverTheHomePageItKeeps()
    {
        using var engine = CreateSut(out _, out _);
        // The jump must be refused: the group stays on Home with its page active and answers with
        // a toast.
        engine.Run(() => MenuSwitchGroup.Instance!.JumpToPage(PageType.Book));
        Settle(engine);

        var picture = Save(engine, "book-tab");

        Assert.True(MenuSwitchGroup.Instance!.IsPage(PageType.Home));
        Assert.True(MenuSwitchGroup.Instance.ActivePage!.ActiveInHierarchy);
        // All roots are searched, so the check does not rely on where the toast is attached.
        // Single fails when there is no such label and also when the toast appears twice.
        var toast = engine.Roots.SelectMany(r => r.GetComponentsInChildren<Label>()).Single(l => l.PlainText == MenuSwitchGroup.NotOpenToast);
        AssertInside(new RectF(0, 0, Width, Height), toast.Owner.Rect.WorldRect, "the toast");
        AssertInk(picture, toast.Owner.Rect.WorldRect, "the toast's text");
    }

    [Fact]
    public void HomePage_Welcome_ShowsTheGuideBoxOverTheHomePage()
    {
        using var engine = CreateSut(out _, out _);
        // The box is requested straight from the shell with the guide's own texts, so the look is
        // checked without running the guide.
        engine.Run(() => AppShell.Instance.Shell.ShowMessageBox(new MessageBoxRequest
        {
            Title = FirstRunGuide.WelcomeTitle,
            Message = FirstRunGuide.WelcomeMessage,
            SubmitText = FirstRunGuide.WelcomeSubmit,
        }));
        Settle(engine);

        var picture = Save(engine, "welcome");

        var box = engine.Canvas.GetComponentsInChildren<MessagePopup>().Single();
        var card = box.Owner.FindDeep("Card")!.Rect.WorldRect;
        AssertInside(new RectF(0, 0, Width, Height), card, "welcome card");
        // The message is expected in the popup's dark message colour, not in the default ink used
        // by the checks that name no colour.
        AssertInk(picture, box.MessageLabel.Owner.Rect.WorldRect, "welcome message", MessagePopupTemplate.DarkMessage);
        var submit = box.SubmitButton.Rect.WorldRect;
        AssertInside(card, submit, "submit button");
        Assert.True(box.SubmitButtonText.Layout.Width <= submit.Width, "the submit label fits its button");
    }

    private Picture Save(GameEngine engine, string name) => _host.Save(engine, Width, Height, _folder, name);

    private GameEngine CreateSut(out TopController top, out HomeController home, bool named = true)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        // The controllers are found inside a lambda, which cannot capture out parameters, so two
        // locals carry them out.
        TopController? madeTop = null;
        HomeController? madeHome = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            // The Id is the same in both cases. The balances are chosen so that a sum or a wrong
            // source shows: 6 and 3 give 9, and the seeds of the month and of the history differ.
            PlayerManager.Instance.BaseData = !named ? new PlayerDomain { Id = "2026122712345678" } : new PlayerDomain
            {
                Id = "2026122712345678",
                Nickname = "青禾",
                TimeDews = 1280,
                Bonus = 6,
                BonusFree = 3,
                MyCurrentMonthTimeSeed = 12,
                TimeSeedHistory = 24,
                TimeWish = 2,
                KeepDays = 12,
            };
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
            TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 3, Progress = 12 };
            YardManager.Instance.BaseData =
            [
                new FlowerDomain { Id = "f1", Title = "读完一本书", Location = 0, Status = nameof(FlowerStatusEnum.Normal), LifeDay = 7 },
                new FlowerDomain { Id = "f2", Title = "每天跑三公里", Location = 1, Status = nameof(FlowerStatusEnum.Normal), LifeDay = 7 },
            ];
            TodayFocusManager.Instance.BaseData = [new TodayFocusDomain { Id = "t1", Info = "整理本周的读书笔记" }];
            // An unread mail lights the bell, and through it the dot on the home tab.
            UserEmailManager.Instance.BaseData = [new UserEmailDomain { Id = "m1", Title = "欢迎来到时光专列", HasRead = false }];
            UserTaskManager.Instance.BaseData = [new UserTaskDomain { Id = "k1", Title = "专注一次", HasComplete = true, HasReceive = false }];

            // The callback is set before the frame is built, so marks made while the home page
            // starts reach the tab bar. A call that comes while no group exists is ignored.
            PlayerContext.Instance.MarkHomeMenu = static isActive => MenuSwitchGroup.Instance?.MarkMenu(PageType.Home, isActive);
            var manager = GlobalPrefabManager.Instance;
            var group = HomeFrameTemplate.Build(manager.MainPage);
            manager.LoadPage.SetActive(false);
            // The main page is made active before the jump, so the home page opens in an active
            // hierarchy.
            manager.MainPage.SetActive(true);
            group.JumpToPage(PageType.Home);
            // Both lookups come after the jump, when the home tab's page has been opened under
            // MainPage.
            madeTop = manager.MainPage.GetComponentInChildren<TopController>()!;
            madeHome = manager.MainPage.GetComponentInChildren<HomeController>()!;
        });
        top = madeTop!;
        home = madeHome!;
        return engine;
    }
}
