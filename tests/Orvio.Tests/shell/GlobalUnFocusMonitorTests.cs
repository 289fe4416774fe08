/*
 * Checks the screen-wide catcher that closes open tooltips when the user taps on nothing. It sits
 * as the lowest child of its parent, so it gets just the taps that no object above it takes. One
 * test opens a tooltip and taps beside it, the other checks the child order.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class GlobalUnFocusMonitorTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Tap_OnTheEmptyScreen_ClosesEveryOpenTooltip()
    {
        SceneObject? tooltip = null;
        OrvioToolTipController? controller = null;
        _harness.Run(() =>
        {
            GlobalUnFocusMonitor.Create(_harness.Canvas);
            var cell = new SceneObject("Cell", _harness.Canvas);
            // Kept inactive while it is put together, so the controller has its tooltip before it
            // first becomes active.
            cell.SetActive(false);
            cell.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150));
            cell.AddComponent<Image>();
            tooltip = new SceneObject("Tooltip", cell);
            controller = cell.AddComponent<OrvioToolTipController>();
            controller.Tooltip = tooltip;
            cell.SetActive(true);
        });
        _harness.Tap("Cell");
        _harness.RunFor(0.2);

        // Close to the corner, far from the 150 by 150 cell in the middle, so the tap falls
        // through to the catcher.
        var hit = _harness.TapAt(new Vector2(20, 20));
        _harness.RunFor(0.2);

        Assert.Equal(GlobalUnFocusMonitor.ObjectName, hit!.Name);
        Assert.False(controller!.IsOpen);
        Assert.False(tooltip!.ActiveSelf);
    }

    [Fact]
    public void Create_UnderAParent_SitsBelowItsOtherChildren()
    {
        _harness.Run(() =>
        {
            // The page is made first and would hold index 0 if Create merely added its object at
            // the end.
            _ = new SceneObject("Page", _harness.Canvas);
            GlobalUnFocusMonitor.Create(_harness.Canvas);
        });

        Assert.Equal(GlobalUnFocusMonitor.ObjectName, _harness.Canvas.GetChild(0).Name);
    }
}
