using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Time.Testing;
using Orvio.LocalServer;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Storage;

/// <summary>
/// A request's own rows as the commit writes them (on SQLite through prepared statements, on
/// PostgreSQL through EF): a row changed or added meanwhile makes the request lose the race and
/// run again, never overwrite or double it; a request that fails leaves none of its rows; a
/// change writes what changed and keeps the rest of the row. "Meanwhile" is a write made in the
/// attempt itself behind the tracker's back, so the retry drops it with everything else.
/// </summary>
public sealed class SqliteRowSaverTests
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero));

    [Fact]
    public async Task Commit_TrackedRowChangedMeanwhile_LosesTheRaceAndRunsAgain()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });
        var state = host.State;
        state.WithTables(db => db.CatchRuns.Add(new CatchRunRow { UserId = "u1", RunId = "r1", ContinueDuration = 25, StartMs = 7, LastMinute = 2 }));

        var attempts = 0;
        await state.InTransactionAsync(
            () =>
            {
                attempts++;
                state.WithTables(db => db.FindCatchRun("u1", "r1")!.LastMinute += 1);
                if (attempts == 1)
                {
                    state.WithTables(db => db.Database.ExecuteSql($"UPDATE catch_runs SET \"LastMinute\" = 10 WHERE \"UserId\" = 'u1'"));
                }

                return Task.FromResult(attempts);
            },
            _ => true);

        Assert.Equal(2, attempts);
        var run = state.WithTables(db => db.CatchRuns.AsNoTracking().Single());
        Assert.Equal((3, 25, 7L), (run.LastMinute, run.ContinueDuration, run.StartMs));
    }

    [Fact]
    public async Task Commit_RowAddedMeanwhileUnderTheSameKey_LosesTheRaceAndRunsAgain()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });
        var state = host.State;

        var attempts = 0;
        var firsts = new List<bool>();
        await state.InTransactionAsync(
            () =>
            {
                attempts++;
                firsts.Add(state.ClaimOnce(new FocusRecordRow { UserId = "u1", RunId = "r1", ContinueDuration = 25, RecordedMs = 1 }));
                if (attempts == 1)
                {
                    state.WithTables(db => db.Database.ExecuteSql($"INSERT INTO focus_records (\"UserId\", \"RunId\", \"ContinueDuration\", \"RecordedMs\") VALUES ('u1', 'r1', 50, 2)"));
                }

                return Task.FromResult(attempts);
            },
            _ => true);

        Assert.Equal([true, true], firsts);
        var kept = state.WithTables(db => db.FocusRecords.AsNoTracking().Single());
        Assert.Equal((25, 1L), (kept.ContinueDuration, kept.RecordedMs));
    }

    [Fact]
    public async Task Commit_RequestThatFails_LeavesNoneOfItsRowsAndTheOthersInTheBatchStay()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });
        var state = host.State;
        var user = state.Register(null);

        // Several at once, so on SQLite the failing one shares its batch with ones that commit.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(async () =>
        {
            try
            {
                return await state.InTransactionAsync(
                    () =>
                    {
                        state.WithTables(db => db.BagDraws.Add(new BagDrawRow { UserId = user.Id, Kind = "Normal", PhaseKey = "p" + i, Rewards = "TimeDew,1;", DrawnMs = i }));
                        state.Update(user.Id, u => u.Nickname = "n" + i);
                        return i % 2 == 0 ? Task.FromResult(i) : throw new InvalidOperationException("broken");
                    },
                    _ => true);
            }
            catch (InvalidOperationException)
            {
                return -1;
            }
        })));

        var kept = state.WithTables(db => db.BagDraws.AsNoTracking().Select(d => d.PhaseKey).ToList());
        Assert.Equal(["p0", "p2", "p4", "p6"], kept.Order());
        Assert.Equal([-1, -1, -1, -1, 0, 2, 4, 6], outcomes.Order());
        Assert.Contains(state.FindUser(user.Id)!.Nickname, (string[])["n0", "n2", "n4", "n6"]);
    }

    [Fact]
    public async Task Commit_ChangeOfOneField_KeepsTheRestOfTheRow()
    {
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = _time });
        var state = host.State;
        var user = state.Register("social-1");

        state.Update(user.Id, u => u.Nickname = "渔夫");

        var stored = state.FindUser(user.Id)!;
        Assert.Equal(("渔夫", user.Code, "social-1", user.CreateTime), (stored.Nickname, stored.Code, stored.SocialCode, stored.CreateTime));
    }
}
