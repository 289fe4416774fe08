/*
 * Runs one set of checks on the nickname popup for an empty and a filled field. CreateSut opens
 * the popup over a plain page, the test sets the text inside the engine, settles, saves a picture
 * and compares its pixels with the rectangles of the popup's parts. Parts are found by node name,
 * so renaming one in the template ends in a null dereference here rather than a failed assertion.
 */
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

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

    /// <summary>
    /// The first value is also the name given to Save, so a new case needs its own.
    /// </summary>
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
        // The pixel at 20, 20 lies outside the card, so it should show the page's paper colour
        // under the popup's dimming.
        Assert.True(Near(picture.At(20f, 20f), Blend(Theme.Paper, Theme.PopupDimBase, Theme.PopupDimAlpha), 6), picture.Describe(20, 20));

        // The partner stands on the card's top edge: partly above it, drawn, and clear of the title.
        var partner = root.FindDeep("Partner")!.Rect.WorldRect;
        var title = root.FindDeep("Title")!.Rect.WorldRect;
        // With the card's top at 300, a partner from 200 to 360 passes, while one ending at 290
        // would float above the card and fail.
        Assert.True(partner.Y < card.Y && partner.Bottom > card.Y, $"partner {partner} across the card's top {card.Y}");
        Assert.True(partner.Bottom <= title.Y + 0.5f, $"partner {partner} above the title {title}");
        Assert.True(partner.Y >= 0, "the partner is on screen");
        // Counts the strip from the partner's top down to the card's top, 100 rows in that
        // example. Its height is positive because of the check above, and pixels close to the
        // dimmed paper are left out, so what remains is the drawn figure.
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
            // The hint may give way by its object going inactive or by its component being
            // disabled; the check fails when both are still on.
            Assert.False(page.Username.Placeholder!.Owner.ActiveInHierarchy && page.Username.Placeholder.Enabled, "the hint gives way to the name");
        }

        var button = root.FindDeep("RegisterButton")!;
        var buttonRect = button.Rect.WorldRect;
        AssertInside(card, buttonRect, "button");
        Assert.True(Near(picture.At(buttonRect.X + 14, buttonRect.Center.Y), Theme.Jade), picture.Describe((int)buttonRect.X + 14, (int)buttonRect.Center.Y));
        var label = button.FindChild("Label")!.GetComponent<Label>()!;
        AssertInside(buttonRect, label.Owner.Rect.WorldRect, "button label");
        Assert.Equal(RegisterTemplate.ButtonText, label.PlainText);
        // Compares the height the laid-out text needs with the height of its box, which catches a
        // text wrapped onto too many lines. Half a pixel is allowed for rounding.
        foreach (var text in new[] { "Welcome", "Note", "Title" })
        {
            var node = root.FindDeep(text)!;
            Assert.True(node.GetComponent<Label>()!.Layout.Height <= node.Rect.WorldRect.Height + 0.5f, text + " fits its box");
        }
    }

    private Picture Save(GameEngine engine, string name) => _host.Save(engine, Width, Height, _folder, name);

    // A plain home page under the popup, as the onboarding finds it.
    private GameEngine CreateSut(out RegisterController page)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        RegisterController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678" };
            var list = LookScene.ListPage("HomePage", "栗舟");
            LookScene.AddCards(list, "认真摸鱼，认真生活。", "今日行动", "时光花园");
            // The popup is built here and handed to OpenPage as an object, so this setup registers
            // no template for it.
            made = GlobalPrefabManager.Instance.OpenPage(RegisterTemplate.Create()).GetComponent<RegisterController>()!;
            // The callback is empty because the test does not press the button.
            made.DataInit(static () => { });
        });
        page = made!;
        return engine;
    }
}
