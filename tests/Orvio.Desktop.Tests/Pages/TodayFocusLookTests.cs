/*
 * Plays half a swipe on a three-item focus list with pointer input, saves the picture while the
 * pointer is still down, then releases and checks the list. CreateSut fills the managers, opens
 * the page and settles it; the test then swipes the second row. The order matters: the picture
 * holds the moment of the swipe, while the controllers, read after the release, describe the list
 * at rest.
 */
using Orvio.Core;
using Orvio.Desktop.Tests.Support;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Desktop.Tests.Support.LookAssert;

namespace Orvio.Desktop.Tests.Pages;

/// <summary>
/// Today's focus list drawn with the real fonts: three items, one done today (struck through,
/// with its count), and one swiped half way with the red band showing; saved under
/// /tmp/orvio-today for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TodayFocusLookTests
{
    private const int Width = 720;
    private const int Height = 1280;
    private static readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-today");

    private readonly RenderHost _host;

    public TodayFocusLookTests(RenderHost host)
    {
        _host = host;
    }

    [Fact]
    public void List_ItemsWithOneDoneAndOneHalfSwiped_DrawsTheRowsTheMarkAndTheRedBand()
    {
        using var engine = CreateSut(out var list);
        var rows = list.ItemContent.GetComponentsInChildren<TodayFocusItemController>().ToList();
        Assert.Equal(3, rows.Count);
        var swiped = rows[1];
        var start = swiped.TopView.Rect.WorldRect.Center;
        engine.Input.PointerDown(start);
        // Ten moves of 20 pixels, each followed by a settled frame, so the row sees a gradual drag
        // that ends 200 pixels to the right.
        for (var i = 1; i <= 10; i++)
        {
            engine.Input.PointerMove(start + new System.Numerics.Vector2(20 * i, 0));
            Settle(engine, 1);
        }

        Settle(engine, 10);
        var picture = _host.Save(engine, Width, Height, _folder, "half-swiped");
        // Released exactly where the last move ended (20 × 10 = 200), so letting go adds no
        // movement. The picture was saved before this, with the band still uncovered.
        engine.Input.PointerUp(start + new System.Numerics.Vector2(200, 0));
        Settle(engine, 30);

        // The last row is t3, the item given a count in CreateSut.
        var done = rows[^1];
        Assert.True(done.EndObj.ActiveInHierarchy, "the item done today shows its mark");
        AssertInk(picture, done.EndObj.Rect.WorldRect, "done mark", Theme.JadeDeep, minimum: 10);
        var card = list.Owner.FindDeep("Card")!.Rect.WorldRect;
        foreach (var row in rows)
        {
            AssertInside(card, row.Owner.Rect.WorldRect, "row");
        }

        AssertInk(picture, rows[0].InputText.Owner.Rect.WorldRect, "open item's text");
        // The width check rejects a strike line that is active but has not been stretched across
        // the text.
        Assert.True(done.StrikeObj.ActiveInHierarchy && done.StrikeObj.Rect.Width > 60, "the done item's text is struck through");

        // Sampled 4 pixels in from the left edge of the layer under the row, the part that a move
        // to the right uncovers first.
        var band = swiped.Owner.FindChild("Under")!.Rect.WorldRect;
        Assert.True(Near(picture.At(band.X + 4, band.Center.Y), Theme.CarpRedLight, 12), picture.Describe((int)band.X + 4, (int)band.Center.Y));
        // Read after the release, unlike the picture: a swipe of 200 pixels must let the row slide
        // back to zero.
        Assert.Equal(0f, swiped.TopView.Rect.AnchoredPosition.X);
    }

    private GameEngine CreateSut(out TodayFocusController list)
    {
        var engine = new GameEngine(new EngineOptions { Services = FakePlatformServices.Create(), TextMeasurer = _host.Fonts });
        TodayFocusController? made = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            PlayerManager.Instance.BaseData = new PlayerDomain { Id = "2026122712345678" };
            GlobalSettingsManager.Instance.BaseData = new GlobalSettings { ShowTodayFocusOnStart = true };
            TodayFocusManager.Instance.BaseData =
            [
                new TodayFocusDomain { Id = "t1", Info = "写完周报" },
                new TodayFocusDomain { Id = "t2", Info = "背二十个单词" },
                new TodayFocusDomain { Id = "t3", Info = "整理书桌十分钟" },
            ];
            // An item counts as done through this per-day value stored under its id, not through a
            // field of its own. It is set before the page opens so that the row is built with its
            // mark.
            TodayLimitManager.Instance.ChangeTodaySubjectValue("t3", SubjectSpaceKeyEnum.FocusTimesToday, 2);
            made = GlobalPrefabManager.Instance.OpenPage(TodayFocusTemplate.Create(), null, true).GetComponent<TodayFocusController>()!;
        });
        list = made!;
        // Rows need their layout before the test reads the second row's centre as the start of the
        // swipe.
        Settle(engine, 60);
        return engine;
    }
}
