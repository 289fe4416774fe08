/*
 * Checks that the JSON lines file writes one complete object per line, under awkward text,
 * parallel writers and a folder that cannot be made. Each test writes below its own temporary
 * folder, which Dispose removes, and reads the result back with a JSON parser instead of comparing
 * raw text.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Orvio.Desktop.Services;
using Orvio.Desktop.Tests.Support;

namespace Orvio.Desktop.Tests.Services;

public sealed class JsonLinesFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The clock stands still unless moved, so the written time can be compared exactly.
    /// </summary>
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero));

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Append_ValuesThatNeedEscaping_StayOneValidObjectPerLine()
    {
        var sut = CreateSut();

        sut.Append("event", w =>
        {
            w.WriteString("name", "Focus\"End\"\n第二行");
            JsonLinesFile.WriteMap(w, "extras", new Dictionary<string, string> { ["userid"] = "ab\\cd", ["minutes"] = "25" });
        });
        sut.Append("register");

        var lines = File.ReadAllLines(sut.Path);
        // Two appends give two lines although the name holds a line break: it has to be escaped
        // inside the string.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("event", first.RootElement.GetProperty("kind").GetString());
        Assert.Equal(_clock.GetUtcNow(), first.RootElement.GetProperty("time").GetDateTimeOffset());
        Assert.Equal("Focus\"End\"\n第二行", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("ab\\cd", first.RootElement.GetProperty("extras").GetProperty("userid").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("register", second.RootElement.GetProperty("kind").GetString());
    }

    [Fact]
    public void Append_FromManyThreadsAtOnce_NeverInterleavesLines()
    {
        var sut = CreateSut();

        // Names run from 1 character (i = 0) to 52 (i = 399: 49 times x, then "399"), so the lines
        // differ in length. Overlapping writes would show as a wrong line count or as text that
        // does not parse.
        Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            sut.Append("event", w => w.WriteString("name", new string('x', i % 50) + i)));

        var lines = File.ReadAllLines(sut.Path);
        Assert.Equal(400, lines.Length);
        Assert.All(lines, line => JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public void Append_FolderCannotBeMade_DoesNotThrow()
    {
        // A plain file takes the place of a parent folder, which makes creating the folders below
        // it fail.
        File.WriteAllText(_folder.File("blocked"), "a file where the folder should be");
        var sut = new JsonLinesFile(Path.Combine(_folder.File("blocked"), "reports", "x.jsonl"), _clock);

        var error = Record.Exception(() => sut.Append("event"));

        Assert.Null(error);
    }

    /// <summary>
    /// No test makes the "reports" folder first; the append has to do it.
    /// </summary>
    private JsonLinesFile CreateSut() => new(Path.Combine(_folder.Path, "reports", "analytics.jsonl"), _clock);
}
