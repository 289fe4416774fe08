using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The first-run nickname popup drawn with the real fonts over the home page, empty and with a
/// name typed; saved under /tmp/orvio-register for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RegisterLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-register");

    private readonly RenderHost _host;

    public RegisterLookTests(RenderHost host)
    {
        _host = host;
    }

    [Theory]
    [InlineData("register-empty", "")]
    [InlineData("register-typed", "小鱼Fish")]
    public void Popup_Drawn_ShowsThePartnerOnTheCardItsTextsTheFieldAndTheButton(string name, string typed)
    {
        using var engine = CreateSut(out var page);
        engine.Run(() => page.Username.Text = typed);
        Settle(engine);

        var picture = Save(engine, name);

        var root = page.Owner;
        var card = root.FindDeep("Card")!.Rect.WorldRect;
        Assert.True(Near(picture.At(card.X + 40, card.Bottom - 12), Theme.Card), picture.Describe((int)card.X + 40, (int)card.Bottom - 12));
        Assert.True(Near(picture.At(20f, 20f), Blend(Theme.Paper, Theme.PopupDimBase, Theme.PopupDimAlpha), 6), picture.Describe(20, 20));

        // The partner stands on the card's top edge: partly above it, drawn, and clear of the title.
        var partner = root.FindDeep("Partner")!.Rect.WorldRect;
        var title = root.FindDeep("Title")!.Rect.WorldRect;
        Assert.True(partner.Y < card.Y && partner.Bottom > card.Y, $"partner {partner} across the card's top {card.Y}");
        Assert.True(partner.Bottom <= title.Y + 0.5f, $"partner {partner} above the title {title}");
        Assert.True(partner.Y >= 0, "the partner is on screen");
        var drawn = picture.Count((int)partner.X, (int)partner.Y, (int)partner.Width, (int)(card.Y - partner.Y), c => !Near(c, Blend(Theme.Paper, Theme.PopupDimBase, Theme.PopupDimAlpha), 12));
        Assert.True(drawn > 200, $"{drawn} partner pixels above the card");

        AssertInk(picture, title, "title");
        AssertInk(picture, root.FindDeep("Welcome")!.Rect.WorldRect, "welcome", Theme.InkSoft);
        AssertInk(picture, root.FindDeep("Note")!.Rect.WorldRect, "note", Theme.InkFaint);
        var field = page.Username.Owner.Rect.WorldRect;
        AssertInside(card, field, "field");
        if (typed.Length == 0)
        {
            AssertInk(picture, page.Username.Placeholder!.Owner.Rect.WorldRect, "hint", Theme.InkFaint);
        }
        else
        {
            AssertInk(picture, page.Username.TextLabel!.Owner.Rect.WorldRect, "typed name");
            Assert.False(page.Username.Placeholder!.Owner.ActiveInHierarchy && page.Username.Placeholder.Enabled, "the hint gives way to the name");
        }

        var button = root.FindDeep("RegisterButton")!;
        var buttonRect = button.Rect.WorldRect;
        AssertInside(card, buttonRect, "button");
        Assert.True(Near(picture.At(buttonRect.X + 14, buttonRect.Center.Y), Theme.Jade), picture.Describe((int)buttonRect.X + 14, (int)buttonRect.Center.Y));
        var label = button.FindChild("Label")!.GetComponent<Label>()!;
        AssertInside(buttonRect, label.Owner.Rect.WorldRect, "button label");
        Assert.Equal(RegisterTemplate.ButtonText, label.PlainText);
        foreach (var text in new[] { "Welcome", "Note", "Title" })
        {
            var node = root.FindDeep(text)!;
            Assert.True(node.GetComponent<Label>()!.Layout.Height <= node.Rect.WorldRect.Height + 0.5f, text + " fits its box");
        }
    }

    private static bool Near((byte R, byte G, byte B) pixel, Color colour, int tolerance = 4) =>
        Math.Abs(pixel.R - (colour.R * 255)) <= tolerance && Math.Abs(pixel.G - (colour.G * 255)) <= tolerance && Math.Abs(pixel.B - (colour.B * 255)) <= tolerance;

    private static Color Blend(Color under, Color over, float alpha) => Color.Lerp(under, over, alpha) with { A = 1 };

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

    // A plain home page under the popup, as the onboarding finds it.
    private GameEngine CreateSut(out RegisterController page)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        RegisterController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678" };
            var main = GlobalPrefabManager.Instance.MainPage;
            main.SetActive(true);
            var home = Widgets.Page(main, "HomePage");
            Widgets.TitleBar(home, "栗舟");
            var list = Widgets.Column(home, "List", padding: new Padding(Theme.PageMargin, Theme.Space(3), Theme.PageMargin, 0));
            Widgets.Grow(list);
            foreach (var title in new[] { "今日行动", "时光花园" })
            {
                var card = Widgets.Card(list, title);
                Widgets.Text(card, "Title", title, Theme.TextLarge, bold: true);
                Widgets.Text(card, "Text", "认真摸鱼，认真生活。", Theme.TextBody, Theme.InkSoft);
            }

            made = GlobalPrefabManager.Instance.OpenPage(RegisterTemplate.Create()).GetComponent<RegisterController>()!;
            made.DataInit(static () => { });
        });
        page = made!;
        return engine;
    }
}
