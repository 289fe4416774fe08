/*
 * Runs GlobalExceptionHandler against a real log folder and a phone clock that the harness moves,
 * then reads the daily files back. DataInit comes first in a handler's life: it writes the Start
 * entry, takes over lines logged earlier and removes old files. After that, logged lines wait in a
 * queue until the repeating one-second tick writes them, while asserts are written at once. A file
 * holds one JSON object per line, which Entries relies on to parse it.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class GlobalExceptionHandlerTests : IDisposable
{
    /// <summary>
    /// The offset matches the phone's zone, so file names and expected entry times can be written
    /// as local time.
    /// </summary>
    private static readonly DateTimeOffset _morning = new(2026, 12, 27, 9, 0, 0, TimeSpan.FromHours(8));
    /// <summary>
    /// Not readonly, because the midnight test replaces it with an engine whose clock starts later.
    /// </summary>
    private EngineHarness _harness = new(phoneTime: _morning);

    /// <summary>
    /// Worked out on each use, since the data path changes when the harness is replaced.
    /// </summary>
    private string LogFolder => Path.Combine(_harness.DataPath, "orvioLogs");

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void DataInit_FirstEntry_IsStartWithTheVersion()
    {
        CreateSut();

        var first = Entries("2026-12-27")[0];

        Assert.Equal("Start", first.GetProperty("level").GetString());
        Assert.Equal("Version of the runtime: 1.2.3", first.GetProperty("info").GetString());
        Assert.Equal("2026-12-27T09:00:00", first.GetProperty("time").GetString());
        // An entry without a trace lacks the property altogether instead of holding an empty one.
        Assert.False(first.TryGetProperty("stackTrace", out _));
        // File modes exist on Unix systems alone. There the file must be readable and writable by
        // its owner and closed to everyone else, and the folder likewise, with the execute bit
        // needed to enter it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PathOf("2026-12-27")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(LogFolder));
        }
    }

    [Fact]
    public void OnReceiveLogMsg_Messages_WaitForTheTickThenOneEntryEach()
    {
        CreateSut();
        _harness.Engine.Log.Info("plain");
        _harness.Engine.Log.Warning("careful \"now\"\nsecond line");
        _harness.Engine.Log.Exception(new InvalidOperationException("boom"));
        // The clock has not moved yet, so the three messages are still queued and the Start entry
        // stands alone.
        Assert.Single(Entries("2026-12-27"));

        // A little over one second, enough for one tick to pass.
        _harness.RunFor(1.1);

        var entries = Entries("2026-12-27");
        Assert.Equal(["Start", "Log", "Warning", "Exception"], entries.Select(e => e.GetProperty("level").GetString()));
        Assert.False(entries[1].TryGetProperty("stackTrace", out _));
        // The line break comes back whole because JSON escapes it; written raw, it would split the
        // entry over two lines and break the parsing.
        Assert.Equal("careful \"now\"\nsecond line", entries[2].GetProperty("info").GetString());
        Assert.True(entries[2].TryGetProperty("stackTrace", out _));
        Assert.Equal("InvalidOperationException: boom", entries[3].GetProperty("info").GetString());
    }

    [Fact]
    public void DataInit_LinesLoggedBeforeIt_AreWrittenAfterTheStartWithTheirOwnTimes()
    {
        // Logged before the handler exists. The handler has to fetch such lines during DataInit,
        // or the first errors of a run would be missing from the file.
        _harness.Engine.Log.Error("The save file is damaged; it was set aside.");
        _harness.RunFor(2);
        _harness.Engine.Log.Info("before the log");

        CreateSut();
        _harness.RunFor(1.1);

        var entries = Entries("2026-12-27");
        Assert.Equal(["Start", "Error", "Log"], entries.Select(e => e.GetProperty("level").GetString()));
        Assert.Equal("The save file is damaged; it was set aside.", entries[1].GetProperty("info").GetString());
        Assert.Equal("2026-12-27T09:00:00", entries[1].GetProperty("time").GetString());
        // The Start entry stands first in the file yet bears a later time than the entry after it:
        // position follows writing, while time follows logging.
        Assert.Equal("2026-12-27T09:00:02", entries[0].GetProperty("time").GetString());
        Assert.False(entries[2].TryGetProperty("stackTrace", out _));

        // Taken once: a later line is written once, not again with the early ones.
        _harness.Engine.Log.Warning("after");
        _harness.RunFor(1.1);
        Assert.Equal(4, Entries("2026-12-27").Count);
    }

    [Fact]
    public void OnReceiveLogMsg_Assert_IsWrittenAtOnce()
    {
        CreateSut();

        _harness.Engine.Log.Assert("must hold");

        // No time is run between the log call and this read, so the entry cannot have come from
        // the tick.
        Assert.Equal("Assert", Entries("2026-12-27")[^1].GetProperty("level").GetString());
    }

    [Fact]
    public void ConsumeBatch_TickPausedForMuyu_LinesWait()
    {
        var inMuyu = true;
        var sut = CreateSut();
        // The function reads the local variable each time it is asked, so changing inMuyu further
        // down is enough to resume the tick.
        RepeatingTaskManager.Instance.IsInMuyu = () => inMuyu;
        _harness.Engine.Log.Error("while tapping");

        _harness.RunFor(3);
        // Three seconds would have been enough for several flushes. The line is held back, not
        // lost, and goes out one second after the pause ends.
        Assert.Equal(1, sut.QueuedCount);
        Assert.Single(Entries("2026-12-27"));

        inMuyu = false;
        _harness.RunFor(1);
        Assert.Equal(0, sut.QueuedCount);
        Assert.Equal(2, Entries("2026-12-27").Count);
    }

    [Fact]
    public void ConsumeBatch_AfterMidnight_WritesIntoNewDaysFile()
    {
        _harness.Dispose();
        // The clock starts half a second before midnight, so the line is logged on one day and the
        // tick that writes it falls on the next.
        _harness = new EngineHarness(phoneTime: new DateTimeOffset(2026, 12, 27, 23, 59, 59, 500, TimeSpan.FromHours(8)));
        CreateSut();
        _harness.Engine.Log.Error("just before midnight");

        _harness.RunFor(1.1);

        Assert.Single(Entries("2026-12-27"));
        var moved = Assert.Single(Entries("2026-12-28"));
        // The day of writing picks the file, but the entry keeps the time at which it was logged.
        Assert.Equal("2026-12-27T23:59:59", moved.GetProperty("time").GetString());
    }

    [Fact]
    public void ConsumeBatch_TodaysFileDeleted_CreatesItAgain()
    {
        CreateSut();
        File.Delete(PathOf("2026-12-27"));

        _harness.Engine.Log.Error("after the delete");
        _harness.RunFor(1.1);

        // The Start entry went with the deleted file and is not written again, so the new file
        // holds the one later line.
        Assert.Equal("after the delete", Assert.Single(Entries("2026-12-27")).GetProperty("info").GetString());
    }

    [Fact]
    public void ConsumeBatch_AfterTheTickWasCleared_StillFlushes()
    {
        CreateSut();
        // Clearing the registered tick actions must not take the log flush with them, or logging
        // would stop without a sign.
        _harness.Await(_harness.Start(RepeatingTaskManager.Instance.ClearRegisterAction), "the tick cleared");

        _harness.Engine.Log.Error("after a restart");
        _harness.RunFor(1.1);

        Assert.Equal(2, Entries("2026-12-27").Count);
    }

    [Fact]
    public void OnReceiveLogMsg_FromManyThreads_KeepsEveryEntry()
    {
        CreateSut();
        const int perThread = 300;
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // One line in fifty is an assert, so immediate writes from four threads compete
                // with the batches that the tick writes.
                _harness.Engine.Log.Write($"thread {t} line {i}", string.Empty, i % 50 == 0 ? LogType.Assert : LogType.Warning);
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        // Joining the threads would block the thread that steps the engine, and no tick could then
        // run during the writes.
        while (threads.Any(t => t.IsAlive))
        {
            // The tick flushes while the threads still write.
            _harness.Step();
        }

        _harness.RunFor(1.1);

        // Texts are unique by thread and number, so a lost entry lowers the count below 4 × 300 =
        // 1200, and two entries run together on a line would fail to parse.
        var infos = Entries("2026-12-27").Skip(1).Select(e => e.GetProperty("info").GetString()).ToHashSet();
        Assert.Equal(4 * perThread, infos.Count);
    }

    [Fact]
    public void CleanLog_FilesOlderThanThreeDays_AreDeleted()
    {
        Directory.CreateDirectory(LogFolder);
        // Today and the two days before it stay, so the file from three days back is the newest to
        // go. A name without a date is left alone.
        string[] kept = ["orvio-2026-12-27.txt", "orvio-2026-12-26.txt", "orvio-2026-12-25.txt", "short.txt"];
        string[] gone = ["orvio-2026-12-24.txt", "orvio-2025-01-01.txt"];
        foreach (var name in kept.Concat(gone))
        {
            File.WriteAllText(Path.Combine(LogFolder, name), "{}\n");
        }

        CreateSut();

        Assert.Equal(kept.Order(), Directory.GetFiles(LogFolder).Select(Path.GetFileName).Order()!);
    }

    private string PathOf(string day) => Path.Combine(LogFolder, $"orvio-{day}.txt");

    /// <summary>
    /// A missing file gives an empty list, so a test can count entries without checking for the
    /// file first. Clone detaches the element from its JsonDocument.
    /// </summary>
    private List<JsonElement> Entries(string day)
    {
        var path = PathOf(day);
        if (!File.Exists(path))
        {
            return [];
        }

        return File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Files and early log lines that a test needs must be in place before this call, because
    /// DataInit does its cleaning and taking over at once.
    /// </summary>
    private GlobalExceptionHandler CreateSut()
    {
        var sut = GlobalExceptionHandler.Instance;
        sut.DataInit();
        return sut;
    }
}
