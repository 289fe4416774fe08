/*
 * Knocks the wooden fish seven times through real pointer input and checks the drawn page, once
 * with the last "+1" still rising and once at rest. CreateSut opens the page and settles it, the
 * test presses and releases at the fish's centre, and the layout is then compared with the saved
 * picture.
 */
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// The wooden-fish page drawn with the real fonts after a few knocks, right after one (the "+1"
/// rising) and at rest; saved under /tmp/orvio-muyu for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ClickMuyuLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-muyu");

    private readonly RenderHost _host;

    public ClickMuyuLookTests(RenderHost host)
    {
        _host = host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Page_AfterKnocks_DrawsTitleCountTargetAndTheFishOnItsMat(bool justKnocked)
    {
        using var engine = CreateSut(out var page);
        var fish = page.Owner.FindDeep(ClickMuyuTemplate.FishName)!;
        for (var i = 0; i < 7; i++)
        {
            // Read again for each knock, so the press lands on the fish wherever the previous
            // knock left it.
            var centre = fish.Rect.WorldRect.Center;
            engine.Input.PointerDown(centre);
            engine.Input.PointerUp(centre);
            // Every knock settles for 60 except the seventh (i == 6) when justKnocked is set: it
            // gets 5, so the picture is taken while its "+1" is still there.
            Settle(engine, justKnocked && i == 6 ? 5 : 60);
        }

        var picture = _host.Save(engine, Width, Height, _folder, justKnocked ? "knock" : "rest");

        Assert.Equal("7", page.CountText.PlainText);
        var top = page.TopObj!.Rect.WorldRect;
        AssertInk(picture, page.Owner.FindDeep("Title")!.Rect.WorldRect, "title");
        var count = page.CountText.Owner.Rect.WorldRect;
        Assert.True(count.Y >= top.Bottom, "the count sits under the top block");
        Assert.True(page.CountText.Layout.Width <= count.Width + 0.5f, "the count fits its box");
        AssertInk(picture, count, "count");
        var target = page.Owner.FindDeep(ClickMuyuTemplate.TargetButtonName)!.Rect.WorldRect;
        Assert.True(page.TargetCountText.Layout.Width <= target.Width + 0.5f, "the target label fits its button");
        AssertInk(picture, page.TargetCountText.Owner.Rect.WorldRect, "target label", Theme.Jade);

        var fishBox = fish.Rect.WorldRect;
        Assert.True(fishBox.Y >= target.Bottom, "the fish sits under the target button");
        Assert.InRange(fishBox.Bottom, 0, Height);
        // This point, near the left edge and 30 pixels below the centre, should miss the fish and
        // show the mat.
        Assert.True(Near(picture.At(fishBox.X + 8, fishBox.Center.Y + 30), Theme.PaperDeep), picture.Describe((int)fishBox.X + 8, (int)fishBox.Center.Y + 30));
        // A pixel counts as wood when its red exceeds its blue by more than 40. More than a fifth
        // of the box must match: in a box of 200 by 200 that is over 8000 pixels.
        var wood = picture.Count((int)fishBox.X, (int)fishBox.Y, (int)fishBox.Width, (int)fishBox.Height, c => c.R > c.B + 40);
        Assert.True(wood > fishBox.Width * fishBox.Height * 0.2f, $"the fish is drawn: {wood} wood pixels");
        var rising = engine.Canvas.Children.Where(c => c.Name == "Rise").ToList();
        // Works both ways: a "Rise" object must exist just after a knock, and none may be left at
        // rest.
        Assert.Equal(justKnocked, rising.Count > 0);
    }

    private GameEngine CreateSut(out ClickMuyuController page)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        ClickMuyuController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678" };
            made = GlobalPrefabManager.Instance.OpenPage(ClickMuyuTemplate.Create(), null, true).GetComponent<ClickMuyuController>()!;
        });
        page = made!;
        // The first knock aims at the fish's position, so the page has to be settled before a test
        // gets it.
        Settle(engine, 60);
        return engine;
    }
}
