using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Benchmarks;

/// <summary>
/// The 1-second save tick over 25 stores on a save file of about 1 MB (one store holds most of
/// it), written by the background writer and flushed to disk as in the program. Targets: the
/// frame that saves the ~1 MB store costs under 2 ms of the main thread, whatever the store's
/// size; with nothing changed, a whole pass under 50 µs.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
public class StoreTickBenchmarks
{
    private const int TargetFileBytes = 1024 * 1024;

    private EngineHarness _harness = null!;
    private RepeatingTaskManager _tick = null!;
    private List<Func<IBenchStore>> _stores = null!;
    private IBenchStore _large = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _harness = new EngineHarness();
        _tick = RepeatingTaskManager.Instance;

        // As the desktop program writes: the main thread hands snapshots over, one writer writes.
        SaveStore.Instance.File.WriteInBackground = true;
        _stores =
        [
            Store<S01>, Store<S02>, Store<S03>, Store<S04>, Store<S05>, Store<S06>, Store<S07>, Store<S08>,
            Store<S09>, Store<S10>, Store<S11>, Store<S12>, Store<S13>, Store<S14>, Store<S15>, Store<S16>,
            Store<S17>, Store<S18>, Store<S19>, Store<S20>, Store<S21>, Store<S22>, Store<S23>, Store<S24>, Store<Large>,
        ];

        for (var i = 0; i < _stores.Count - 1; i++)
        {
            var store = _stores[i]();
            store.DataInit();
            store.BaseData = Items(i, 12);
        }

        _large = _stores[^1]();
        _large.DataInit();
        _large.BaseData = [];
        RunPass();

        // Grow the large store until the file reaches the target size.
        var file = SaveStore.Instance.File;
        file.Flush();
        while (new FileInfo(file.FilePath).Length < TargetFileBytes)
        {
            _large.BaseData!.AddRange(Items(_large.BaseData.Count, 500));
            _large.ForceUpdated();
            file.Flush();
        }

        RunPass();
        file.Flush();
        Console.WriteLine($"// save file: {new FileInfo(file.FilePath).Length} bytes, {_tick.ActionCount} stores on the tick");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Every frame of whole saves of the large store, from its start to the hand-over, as the
        // program runs them: the save starts inside a frame, later frames go on with it. Each frame
        // is timed on the wall clock and in the main thread's own CPU time: on a machine busier
        // than its cores the scheduler stops the thread for a time slice now and then (about 4 ms
        // here), which shows in the first and not in the second.
        var wall = new List<double>();
        var cpu = new List<double>();
        var gen2 = GC.CollectionCount(2);
        var gen0 = GC.CollectionCount(0);
        for (var save = 0; save < 50; save++)
        {
            _harness.Engine.Tick(0);
            _large.MarkUpdated();
            Frame(() => _large.DataSave(), wall, cpu);
            while (SaveStore.Instance.SnapshotsUnderWay > 0)
            {
                Frame(() => _harness.Engine.Tick(0), wall, cpu);
            }

            SaveStore.Instance.File.Flush();
        }

        Console.WriteLine(
            $"// 50 whole saves of the ~1 MB store: {wall.Count / 50.0:0.0} frames each, main-thread total {wall.Sum() / 50:0.00} ms a save, " +
            $"{GC.CollectionCount(0) - gen0} collections, {GC.CollectionCount(2) - gen2} of them full");
        Console.WriteLine("//   frame, wall clock: " + Spread(wall));
        Console.WriteLine("//   frame, main thread's CPU time: " + Spread(cpu));
        _harness.Dispose();
    }

    private static void Frame(Action frame, List<double> wall, List<double> cpu)
    {
        var cpuStart = ThreadCpu.Milliseconds();
        var start = Stopwatch.GetTimestamp();
        frame();
        wall.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        cpu.Add(ThreadCpu.Milliseconds() - cpuStart);
    }

    private static string Spread(List<double> frames)
    {
        var sorted = frames.Order().ToList();
        return $"median {sorted[sorted.Count / 2]:0.000} ms, p99 {sorted[(int)(sorted.Count * 0.99)]:0.000} ms, longest {sorted[^1]:0.000} ms, over 2 ms: {sorted.Count(f => f > 2)} of {sorted.Count}";
    }

    // The frames a pass spans cost this much without any tick work; the pass's own cost is the difference.
    [Benchmark(Description = "25 bare frames (baseline of a pass)")]
    public void BareFrames()
    {
        for (var i = 0; i < 25; i++)
        {
            _harness.Engine.Tick(0);
        }
    }

    [Benchmark(Description = "pass, nothing changed")]
    public void PassNothingChanged() => RunPass();

    [Benchmark(Description = "pass, 3 of 25 stores changed")]
    public void PassThreeChanged()
    {
        _stores[3]().MarkUpdated();
        _stores[11]().MarkUpdated();
        _stores[19]().MarkUpdated();
        RunPass();
    }

    [Benchmark(Description = "frame saving one changed small store")]
    public void FrameSmallStoreChanged()
    {
        var store = _stores[_round++ % 24]();
        store.MarkUpdated();
        store.DataSave();
    }

    // The first frame of the save; the frames after it are each a slice of the same share.
    [Benchmark(Description = "frame saving the changed ~1 MB store")]
    public void FrameLargeStoreChanged()
    {
        _large.MarkUpdated();
        _large.DataSave();
    }

    [Benchmark(Description = "whole save of the changed ~1 MB store, all its frames")]
    public void WholeLargeStoreSave()
    {
        _large.MarkUpdated();
        _large.DataSave();
        while (SaveStore.Instance.SnapshotsUnderWay > 0)
        {
            _harness.Engine.Tick(0);
        }
    }

    // One whole pass as the 1-second timer starts it, one store per frame; frames of zero length
    // keep the timer itself from firing in between.
    private void RunPass()
    {
        _tick.ExecuteRepeatAction();
        while (_tick.IsRunning)
        {
            _harness.Engine.Tick(0);
        }
    }

    private static IBenchStore Store<TTag>() => BenchStore<TTag>.Instance;

    private static List<BenchItem> Items(int seed, int count) =>
        Enumerable.Range(0, count).Select(i => new BenchItem
        {
            Id = $"{seed}-{i}",
            Title = $"专注读书 \"第{i}轮\"",
            Minutes = 25 + (i % 30),
            StartTime = new DateTime(2026, 1, 2, 8, i % 60, 0),
        }).ToList();

    public sealed class BenchItem : BaseDomain
    {
        public string? Title { get; set; }

        public int Minutes { get; set; }

        public DateTime? StartTime { get; set; }
    }

    public interface IBenchStore
    {
        List<BenchItem>? BaseData { get; set; }

        void DataInit();

        void MarkUpdated();

        void ForceUpdated();

        void DataSave();
    }

    public sealed class BenchStore<TTag> : BaseDatasManager<BenchStore<TTag>, BenchItem>, IBenchStore
    {
        public override string StorageKey() => typeof(TTag).Name + "Manager";
    }

    public sealed class S01;
    public sealed class S02;
    public sealed class S03;
    public sealed class S04;
    public sealed class S05;
    public sealed class S06;
    public sealed class S07;
    public sealed class S08;
    public sealed class S09;
    public sealed class S10;
    public sealed class S11;
    public sealed class S12;
    public sealed class S13;
    public sealed class S14;
    public sealed class S15;
    public sealed class S16;
    public sealed class S17;
    public sealed class S18;
    public sealed class S19;
    public sealed class S20;
    public sealed class S21;
    public sealed class S22;
    public sealed class S23;
    public sealed class S24;
    public sealed class Large;
}
