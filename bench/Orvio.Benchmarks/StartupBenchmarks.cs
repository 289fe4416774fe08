using System.Diagnostics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.LocalServer;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;

namespace Orvio.Benchmarks;

/// <summary>
/// The start-up chain against the stand-in server on loopback, with the 3-second minimum taken
/// out, on a save file whose stores hold 1,000 records between them. Target: under 150 ms from
/// the inner start (the user is in) to the home page. The engine ticks with the real time that
/// passed, as the desktop host does; replies arrive over real sockets.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 30)]
[MaxColumn]
public class StartupBenchmarks
{
    private const int RecordsPerStore = 125;

    private LocalServerHost _server = null!;
    private byte[] _saveFile = null!;
    private EngineHarness? _harness;
    private DataLoader _loader = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = LocalServerHost.StartAsync(new LocalServerOptions { Port = 0, MaxClockSkew = null }).GetAwaiter().GetResult();

        // A first run registers the user and writes every store; then the lists are filled up.
        using (var first = new EngineHarness())
        {
            var loader = Launch(first);
            RunUntil(first, () => loader.ProcessText.Text == DataLoader.Tips1, "the agreement's wait");
            first.Run(loader.DataInit);
            RunUntil(first, IsHome, "the first home page");
            RunFor(first, 1.5);
            var file = SaveStore.Instance.File;
            Fill<TodayFocusDomain>(file, nameof(TodayFocusManager), i => new TodayFocusDomain { Id = "t" + i, Info = "晨读二十分钟 第" + i + "条" });
            Fill<ClockDomain>(file, nameof(ClockManager), i => new ClockDomain { Id = "c" + i, Title = "喝水提醒 " + i });
            Fill<CoreStoreDomain>(file, nameof(CoreStoreManager), i => new CoreStoreDomain { Id = "g" + i, GoodsName = "竹节书签 " + i });
            Fill<CoreStoreUserOrderDomain>(file, nameof(CoreStoreUserOrderManager), i => new CoreStoreUserOrderDomain { Id = "o" + i, GoodsName = "青瓷茶杯 " + i });
            Fill<FriendsDomain>(file, nameof(FriendsManager), i => new FriendsDomain { Id = "f" + i, Name = "拾光 " + i });
            Fill<DaoRangeDomain>(file, nameof(DaoRangePublicManager), i => new DaoRangeDomain { Id = "d" + i, Title = "早起小队 " + i });
            Fill<ChallengeDomain>(file, nameof(ChallengePublicManager), i => new ChallengeDomain { Id = "r" + i, Title = "二十一天阅读 " + i });
            Fill<UserEmailDomain>(file, nameof(UserEmailManager), i => new UserEmailDomain { Id = "e" + i, Title = "花园通知 " + i, Content = "你的时光花开了", HasRead = false });

            // Back to waiting for the agreement, so that a run can be started at its inner start.
            var settings = JsonSerializer.Deserialize<GlobalSettings>(file.Load(nameof(GlobalSettingsManager))!, JsonSettings.IgnoreJsonSettings)!;
            settings.ConfirmAgreementTime = null;
            file.Save(nameof(GlobalSettingsManager), JsonSerializer.Serialize(settings, JsonSettings.IgnoreJsonSettings));
            _saveFile = File.ReadAllBytes(file.FilePath);
        }

        Console.WriteLine($"// save file: {_saveFile.Length} bytes, {8 * RecordsPerStore} records added over 8 stores");
    }

    [GlobalCleanup]
    public void Cleanup() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [IterationSetup(Target = nameof(InnerStartToHome))]
    public void StartToTheAgreement()
    {
        _harness = NewRun();
        _loader = Launch(_harness);
        RunUntil(_harness, () => _loader.ProcessText.Text == DataLoader.Tips1, "the agreement's wait");
    }

    [IterationSetup(Target = nameof(LaunchToHome))]
    public void FreshEngine() => _harness = NewRun();

    [IterationCleanup]
    public void EndRun() => _harness?.Dispose();

    /// <summary>The inner start (the user confirmed) to the home page: stores, network check, full sync, jump.</summary>
    [Benchmark(Description = "inner start to home (stores, network, full sync)")]
    public void InnerStartToHome()
    {
        _harness!.Run(_loader.DataInit);
        RunUntil(_harness, IsHome, "the home page");
    }

    /// <summary>The whole start: scene, save-file check, confirmation with the server, then as above.</summary>
    [Benchmark(Description = "launch to home (with the user's confirmation)")]
    public void LaunchToHome()
    {
        var loader = Launch(_harness!);
        RunUntil(_harness!, () => loader.ProcessText.Text == DataLoader.Tips1, "the agreement's wait");
        _harness!.Run(loader.DataInit);
        RunUntil(_harness!, IsHome, "the home page");
    }

    private static bool IsHome() => GlobalPrefabManager.Instance.MainPage.ActiveInHierarchy;

    private static void Fill<T>(SaveFile file, string key, Func<int, T> make)
        where T : BaseDomain
    {
        var list = Enumerable.Range(0, RecordsPerStore).Select(make).ToList();
        file.Save(key, JsonSerializer.Serialize(list, JsonSettings.IgnoreJsonSettings));
    }

    // The engine moves on by the real time that passed, as the desktop host's loop does.
    private static void RunUntil(EngineHarness harness, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException("Never reached " + what);
            }

            var now = clock.Elapsed;
            harness.Engine.Tick((now - last).TotalSeconds);
            last = now;
        }
    }

    private static void RunFor(EngineHarness harness, double seconds)
    {
        var end = harness.Engine.RealTimeSinceStartup + seconds;
        RunUntil(harness, () => harness.Engine.RealTimeSinceStartup >= end, "the time to pass");
    }

    private EngineHarness NewRun()
    {
        var harness = new EngineHarness();
        File.WriteAllBytes(Path.Combine(harness.DataPath, Settings.UserDataFile), _saveFile);
        return harness;
    }

    private DataLoader Launch(EngineHarness harness)
    {
        var host = _server.BaseAddress;
        var loader = OrvioApp.Start(harness.Engine, new AppLaunch { ApiHost = host, FirstTimeSiteUrl = host + "/time", SecondTimeSiteUrl = host + "/time/second" });
        loader.MinimumStartSeconds = 0;
        return loader;
    }
}
