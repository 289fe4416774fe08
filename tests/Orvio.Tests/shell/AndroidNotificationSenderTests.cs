/*
 * Checks scheduling through AndroidNotificationSender and PlayerContext against a fake
 * notification service that keeps what is pending, by id. The first send of a run sets the sender
 * up: it clears what earlier runs left and registers the channel, and later sends by either route
 * must not clear again. xUnit builds a new instance of the class, and with it a new harness, for
 * each test case, so each case starts as a run of its own.
 */
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class AndroidNotificationSenderTests : IDisposable
{
    // The harness's phone: 2026-12-27 09:00 in a zone of UTC+8.
    private static readonly TimeSpan _zone = TimeSpan.FromHours(8);

    private readonly EngineHarness _harness = new();

    private FakeNotificationService Notifications => _harness.Services.FakeNotifications;

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void SendNotification_FirstOfTheRun_ClearsEarlierRunsOnceAndRegistersTheChannel()
    {
        // Put straight into the fake, past the sender, so it stands for a notice that was pending
        // before this run's first send.
        var leftover = Notifications.AddLeftover(Request("昨天的提醒"));

        var first = Send("专注结束");
        var second = Send("休息结束");

        // Two sends but one clearing: a second one would have removed the first notice as well.
        Assert.Equal(1, Notifications.CancelAllCount);
        Assert.DoesNotContain(leftover, Notifications.Pending.Keys);
        // The pending ids are sorted before comparing, so this also expects the second send to get
        // the higher id.
        Assert.Equal([first, second], Notifications.Pending.Keys.Order());
        Assert.Equal([new NotificationChannel("focus", "栗舟", "这是一段彻底属于自己的时光")], Notifications.RegisteredChannels);
        Assert.True(NotificationSender.Instance.IsInitialized);
        Assert.Equal(NotificationSender.ObjectName, NotificationSender.Instance.Owner.Name);
    }

    [Fact]
    public void CancelNotification_IdASendReturned_CancelsThatOneOnly()
    {
        var focusEnd = Send("专注结束");
        var restEnd = Send("休息结束");

        // Cancelling works by the id that the send returned, so callers must keep it to withdraw a
        // notice later.
        AndroidNotificationSender.CancelNotification(focusEnd);

        Assert.Equal([restEnd], Notifications.Pending.Keys);
        Assert.Equal("休息结束", Notifications.Pending[restEnd].Title);
    }

    // The tips store's sends go through the same sender: after the focus page's first send
    // nothing clears again, so the focus notice survives the tips' scheduling.
    [Fact]
    public void PlayerContextSend_AfterTheFocusPagesFirstSend_ClearsNothingMore()
    {
        var focusEnd = Send("专注结束");

        var tip = PlayerContext.Instance.SendNotification(Request("每日提醒") with { RepeatInterval = TimeSpan.FromHours(24) });

        Assert.Equal(1, Notifications.CancelAllCount);
        Assert.Equal([focusEnd, tip], Notifications.Pending.Keys.Order());
        Assert.Equal(TimeSpan.FromHours(24), Notifications.Pending[tip].RepeatInterval);
        // A ready-made request keeps its own fire time and its repeat interval; the sender does
        // not work them out again.
        Assert.Equal(new DateTimeOffset(2026, 12, 27, 10, 0, 0, _zone), Notifications.Pending[tip].FireTime);
    }

    // A fire time wins over the parts; without one the parts count from today on the phone.
    [Theory]
    [InlineData("2026-12-27 09:25:00", 1, 8, 0, 0, "2026-12-27 09:25:00")]
    [InlineData(null, 1, 8, 0, 0, "2026-12-28 08:00:00")]
    [InlineData(null, 0, 7, 30, 15, "2026-12-27 07:30:15")]
    public void SendNotification_FireTimeOrParts_DueAtThatPhoneTime(string? fireTime, int day, int hour, int minute, int second, string expected)
    {
        var fire = fireTime is null ? (DateTime?)null : DateTime.Parse(fireTime, System.Globalization.CultureInfo.InvariantCulture);

        // The day part is an offset from today and the others are a time of day: 1, 8, 0, 0 on 27
        // December is 08:00 on the 28th. With day 0, 07:30:15 stays on the 27th although the
        // phone's clock already shows 09:00, so a past time is not moved to the next day.
        var id = AndroidNotificationSender.SendNotification("提醒", "该喝水了", day, hour, minute, second, NotificationChannelEnum.FocusChannel, fire, null, false, true, null, null);

        var due = DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new DateTimeOffset(due, _zone), Notifications.Pending[id].FireTime);
    }

    [Theory]
    [InlineData(false, null, null, "orvio_small", null)]
    [InlineData(true, "focus_icon", "orvio_large", "focus_icon", "orvio_large")]
    public void SendNotification_StopwatchAndIcons_PassedAsGivenWithTheProgramsSmallIconByDefault(bool stopwatch, string? small, string? large, string expectedSmall, string? expectedLarge)
    {
        // The two flags in a row are the stopwatch and auto-cancel, in that order. Only a missing
        // small icon gets a default; a missing large icon stays null.
        var id = AndroidNotificationSender.SendNotification("专注中", "保持专注", new DateTime(2026, 12, 27, 9, 25, 0), NotificationChannelEnum.FocusChannel, null, stopwatch, false, small, large);

        var request = Notifications.Pending[id];
        Assert.Equal((stopwatch, false, expectedSmall, expectedLarge, "focus"), (request.UsesStopwatch, request.AutoCancel, request.SmallIcon, request.LargeIcon, request.ChannelId));
    }

    [Fact]
    public void SendNotification_ChannelNotOfTheProgram_FailsNamingItAndSchedulesNothing()
    {
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() =>
            AndroidNotificationSender.SendNotification("提醒", "该喝水了", new DateTime(2026, 12, 27, 10, 0, 0), (NotificationChannelEnum)1));

        Assert.Equal("channelEnum", failure.ParamName);
        Assert.Empty(Notifications.Scheduled);
    }

    private static int Send(string title) =>
        AndroidNotificationSender.SendNotification(title, "时间到了", new DateTime(2026, 12, 27, 9, 25, 0), NotificationChannelEnum.FocusChannel);

    /// <summary>
    /// Builds a request directly for the cases that go around the title-and-text overloads. Its
    /// 10:00 fire time is an hour after the harness's clock, so it is still to come.
    /// </summary>
    private static NotificationRequest Request(string title) =>
        new(title, "记得回来看看", new DateTimeOffset(2026, 12, 27, 10, 0, 0, _zone), "focus", null, false, true, "orvio_small", null);
}
