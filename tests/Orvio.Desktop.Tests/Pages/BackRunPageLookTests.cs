/*
 * Draws the background-running page at 720 by 1280 and checks the saved picture against the page's
 * own layout. The page is opened inside engine.Run, settled and drawn by the render host; then its
 * objects are looked up by name and their world rectangles serve as pixel coordinates in the
 * picture.
 */
using Orvio.Desktop.Tests.Support;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>The background-running page drawn with the real fonts; saved under /tmp/orvio-back-run for a look.</summary>
[Collection(DisplayCollection.Name)]
public sealed class BackRunPageLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-back-run");

    /// <summary>
    /// Comes from the display collection's fixture and is shared with other tests, so this class
    /// does not dispose it.
    /// </summary>
    private readonly RenderHost _host;

    public BackRunPageLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void Page_Drawn_ShowsTheAnswerEveryItemAndBothButtonsOnScreen()
    {
        using var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        SceneObject page = null!;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            // OpenPage is given only an enum value, so the template has to be registered first.
            BackRunPageTemplate.Register();
            page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.AutoRunDescPrefab, null, true);
        });
        Settle(engine);

        var picture = _host.Save(engine, Width, Height, _folder, "page");

        AssertInk(picture, page.FindDeep("TitleBar")!.FindChild("Title")!.Rect.WorldRect, "title");
        var answer = page.FindDeep("Answer")!.Rect.WorldRect;
        // Samples ten pixels in from the left edge, where the panel's background is expected and
        // not its text.
        Assert.True(Near(picture.At(answer.X + 10, answer.Center.Y), Theme.JadeLight), picture.Describe((int)answer.X + 10, (int)answer.Center.Y));
        var foot = page.FindDeep("Foot")!.Rect.WorldRect;
        for (var i = 0; i < BackRunPageTemplate.Items.Count; i++)
        {
            var card = page.FindDeep("Item" + i)!;
            var box = card.Rect.WorldRect;
            // Y grows downwards: a bottom edge no greater than the foot's top means the card is
            // clear of it.
            Assert.True(box.Bottom <= foot.Y, $"item {i} is above the foot, not under it");
            var text = card.FindChild("Text")!;
            AssertInside(box, text.Rect.WorldRect, $"item {i} text");
            // Compares the height of the laid-out text with its box; half a pixel is allowed for
            // rounding.
            Assert.True(text.GetComponent<Label>()!.Layout.Height <= text.Rect.WorldRect.Height + 0.5f, $"item {i} text fits");
            AssertInk(picture, text.Rect.WorldRect, $"item {i} text", Theme.InkSoft);
        }

        foreach (var (name, ink) in new[] { (BackRunPageTemplate.PowerButtonName, Theme.Jade), (BackRunPageTemplate.DoneButtonName, Theme.OnAccent) })
        {
            var button = page.FindDeep(name)!;
            Assert.InRange(button.Rect.WorldRect.Bottom, 0, Height);
            AssertInk(picture, button.FindChild("Label")!.Rect.WorldRect, name, ink);
        }
    }
}
