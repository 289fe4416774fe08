using System.Globalization;
using BenchmarkDotNet.Attributes;
using Orvio.LocalServer;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.Benchmarks;

/// <summary>
/// The stand-in server's members board of 100,000 players in its SQLite database: the top 50 and
/// the asking player's own rank, as one board request answers them. Target: under 20 ms.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
public class BoardBenchmarks
{
    private const string Board = "members:bench";
    private const int Players = 100_000;

    private LocalServerHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = LocalServerHost.StartAsync(new LocalServerOptions { Port = 0 }).GetAwaiter().GetResult();
        var started = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        _host.State.WithTables(db =>
        {
            // Scores with many ties, so the tie-break is part of the work.
            db.Set<BoardScoreRow>().AddRange(Enumerable.Range(0, Players).Select(i => new BoardScoreRow
            {
                BoardKey = Board,
                UserId = "u" + i.ToString("000000", CultureInfo.InvariantCulture),
                Name = "岚客" + i.ToString(CultureInfo.InvariantCulture),
                Score = (i * 7919L) % 20_000,
                Extra = i % 30,
                ReachedMs = started + (i % 1000),
            }));
            return true;
        });
    }

    [GlobalCleanup]
    public void Cleanup() => _host.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(Description = "board of 100,000: top 50 and a mid-table player's rank")]
    public object TopAndRank() => Boards.Top(_host.State, Board, "u050000", "分钟");
}
