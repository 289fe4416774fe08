using System.Text.Json;
using Orvio.Core;
using Orvio.LocalServer;
using Orvio.Testing;

namespace Orvio.EndToEnd.Tests.Client;

/// <summary>
/// The application's server client on a test engine, pointed at a real stand-in server on
/// 127.0.0.1 for this run (API host and time sites). Frames go through <see cref="Step"/>, which
/// lets replies that are on their way arrive before virtual time moves on. By default the
/// server's clock is the test phone's, so time stamps agree and a delay the server is told to
/// make passes with the frames.
/// </summary>
internal sealed class LoopbackClient : IAsyncDisposable
{
    private LoopbackClient(LocalServerHost host)
    {
        Host = host;
    }

    public LocalServerHost Host { get; }

    public EngineHarness Harness { get; private set; } = null!;

    public LoopbackTransport Transport { get; private set; } = null!;

    public RecordingShell Shell { get; private set; } = null!;

    /// <summary>The id of the user the client acts for (what the user store will hold).</summary>
    public string? UserId { get; set; }

    /// <param name="serverClock">The server's clock; null: the test phone's.</param>
    public static async Task<LoopbackClient> StartAsync(TimeProvider? serverClock = null)
    {
        var transport = new LoopbackTransport();
        var harness = new EngineHarness(webHandler: transport);
        LoopbackClient? client = null;
        LocalServerHost host;
        try
        {
            var clock = new ServerClock(serverClock ?? harness.PhoneClock, () => client?.Transport.ServerWoke());
            host = await LocalServerHost.StartAsync(new LocalServerOptions { Port = 0, TimeProvider = clock });
        }
        catch
        {
            harness.Dispose();
            throw;
        }

        client = new LoopbackClient(host);
        client.Attach(harness, transport);
        return client;
    }

    /// <summary>
    /// A started client acting for a newly registered account: the user store holds a record of
    /// the account's id (filled further by <paramref name="fill"/>), the settings store a fresh record.
    /// </summary>
    public static async Task<LoopbackClient> StartSignedInAsync(Action<PlayerDomain>? fill = null)
    {
        var client = await StartAsync();
        client.Register();
        var user = new PlayerDomain { Id = client.UserId };
        fill?.Invoke(user);
        PlayerManager.Instance.BaseData = user;
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
        return client;
    }

    public Task<T> Start<T>(Func<Task<T>> work) => Harness.Start(work);

    /// <summary>Runs frames until <paramref name="task"/> ends; its result.</summary>
    public T Finish<T>(Task<T> task, TimeSpan? max = null)
    {
        RunUntil(() => task.IsCompleted, "the call's answer", max);
        return task.GetAwaiter().GetResult();
    }

    public void RunUntil(Func<bool> condition, string what, TimeSpan? max = null)
    {
        var limit = max ?? TimeSpan.FromSeconds(10);
        var elapsed = TimeSpan.Zero;
        Transport.BeforeFrame();
        while (!condition())
        {
            if (elapsed >= limit)
            {
                throw new TimeoutException($"Expected {what} within {limit.TotalSeconds:0.###} s of virtual time; it never happened.");
            }

            Step();
            elapsed += Harness.Frame;
        }
    }

    public void Step()
    {
        Harness.Step();
        Transport.BeforeFrame();
    }

    /// <summary>Registers a new anonymous user through "/login", as a fresh install does, and acts for it from then on.</summary>
    public ResponseBody<Dictionary<string, JsonElement>> Register()
    {
        var reply = Finish(Start(() => OrvioRequest.PostKv<Dictionary<string, JsonElement>>(
            "/login", new Dictionary<string, string?> { ["appid"] = Settings.AppId }, RequestOptions.WithTips)));
        Assert.True(reply.Success, reply.ErrorMsg);
        UserId = reply.Result.GetStringValue("id");
        return reply;
    }

    /// <summary>A new run of the program on the same save file (and the same server).</summary>
    public void Restart()
    {
        var saveFile = Path.Combine(Harness.DataPath, Settings.UserDataFile);
        var bytes = File.Exists(saveFile) ? File.ReadAllBytes(saveFile) : null;
        Harness.Dispose();
        var transport = new LoopbackTransport();
        var harness = new EngineHarness(webHandler: transport);
        if (bytes is not null)
        {
            File.WriteAllBytes(Path.Combine(harness.DataPath, Settings.UserDataFile), bytes);
        }

        Attach(harness, transport);
    }

    public async ValueTask DisposeAsync()
    {
        Harness.Dispose();
        await Host.DisposeAsync();
    }

    private void Attach(EngineHarness harness, LoopbackTransport transport)
    {
        Harness = harness;
        Transport = transport;
        Shell = RecordingShell.Install();
        RunSettings.Instance.ApiHost = Host.BaseAddress;
        RunSettings.Instance.FirstTimeSiteUrl = Host.FirstTimeSite;
        RunSettings.Instance.SecondTimeSiteUrl = Host.SecondTimeSite;
        RequestIdentity.Instance.UserId = () => UserId;
    }
}
