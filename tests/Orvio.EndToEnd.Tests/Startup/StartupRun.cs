using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Engine;
using Orvio.LocalServer;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.EndToEnd.Tests.Startup;

/// <summary>
/// The whole application started as the desktop program starts it, on virtual time, against the
/// real stand-in server on loopback (or a closed port). A new run keeps the save file of the last
/// one, as a second start of the program on the same data folder does; the server keeps its users.
/// </summary>
internal sealed class StartupRun : IAsyncDisposable
{
    /// <summary>Nothing listens here: connections are refused.</summary>
    public const string ClosedHost = "http://127.0.0.1:9";

    private StartupRun(LocalServerHost host)
    {
        Host = host;
    }

    public LocalServerHost Host { get; }

    public EngineHarness Harness { get; private set; } = null!;

    public LoopbackTransport Transport { get; private set; } = null!;

    public DataLoader Loader { get; private set; } = null!;

    public bool IsHome => GlobalPrefabManager.Instance.MainPage.ActiveInHierarchy && !GlobalPrefabManager.Instance.LoadPage.ActiveSelf;

    public string SaveFilePath => Path.Combine(Harness.DataPath, Settings.UserDataFile);

    public static async Task<StartupRun> StartAsync()
    {
        StartupRun? run = null;
        var host = await LocalServerHost.StartAsync(new LocalServerOptions
        {
            Port = 0,
            TimeProvider = new ServerClock(new ClockOfTheRun(() => run?.Harness?.PhoneClock), () => run?.Transport?.ServerWoke()),
        });
        run = new StartupRun(host);
        return run;
    }

    /// <summary>Starts the program: on the save file of the previous run when there was one; against the stand-in unless told otherwise.</summary>
    public DataLoader Launch(string? apiHost = null, Action<SaveFile>? beforeStart = null)
    {
        byte[]? saved = null;
        if (Harness is not null)
        {
            saved = File.Exists(SaveFilePath) ? File.ReadAllBytes(SaveFilePath) : null;
            Harness.Dispose();
        }

        Transport = new LoopbackTransport();
        Harness = new EngineHarness(webHandler: Transport);
        Harness.BeforeFrame = Transport.BeforeFrame;
        if (saved is not null)
        {
            File.WriteAllBytes(SaveFilePath, saved);
        }

        beforeStart?.Invoke(new SaveFile(SaveFilePath));
        var host = apiHost ?? Host.BaseAddress;
        Loader = OrvioApp.Start(Harness.Engine, new AppLaunch
        {
            ApiHost = host,
            FirstTimeSiteUrl = host + "/time",
            SecondTimeSiteUrl = host + "/time/second",
            Quit = () => QuitCount++,
        });
        return Loader;
    }

    public int QuitCount { get; private set; }

    public int Sent(string path) => Transport.Sent.Count(r => r.Path == path);

    /// <summary>Frames until the agreement is up, then accepts it as a user would.</summary>
    public void Agree()
    {
        Harness.RunUntil(() => Harness.TryFind(UserProtocolTemplate.Name) is not null, "the user agreement");
        Harness.RunFor(0.5);
        Harness.Tap("AgreeButton");
    }

    public void RunUntilHome(string what = "the home page") => Harness.RunUntil(() => IsHome, what, TimeSpan.FromSeconds(30));

    /// <summary>What the save file on disk holds under the key.</summary>
    public string? ReadDisk(string key) => new SaveFile(SaveFilePath).Load(key);

    public async ValueTask DisposeAsync()
    {
        Harness?.Dispose();
        await Host.DisposeAsync();
    }

    // The server keeps the time of the program's phone, whichever run is on.
    private sealed class ClockOfTheRun(Func<TimeProvider?> current) : TimeProvider
    {
        private readonly TimeProvider _before = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero));

        public override DateTimeOffset GetUtcNow() => (current() ?? _before).GetUtcNow();
    }
}
