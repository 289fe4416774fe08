/*
 * Starts two hosts on the same database and sends both the same catch progress at once, to show
 * that sessions and credited minutes live in the database and not in one server's memory. Both
 * hosts and clients share one fake clock, so the elapsed minutes are exact. On SQLite the test
 * ends early, after checking that the second host is refused.
 */
using Microsoft.Extensions.Time.Testing;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Storage;

/// <summary>Two servers on one PostgreSQL database work as one; a SQLite file keeps a second server off.</summary>
public sealed class SharedDatabaseTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orvio-shared-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task TwoServers_OneDatabase_ShareSessionsAndCreditEachMinuteOnce()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero));
        using var kept = TestDatabases.Keep(_folder);
        await using var one = await LocalServerHost.StartAsync(new LocalServerOptions { Database = kept.Database, TimeProvider = time });
        if (!TestDatabases.OnPostgres)
        {
            // One SQLite file has one server.
            await Assert.ThrowsAsync<Orvio.LocalServer.Storage.DatabaseStartException>(() => LocalServerHost.StartAsync(new LocalServerOptions { Database = kept.Database }));
            return;
        }

        await using var two = await LocalServerHost.StartAsync(new LocalServerOptions { Database = kept.Database, TimeProvider = time });
        using var first = new TestApiClient(one.BaseAddress, time);
        await first.RegisterAsync();
        // The second client never registers; it takes over the first one's credentials, so its
        // requests succeed only if server two recognises a session opened on server one.
        using var second = new TestApiClient(two.BaseAddress, time) { UserId = first.UserId, Token = first.Token, SigningValue = first.SigningValue };
        // The clock must move before the requests are sent, so that the four minutes they claim
        // have really passed for the servers.
        time.Advance(TimeSpan.FromMinutes(4));
        var form = new Dictionary<string, string> { ["fishingId"] = "shared-run", ["nowMinute"] = "4", ["clientLastMinute"] = "0", ["continueDuration"] = "25" };

        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => (i % 2 == 0 ? first : second).PostFormAsync("/core/focus/fishing", form)));

        Assert.All(replies, r => Assert.Equal(6000, r.Code));
        // Eight requests report the same four minutes, four through each server. The credits must
        // add up to 4 across all replies; crediting every request would give 32.
        Assert.Equal(4, replies.Sum(r => r.Records.GetProperty("addProgress").GetInt32()));
        // The ledger is read through server two and the minute rows through server one, so both
        // must see the same stored result.
        Assert.Equal(4, CatchLedger.AcknowledgedMinute(two.State, first.UserId!, "shared-run"));
        Assert.Equal(4, one.State.WithTables(db => db.CatchMinutes.Count(m => m.RunId == "shared-run")));
    }
}
