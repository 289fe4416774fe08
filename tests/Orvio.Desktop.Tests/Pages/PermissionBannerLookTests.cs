using Orvio.Desktop.Tests.Support;
using Orvio.Shell;
using Orvio.Testing;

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
        engine.Run(() =>
        {
            PermissionUtils.NotifyWithCallback("启用接打电话时自动暂停背景音功能", "启用", static () => { }, null, top);
            withAction = top.GetComponentInChildren<PermissionNotification>()!;
            var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.PermissionNotificationPrefab, lower, false);
            withoutAction = page.GetComponent<PermissionNotification>()!;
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
        Assert.True(Near(picture.At(button.X + 10, button.Center.Y), Theme.Jade), picture.Describe((int)button.X + 10, (int)button.Center.Y));
        AssertInk(picture, withAction.ActionText.Owner.Rect.WorldRect, "button label", Theme.OnAccent);
        Assert.True(withAction.MessageLabel.Owner.Rect.WorldRect.Right <= button.X, "the message keeps clear of the button");
        Assert.True(withoutAction.MessageLabel.Owner.Rect.WorldRect.Width > withAction.MessageLabel.Owner.Rect.WorldRect.Width, "without a button the message takes its room");
    }

    private static bool Near((byte R, byte G, byte B) pixel, Color colour, int tolerance = 4) =>
        Math.Abs(pixel.R - (colour.R * 255)) <= tolerance && Math.Abs(pixel.G - (colour.G * 255)) <= tolerance && Math.Abs(pixel.B - (colour.B * 255)) <= tolerance;

    private static void AssertInk(Picture picture, RectF box, string what, Color? colour = null)
    {
        var ink = colour ?? Theme.Ink;
        var count = picture.Count((int)box.X, (int)box.Y, (int)Math.Ceiling(box.Width), (int)Math.Ceiling(box.Height), c => Near(c, ink, 40));
        Assert.True(count > 30, $"{what}: {count} text pixels in {box}");
    }

    private static void AssertInside(RectF outer, RectF inner, string what) =>
        Assert.True(inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f, $"{what} {inner} inside {outer}");

    private static void Settle(GameEngine engine, int frames = 60)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.Tick(1 / 60.0);
        }
    }

    private Picture Save(GameEngine engine, string name)
    {
        var picture = _host.Render(engine, Width, Height);
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(Path.Combine(_folder, name + ".png"), Png.Encode(picture.Width, picture.Height, (x, y) =>
        {
            var (r, g, b) = picture.At(x, y);
            return (r, g, b, 255);
        }));
        return picture;
    }

    // A page with a title bar and cards, and two anchors a page would put banners under.
    private GameEngine CreateSut(out SceneObject top, out SceneObject lower)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        SceneObject? topAnchor = null;
        SceneObject? lowerAnchor = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            PermissionNotificationTemplate.Register();
            var main = GlobalPrefabManager.Instance.MainPage;
            main.SetActive(true);
            var page = Widgets.Page(main, "FocusPage");
            Widgets.TitleBar(page, "专注");
            var list = Widgets.Column(page, "List", padding: new Padding(Theme.PageMargin, Theme.Space(3), Theme.PageMargin, 0));
            Widgets.Grow(list);
            foreach (var title in new[] { "今日行动", "时光花园", "道友圈" })
            {
                var card = Widgets.Card(list, title);
                Widgets.Text(card, "Title", title, Theme.TextLarge, bold: true);
                Widgets.Text(card, "Text", "认真摸鱼，认真生活。", Theme.TextBody, Theme.InkSoft);
            }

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
