/*
 * Checks that the server accepts an ad transaction id only once, for a fitting id, under parallel
 * claims and across a restart. Each test starts its own LocalServerHost on a fixed fake clock and
 * calls AdTransactions.TryAccept directly on the host's state, without a request. Only the restart
 * test passes a database that outlives a host.
 */
using Microsoft.Extensions.Time.Testing;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.State;

public sealed class AdTransactionsTests : IDisposable
{
    private const string UserId = "1234567890123456";
    private readonly string _folder = Directory.CreateTempSubdirectory("orvio-ad-").FullName;
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task TryAccept_BlankRepeatedOrTooLong_AcceptsOnlyTheFirstOfAFittingId()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });
        bool Take(string? id) => AdTransactions.TryAccept(host.State, UserId, id, _time.GetUtcNow());

        Assert.False(Take(null));
        Assert.False(Take("   "));
        // Ids are compared with their case, so the upper-case form counts as a new one. The length
        // limit is inclusive, and the too-long id uses another letter so that it cannot be refused
        // as a repeat.
        Assert.True(Take("desktop-7f3a"));
        Assert.False(Take("desktop-7f3a"));
        Assert.True(Take("DESKTOP-7F3A"));
        Assert.True(Take(new string('a', AdTransactions.MaxIdLength)));
        Assert.False(Take(new string('b', AdTransactions.MaxIdLength + 1)));
    }

    [Fact]
    public async Task TryAccept_ManyClaimsAtOnce_AcceptsTheIdExactlyOnce()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });

        var accepted = 0;
        // Runs 32 claims of one id; the yield helps them overlap, and the counter is interlocked
        // because several bodies may raise it at once.
        await Parallel.ForAsync(0, 32, async (_, _) =>
        {
            await Task.Yield();
            if (AdTransactions.TryAccept(host.State, UserId, "trans-race", _time.GetUtcNow()))
            {
                Interlocked.Increment(ref accepted);
            }
        });

        Assert.Equal(1, accepted);
    }

    [Fact]
    public async Task TryAccept_AfterTheServerRestarts_StillRefusesAnIdTakenBefore()
    {
        // Declared before both hosts, so it is disposed after them and the database stays
        // available throughout.
        using var kept = TestDatabases.Keep(_folder);
        // The block disposes the first host before the second one opens the same database.
        await using (var first = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time, Database = kept.Database }))
        {
            Assert.True(AdTransactions.TryAccept(first.State, UserId, "trans-kept", _time.GetUtcNow()));
        }

        await using var restarted = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time, Database = kept.Database });

        Assert.False(AdTransactions.TryAccept(restarted.State, UserId, "trans-kept", _time.GetUtcNow()));
        // A new id still passes, so the refusal above comes from the remembered id and not from a
        // server that refuses everything.
        Assert.True(AdTransactions.TryAccept(restarted.State, UserId, "trans-new", _time.GetUtcNow()));
    }
}
