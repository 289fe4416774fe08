using System.Net.Http;
using Orvio.Core;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Core;

/// <summary>
/// The whole application started as the host starts it (<see cref="OrvioApp.Start"/>), with the
/// real user interface, against an in-process API that answers every path of the start-up with
/// believable records. A path can be answered otherwise, refused or held until the test releases
/// it. Frames hand over ready answers first, so taps and waits work as with a real server.
/// </summary>
internal sealed class StartupTestBed : IDisposable
{
    public const string UserId = "7301246598123456";
    public const string UserCode = "KQ7M2X";

    private readonly Dictionary<string, Func<ApiCall, CancellationToken, Task<HttpResponseMessage>>> _routes = new(StringComparer.Ordinal);

    public StartupTestBed(DateTimeOffset? phoneTime = null)
    {
        Harness = new EngineHarness(phoneTime, webHandler: Api);
        Harness.BeforeFrame = Api.Flush;
        Api.Respond = Answer;
        NetworkManager.Instance.Probe = Network;
        Reply("/login", call => call.BodyText.Contains("token=", StringComparison.Ordinal)
            ? $$"""{"id":"{{UserId}}"}"""
            : $$"""{"id":"{{UserId}}","code":"{{UserCode}}","createTime":1798000000000}""");
        Reply("/core/user/game/data", """{"timeDew":14,"bonus":1,"bonusFree":0,"keepDays":3,"nickname":"青禾"}""");
        Reply("/global/config", """{"config":{"ChallengeFee":9},"version":"20261201.1"}""");
        Reply("/user/tips", """{"version":"t1","data":[]}""");
        Reply("/core/user/email", """{"ts":"m1","data":[{"id":"mail-1","emailType":"Notice","title":"欢迎来到时光专列","content":"愿你每天都有一段专注的好时光","hasRead":false,"hasGet":true}]}""");
        Reply("/core/mate", """{"id":"mate-1","level":2,"progress":15,"maxProgress":60}""");
        Reply("/core/user/attribute", "{}");
        Reply("/core/user/signed", "null");
        Reply("/core/dao/range", """{"data":[]}""");
        Reply("/core/challenge/my", """{"data":[]}""");
    }

    public ApiStub Api { get; } = new();

    public EngineHarness Harness { get; }

    /// <summary>The machine's network as the network state sees it.</summary>
    public SwitchableProbe Network { get; } = new();

    public DataLoader Loader { get; private set; } = null!;

    /// <summary>How often the program asked to close its window.</summary>
    public int QuitCount { get; private set; }

    public bool IsHome => GlobalPrefabManager.Instance.MainPage.ActiveInHierarchy && !GlobalPrefabManager.Instance.LoadPage.ActiveSelf;

    /// <summary>Seeds a store's value in the save file before the start.</summary>
    public static void Seed(string key, string value) => Assert.True(SaveStore.Instance.File.Save(key, value).Succeeded);

    /// <summary>A stored user with an id who accepted the agreement before.</summary>
    public static void SeedReturningUser()
    {
        Seed(nameof(PlayerManager), $$"""{"id":"{{UserId}}","code":"{{UserCode}}","nickname":"青禾","timeDews":5}""");
        Seed(nameof(GlobalSettingsManager), $$"""{"id":"{{UserId}}","confirmAgreementTime":"2026-11-02T08:30:00"}""");
    }

    /// <summary>Every request to <paramref name="path"/> succeeds with these records (JSON as written).</summary>
    public void Reply(string path, string recordsJson) => Reply(path, _ => recordsJson);

    public void Reply(string path, Func<ApiCall, string> recordsJson) =>
        _routes[path] = (call, _) => Task.FromResult(ApiStub.Envelope(6000, recordsJson: recordsJson(call)));

    /// <summary>Every request to <paramref name="path"/> is answered by <paramref name="answer"/>.</summary>
    public void Route(string path, Func<ApiCall, HttpResponseMessage> answer) =>
        _routes[path] = (call, _) => Task.FromResult(answer(call));

    /// <summary>Every request to <paramref name="path"/> is answered with the failure <paramref name="code"/>.</summary>
    public void Refuse(string path, int code = 7000, string msg = "稍后再试") =>
        _routes[path] = (_, _) => Task.FromResult(ApiStub.Envelope(code, msg));

    /// <summary>Requests to <paramref name="path"/> wait until the returned source is given an answer.</summary>
    public TaskCompletionSource<HttpResponseMessage> Hold(string path)
    {
        var answer = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _routes[path] = (_, _) => answer.Task;
        return answer;
    }

    /// <summary>Starts the application as the host does.</summary>
    public DataLoader Start()
    {
        Loader = OrvioApp.Start(Harness.Engine, new AppLaunch { Quit = () => QuitCount++ });
        return Loader;
    }

    public int Count(string path) => Api.Calls.Count(c => c.Path == path);

    public void RunUntilHome(string what = "the home page", double maxSeconds = 20) =>
        Harness.RunUntil(() => IsHome, what, TimeSpan.FromSeconds(maxSeconds));

    public void Dispose() => Harness.Dispose();

    // The time sites answer with the phone's clock in their date header.
    private Task<HttpResponseMessage> Answer(ApiCall call, CancellationToken cancellation)
    {
        if (call.Method == "HEAD")
        {
            var date = Harness.PhoneClock.GetUtcNow().ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            return Task.FromResult(ApiStub.Text(string.Empty, System.Net.HttpStatusCode.OK, ("Date", date)));
        }

        return _routes.TryGetValue(call.Path, out var route)
            ? route(call, cancellation)
            : Task.FromResult(ApiStub.Envelope(6000, recordsJson: "[]"));
    }

    /// <summary>A network that is there until a test takes it away.</summary>
    internal sealed class SwitchableProbe : INetworkProbe
    {
        public bool Available { get; set; } = true;

        public bool IsNetworkAvailable() => Available;
    }
}
