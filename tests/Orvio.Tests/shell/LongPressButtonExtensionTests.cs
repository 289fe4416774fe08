/*
 * Presses a button that carries LongPressButtonExtension and counts what it reports. CreateSut
 * hooks LongPressAction and CancelAction up to two counters, and the tests then hold the pointer
 * for a set time on the harness clock and compare the counts.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class LongPressButtonExtensionTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private int _longPresses;
    private int _taps;

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// A hold has three outcomes: 0.3 s is a tap, 1.2 s or 3.0 s is one long press however long it
    /// goes on, and 0.7 s is neither, too long for the one and too short for the other.
    /// </summary>
    [Theory]
    [InlineData(1.2, 1, 0)]
    [InlineData(3.0, 1, 0)]
    [InlineData(0.3, 0, 1)]
    [InlineData(0.7, 0, 0)]
    public void Hold_ForSomeSeconds_RunsTheLongPressOnceOrTheShortTap(double seconds, int longPresses, int taps)
    {
        CreateSut();

        _harness.LongPress("Muyu", seconds);

        Assert.Equal((longPresses, taps), (_longPresses, _taps));
    }

    [Fact]
    public void Hold_LongPressReached_FiresWhileStillHeld()
    {
        var sut = CreateSut();
        var centre = _harness.Find("Muyu").Rect.WorldRect.Center;

        _harness.Engine.Input.PointerDown(centre);
        // The pointer is still down at 1.05 s, so the event must come from the time held and not
        // from the release. Another second of holding must not repeat it.
        _harness.RunFor(1.05);

        Assert.True(sut.IsPress);
        Assert.Equal(1, _longPresses);
        _harness.RunFor(1);
        Assert.Equal(1, _longPresses);
        _harness.Engine.Input.PointerUp(centre);
        _harness.Step();
    }

    [Fact]
    public void Tap_QuickPresses_EachRunsTheShortTap()
    {
        CreateSut();

        _harness.Tap("Muyu");
        _harness.Tap("Muyu");

        Assert.Equal((0, 2), (_longPresses, _taps));
    }

    [Fact]
    public void Hold_ButtonHiddenWhileHeld_NeverFiresLater()
    {
        var sut = CreateSut();
        var centre = _harness.Find("Muyu").Rect.WorldRect.Center;
        _harness.Engine.Input.PointerDown(centre);
        _harness.RunFor(0.5);

        // Hidden after 0.5 s, before the long press is due. The pointer is never lifted, and 1.7 s
        // have passed by the end, so a press that outlived the hiding would have fired.
        sut.Owner.SetActive(false);
        _harness.RunFor(0.2);
        sut.Owner.SetActive(true);
        _harness.RunFor(1);

        Assert.Equal(0, _longPresses);
    }

    private LongPressButtonExtension CreateSut()
    {
        LongPressButtonExtension? sut = null;
        _harness.Run(() =>
        {
            var node = new SceneObject("Muyu", _harness.Canvas);
            node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
            node.AddComponent<Image>();
            sut = node.AddComponent<LongPressButtonExtension>();
            sut.LongPressAction.AddListener(() => _longPresses++);
            // The short tap is reported through CancelAction, so _taps counts that event.
            sut.CancelAction.AddListener(() => _taps++);
        });
        _harness.Step();
        return sut!;
    }
}
