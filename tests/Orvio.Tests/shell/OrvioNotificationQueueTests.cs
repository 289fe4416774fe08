/*
 * Checks that OrvioNotificationQueue shows one toast at a time and when it moves on to the next.
 * Toasts are put in through the launcher, and the harness clock is then advanced in small steps
 * around each expected moment. The last test checks that a visible toast does not block the
 * controls beneath it.
 */
using System.Numerics;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class OrvioNotificationQueueTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Theory]
    [InlineData(3f)]
    [InlineData(1.5f)]
    public void Update_TwoToastsInOneFrame_ShowsTheSecondOnlyAfterTheFirstsDurationAndOneSecond(float duration)
    {
        var sut = CreateSut();
        OrvioNotificationLauncher.Instance.LaunchNotification(NotificationLevel.Info, "第一条", null, duration, null);
        OrvioNotificationLauncher.Instance.LaunchNotification(NotificationLevel.Warning, "第二条", null, 3f, null);
        _harness.Step();
        var first = sut.Current!;
        Assert.Equal("第一条", first.MessageLabel.PlainText);

        // Each moment is bracketed by a short wait on either side. For a duration of 3 the toast
        // is not closing at about 2.95 s and is closing at 3.05 s; it is still Current at 3.95 s
        // and gone by 4.05 s, when the second takes over.
        _harness.RunFor(duration - 0.05);
        Assert.False(first.Animator.IsInState(OrvioNotification.CloseTrigger));
        _harness.RunFor(0.1);
        Assert.True(first.Animator.IsInState(OrvioNotification.CloseTrigger));
        _harness.RunFor(0.9);
        Assert.Same(first, sut.Current);

        _harness.RunFor(0.1);

        Assert.True(first.IsDestroyed);
        Assert.Equal("第二条", sut.Current!.MessageLabel.PlainText);
        Assert.Equal(0, sut.PendingCount);
    }

    [Fact]
    public void Update_ToastDestroyedEarly_LetsTheNextOneShow()
    {
        var sut = CreateSut();
        OrvioNotificationLauncher.Instance.LaunchNotification(NotificationLevel.Info, "第一条", null, 3f, null);
        OrvioNotificationLauncher.Instance.LaunchNotification(NotificationLevel.Info, "第二条", null, 3f, null);
        _harness.Step();

        // Destroying the owner skips the closing phase, so the next toast must appear one frame
        // later and not after the first one's 3 seconds.
        SceneObject.Destroy(sut.Current!.Owner);
        _harness.Step();

        Assert.Equal("第二条", sut.Current!.MessageLabel.PlainText);
    }

    [Fact]
    public void Toast_OnScreen_LetsTapsThrough()
    {
        var taps = 0;
        var button = Widgets.PrimaryButton(_harness.Canvas, "UnderButton", "开始", () => taps++);
        button.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 88));
        OrvioNotificationLauncher.Instance.LaunchMessage("成长+1", Color.Clear);
        // Lets the message appear before the tap. It is anchored at mid-height, as the button is.
        _harness.RunFor(0.5);

        _harness.Tap("UnderButton");

        Assert.Equal(1, taps);
    }

    public void Dispose() => _harness.Dispose();

    private static OrvioNotificationQueue CreateSut() => OrvioNotificationQueue.Instance;
}
