/*
 * Checks that the crash reporter relays log messages to its listeners and, once started, writes
 * errors to a file as one JSON object per line. Both tests write to a shared EngineLog and observe
 * the reporter created on it.
 */
using System.Text.Json;
using Orvio.Desktop.Services;
using Orvio.Desktop.Tests.Support;

namespace Orvio.Desktop.Tests.Services;

public sealed class DesktopCrashReporterTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Relaying needs neither Configure nor Start, and it covers plain information as well as
    /// errors.
    /// </summary>
    [Fact]
    public void LogMessage_AnyKind_IsPassedOnToTheFileLog()
    {
        var sut = CreateSut(out _);
        var heard = new List<(string, LogType)>();
        sut.LogMessageReceived += (message, _, type) => heard.Add((message, type));

        _log.Info("hello");
        _log.Error("broken");

        Assert.Equal([("hello", LogType.Log), ("broken", LogType.Error)], heard);
    }

    [Fact]
    public void LogMessage_ErrorsOnceStarted_AreReportedAsJsonLines()
    {
        var sut = CreateSut(out var file);
        // Logged before Start, so it must be missing from the reports; together with the
        // information and warning below, that leaves the exception as the single report.
        _log.Error("before the start");
        sut.Configure("store", "1.2.3", "hash-of-user", 0);
        sut.Start("crash-app");

        _log.Info("just information");
        _log.Warning("a warning");
        _log.Exception(new InvalidOperationException("it failed"));

        var reports = File.ReadAllLines(file.Path)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "report")
            .ToList();
        var report = Assert.Single(reports);
        Assert.Equal("Exception", report.GetProperty("type").GetString());
        Assert.Contains("it failed", report.GetProperty("message").GetString());
        Assert.Equal("1.2.3", report.GetProperty("appVersion").GetString());
        Assert.Equal("hash-of-user", report.GetProperty("user").GetString());
    }

    private DesktopCrashReporter CreateSut(out JsonLinesFile file)
    {
        file = new JsonLinesFile(_folder.File("crashes.jsonl"), TimeProvider.System);
        return new DesktopCrashReporter(_log, file);
    }
}
