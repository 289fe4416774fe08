using Orvio.LocalServer;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Storage;

/// <summary>
/// The once-only rule reads the whole primary key from the row, also a key of several columns,
/// whether the row's table has a compiled lookup (focus records, bag draws, catch runs) or goes
/// through Find; a row added earlier in the same transaction counts too.
/// </summary>
public sealed class OnceOnlyRowsTests
{
    [Fact]
    public async Task ClaimOnce_CompositeKey_RefusesOnlyTheSameKeyAndKeepsTheFirstRow()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions());
        bool Claim(string userId, string day, string taskId, string rewards) =>
            host.State.ClaimOnce(new TaskClaimRow { UserId = userId, Day = day, TaskId = taskId, Rewards = rewards, ClaimedMs = 1 });

        Assert.True(Claim("u1", "20261228", "t01", "TimeDew,3;"));
        Assert.False(Claim("u1", "20261228", "t01", "TimeDew,99;"));
        Assert.True(Claim("u2", "20261228", "t01", "TimeDew,3;"));
        Assert.True(Claim("u1", "20261229", "t01", "TimeDew,3;"));
        Assert.True(Claim("u1", "20261228", "t02", "TimeDew,3;"));

        var kept = host.State.WithTables(db => db.Set<TaskClaimRow>().Find("u1", "20261228", "t01"));
        Assert.Equal("TimeDew,3;", kept?.Rewards);
    }

    [Fact]
    public async Task ClaimOnce_ManyAtOnce_AddsTheRowExactlyOnce()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions());

        var added = 0;
        await Parallel.ForAsync(0, 16, async (i, _) =>
        {
            await Task.Yield();
            if (host.State.ClaimOnce(new MailClaimRow { UserId = "u1", MailId = "m1", Rewards = "Bonus," + i + ";", ClaimedMs = i }))
            {
                Interlocked.Increment(ref added);
            }
        });

        Assert.Equal(1, added);
    }

    // Each row type's claim of a key of three parts (two for the tables keyed on two).
    public static TheoryData<string, Func<ServerState, string, string, string, bool>> HotRows => new()
    {
        { "focus record", (s, u, r, _) => s.ClaimOnce(new FocusRecordRow { UserId = u, RunId = r, ContinueDuration = 25, RecordedMs = 1 }) },
        { "catch run", (s, u, r, _) => s.ClaimOnce(new CatchRunRow { UserId = u, RunId = r, ContinueDuration = 25, StartMs = 1 }) },
        { "bag draw", (s, u, r, k) => s.ClaimOnce(new BagDrawRow { UserId = u, Kind = k, PhaseKey = r, Rewards = "TimeDew,1;", DrawnMs = 1 }) },
        { "task claim, through Find", (s, u, r, k) => s.ClaimOnce(new TaskClaimRow { UserId = u, Day = r, TaskId = k, Rewards = "TimeDew,1;", ClaimedMs = 1 }) },
    };

    [Theory]
    [MemberData(nameof(HotRows))]
    public async Task ClaimOnce_EachTable_RefusesOnlyTheSameKeyAlsoWhenAddedInTheSameTransaction(string table, Func<ServerState, string, string, string, bool> claim)
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions());
        var state = host.State;

        Assert.True(claim(state, "u1", "r1", "Normal"), table);
        Assert.False(claim(state, "u1", "r1", "Normal"), table);
        Assert.True(claim(state, "u2", "r1", "Normal"), table);
        Assert.True(claim(state, "u1", "r2", "Normal"), table);
        var kindMatters = table is "bag draw" or "task claim, through Find";
        Assert.Equal(kindMatters, claim(state, "u1", "r1", "Rare"));

        // The first row is only tracked, not stored yet, when the second claim looks.
        var inOne = await state.InTransactionAsync(() => Task.FromResult((claim(state, "u3", "r1", "Normal"), claim(state, "u3", "r1", "Normal"))), _ => true);
        Assert.Equal((true, false), inOne);
    }
}
