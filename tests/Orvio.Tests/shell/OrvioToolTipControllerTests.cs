/*
 * Checks how OrvioToolTipController opens, fades and closes its tooltip, and that only one tooltip
 * stays open. Tests tap a node built by CreateSut, advance the clock past the fade and read
 * IsOpen, the tooltip's active flag and its CanvasGroup alpha. Taps and the lose-focus event are
 * the inputs.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;
using EventHandler = Orvio.Core.EventHandler;

namespace Orvio.Tests.Shell;

public sealed class OrvioToolTipControllerTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Tap_FadesItsTooltipInOverTheFadeTime()
    {
        var sut = CreateSut("A", -200);

        _harness.Tap("A");

        Assert.True(sut.IsOpen);
        Assert.True(sut.Tooltip!.ActiveSelf);
        var group = sut.Tooltip.GetComponent<CanvasGroup>()!;
        // The fade lasts 0.1 s: halfway through the alpha must lie strictly between 0 and 1, and
        // after the second 0.05 s it must be exactly 1.
        _harness.RunFor(0.05);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        _harness.RunFor(0.05);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Tap_SecondTooltip_ClosesTheFirst()
    {
        var first = CreateSut("A", -200);
        var second = CreateSut("B", 200);
        _harness.Tap("A");
        _harness.RunFor(0.2);

        _harness.Tap("B");
        _harness.RunFor(0.2);

        Assert.False(first.IsOpen);
        // Closing ends with the tooltip object inactive and not merely transparent. 0.2 s is twice
        // the fade time, so the fade has finished by now.
        Assert.False(first.Tooltip!.ActiveSelf);
        Assert.True(second.IsOpen);
        Assert.Equal(1f, second.Tooltip!.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Tap_SameTooltipAgain_StaysOpen()
    {
        var sut = CreateSut("A", 0);
        _harness.Tap("A");
        _harness.RunFor(0.2);

        _harness.Tap("A");
        _harness.RunFor(0.2);

        Assert.True(sut.IsOpen);
        Assert.Equal(1f, sut.Tooltip!.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void LoseFocus_AfterTheControllerIsDestroyed_TouchesNothing()
    {
        var sut = CreateSut("A", 0);
        _harness.Tap("A");
        // The controller goes away while its tooltip is open. The event raised next must not reach
        // the destroyed object, which would show up as a logged error.
        _harness.Run(() => SceneObject.Destroy(sut.Owner));

        _harness.Run(EventHandler.OnLoseFocusEvent);
        _harness.Step();

        Assert.Empty(_harness.Errors);
    }

    [Fact]
    public void Tap_WithoutTooltip_DoesNothing()
    {
        var sut = CreateSut("A", 0);
        // Cleared only after the node has been activated, so the controller has to check for null
        // when it is tapped.
        sut.Tooltip = null;

        _harness.Tap("A");

        Assert.False(sut.IsOpen);
    }

    private OrvioToolTipController CreateSut(string name, float x)
    {
        OrvioToolTipController? sut = null;
        _harness.Run(() =>
        {
            var node = new SceneObject(name, _harness.Canvas);
            // The node stays inactive while it is assembled, so activation comes only after
            // Tooltip has been assigned. Adding the controller to an active node would start it
            // without one.
            node.SetActive(false);
            node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(x, 0));
            node.AddComponent<Image>();
            var tooltip = new SceneObject("Tooltip", node);
            tooltip.Rect.Place(new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(0, -90));
            sut = node.AddComponent<OrvioToolTipController>();
            sut.Tooltip = tooltip;
            node.SetActive(true);
        });
        return sut!;
    }
}
