/*
 * Opens two banners in one engine, one with a callback and one without, and judges both from a
 * single saved picture. CreateSut builds the page and the two anchors, the test opens a banner
 * under each, Settle lets the scene come to rest, and Save draws it. World rectangles read after
 * that serve as pixel coordinates in the picture, so moving anything between Save and the checks
 * would make them disagree.
 */
using Orvio.Desktop.Tests.Support;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The permission banner drawn with the real fonts over a page, once with its action button and
/// once without; saved under /tmp/orvio-permission-banner for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PermissionBannerLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-permission-banner");

    /// <summary>
    /// Handed in by xUnit. Tests of one collection run one after another, so the look tests that
    /// share this collection do not draw at the same time.
    /// </summary>
    private readonly RenderHost _host;

    public PermissionBannerLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void Banner_Drawn_ShowsMessageButtonAndCloseMarkInsideItsCard()
    {
        using var engine = CreateSut(out var top, out var lower);
        PermissionNotification withAction = null!;
        PermissionNotification withoutAction = null!;
        // The two locals are filled inside the callback and read after Run, so the checks rely on
        // Run having finished the callback when it returns.
        engine.Run(() =>
        {
            // The result of this call is not used; the banner is looked up under the anchor it was
            // given. The second banner is opened as a prefab and launched by hand.
            PermissionUtils.NotifyWithCallback("启用接打电话时自动暂停背景音功能", "启用", static () => { }, null, top);
            withAction = top.GetComponentInChildren<PermissionNotification>()!;
            var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.PermissionNotificationPrefab, lower, false);
            withoutAction = page.GetComponent<PermissionNotification>()!;
            // A button label is passed although the last two arguments are null. The width check
            // at the end expects the message to take the button's room, so a label alone must not
            // bring up a button.
            withoutAction.Launch("音频播放异常暂停，可能未授予后台运行权限", "去授予", null, null);
        });
        Settle(engine);

        var picture = Save(engine, "banners");

        foreach (var banner in new[] { withAction, withoutAction })
        {
            var card = banner.Rect.WorldRect;
            Assert.True(Near(picture.At(card.Center.X, card.Bottom - 6), Theme.Card), picture.Describe((int)card.Center.X, (int)card.Bottom - 6));
            var message = banner.MessageLabel.Owner.Rect.WorldRect;
            AssertInside(card, message, "message");
            Assert.True(banner.MessageLabel.Layout.Height <= message.Height + 0.5f, "the message fits its box");
            AssertInk(picture, message, "message");
            var close = banner.Owner.FindChild(PermissionNotificationTemplate.CloseButtonName)!.Rect.WorldRect;
            AssertInside(card, close, "close mark");
            Assert.True(message.Right <= close.X, "the message keeps clear of the close mark");
        }

        var button = withAction.Owner.FindDeep(PermissionNotificationTemplate.ActionButtonName)!.Rect.WorldRect;
        AssertInside(withAction.Rect.WorldRect, button, "action button");
        // Sampled 10 pixels in from the left edge, since the middle could hit the label's ink
        // instead of the fill.
        Assert.True(Near(picture.At(button.X + 10, button.Center.Y), Theme.Jade), picture.Describe((int)button.X + 10, (int)button.Center.Y));
        AssertInk(picture, withAction.ActionText.Owner.Rect.WorldRect, "button label", Theme.OnAccent);
        Assert.True(withAction.MessageLabel.Owner.Rect.WorldRect.Right <= button.X, "the message keeps clear of the button");
        Assert.True(withoutAction.MessageLabel.Owner.Rect.WorldRect.Width > withAction.MessageLabel.Owner.Rect.WorldRect.Width, "without a button the message takes its room");
    }

    private Picture Save(GameEngine engine, string name) => _host.Save(engine, Width, Height, _folder, name);

    // A page with a title bar and cards, and two anchors a page would put banners under.
    private GameEngine CreateSut(out SceneObject top, out SceneObject lower)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        // A lambda cannot capture out parameters, so the anchors go through locals and are copied
        // out after Run.
        SceneObject? topAnchor = null;
        SceneObject? lowerAnchor = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            PermissionNotificationTemplate.Register();
            var list = LookScene.ListPage("FocusPage", "专注");
            LookScene.AddCards(list, "认真摸鱼，认真生活。", "今日行动", "时光花园", "道友圈");
            var main = GlobalPrefabManager.Instance.MainPage;
            topAnchor = new SceneObject("TipAnchor", main);
            topAnchor.Rect.TopBand(0, top: Theme.TitleBarHeight);
            lowerAnchor = new SceneObject("LowerTipAnchor", main);
            lowerAnchor.Rect.TopBand(0, top: 760);
        });
        top = topAnchor!;
        lower = lowerAnchor!;
        return engine;
    }
}
