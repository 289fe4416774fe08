using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

/// <summary>
/// The real focus page opened from its template on a test engine, its server client on an
/// in-process stub (every request an empty success unless routed); message boxes and toasts
/// recorded, a user, settings and a partner loaded.
/// </summary>
internal sealed class FocusPageBed : IDisposable
{
    public const string UserId = "2026122766667777";

    private readonly Dictionary<string, Func<ApiCall, CancellationToken, Task<HttpResponseMessage>>> _routes = new(StringComparer.Ordinal);

    public FocusPageBed(DateTimeOffset? phoneTime = null)
    {
        Harness = new EngineHarness(phoneTime: phoneTime ?? new DateTimeOffset(2026, 12, 27, 9, 0, 0, TimeSpan.Zero), webHandler: Api);
        Harness.Run(ShellBootstrap.Install);
        Shell = RecordingShell.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = UserId };
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings { GuideShowStore = true };
        TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 2, Progress = 10 };
        Api.Respond = (call, cancel) => _routes.TryGetValue(call.Path, out var route) ? route(call, cancel) : Task.FromResult(ApiStub.Envelope(6000, recordsJson: "{}"));
    }

    public ApiStub Api { get; } = new();

    public EngineHarness Harness { get; }

    public RecordingShell Shell { get; }

    public FocusPageController Page { get; private set; } = null!;

    public GlobalSettings Settings => GlobalSettingsManager.Instance.BaseData!;

    public string[] LogLines => Page.FocusLogShow!.Message.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Opens the page as an opener does and hands it <paramref name="flower"/>; the focus phase is due 813 ms later.</summary>
    public FocusPageController Open(FlowerDomain? flower)
    {
        Harness.Run(() =>
        {
            GlobalTempSpace.Instance.UnSelectedFlower();
            var root = GlobalPrefabManager.Instance.OpenPage(FocusPageTemplate.Create(), null, true);
            Page = root.GetComponent<FocusPageController>()!;
            Page.DataInit(LifeLogType.Focus, flower);
        });
        Harness.Step();
        return Page;
    }

    /// <summary>Opens the page and lets its focus phase start.</summary>
    public FocusPageController OpenStarted(FlowerDomain? flower)
    {
        Open(flower);
        RunFor(1);
        return Page;
    }

    public void Reply(string path, string recordsJson) =>
        _routes[path] = (_, _) => Task.FromResult(ApiStub.Envelope(6000, recordsJson: recordsJson));

    public void Route(string path, Func<ApiCall, CancellationToken, Task<HttpResponseMessage>> answer) => _routes[path] = answer;

    public IEnumerable<ApiCall> CallsTo(string path) => Api.Calls.Where(c => c.Path == path);

    public static Dictionary<string, string> Form(ApiCall call) => ApiCall.Pairs(call.BodyText).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    /// <summary>The last message box's submit, as a tap on it does.</summary>
    public void Submit(MessageBoxRequest box) => Harness.Run(() => box.OnSubmit!());

    public void RunFor(double seconds) => Api.RunFor(Harness, seconds);

    public void Step()
    {
        Api.Flush();
        Harness.Step();
    }

    public void RunUntil(Func<bool> condition, string what, double maxSeconds = 10) =>
        Api.RunUntil(Harness, condition, what, TimeSpan.FromSeconds(maxSeconds));

    public void Dispose() => Harness.Dispose();
}
