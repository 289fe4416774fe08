/*
 * Checks how the app clock is synced from the date header of two web sites, tried in order. Most
 * tests fetch TimeManager through CreateSut, which swaps its Head for a fake that logs each
 * request in _asked and answers from _sites; Sync then runs ServerTimeSync on the harness to its
 * end. The last two tests keep the built-in Head and put a recording web handler under the engine.
 * Results are read back through TimeTools, so each test relies on the engine that _harness holds
 * at that moment.
 */
using System.Net;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;
using Orvio.Tests.Web;

namespace Orvio.Tests.Core;

public sealed class TimeManagerTests : IDisposable
{
    // The harness's phone: 2026-12-27 09:00:00 in a zone of UTC+8, that is 01:00 UTC.
    private static readonly DateTimeOffset _phoneStart = new(2026, 12, 27, 1, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Requests in the order they were sent; the count shows whether a sync asked at all.
    /// </summary>
    private readonly List<(string Url, bool IsTip)> _asked = [];
    /// <summary>
    /// Answer by address: null stands for a failed site, and a function may throw to play a broken
    /// connection.
    /// </summary>
    private readonly Dictionary<string, Func<IReadOnlyDictionary<string, string>?>> _sites = new();
    private EngineHarness _harness = new();

    private static string FirstSite => Settings.Build.FirstTimeSiteUrl;

    private static string SecondSite => Settings.Build.SecondTimeSiteUrl;

    [Fact]
    public void ServerTimeSync_FirstSiteAnswers_AppClockRunsFromItsDate()
    {
        var sut = CreateSut();
        Answer(FirstSite, _phoneStart.AddHours(1));

        Sync(sut, isTip: true);
        _harness.RunFor(10);

        Assert.Equal([(FirstSite, true)], _asked);
        // 01:00 UTC plus one hour is 02:00 UTC, 10:00 on the phone's zone, and ten seconds have
        // run since.
        AssertClose(new DateTime(2026, 12, 27, 10, 0, 10), TimeTools.GetSystemTime(), toleranceSeconds: 1);
        Assert.InRange(sut.DeltaTime, 3599, 3600);
        Assert.Equal(0, sut.RepeatTimes);
    }

    [Fact]
    public void ServerTimeSync_PhoneClockMovedAfterSync_AppClockStaysAndNextSyncAsksAgain()
    {
        var sut = CreateSut();
        Answer(FirstSite, _phoneStart);
        Sync(sut);
        var appTime = TimeTools.GetSystemTime();

        _harness.PhoneClock.Advance(TimeSpan.FromHours(1));
        // Moving the phone clock runs no engine time, so the synced clock must read exactly the
        // same.
        Assert.Equal(appTime, TimeTools.GetSystemTime());

        // The offset now differs from the synced one by an hour.
        Sync(sut);
        Assert.Equal(2, _asked.Count);
        // The phone says 10:00 and the site still 09:00, so the offset is about -3600 seconds.
        Assert.InRange(sut.DeltaTime, -3601, -3599);

        _harness.RunFor(5);
        // The stored offset now matches the moved phone clock, so this sync is skipped and the
        // count stays at two.
        Sync(sut);
        Assert.Equal(2, _asked.Count);
    }

    [Fact]
    public void ServerTimeSync_RightAfterASuccess_SendsNoRequest()
    {
        var sut = CreateSut();
        Answer(FirstSite, _phoneStart.AddMinutes(7));
        Sync(sut);

        // Engine and phone clock move on together here, which leaves the offset as it was synced.
        _harness.RunFor(60);
        Sync(sut);

        Assert.Single(_asked);
    }

    [Fact]
    public void ServerTimeSync_FirstSiteFails_SecondAskedWithoutTips()
    {
        var sut = CreateSut();
        _sites[FirstSite] = () => null;
        Answer(SecondSite, _phoneStart.AddHours(2));

        Sync(sut, isTip: true);

        Assert.Equal([(FirstSite, true), (SecondSite, false)], _asked);
        AssertClose(new DateTime(2026, 12, 27, 11, 0, 0), TimeTools.GetSystemTime(), toleranceSeconds: 1);
    }

    [Fact]
    public void ServerTimeSync_BothSitesFail_AppClockIsThePhoneClockAndFailuresCount()
    {
        var sut = CreateSut();
        Answer(FirstSite, _phoneStart.AddHours(1));
        Sync(sut);
        _sites[FirstSite] = () => null;
        _sites[SecondSite] = () => throw new HttpRequestException("refused");
        // The phone now reads 09:30 and the synced clock 10:00, so the check below can tell a
        // fallback from a clock left running.
        _harness.PhoneClock.Advance(TimeSpan.FromMinutes(30));

        Sync(sut);
        Sync(sut);

        AssertClose(TimeTools.GetPhoneTime(), TimeTools.GetSystemTime(), toleranceSeconds: 1);
        // Failures are counted per round, not per site: two syncs with two failed sites each give
        // 2.
        Assert.Equal(2, sut.RepeatTimes);
        Assert.Contains(_harness.Errors, e => e.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void ServerTimeSync_AfterBothSitesFailed_AsksAgainEvenWhenThePhoneAgreedBefore()
    {
        var sut = CreateSut();
        Answer(FirstSite, _phoneStart);
        Sync(sut);
        _sites[FirstSite] = () => null;
        _sites[SecondSite] = () => null;
        _harness.PhoneClock.Advance(TimeSpan.FromHours(1));
        Sync(sut);
        // Taken after the failed round, so the check below counts the requests of the last sync
        // alone.
        var asked = _asked.Count;

        Answer(FirstSite, _phoneStart);
        Sync(sut);

        Assert.Equal(asked + 1, _asked.Count);
        AssertClose(new DateTime(2026, 12, 27, 9, 0, 0), TimeTools.GetSystemTime(), toleranceSeconds: 1);
        Assert.Equal(0, sut.RepeatTimes);
    }

    /// <summary>
    /// The first three texts are the date forms HTTP allows, all 03:00 UTC, which is 11:00 on the
    /// phone's zone. The last one must leave the clock alone.
    /// </summary>
    [Theory]
    [InlineData("Sun, 27 Dec 2026 03:00:00 GMT", true)]
    [InlineData("Sunday, 27-Dec-26 03:00:00 GMT", true)]
    [InlineData("Sun Dec 27 03:00:00 2026", true)]
    [InlineData("tomorrow", false)]
    public void SuccessHandler_DateHeader_SyncsWhenItParsesAndAlwaysResetsTheFailures(string date, bool parses)
    {
        var sut = CreateSut();
        _sites[FirstSite] = () => null;
        _sites[SecondSite] = () => null;
        // One failed round brings the count to 1, so that the reset by SuccessHandler can be seen.
        Sync(sut);
        Assert.Equal(1, sut.RepeatTimes);
        var before = TimeTools.GetSystemTime();

        _harness.Run(() => sut.SuccessHandler(new Dictionary<string, string> { ["Date"] = date }));

        Assert.Equal(0, sut.RepeatTimes);
        if (parses)
        {
            AssertClose(new DateTime(2026, 12, 27, 11, 0, 0), TimeTools.GetSystemTime(), toleranceSeconds: 0);
            Assert.Empty(_harness.Errors);
        }
        else
        {
            Assert.Equal(before, TimeTools.GetSystemTime());
            // The single entry also shows that sites answering null log nothing themselves.
            Assert.Equal(["响应头中的日期无法解析：tomorrow"], _harness.Errors);
        }
    }

    [Fact]
    public void SuccessHandler_NoDateHeader_LogsAndKeepsTheFailureCount()
    {
        var sut = CreateSut();
        _sites[FirstSite] = () => null;
        _sites[SecondSite] = () => null;
        Sync(sut);

        _harness.Run(() => sut.SuccessHandler(new Dictionary<string, string> { ["server"] = "x" }));

        // Without a date header the count stays at 1, unlike with a date that can't be parsed,
        // which resets it.
        Assert.Equal(1, sut.RepeatTimes);
        Assert.Single(_harness.Errors);
    }

    [Fact]
    public void ServerTimeSync_DefaultHeadFirstSiteRefuses_SecondSiteGivesTheTime()
    {
        var handler = new RecordingHandler()
            .Answer("HEAD", FirstSite, HttpStatusCode.InternalServerError)
            .Answer("HEAD", SecondSite, HttpStatusCode.OK, "", ("Date", "Sun, 27 Dec 2026 03:00:00 GMT"));
        UseWeb(handler);

        Sync(TimeManager.Instance, isTip: true);

        Assert.Equal(["HEAD " + FirstSite, "HEAD " + SecondSite], handler.Requests.Select(r => r.Method + " " + r.Url));
        Assert.All(handler.Requests, r => Assert.Empty(r.Headers));
        AssertClose(new DateTime(2026, 12, 27, 11, 0, 0), TimeTools.GetSystemTime(), toleranceSeconds: 1);
        // The refusal is logged although the second site then succeeds.
        var error = Assert.Single(_harness.Errors);
        Assert.StartsWith(FirstSite + " - 500 - ProtocolError", error, StringComparison.Ordinal);
    }

    [Fact]
    public void ServerTimeSync_DefaultHeadSiteSilent_GivesUpAfterNineSecondsOfEngineTime()
    {
        double? givenUpAt = null;
        var handler = new RecordingHandler().Answer("HEAD", FirstSite, async token =>
        {
            // Cancelling the token is how the request is given up, so the callback notes the
            // engine time of that moment.
            token.Register(() => givenUpAt = GameEngine.Current.RealTimeSinceStartup);
            // Ends only by cancellation, which throws; the return below just gives the lambda its
            // result type.
            await Task.Delay(Timeout.Infinite, token);
            return new HttpResponseMessage();
        });
        UseWeb(handler);

        // Started without waiting for its end, because the test itself steps the engine up to and
        // past the limit.
        _harness.Start(() => TimeManager.Instance.ServerTimeSync(false));
        _harness.RunFor(8.9);
        Assert.Null(givenUpAt);
        _harness.RunFor(0.2);

        Assert.InRange(givenUpAt!.Value, 9.0, 9.02);
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// Adds 0.05 seconds to the tolerance on both sides, so a tolerance of 0 still allows for a
    /// frame's delay.
    /// </summary>
    private static void AssertClose(DateTime expected, DateTime actual, double toleranceSeconds) =>
        Assert.InRange((actual - expected).TotalSeconds, -toleranceSeconds - 0.05, toleranceSeconds + 0.05);

    /// <summary>
    /// The handler goes in through the harness's constructor, so the harness has to be replaced;
    /// callers do this before they touch TimeManager.Instance.
    /// </summary>
    private void UseWeb(RecordingHandler handler)
    {
        _harness.Dispose();
        _harness = new EngineHarness(webHandler: handler);
    }

    /// <summary>
    /// The "r" format writes the date in UTC with whole seconds, so fractions are lost. The answer
    /// is fixed and doesn't move on with the clock; a second call for the same address replaces the
    /// first.
    /// </summary>
    private void Answer(string url, DateTimeOffset date) =>
        _sites[url] = () => new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["date"] = date.ToString("r") };

    private void Sync(TimeManager sut, bool isTip = false) =>
        _harness.Await(_harness.Start(() => sut.ServerTimeSync(isTip)), "time sync");

    private TimeManager CreateSut()
    {
        var sut = TimeManager.Instance;
        sut.Head = async (url, isTip) =>
        {
            _asked.Add((url, isTip));
            // Answers a frame later, so the sync has to really wait, as it would for a web
            // request.
            await EngineTask.NextFrame();
            return _sites.TryGetValue(url, out var answer) ? answer() : null;
        };
        return sut;
    }
}
