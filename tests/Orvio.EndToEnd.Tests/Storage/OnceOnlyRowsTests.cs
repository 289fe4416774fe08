using Orvio.LocalServer;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Storage;

/// <summary>The once-only rule reads the whole primary key from the row, also a key of several columns.</summary>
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
}
