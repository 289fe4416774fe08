using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

/// <summary>
/// A focus page stand-in holding the catch panel and a focus log, on a test engine whose server
/// client talks to an in-process stub routed by path; the shell, the reveal popup and the offer
/// box are in place, toasts recorded, and a user, settings, today's counters and a partner loaded.
/// </summary>
internal sealed class CatchBed : IDisposable
{
    public const string UserId = "2026122755554444";

    private readonly Dictionary<string, Func<ApiCall, CancellationToken, Task<HttpResponseMessage>>> _routes = new(StringComparer.Ordinal);

    public CatchBed()
    {
        Harness = new EngineHarness(webHandler: Api);
        Harness.Run(() =>
        {
            ShellBootstrap.Install();
            RewardRevealTemplate.Register();
            FocusRewardOpenTemplate.Register();
        });
        Shell = RecordingShell.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = UserId };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
        TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 2, Progress = 58 };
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

    public PlayerDomain User => PlayerManager.Instance.BaseData!;

    public GlobalSettings Settings => GlobalSettingsManager.Instance.BaseData!;

    public TodayLimitDomain Today => TodayLimitManager.Instance.GetToday();

    /// <summary>The lines of the focus log so far.</summary>
    public string[] LogLines => Host.FocusLogShow!.Message.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public IEnumerable<ApiCall> CallsTo(string path) => Api.Calls.Where(c => c.Path == path);

    /// <summary>The panel, built and started under the page.</summary>
    public FocusFishingController CreatePanel()
    {
        FocusFishingController? panel = null;
        Harness.Run(() => panel = FocusCatchPanelTemplate.Instantiate(Page));
        Harness.Step(2);
        return panel!;
    }

    /// <summary>Answers <paramref name="path"/> with success and these records.</summary>
    public void Reply(string path, Func<ApiCall, string> recordsJson) =>
        _routes[path] = (call, _) => Task.FromResult(ApiStub.Envelope(6000, recordsJson: recordsJson(call)));

    public void Reply(string path, string recordsJson) => Reply(path, _ => recordsJson);

    public void Route(string path, Func<ApiCall, CancellationToken, Task<HttpResponseMessage>> answer) => _routes[path] = answer;

    public void RunUntil(Func<bool> condition, string what, double maxSeconds = 10) =>
        Api.RunUntil(Harness, condition, what, TimeSpan.FromSeconds(maxSeconds));

    public void RunFor(double seconds) => Api.RunFor(Harness, seconds);

    /// <summary>The form of a request as the server reads it.</summary>
    public static Dictionary<string, string> Form(ApiCall call) => ApiCall.Pairs(call.BodyText).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    public static string Json(object records) => JsonSerializer.Serialize(records);

    public void Dispose() => Harness.Dispose();

    /// <summary>The focus page as the panels see it: its target, the phase's minutes, its log and the countdown's pauses.</summary>
    internal sealed class PageHost : Behaviour, IFocusPanelHost
    {
        public FlowerDomain? Flower { get; set; }

        public int LastWorkDuration { get; set; } = 25;

        public DateTime LastWorkStartTime => default;

        public FocusStatusEnum FocusStatus => FocusStatusEnum.Focus;

        public int FocusTimes => 0;

        public int UnFocusTimes => 0;

        public FocusLogShow2Controller? FocusLogShow { get; set; }

        public List<string> Countdown { get; } = [];

        public void CountdownPause() => Countdown.Add("pause");

        public void CountdownContinue() => Countdown.Add("continue");
    }
}
