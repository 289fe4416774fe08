using System.Globalization;
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer;
using Orvio.LocalServer.State;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;

namespace Orvio.EndToEnd.Tests.Focus;

/// <summary>
/// The real focus page against the real stand-in server on virtual time: a whole free focus of
/// 25 minutes with its catches, the focus record, the 5-minute rest and the wait for the next
/// round. Frames are a quarter second long, so half an hour of the session is a few thousand frames.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FocusPageLoopbackTests : IAsyncLifetime
{
    private const string FishingPath = "/core/focus/fishing";
    private const string RecordPath = "/life/records/add/focus";
    private static readonly TimeSpan _frame = TimeSpan.FromMilliseconds(250);

    private LocalServerHost _server = null!;
    private LoopbackTransport _transport = null!;
    private EngineHarness _harness = null!;
    private string _userId = null!;

    public async Task InitializeAsync()
    {
        var transport = new LoopbackTransport();
        _harness = new EngineHarness(frame: _frame, webHandler: transport);
        _transport = transport;
        _server = await LocalServerHost.StartAsync(new LocalServerOptions { Port = 0, TimeProvider = new ServerClock(_harness.PhoneClock, transport.ServerWoke) });
        RecordingShell.Install();
        RunSettings.Instance.ApiHost = _server.BaseAddress;
        RunSettings.Instance.FirstTimeSiteUrl = _server.FirstTimeSite;
        RunSettings.Instance.SecondTimeSiteUrl = _server.SecondTimeSite;
        RequestIdentity.Instance.UserId = () => _userId;

        var login = Finish(_harness.Start(() => OrvioRequest.PostKv<Dictionary<string, JsonElement>>(
            "/login", new Dictionary<string, string?> { ["appid"] = Settings.AppId }, RequestOptions.WithTips)));
        _userId = login.Result.GetStringValue("id")!;
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = _userId, CreateTime = TimeTools.GetSystemTime() };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { GuideShowStore = true };
        TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 1, Progress = 0, MaxProgress = 60 };
        _harness.Run(() =>
        {
            ShellBootstrap.Install();
            RewardRevealTemplate.Register();
            FocusRewardOpenTemplate.Register();
        });
    }

    public async Task DisposeAsync()
    {
        _harness.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void FocusPage_FreeFocusOf25MinutesAndItsRest_CatchesEveryMinuteRecordsTheFocusAndWaitsForTheNextRound()
    {
        GlobalTempSpace.Instance.FocusDuration = 25;
        GlobalTempSpace.Instance.RestDuration = 5;
        FocusPageController page = null!;
        _harness.Run(() =>
        {
            page = GlobalPrefabManager.Instance.OpenPage(FocusPageTemplate.Create(), null, true).GetComponent<FocusPageController>()!;
            page.DataInit(LifeLogType.Focus, null);
        });
        Step();
        RunUntil(() => !page.IsStartPending, "the delayed start", 2);
        var phaseStart = _harness.Engine.RealTimeSinceStartup;
        var fishing = page.FocusFishing!;
        var runId = fishing.GetFishingId();
        Assert.NotNull(runId);

        // Each catch as it left: the minute asked for, the minute acknowledged before, the run, and whether another was still out.
        var catches = new List<(int Minute, int Acknowledged, string? RunId, int Overlaps)>();
        var posting = false;
        var lastMinute = 0;
        double? restStart = null;
        double? waitStart = null;
        var restMinutes = 0;
        var statusAtRecord = FocusStatusEnum.None;
        RunUntil(
            () =>
            {
                if (fishing.LastPostMinute != lastMinute)
                {
                    // A catch still out from the frame before would be a second request at once.
                    catches.Add((fishing.LastPostMinute, fishing.GetClientLastMinute(), fishing.GetFishingId(), posting ? 1 : 0));
                    lastMinute = fishing.LastPostMinute;
                }

                posting = fishing.IsPosting;
                if (restStart is null && page.FocusStatus == FocusStatusEnum.Rest)
                {
                    restStart = _harness.Engine.RealTimeSinceStartup;
                    statusAtRecord = _transport.Sent.Any(s => s.Path == RecordPath) ? page.FocusStatus : FocusStatusEnum.None;
                    restMinutes = page.ProgressBarControl!.IsFocus ? 0 : page.ProgressBarControl.Minutes;
                }

                if (waitStart is null && page.FocusStatus == FocusStatusEnum.WaitNext)
                {
                    waitStart = _harness.Engine.RealTimeSinceStartup;
                }

                return page.FocusStatus == FocusStatusEnum.WaitNext && page.DoAgainButton!.ActiveSelf && !page.IsOutPutLog;
            },
            "the wait for the next round",
            (30 * 60) + 30);

        // One catch per minute, on the countdown's ticks 61, 121, ... (the first tick, 1, runs at the start) and the last on its final tick, 1500.
        var sent = _transport.Sent.Where(s => s.Path == FishingPath).Select(s => s.EngineSeconds - phaseStart + 1).ToList();
        var expected = Enumerable.Range(1, 24).Select(k => (60.0 * k) + 1).Append(1500.0).ToList();
        Assert.Equal(expected.Count, sent.Count);
        Assert.All(expected.Zip(sent), p => Assert.Equal(p.First, p.Second, 3));
        Assert.Equal(Enumerable.Range(1, 25).Select(m => (m, m - 1, (string?)runId, 0)), catches);

        // Exactly 25 minutes after the start (a second after the final tick) the rest began, with the record sent at once.
        Assert.Equal(1500.0, restStart!.Value - phaseStart, 3);
        Assert.Equal(FocusStatusEnum.Rest, statusAtRecord);
        Assert.Equal(5, restMinutes);
        Assert.Equal(1800.0, waitStart!.Value - phaseStart, 3);
        var record = _transport.Sent.Single(s => s.Path == RecordPath);
        Assert.Equal(1500.0, record.EngineSeconds - phaseStart, 3);
        Assert.False(GlobalSettingsManager.Instance.BaseData!.InFocus);
        Assert.Equal(1, GlobalSettingsManager.Instance.BaseData.FocusCount);
        Assert.Equal("行动已结束，要不再来一轮", LogLines(page)[^1]);

        // The server saw every minute through the catches, so the record added only the partner's bonus for finishing.
        var reply = Finish(page.RecordTask!);
        Assert.True(reply.Success, reply.ErrorMsg);
        var gains = reply.Result!.Gains;
        Assert.Equal((0, 0, 5, 1, 30), (gains.AddRedCarp ?? 0, gains.AddGreenCarp ?? 0, gains.AddProgress, gains.Level, gains.Progress));
        Assert.Equal(25, CatchLedger.AcknowledgedMinute(_server.State, _userId, runId));
        var (red, green) = _server.State.WithFeature<UserGameState, (int, int)>(_userId, g => (g.RedCarp, g.GreenCarp));
        Assert.Equal((red, green), (PlayerManager.Instance.BaseData!.RedCarp, PlayerManager.Instance.BaseData.GreenCarp));
        var lines = LogLines(page);
        Assert.Contains("正在记录行动日志", lines);
        Assert.Contains("行动日志登记成功，本轮专注25分钟", lines);
        Assert.Contains("时光伙伴成长+30，当前1级 (30/60)", lines);
        Assert.True(Array.IndexOf(lines, "时光伙伴成长+30，当前1级 (30/60)") < Array.IndexOf(lines, "行动已结束，要不再来一轮"));

        // The session's music ran out with the rest, so the wait found nothing stuck, and nothing went wrong on the way.
        Assert.False(_harness.Services.FakeAudio.IsMusicPlaying);
        Assert.Empty(_harness.Errors);
    }

    [Fact]
    public void FocusRecord_SentTwiceForOneRun_CreditsOnce()
    {
        var runId = Guid.NewGuid().ToString("D");
        var form = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["fishingId"] = runId,
            ["clientLastMinute"] = "0",
            ["startTime"] = TimeTools.GetSystemTime().ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture),
            ["continueDuration"] = "10",
        };

        // The phase's ten minutes pass before its record arrives, with no catch sent in between.
        _harness.RunFor(TimeSpan.FromMinutes(10));
        var first = Finish(_harness.Start(() => OrvioRequest.PostKv<Dictionary<string, JsonElement>>(RecordPath, form, RequestOptions.Quiet)));
        var second = Finish(_harness.Start(() => OrvioRequest.PostKv<Dictionary<string, JsonElement>>(RecordPath, form, RequestOptions.Quiet)));

        var caught = first.Result.GetIntValue("addRedCarp");
        Assert.Equal(12, first.Result.GetIntValue("addProgress"));
        Assert.Equal(0, second.Result.GetIntValue("addProgress"));
        Assert.Equal(0, second.Result.GetIntValue("addRedCarp"));
        Assert.Equal(caught, second.Result.GetIntValue("redCarp"));
        Assert.Equal(10, CatchLedger.AcknowledgedMinute(_server.State, _userId, runId));
    }

    private static string[] LogLines(FocusPageController page) => page.FocusLogShow!.Message.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private T Finish<T>(Task<T> task)
    {
        RunUntil(() => task.IsCompleted, "the call's answer", 10);
        return task.GetAwaiter().GetResult();
    }

    private void Step()
    {
        _harness.Step();
        _transport.BeforeFrame();
    }

    private void RunUntil(Func<bool> condition, string what, double maxSeconds)
    {
        var limit = TimeSpan.FromSeconds(maxSeconds);
        var elapsed = TimeSpan.Zero;
        _transport.BeforeFrame();
        while (!condition())
        {
            if (elapsed >= limit)
            {
                throw new TimeoutException($"Expected {what} within {maxSeconds} s of virtual time; it never happened.");
            }

            Step();
            elapsed += _frame;
        }
    }
}
