using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

/// <summary>
/// A focus page stand-in holding the reward panel and a focus log, on a test engine whose server
/// client talks to an in-process stub routed by path; the shell, the reveal popup and the message
/// box are in place, toasts recorded, a user and settings loaded. The page's countdown is a small
/// state machine: a pause only takes in a focus or rest phase, and a continue brings the phase back.
/// </summary>
internal sealed class FocusRewardBed : IDisposable
{
    public const string UserId = "2026122766667777";

    private readonly Dictionary<string, Func<ApiCall, CancellationToken, Task<HttpResponseMessage>>> _routes = new(StringComparer.Ordinal);

    public FocusRewardBed()
    {
        Harness = new EngineHarness(webHandler: Api);
        Harness.Run(() =>
        {
            ShellBootstrap.Install();
            RewardRevealTemplate.Register();
        });
        Shell = RecordingShell.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = UserId };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
        Api.Respond = (call, cancel) => _routes.TryGetValue(call.Path, out var route) ? route(call, cancel) : Task.FromResult(ApiStub.Envelope(6000, recordsJson: "{}"));
        Harness.Run(() =>
        {
            Page = new SceneObject("FocusPage", Harness.Canvas);
            Page.Rect.StretchFull();
            Host = Page.AddComponent<PageHost>();
            Host.FocusLogShow = LogPanelTemplate.CreateFocusLog(Page, 300);
        });
    }

    public ApiStub Api { get; } = new();

    public EngineHarness Harness { get; }

    public RecordingShell Shell { get; }

    public SceneObject Page { get; private set; } = null!;

    public PageHost Host { get; private set; } = null!;

    public GlobalSettings Settings => GlobalSettingsManager.Instance.BaseData!;

    public TodayLimitDomain Today => TodayLimitManager.Instance.GetToday();

    public FakeRewardedVideoService Video => Harness.Services.FakeRewardedVideo;

    public string[] LogLines => Host.FocusLogShow!.Message.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public RewardGainTimeController? Reveal => Harness.Engine.FindObjectOfType<RewardGainTimeController>();

    public IEnumerable<ApiCall> CallsTo(string path) => Api.Calls.Where(c => c.Path == path);

    public FocusRewardContainerController CreatePanel()
    {
        FocusRewardContainerController? panel = null;
        Harness.Run(() => panel = FocusRewardPanelTemplate.Instantiate(Page));
        Harness.Step(2);
        return panel!;
    }

    public void Reply(string path, string recordsJson) =>
        _routes[path] = (_, _) => Task.FromResult(ApiStub.Envelope(6000, recordsJson: recordsJson));

    public void Route(string path, Func<ApiCall, CancellationToken, Task<HttpResponseMessage>> answer) => _routes[path] = answer;

    public void RunUntil(Func<bool> condition, string what, double maxSeconds = 10) =>
        Api.RunUntil(Harness, condition, what, TimeSpan.FromSeconds(maxSeconds));

    public void RunFor(double seconds) => Api.RunFor(Harness, seconds);

    /// <summary>Waits for the reveal to end, closes it and lets the close step run.</summary>
    public RewardGainTimeController CloseReveal(double maxSeconds = 10)
    {
        RunUntil(() => Reveal is { IsCanClose: true }, "the reveal's end", maxSeconds);
        var popup = Reveal!;
        Harness.Run(popup.Close);
        RunFor(0.5);
        return popup;
    }

    public static Dictionary<string, string> Form(ApiCall call) => ApiCall.Pairs(call.BodyText).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    public static List<string> Keys(ApiCall call) => ApiCall.Pairs(call.BodyText).Select(p => p.Key).ToList();

    public static string Won(string rewardContent) => JsonSerializer.Serialize(new { rewardContent });

    public void Dispose() => Harness.Dispose();

    internal sealed class PageHost : Behaviour, IFocusPanelHost
    {
        private FocusStatusEnum _beforePause;

        public FlowerDomain? Flower { get; set; }

        public int LastWorkDuration { get; set; } = 25;

        public DateTime LastWorkStartTime { get; set; }

        public FocusStatusEnum FocusStatus { get; set; } = FocusStatusEnum.Rest;

        public int FocusTimes => 0;

        public int UnFocusTimes => 0;

        public FocusLogShow2Controller? FocusLogShow { get; set; }

        public List<string> Countdown { get; } = [];

        public void CountdownPause()
        {
            Countdown.Add("pause");
            if (FocusStatus is FocusStatusEnum.Focus or FocusStatusEnum.Rest)
            {
                _beforePause = FocusStatus;
                FocusStatus = FocusStatusEnum.Pause;
            }
        }

        public void CountdownContinue()
        {
            Countdown.Add("continue");
            if (FocusStatus == FocusStatusEnum.Pause)
            {
                FocusStatus = _beforePause;
            }
        }
    }
}
