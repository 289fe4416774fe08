/*
 * Draws the focus settings popup at 720 by 1280 and checks its layout, texts and pixel colours
 * together. Both tests start in CreateSut, which builds an engine with fake services and the
 * host's fonts, puts the chosen minutes into the global space, opens the popup over a page and
 * hands it a flower or null. Save then draws the settled engine and returns the picture that the
 * colour checks sample. The sample points are computed from live layout rectangles and the colours
 * come from Theme, so moving a control moves its check with it.
 */
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The focus settings popup drawn with the real fonts over a focus page: presets and music as
/// chips with the chosen ones in jade, the custom value in its field, and the locked focus minutes
/// of a garden flower; saved under /tmp/orvio-focus-config for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FocusConfigLookTests
{
    /// <summary>
    /// World rectangles are used directly as picture coordinates below, so one layout unit has to
    /// stay one pixel of this size.
    /// </summary>
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-focus-config");

    private readonly RenderHost _host;

    public FocusConfigLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void Panel_FreeFocus_ShowsEveryChipInsideTheCardWithTheChosenOnesInJade()
    {
        using var engine = CreateSut(static () => null, timeNow: 0, rest: 7, out var panel);

        var picture = Save(engine, "free");

        var card = CardOf(panel);
        // The card may be 400 to 1200 units high, which leaves at least 80 units of the screen's
        // height uncovered.
        Assert.InRange(card.Height, 400, Height - 80);
        AssertInk(picture, panel.Owner.FindDeep("Title")!.Rect.WorldRect, "title");
        foreach (var toggle in panel.FocusFixToggles.Concat(panel.FocusMusic.Toggles))
        {
            var box = toggle.Owner.Rect.WorldRect;
            AssertInside(card, box, "chip " + toggle.Owner.Name);
            var label = toggle.Owner.FindChild("Label")!.GetComponent<Label>()!;
            // The label must leave 12 units of the chip's width free, so a chip 100 wide takes a
            // label of at most 88.
            Assert.True(label.Layout.Width <= box.Width - 12, $"chip {toggle.Owner.Name}'s label fits");
            // The sample lies half the chip's height in from the left edge, inside the chip even
            // if its ends are full half circles. A chip 60 high is read 30 pixels in.
            var jade = Near(picture.At(box.X + (box.Height / 2), box.Center.Y), Theme.Jade, 8);
            // Comparing with IsOn checks both ways: a chosen chip that is not jade fails, and so
            // does a jade chip that is not chosen.
            Assert.True(jade == toggle.IsOn, $"chip {toggle.Owner.Name} on={toggle.IsOn} " + picture.Describe((int)(box.X + (box.Height / 2)), (int)box.Center.Y));
        }

        Assert.Equal(("25", "5"), (panel.FocusDuration.ActiveToggle!.Owner.Name, panel.FocusMusic.ActiveToggle!.Owner.Name));

        // The rest minutes 7 are no preset: the rest switch is on and the field shows them in place of the chips.
        Assert.All(panel.RestFixToggles, t => Assert.False(t.Owner.ActiveInHierarchy));
        var field = panel.AutoRest.Owner.Rect.WorldRect;
        AssertInside(card, field, "custom rest field");
        AssertInk(picture, panel.AutoRest.TextLabel!.Owner.Rect.WorldRect, "custom rest minutes");
        // The focus minutes sit on the preset chip 25, so their custom switch is off and its track
        // is PaperDeep. The rest minutes are custom, so theirs is on and jade.
        foreach (var (toggle, on) in new[] { (panel.AutoFocusSwitch, false), (panel.AutoRestSwitch, true) })
        {
            var track = toggle.Owner.FindChild("Track")!.Rect.WorldRect;
            AssertInside(card, toggle.Owner.Rect.WorldRect, toggle.Owner.Name);
            var pixel = picture.At(track.Center.X, track.Y + 6);
            Assert.True(Near(pixel, on ? Theme.Jade : Theme.PaperDeep, 8), toggle.Owner.Name + " " + picture.Describe((int)track.Center.X, (int)track.Y + 6));
        }

        var save = panel.Owner.FindDeep(FocusConfigTemplate.SaveButtonName)!.Rect.WorldRect;
        AssertInside(card, save, "save button");
        Assert.True(Near(picture.At(save.X + 40, save.Center.Y), Theme.Jade, 8), picture.Describe((int)save.X + 40, (int)save.Center.Y));
        AssertNoOverlap(panel);
    }

    [Fact]
    public void Panel_GardenFlower_CoversTheFocusMinutesAndShowsTheNotice()
    {
        // The flower and the global time both carry 45 minutes, and the field is expected to show
        // that number.
        using var engine = CreateSut(static () => new FlowerDomain { Id = "flower1", Title = "读完一本书", ContinueMinutes = 45 }, timeNow: 45, rest: 5, out var panel);

        var picture = Save(engine, "garden");

        var card = CardOf(panel);
        var mask = panel.MaskObj.Rect.WorldRect;
        AssertInside(card, mask, "mask");
        // The cover has to contain the field and its switch completely; a part sticking out would
        // look editable.
        AssertInside(mask, panel.AutoFocus.Owner.Rect.WorldRect, "custom focus field");
        AssertInside(mask, panel.AutoFocusSwitch.Owner.Rect.WorldRect, "custom focus switch");
        Assert.Equal("45", panel.AutoFocus.Text);
        AssertInk(picture, panel.TipsText.Owner.Rect.WorldRect, "notice", Theme.GoldDeep);
        // Half a unit of slack absorbs fractions in the measured text width.
        Assert.True(panel.TipsText.Layout.Width <= panel.TipsText.Owner.Rect.WorldRect.Width + 0.5f, "the notice fits its line");

        // The cover lightens what lies under it: the jade custom switch turns pale.
        var track = panel.AutoFocusSwitch.Owner.FindChild("Track")!.Rect.WorldRect;
        var under = picture.At(track.Center.X, track.Y + 6);
        // This check and the next bracket the strength of the cover. If it were too thin, the
        // track would still match jade within 8; if it were an opaque neutral colour, green would
        // no longer exceed red.
        Assert.False(Near(under, Theme.Jade, 8), picture.Describe((int)track.Center.X, (int)track.Y + 6));
        Assert.True(under.G > under.R, "still a trace of jade under the cover");

        // The rest minutes stay free: the chosen rest chip is drawn as is.
        var rest = panel.RestDuration.ActiveToggle!.Owner.Rect.WorldRect;
        Assert.True(Near(picture.At(rest.X + (rest.Height / 2), rest.Center.Y), Theme.Jade, 8));
        AssertNoOverlap(panel);
    }

    private static RectF CardOf(FocusConfigController panel) => panel.Owner.FindDeep("Card")!.Rect.WorldRect;

    // The sections, the notice and the buttons follow one another down the card.
    private static void AssertNoOverlap(FocusConfigController panel)
    {
        var body = panel.Owner.FindDeep("Body")!;
        // Hidden children are left out because their rectangles take no part in what is drawn. The
        // rest keep their child order, which must therefore run from top to bottom.
        var boxes = body.Children.Where(c => c.ActiveSelf).Select(c => (c.Name, c.Rect.WorldRect)).ToList();
        boxes.Add(("Buttons", panel.Owner.FindDeep("Buttons")!.Rect.WorldRect));
        // Each box is compared with the one before it, so the loop starts at 1. If a section ends
        // at 500, the next may begin at 499.5 but not at 499.
        for (var i = 1; i < boxes.Count; i++)
        {
            Assert.True(boxes[i].WorldRect.Y >= boxes[i - 1].WorldRect.Bottom - 0.5f, $"{boxes[i].Name} {boxes[i].WorldRect} below {boxes[i - 1].Name} {boxes[i - 1].WorldRect}");
        }
    }

    private Picture Save(GameEngine engine, string name) => _host.Save(engine, Width, Height, _folder, name);

    // A focus page with its title and countdown, and the settings popup opened over it.
    private GameEngine CreateSut(Func<FlowerDomain?> target, int timeNow, int rest, out FocusConfigController panel)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        // A lambda cannot capture an out parameter, so the panel is kept in this local and handed
        // over after the run.
        FocusConfigController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
            var flower = target();
            // The minutes are in place before the popup opens and DataInit runs, so the popup
            // meets them from the start.
            GlobalTempSpace.Instance.FocusTimeNow = timeNow;
            GlobalTempSpace.Instance.RestDuration = rest;
            LookScene.FocusBody(LookScene.Page("FocusPage"), flower?.Title ?? "专注中", "24:59");

            made = GlobalPrefabManager.Instance.OpenPage(FocusConfigTemplate.Create(), null, false).GetComponent<FocusConfigController>()!;
            made.DataInit(flower);
        });
        // The 90 frames run before anything is measured, so the tests read the popup after it has
        // opened.
        Settle(engine, 90);
        panel = made!;
        return engine;
    }
}
