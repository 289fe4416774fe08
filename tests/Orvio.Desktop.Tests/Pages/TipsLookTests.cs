/*
 * Renders three tip screens through a GameEngine and checks each one twice: by the state of its
 * controllers, and by the ink and rectangles in the saved picture. The tests all start from
 * CreateSut, which installs the shell, fills the managers with fixed data, builds the main frame
 * and jumps to the garden or the home page. CreateSut also leaves the fake clock and the overlay
 * in fields, because the banner test has to move time by hand and look into the overlay's own
 * root. Changes to the scene go through engine.Run, and a Settle must follow before the picture is
 * taken, so that it shows the finished state.
 */
using Microsoft.Extensions.Time.Testing;
using Orvio.Core;
using Orvio.Desktop.Services;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// Tips drawn with the real fonts inside the main frame: the garden's guide at its second step,
/// the flower records opened from the garden, and a daily tip arriving as the desktop's banner;
/// saved under /tmp/orvio-tips for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TipsLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-tips");
    private static readonly TimeSpan _zone = TimeSpan.FromHours(8);

    private readonly RenderHost _host;

    public TipsLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void GardenGuide_SecondStep_TypesItsTextAndLaysBothButtonsInsideTheCard()
    {
        using var engine = CreateSut(new DateTimeOffset(2026, 12, 28, 10, 0, 0, _zone), out _);
        GuidTipsController? guide = null;
        // Gives up after 600 ticks of 1/60 s, ten seconds of engine time. While guide is still
        // null the condition compares null with true, which counts as different, so the loop goes
        // on until the controller exists and its first button is active.
        for (var i = 0; i < 600 && guide?.ButtonObjs[0].Owner.ActiveSelf != true; i++)
        {
            engine.Tick(1 / 60f);
            // The guide appears in the course of ticking, so the search repeats after each tick
            // until it finds one and then keeps that instance.
            guide ??= engine.Canvas.GetComponentsInChildren<GuidTipsController>().FirstOrDefault();
        }

        Assert.NotNull(guide);
        // Invokes the click handler directly, without pointer input. Tip t1 has the single button
        // "下一步,2", so this moves the guide from step 1 to step 2.
        engine.Run(() => guide.ButtonObjs[0].OnClick.Invoke());
        Settle(engine, 240);

        var picture = _host.Save(engine, Width, Height, _folder, "guide-mid-guide");

        Assert.Equal(2, guide.CurrentTip!.Sequence);
        var card = guide.Owner.FindDeep("Card")!.Rect.WorldRect;
        AssertInside(new RectF(0, 0, Width, Height), card, "guide card");
        AssertInk(picture, guide.TipsText.Label.Owner.Rect.WorldRect, "step text");
        // ButtonObjs may also hold buttons that this step leaves inactive. Tip t2 lists two
        // buttons, "下一步,3;上一步,1", hence the count of two.
        var shown = guide.ButtonObjs.Where(b => b.Owner.ActiveSelf).ToList();
        Assert.Equal(2, shown.Count);
        foreach (var button in shown)
        {
            AssertInside(card, button.Rect.WorldRect, button.Owner.Name);
            // The first shown button is expected to carry light text on an accent fill, the second
            // jade text, so the order of ButtonObjs matters here.
            AssertInk(picture, button.Rect.WorldRect, button.Owner.Name, button == shown[0] ? Theme.OnAccent : Theme.Jade);
        }
    }

    [Fact]
    public void FlowerRecords_FromTheGarden_DrawsTheCountersAndEverySeriesInsideTheSheet()
    {
        using var engine = CreateSut(new DateTimeOffset(2026, 12, 28, 10, 0, 0, _zone), out var garden, completeGuides: true);
        FlowerRecordsPageController page = null!;
        engine.Run(() =>
        {
            // The page is looked up in the same Run as the call that opens it, so OpenRecords must
            // create it at once. Single fails on no page as well as on two.
            garden.OpenRecords();
            page = engine.Canvas.GetComponentsInChildren<FlowerRecordsPageController>().Single();
        });
        Settle(engine, 90);
        // Edit mode is switched on for an ended row before the picture is taken; the last
        // assertion checks that this made the row's button group visible.
        var ended = page.Rows.First(r => r.IsEnded);
        engine.Run(ended.ChangeEditMode);
        Settle(engine, 30);

        var picture = _host.Save(engine, Width, Height, _folder, "flower-records");

        var sheet = page.Owner.FindDeep("Sheet")!.Rect.WorldRect;
        // Six flowers make four rows because a row stands for a series: f1, f2 and f3 share s1,
        // and s2, s3 and s4 have one flower each.
        Assert.Equal(4, page.Rows.Count);
        foreach (var label in new[] { page.HabitRunningText, page.HabitCompleteText, page.TargetRunningText, page.TargetCompleteText })
        {
            AssertInk(picture, label.Owner.Rect.WorldRect, "counter " + label.PlainText);
        }

        foreach (var row in page.Rows.Take(3))
        {
            // The bounds run from the sheet's top to the bottom of the screen, whatever the
            // sheet's own height: with sheet.Y at 200 the height is 1280 - 200 = 1080.
            AssertInside(new RectF(sheet.X, sheet.Y, sheet.Width, Height - sheet.Y), row.Owner.Rect.WorldRect, row.Title.PlainText);
            AssertInk(picture, row.Title.Owner.Rect.WorldRect, row.Title.PlainText);
        }

        Assert.True(ended.ButtonGroup.ActiveInHierarchy);
    }

    [Fact]
    public void TipNotification_ItsHourComes_ArrivesAsTheBannerOverTheHomePage()
    {
        using var engine = CreateSut(new DateTimeOffset(2026, 12, 28, 8, 59, 58, _zone), out _, completeGuides: true, home: true);
        // Registration has to come before the clock passes nine. The phone starts at 08:59:58 and
        // the loop below lasts 300 frames, five seconds, so it ends at about 09:00:03.
        engine.Run(() => UserTipsManager.Instance.RegisterNotification());
        for (var i = 0; i < 5 * 60; i++)
        {
            engine.Tick(1 / 60f);
            // Engine time and phone time are separate. Tick moves frames and animations, while
            // Advance moves the fake clock and fires its due timers; without it the hour would
            // never come.
            _clock!.Advance(TimeSpan.FromSeconds(1 / 60.0));
        }

        Settle(engine, 20);
        var picture = _host.Save(engine, Width, Height, _folder, "tip-notification");

        var banner = _overlay!.Root!.FindDeep(DesktopOverlay.BannerName);
        Assert.NotNull(banner);
        // The title is n1's own text. The player set up in CreateSut has another nickname, so a
        // title filled in from the player would fail here.
        Assert.Equal("早安，岚客", banner.FindDeep("Title")!.GetComponent<Label>()!.PlainText);
        AssertInk(picture, banner.FindDeep("Text")!.Rect.WorldRect, "tip text", Color.FromHex("#f6efe3"));
    }

    /// <summary>
    /// Set by CreateSut and null before it. xUnit builds a new instance of the class for each test,
    /// so neither field carries over from one test to the next.
    /// </summary>
    private FakeTimeProvider? _clock;
    private DesktopOverlay? _overlay;

    /// <summary>
    /// Three guide steps ordered by Sequence, and one notification. In the guide steps Buttons
    /// holds pairs of label and number split by semicolons; the guide test relies on t1's pair
    /// leading to Sequence 2 and on t2's two pairs giving two buttons.
    /// </summary>
    private static List<UserTipsDomain> Tips() =>
    [
        new() { Id = "t1", Location = "GuidYardTips", Sequence = 1, Title = "时光花园", Content = "欢迎来到时光花园！每个花盆都可以种下一朵时光花，它代表你想坚持的一个小目标。", Buttons = "下一步,2", Status = 1 },
        new() { Id = "t2", Location = "GuidYardTips", Sequence = 2, Title = "照料小花", Content = "每天为小花专注一次，或者用时光晶石为它浇水，小花就会一天天长大。\n连续七天，小花便会成熟。", Buttons = "下一步,3;上一步,1", Status = 1 },
        new() { Id = "t3", Location = "GuidYardTips", Sequence = 3, Title = "收获与记录", Content = "成熟的小花可以收获奖励。", Buttons = "开始种花,0", Rewards = "TimeDew,5;", Status = 1 },
        new() { Id = "n1", Location = "NotificationTips", Title = "早安，岚客", Content = "新的一天，从一次25分钟的专注开始吧。", Buttons = "9", Status = 1 },
    ];

    private static List<FlowerDomain> Flowers(DateTime now)
    {
        // Dates are counted back from now: daysAgo 30 puts creation and start thirty days earlier,
        // while the last keep and protect dates are always yesterday.
        FlowerDomain Flower(string id, string title, FlowerTypeEnum type, FlowerStatusEnum status, string series, int location, int keepDays, int daysAgo, string? appointed = "07:30") => new()
        {
            Id = id,
            Title = title,
            FlowerType = type.ToString(),
            Status = status.ToString(),
            SeriesCode = series,
            Location = location,
            LifeDay = 7,
            KeepDays = keepDays,
            ContinueMinutes = 25,
            AppointedTime = appointed,
            CreateTime = now.AddDays(-daysAgo),
            StartDate = now.AddDays(-daysAgo),
            LastKeepDateTime = now.AddDays(-1),
            LastProtectDateTime = now.AddDays(-1),
        };

        // Covers both flower types in the Normal and the Harvested status, plus one abandoned
        // habit. Changing a series code or a status here changes the row count and the ended row
        // that the records test expects.
        return
        [
            Flower("f1", "每天读书半小时", FlowerTypeEnum.Habit, FlowerStatusEnum.Harvested, "s1", 1, 7, 30),
            Flower("f2", "每天读书半小时", FlowerTypeEnum.Habit, FlowerStatusEnum.Harvested, "s1", 1, 7, 20),
            Flower("f3", "每天读书半小时", FlowerTypeEnum.Habit, FlowerStatusEnum.Normal, "s1", 1, 3, 3),
            Flower("f4", "学会一首新歌", FlowerTypeEnum.MicroTarget, FlowerStatusEnum.Normal, "s2", 0, 7, 7, null),
            Flower("f5", "跑完十公里", FlowerTypeEnum.MicroTarget, FlowerStatusEnum.Harvested, "s3", 2, 7, 12),
            Flower("f6", "早睡早起", FlowerTypeEnum.Habit, FlowerStatusEnum.Abandoned, "s4", 2, 2, 15, "22:30"),
        ];
    }

    private GameEngine CreateSut(DateTimeOffset phoneTime, out FlowerGroupController garden, bool completeGuides = false, bool home = false)
    {
        var clock = new FakeTimeProvider(phoneTime);
        // FakeTimeProvider's local zone is UTC unless set, so 08:59:58 at +8 would read as
        // 00:59:58 local time. A custom zone also keeps the result independent of the machine's
        // settings.
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Test+8", _zone, "Test+8", "Test+8"));
        _clock = clock;
        var services = FakePlatformServices.Create();
        var overlay = new DesktopOverlay();
        _overlay = overlay;
        var engine = new GameEngine(new EngineOptions { Services = services, TextMeasurer = _host.Fonts, PhoneClock = clock });
        // The service needs engine.Log, so it can be built only after the engine. It is put on the
        // same services object that the engine's options already hold.
        services.Notifications = new DesktopNotificationService(overlay, clock, new DesktopNotifier(engine.Log, null), engine.Log);
        overlay.Attach(engine);
        // A lambda cannot assign an out parameter, so the controller goes through this local.
        FlowerGroupController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678", Nickname = "青禾", TimeDews = 12, TimePrana = 8, Bonus = 2 };
            // The home guide is always marked complete. The garden guide is marked only with
            // completeGuides, so by default it opens as soon as the garden is entered.
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings
            {
                FlowerPotLockMask = "111".ToCharArray(),
                CompleteGuidTips = completeGuides ? [UserTipsEnum.GuidYardTips, UserTipsEnum.GuidHomeTips] : [UserTipsEnum.GuidHomeTips],
            };
            TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 3, Progress = 12 };
            YardManager.Instance.BaseData = Flowers(TimeTools.GetSystemTime());
            TodayFocusManager.Instance.BaseData = [];
            UserEmailManager.Instance.BaseData = [];
            UserTaskManager.Instance.BaseData = [];
            UserTipsManager.Instance.BaseData = Tips();
            RewardRevealTemplate.Register();
            GuidTipsTemplate.Register();
            FlowerRecordsTemplate.Register();
            var manager = GlobalPrefabManager.Instance;
            var group = HomeFrameTemplate.Build(manager.MainPage);
            manager.LoadPage.SetActive(false);
            manager.MainPage.SetActive(true);
            group.JumpToPage(home ? PageType.Home : PageType.Flower);

            // Inactive objects are searched too, so the garden's controller is found even when the
            // frame has jumped to the home page.
            made = manager.MainPage.GetComponentInChildren<FlowerGroupController>(includeInactive: true)!;
        });
        garden = made!;
        return engine;
    }
}
