/*
 * Draws the focus page's catch panel in three situations: at rest, during a burst of carp and
 * under the chest offer. CreateSut fills the managers with fixed player data and builds the page,
 * each test drives the panel through engine.Run and settles it, and Save renders the picture. The
 * checks then combine label texts, which follow from the numbers in CreateSut, with pixels sampled
 * at positions taken from the objects' world rectangles.
 */
using System.Numerics;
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
/// The focus page's catch panel drawn with the real fonts: its chests, dial, partner line and
/// fragments in their places, a burst of carp on its way, and the chest offer over the page;
/// saved under /tmp/orvio-catch-panel for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class CatchPanelLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-catch-panel");

    private readonly RenderHost _host;

    public CatchPanelLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void Panel_Drawn_ShowsBothChestsTheDialAndTheFragmentsInsideItsCard()
    {
        using var engine = CreateSut(out var panel);
        // 1242 seconds are 20 minutes 42 seconds, so the dial's seconds label must read 42, in
        // step with the 20:42 that CreateSut puts in the page's title.
        engine.Run(() => panel.CountdownProgress(1242));
        Settle(engine);

        var picture = Save(engine, "panel");

        var card = panel.Rect.WorldRect;
        // Eight pixels above the bottom edge the bare card should show, which proves that its
        // background was drawn.
        Assert.True(Near(picture.At(card.Center.X, card.Bottom - 8), Theme.Card), picture.Describe((int)card.Center.X, (int)card.Bottom - 8));
        foreach (var (text, what) in new[] { (panel.RedCarpText, "red count"), (panel.GreenCarpText, "green count"), (panel.TimeMateText, "partner line"), (panel.ProgressSecondText, "dial seconds") })
        {
            var box = text.Owner.Rect.WorldRect;
            AssertInside(card, box, what);
            // AssertInside only compares boxes; the laid-out width also has to be checked, since
            // text can be wider than the box that holds it.
            Assert.True(text.Layout.Width <= box.Width + 0.5f, what + " fits its box");
        }

        AssertInk(picture, panel.RedCarpText.Owner.Rect.WorldRect, "red count");
        AssertInk(picture, panel.ProgressSecondText.Owner.Rect.WorldRect, "dial seconds", Theme.JadeDeep);
        Assert.Equal("42", panel.ProgressSecondText.PlainText);
        // These follow from CreateSut: RedCarp 10 gives 10/10, GreenCarp 6 gives 6/15, and the
        // partner's Level 3 with Progress 12 gives the last text.
        Assert.Equal(("10/10", "6/15", "3级 (12/60)"), (panel.RedCarpText.PlainText, panel.GreenCarpText.PlainText, panel.TimeMateText.PlainText));

        // The red chest is full: its fill bar is red to the end; the green one is filled part-way.
        var redBar = panel.RedCarpMark.Owner.Rect.WorldRect;
        // A bar fills from the left, so its colour eight pixels before the right end shows that it
        // is full.
        Assert.True(Near(picture.At(redBar.Right - 8, redBar.Center.Y), Theme.CarpRed, 8), picture.Describe((int)redBar.Right - 8, (int)redBar.Center.Y));
        var greenBar = panel.GreenCarpMark.Owner.Rect.WorldRect;
        // 6 of 15 is 40 percent: the left end must be jade and the right end, tested next, must
        // not.
        Assert.True(Near(picture.At(greenBar.X + 8, greenBar.Center.Y), Theme.Jade, 8), picture.Describe((int)greenBar.X + 8, (int)greenBar.Center.Y));
        Assert.False(Near(picture.At(greenBar.Right - 8, greenBar.Center.Y), Theme.Jade, 8), "the green bar is not full");

        // Enough fragments: the gold compound button is live.
        var button = panel.FragmentCompound.BfButton.Rect.WorldRect;
        AssertInside(card, button, "compound button");
        // Fourteen pixels in from the left edge, the sample should meet the button's own gold and
        // not its label.
        Assert.True(Near(picture.At(button.X + 14, button.Center.Y), Theme.Gold, 10), picture.Describe((int)button.X + 14, (int)button.Center.Y));
        AssertInk(picture, panel.FragmentCompound.BonusFragmentAmountText.Owner.Rect.WorldRect, "fragment count");
    }

    [Fact]
    public void Panel_DuringABurst_DrawsCarpBetweenTheDialAndTheRedChest()
    {
        using var engine = CreateSut(out var panel);
        Settle(engine);
        // The panel is settled before the burst so that it starts from a finished layout. The
        // settle after it has to end while carp are still in flight, or the NotEmpty check below
        // fails.
        engine.Run(() => panel.TriggerRedPts(3));
        Settle(engine, 40);

        var picture = Save(engine, "burst");

        // The carp are direct children of the canvas and not of the panel, so they are found there
        // by name.
        var particles = engine.Canvas.Children.Where(c => c.Name == "Particle").ToList();
        Assert.NotEmpty(particles);
        var dial = panel.ProgressSecondText.Owner.Rect.WorldRect;
        var chest = panel.RedChestImage.Owner.Rect.WorldRect;
        foreach (var particle in particles)
        {
            var centre = particle.Rect.WorldRect.Center;
            // Only the horizontal position is checked. The range runs from the chest on the left
            // to the dial on the right, with 120 pixels to spare at either side for carp that
            // spread out.
            Assert.InRange(centre.X, chest.X - 120, dial.Right + 120);
        }
    }

    [Fact]
    public void Offer_Drawn_ShowsTitleMessageAndBothChoicesInsideItsCard()
    {
        using var engine = CreateSut(out var panel);
        Settle(engine);
        engine.Run(panel.RedCarpCompoundPop);
        Settle(engine, 90);

        var picture = Save(engine, "offer");

        var box = engine.FindObjectOfType<FocusRewardOpenPopup>()!;
        // Searched from the popup's owner, so this is the offer's card and not the catch panel's.
        var card = box.Owner.FindDeep("Card")!.Rect.WorldRect;
        AssertInk(picture, box.TitleLabel.Owner.Rect.WorldRect, "title");
        AssertInk(picture, box.MessageLabel.Owner.Rect.WorldRect, "message", Theme.InkSoft);
        // The message's height is what matters here: a text that needs too many lines would run
        // out of its box at the bottom.
        Assert.True(box.MessageLabel.Layout.Height <= box.MessageLabel.Owner.Rect.WorldRect.Height + 0.5f, "the message fits its box");
        foreach (var (button, label) in new[] { (box.SubmitButton, box.SubmitButtonText), (box.CancelButton, box.CancelButtonText) })
        {
            var rect = button.Rect.WorldRect;
            AssertInside(card, rect, button.Name);
            AssertInside(rect, label.Owner.Rect.WorldRect, button.Name + " label");
            Assert.True(label.Layout.Height <= rect.Height, button.Name + " label fits its height");
        }

        var submit = box.SubmitButton.Rect.WorldRect;
        Assert.True(Near(picture.At(submit.X + 14, submit.Center.Y), Theme.Gold, 10), picture.Describe((int)submit.X + 14, (int)submit.Center.Y));
        // Only the beginning is compared, so whatever follows the chest's name on the button is
        // not covered.
        Assert.StartsWith("精致红箱", box.SubmitButtonText.PlainText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each test passes its own name, which keeps the pictures apart in the shared folder.
    /// </summary>
    private Picture Save(GameEngine engine, string name) => _host.Save(engine, Width, Height, _folder, name);

    // A focus page with its title, the catch panel and the log under it, for a user near a red chest.
    private GameEngine CreateSut(out FocusFishingController panel)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        // A lambda cannot capture an out parameter, so the panel goes through this local and is
        // handed over once Run has returned.
        FocusFishingController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            FocusRewardOpenTemplate.Register();
            // RedCarp 10 fills the red chest, GreenCarp 6 leaves the green one part-way, and
            // BonusFragment 7 is enough for a live compound button. Changing these breaks the
            // texts and colours that the tests expect.
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678", RedCarp = 10, GreenCarp = 6, BonusFragment = 7, KeepDays = 30, Bonus = 9 };
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
            TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 3, Progress = 12 };
            CoreStoreManager.Instance.BaseData = [new CoreStoreDomain { GoodsName = "竹制书签", KeepDaysLimit = 7, BonusLimit = 5, TimeWishLimit = 99 }];
            var page = LookScene.Page("FocusPage");
            page.AddComponent<FocusPanelHost>();
            var body = LookScene.FocusBody(page, "专注中", "20:42");
            made = FocusCatchPanelTemplate.Instantiate(body);
            var log = LogPanelTemplate.CreateFocusLog(body, 260);
            // The log can only be set on the host now, because it is created under the body after
            // the panel.
            page.GetComponent<FocusPanelHost>()!.FocusLogShow = log;
            log.Message.Text = "第3分钟：一尾红鲤跃出水面，收入鱼篓\n第4分钟：钓得红鲤2尾\n第5分钟：水面平静，鲤鱼未曾上钩\n";
        });
        panel = made!;
        return engine;
    }
}
