/*
 * Checks that scheduled notifications arrive as overlay banners at their time, and that cancelling
 * or repeating them works. Request turns an offset into a moment on the harness's phone clock,
 * CreateSut supplies a service with the channel those requests name, and running the harness moves
 * time on. The banner shows delivery, and PendingCount shows what is still scheduled.
 */
using Orvio.Desktop.Services;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Services;

public sealed class DesktopNotificationServiceTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly DesktopOverlay _overlay = new();

    public DesktopNotificationServiceTests()
    {
        _overlay.Attach(_harness.Engine);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Due at 10 seconds, so nothing shows at 9 and the banner is up at 10.5. A one-off request
    /// leaves the pending list once delivered.
    /// </summary>
    [Fact]
    public void Schedule_FutureMoment_IsDeliveredThenAndNotBefore()
    {
        var sut = CreateSut();

        sut.Schedule(Request("专注完成", "去看看收获吧", TimeSpan.FromSeconds(10)));
        _harness.RunFor(9);

        Assert.False(_harness.IsShown(DesktopOverlay.BannerName));

        _harness.RunFor(1.5);

        Assert.Equal("专注完成", _harness.TextOf("DesktopOverlay/DesktopBanner/Title"));
        Assert.Equal("去看看收获吧", _harness.TextOf("DesktopOverlay/DesktopBanner/Text"));
        Assert.Equal(0, sut.PendingCount);
    }

    /// <summary>
    /// A moment five minutes ago is neither dropped nor refused; two steps are enough for its
    /// banner.
    /// </summary>
    [Fact]
    public void Schedule_MomentAlreadyPast_IsDeliveredAtOnce()
    {
        var sut = CreateSut();

        sut.Schedule(Request("迟到", "text", TimeSpan.FromMinutes(-5)));
        _harness.Step(2);

        Assert.Equal("迟到", _harness.TextOf("DesktopOverlay/DesktopBanner/Title"));
    }

    /// <summary>
    /// Both ways of cancelling must stop the delivery and clear the pending entry. Running 10
    /// seconds goes well past the due time of 5.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancel_BeforeItsTime_NothingIsDelivered(bool cancelAll)
    {
        var sut = CreateSut();
        var id = sut.Schedule(Request("取消的", "text", TimeSpan.FromSeconds(5)));

        if (cancelAll)
        {
            sut.CancelAll();
        }
        else
        {
            sut.Cancel(id);
        }

        _harness.RunFor(10);

        Assert.False(_harness.IsShown(DesktopOverlay.BannerName));
        Assert.Equal(0, sut.PendingCount);
    }

    [Fact]
    public void Cancel_OneOfTwo_TheOtherIsStillDelivered()
    {
        var sut = CreateSut();
        var first = sut.Schedule(Request("一", "text", TimeSpan.FromSeconds(5)));
        sut.Schedule(Request("二", "text", TimeSpan.FromSeconds(6)));

        sut.Cancel(first);
        // Past both due times, 5 and 6 seconds, so the banner would show if the wrong request had
        // been cancelled.
        _harness.RunFor(7);

        Assert.Equal("二", _harness.TextOf("DesktopOverlay/DesktopBanner/Title"));
    }

    /// <summary>
    /// Deliveries fall at 1 and 11 seconds. The banner shows at 2, has timed out by 8 and is back
    /// at 12, which separates a second delivery from a first banner that simply stayed.
    /// </summary>
    [Fact]
    public void Schedule_WithRepeatInterval_IsDeliveredAgainAndStaysPending()
    {
        var sut = CreateSut();
        sut.Schedule(Request("每十秒", "text", TimeSpan.FromSeconds(1)) with { RepeatInterval = TimeSpan.FromSeconds(10) });

        _harness.RunFor(2);
        Assert.True(_harness.IsShown(DesktopOverlay.BannerName));
        _harness.RunFor(6);
        Assert.False(_harness.IsShown(DesktopOverlay.BannerName));
        _harness.RunFor(4);

        Assert.True(_harness.IsShown(DesktopOverlay.BannerName));
        Assert.Equal(1, sut.PendingCount);
    }

    /// <summary>
    /// Moments come from the phone clock that the service also uses, so RunFor brings them due
    /// without real waiting.
    /// </summary>
    private NotificationRequest Request(string title, string text, TimeSpan fromNow) =>
        new(title, text, _harness.PhoneClock.GetUtcNow() + fromNow, "focus", null, false, true, "icon", null);

    private DesktopNotificationService CreateSut()
    {
        var sut = new DesktopNotificationService(_overlay, _harness.PhoneClock, new DesktopNotifier(_harness.Engine.Log, executable: null), _harness.Engine.Log);
        // The id must match the "focus" that Request puts into each notification.
        sut.RegisterChannel(new NotificationChannel("focus", "专注", "专注提醒"));
        return sut;
    }
}
