/*
 * Checks when alarms ring, what they show and what is kept between starts. A harness drives the
 * engine and a fake phone clock, and an attached overlay shows the banner by which a ring is
 * observed. Most tests set an alarm, run past its minute and read the banner and the alarm count.
 * The tests with a file create several services on the same path to stand for closing and
 * reopening the program.
 */
using Orvio.Desktop.Services;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Services;

public sealed class DesktopAlarmServiceTests : IDisposable
{
    // The harness clock starts on Sunday 27 December 2026, 09:00 at UTC+8.
    private readonly EngineHarness _harness = new();
    private readonly DesktopOverlay _overlay = new();

    public DesktopAlarmServiceTests()
    {
        // The services under test show their banners through this overlay, so it has to be joined
        // to the engine before an alarm rings.
        _overlay.Attach(_harness.Engine);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// The next ring lies strictly after now: at 09:00 on Sunday, a Sunday alarm for 09:00 moves a
    /// week on to 3 January, while 09:01 still rings the same day. Without weekdays the first
    /// matching time counts, so 08:00 means tomorrow. The order of the days does not matter: of
    /// Friday and Wednesday, the nearer Wednesday wins.
    /// </summary>
    [Theory]
    [InlineData(8, 0, new DayOfWeek[0], "2026-12-28 08:00")]
    [InlineData(10, 0, new DayOfWeek[0], "2026-12-27 10:00")]
    [InlineData(9, 0, new[] { DayOfWeek.Sunday }, "2027-01-03 09:00")]
    [InlineData(9, 1, new[] { DayOfWeek.Sunday }, "2026-12-27 09:01")]
    [InlineData(7, 30, new[] { DayOfWeek.Friday, DayOfWeek.Wednesday }, "2026-12-30 07:30")]
    [InlineData(23, 59, new[] { DayOfWeek.Saturday }, "2027-01-02 23:59")]
    public void NextRing_FromNow_IsTheFirstTimeOnOneOfItsDays(int hour, int minutes, DayOfWeek[] days, string expectedLocal)
    {
        var request = new AlarmRequest(hour, minutes, "起床", days, Vibrate: false, SkipUi: true);

        var next = DesktopAlarmService.NextRing(request, _harness.PhoneClock.GetUtcNow(), _harness.PhoneClock.LocalTimeZone);

        Assert.Equal(expectedLocal, TimeZoneInfo.ConvertTime(next, _harness.PhoneClock.LocalTimeZone).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void SetRepeatingAlarm_ItsMinuteComes_RingsWithItsLabel()
    {
        var sut = CreateSut();

        sut.SetRepeatingAlarm(new AlarmRequest(9, 1, "该出发了", [], Vibrate: true, SkipUi: true));
        // The clock reaches 09:00:55, just short of the alarm, and the next 7 seconds carry it to
        // 09:01:02. With no weekdays given, the alarm is dropped after ringing.
        _harness.RunFor(55);
        Assert.False(_harness.IsShown(DesktopOverlay.BannerName));
        _harness.RunFor(7);

        Assert.Equal(DesktopAlarmService.BannerTitle, _harness.TextOf("DesktopOverlay/DesktopBanner/Title"));
        Assert.Equal("该出发了", _harness.TextOf("DesktopOverlay/DesktopBanner/Text"));
        Assert.Equal(0, sut.AlarmCount);
    }

    [Fact]
    public void SetRepeatingAlarm_WithWeekdays_StaysSetAfterRinging()
    {
        var sut = CreateSut();

        sut.SetRepeatingAlarm(new AlarmRequest(9, 1, "每周日", [DayOfWeek.Sunday], Vibrate: false, SkipUi: true));
        _harness.RunFor(62);

        Assert.True(_harness.IsShown(DesktopOverlay.BannerName));
        Assert.Equal(1, sut.AlarmCount);
    }

    /// <summary>
    /// Each case is one step outside the valid range of hours 0 to 23 or minutes 0 to 59. The
    /// request is refused with a warning and no exception.
    /// </summary>
    [Theory]
    [InlineData(24, 0)]
    [InlineData(-1, 0)]
    [InlineData(8, 60)]
    public void SetRepeatingAlarm_NoTimeOfDay_IsNotSetAndLogged(int hour, int minutes)
    {
        var sut = CreateSut();

        sut.SetRepeatingAlarm(new AlarmRequest(hour, minutes, "x", [], Vibrate: false, SkipUi: true));

        Assert.Equal(0, sut.AlarmCount);
        Assert.Contains(_harness.LogLines, l => l.Type == LogType.Warning && l.Message.Contains("no time of day", StringComparison.Ordinal));
    }

    // (weekdays, alarms left after the late ring): a weekly alarm stays, a one-off one is gone
    [Theory]
    [InlineData(new[] { DayOfWeek.Sunday }, 1)]
    [InlineData(new DayOfWeek[0], 0)]
    public void Kept_TimePassedWhileClosed_RingsOnceAtTheNextStart(DayOfWeek[] days, int left)
    {
        var folder = Directory.CreateTempSubdirectory("orvio-alarms-");
        try
        {
            var path = Path.Combine(folder.FullName, "alarms.json");
            CreateSut(path).SetRepeatingAlarm(new AlarmRequest(9, 1, "栗舟-晨跑", days, Vibrate: true, SkipUi: true));

            // Closed before 09:01; opened again at 09:05.
            _harness.PhoneClock.Advance(TimeSpan.FromMinutes(5));
            var next = CreateSut(path);
            Assert.Equal(1, next.AlarmCount);
            Assert.False(_harness.IsShown(DesktopOverlay.BannerName));
            // Loading alone shows no banner; the overdue alarm rings after Resume, once frames
            // run.
            _harness.Run(next.Resume);
            _harness.RunFor(0.5);

            Assert.Equal("栗舟-晨跑", _harness.TextOf("DesktopOverlay/DesktopBanner/Text"));
            Assert.Equal(left, next.AlarmCount);
            // A third service reads the file again, which proves that the removal or the keeping
            // was also written to disk and not just held in memory.
            Assert.Equal(left, CreateSut(path).AlarmCount);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Kept_UnreadableFile_SetAsideAndStartsEmpty()
    {
        var folder = Directory.CreateTempSubdirectory("orvio-alarms-");
        try
        {
            var path = Path.Combine(folder.FullName, "alarms.json");
            // JSON cut off in the middle, as an interrupted write might leave it. The service must
            // still start, and the content stays available under the ".damaged" name.
            File.WriteAllText(path, "[{\"hour\":");

            var sut = CreateSut(path);

            Assert.Equal(0, sut.AlarmCount);
            Assert.True(File.Exists(path + ".damaged"));
            Assert.Contains(_harness.LogLines, l => l.Type == LogType.Warning && l.Message.Contains("set aside", StringComparison.Ordinal));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The path is passed by the Kept tests alone. The notifier gets no executable, so the overlay
    /// banner is what the tests observe.
    /// </summary>
    private DesktopAlarmService CreateSut(string? path = null) =>
        new(_overlay, _harness.PhoneClock, new DesktopNotifier(_harness.Engine.Log, executable: null), _harness.Engine.Log, path);
}
