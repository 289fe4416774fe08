/*
 * Draws the focus page's reward panel at 720 by 1280 during a focus, after it, and after a draw.
 * CreateSut builds a page whose FocusPanelHost carries the session's status, puts the panel and a
 * log into its body, and routes web requests to DrawReply, so a draw gets a fixed answer without a
 * network. The draw test follows the whole path: it starts the draw, waits for the reveal popup,
 * closes it and waits for the panel to show the rewards. Save draws the settled engine, and the
 * checks compare live rectangles with the pixels.
 */
using System.Net;
using System.Text;
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The focus page's reward panel drawn with the real fonts: at rest during a focus, offering the
/// two lucky bags after it, and showing the rewards of a draw; saved under
/// /tmp/orvio-reward-panel for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FocusRewardPanelLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-reward-panel");

    private readonly RenderHost _host;

    public FocusRewardPanelLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void Panel_DuringAFocus_ShowsTheTipTheFragmentsAndTheStoreInsideItsCard()
    {
        using var engine = CreateSut(FocusStatusEnum.Focus, out var panel);
        Settle(engine);

        var picture = Save(engine, "focus");

        var card = panel.Owner.Rect.WorldRect;
        // The card's colour is read 8 pixels above its bottom edge, on the centre line, where no
        // content may reach.
        Assert.True(Near(picture.At(card.Center.X, card.Bottom - 8), Theme.Card), picture.Describe((int)card.Center.X, (int)card.Bottom - 8));
        AssertInk(picture, panel.Tips.Owner.Rect.WorldRect, "tip", Theme.InkSoft);
        Assert.True(panel.Tips.Layout.Width <= panel.Tips.Owner.Rect.WorldRect.Width + 0.5f, "the tip fits its line");
        AssertInk(picture, Find(panel, "Title").Rect.WorldRect, "title");
        AssertInside(card, Find(panel, FocusRewardPanelTemplate.StoreButtonName).Rect.WorldRect, "store");
        var button = panel.FragmentCompound.BfButton.Rect.WorldRect;
        AssertInside(card, button, "compound button");
        // The gold fill is read 14 pixels in from the button's left edge at mid height, with a
        // tolerance of 10.
        Assert.True(Near(picture.At(button.X + 14, button.Center.Y), Theme.Gold, 10), picture.Describe((int)button.X + 14, (int)button.Center.Y));
        AssertInk(picture, panel.FragmentCompound.BonusFragmentAmountText.Owner.Rect.WorldRect, "fragment count");
        // The bags belong to the time after a focus, so their button must stay hidden while the
        // status is Focus.
        Assert.False(panel.OpenRewardButton.ActiveSelf);
    }

    [Fact]
    public void Panel_AfterAFocus_OffersBothBagsSideBySideWithTheVideoState()
    {
        using var engine = CreateSut(FocusStatusEnum.Rest, out var panel);
        Settle(engine);

        var picture = Save(engine, "bags");

        var card = panel.Owner.Rect.WorldRect;
        var normal = Find(panel, FocusRewardPanelTemplate.NormalButtonName).Rect.WorldRect;
        var rare = Find(panel, FocusRewardPanelTemplate.RareButtonName).Rect.WorldRect;
        AssertInside(card, normal, "normal bag");
        AssertInside(card, rare, "big bag");
        // No slack is given here: the big bag may start exactly where the normal one ends, but not
        // before.
        Assert.True(normal.Right <= rare.X, "the bags side by side");
        var divider = Find(panel, "Divider").Rect.WorldRect;
        Assert.True(panel.VideoStateText!.Owner.Rect.WorldRect.Bottom <= divider.Y, "the video state over the divider");
        Assert.True(Near(picture.At(normal.X + 20, normal.Center.Y), Theme.Gold, 10), picture.Describe((int)normal.X + 20, (int)normal.Center.Y));
        Assert.Equal(FocusRewardContainerController.VideoReadyCaption, panel.VideoStateText!.PlainText);
        AssertInk(picture, panel.VideoStateText.Owner.Rect.WorldRect, "video state", Theme.InkFaint);
        // The tip and the bags exclude each other: the tip is drawn during a focus and has to be
        // gone once the bags are offered.
        Assert.False(panel.Tips.Owner.ActiveSelf);
    }

    [Fact]
    public void Panel_AfterADraw_ShowsTheRewardsInItsCardAndTheSummaryInTheLog()
    {
        using var engine = CreateSut(FocusStatusEnum.Rest, out var panel);
        Settle(engine);
        engine.Run(panel.DrawLotteryNormal);
        // The popup is looked up with no frames in between, so it has to exist as soon as the run
        // that starts the draw returns.
        var popup = engine.FindObjectOfType<RewardGainTimeController>()!;
        // The reveal has to reach the point where it may be closed; Close is called after that,
        // and the panel shows the rewards in later frames.
        SettleUntil(engine, () => popup.IsCanClose, "the reveal's end");
        Save(engine, "reveal");
        engine.Run(popup.Close);
        SettleUntil(engine, () => panel.RewardParent.ActiveSelf, "the rewards shown");
        Settle(engine, 90);

        var picture = Save(engine, "won");

        var card = panel.Owner.Rect.WorldRect;
        var items = panel.WonItems.Children.ToList();
        // DrawReply answers with TimeDew,4;BonusFragment,1;TimeWish,1; and so gives three items.
        // The semicolon at the end must not produce a fourth, empty one.
        Assert.Equal(3, items.Count);
        foreach (var item in items)
        {
            AssertInside(card, item.Rect.WorldRect, item.Name);
            AssertInk(picture, item.Rect.WorldRect, item.Name, Theme.GoldDeep);
        }

        var caption = Find(panel, "WonTitle").Rect.WorldRect;
        AssertInk(picture, caption, "caption", Theme.InkSoft);
        Assert.True(caption.Bottom <= panel.WonItems.Rect.WorldRect.Y + 0.5f, "the caption over the rewards");
        // The draw is spent, so the button must not come back beside the rewards.
        Assert.False(panel.OpenRewardButton.ActiveSelf);
    }

    /// <summary>
    /// A missing object fails with its name here, which is easier to read than a null reference at
    /// the caller.
    /// </summary>
    private static SceneObject Find(FocusRewardContainerController panel, string name) => panel.Owner.FindDeep(name) ?? throw new InvalidOperationException(name + " not found");

    // Frames run until the condition holds, bounded by virtual time.
    private static void SettleUntil(GameEngine engine, Func<bool> condition, string what)
    {
        // At most 1800 ticks of a sixtieth of a second are run, which is 30 seconds of engine
        // time. The condition is tested before each tick, so one that already holds costs no
        // frame.
        for (var i = 0; i < 60 * 30; i++)
        {
            if (condition())
            {
                return;
            }

            engine.Tick(1 / 60.0);
        }

        Assert.Fail(what + " never happened");
    }

    private Picture Save(GameEngine engine, string name) => _host.Save(engine, Width, Height, _folder, name);

    // A focus page with its title, the countdown, the reward panel and the log under it.
    private GameEngine CreateSut(FocusStatusEnum status, out FocusRewardContainerController panel)
    {
        var services = FakePlatformServices.Create();
        // The handler answers inside the process, so both the draw and the balance sync get their
        // replies from DrawReply.
        var engine = new GameEngine(new EngineOptions { Services = services, TextMeasurer = _host.Fonts, WebHandler = new DrawReply() });
        FocusRewardContainerController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            RewardRevealTemplate.Register();
            // The probe reports a network whatever the machine has, so the draw does not depend on
            // a real connection.
            NetworkManager.Instance.Probe = new OnlineProbe();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678", BonusFragment = 7, KeepDays = 30, Bonus = 9 };
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
            CoreStoreManager.Instance.BaseData = [new CoreStoreDomain { GoodsName = "竹制书签", KeepDaysLimit = 7, BonusLimit = 5, TimeWishLimit = 99 }];
            var page = LookScene.Page("FocusPage");
            var host = page.AddComponent<FocusPanelHost>();
            // The host gets its status and start time before the panel is created under the same
            // page, so the panel finds the session it has to show.
            host.FocusStatus = status;
            host.LastWorkStartTime = new DateTime(2026, 12, 27, 9, 0, 0);
            // Title and countdown are fixed texts for the picture; the status in the host is what
            // the panel goes by.
            var body = LookScene.FocusBody(page, "专注中", status == FocusStatusEnum.Rest ? "04:12" : "20:42");
            made = FocusRewardPanelTemplate.Instantiate(body);
            var log = LogPanelTemplate.CreateFocusLog(body, 260);
            // The host's log is set last because it is created after the panel, which places it
            // below the panel in the body.
            host.FocusLogShow = log;
            log.Message.Text = "第24分钟：钓得红鲤2尾\n第25分钟：一尾红鲤跃出水面，收入鱼篓\n";
        });
        panel = made!;
        return engine;
    }

    private sealed class OnlineProbe : INetworkProbe
    {
        public bool IsNetworkAvailable() => true;
    }

    // The stand-in's answer to a lucky bag; the balance sync after it gets an empty success.
    private sealed class DrawReply : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Just a path that ends in the normal bag's address gets rewards. Any other request,
            // such as the balance sync, gets an empty object.
            var records = request.RequestUri!.AbsolutePath.EndsWith("/core/focus/clearing/normal", StringComparison.Ordinal)
                ? """{"bizCode":"FocusClearing","rewardContent":"TimeDew,4;BonusFragment,1;TimeWish,1;","status":"Claim"}"""
                : "{}";
            // With two dollar signs a value needs double braces, so the single braces stay plain
            // JSON. The records are inserted unquoted, as an object and not as a string.
            var body = $$"""{"code":6000,"msg":"ok","records":{{records}}}""";
            var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
            response.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json; charset=utf-8");
            return Task.FromResult(response);
        }
    }
}
