/*
 * Exercises the daily task list and the collecting of rewards against a clock that stands one
 * minute before the server's midnight. Record and Catch write rows straight into the server's
 * tables with a chosen time, which lets a test place activity on either side of the day's edge.
 * Tasks then reads the list over HTTP and Collect claims by the id found there. The tests pick
 * tasks by position, so they rely on the order that the first test pins down: sign-in, long focus,
 * three focuses, carp.
 */
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Player;

public sealed class DailyTaskEndpointsTests : RegisteredUserTests
{
    private const string ListPath = "/core/user/task";
    private const string RewardPath = "/core/user/task/reward/get";

    // 2026-12-28 23:59:00 at UTC+8: a minute before the server's day turns.
    private static readonly DateTimeOffset _lastMinute = new(2026, 12, 28, 15, 59, 0, TimeSpan.Zero);

    /// <summary>
    /// The instant alone does not settle the day: 15:59 UTC is 23:59 only in this zone. Without it,
    /// one minute forward would not cross midnight.
    /// </summary>
    public DailyTaskEndpointsTests()
        : base(_lastMinute)
    {
        Time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8"));
    }

    [Fact]
    public async Task List_DaysActivity_CountsFocusesAndCarpOfTheServersDayOnly()
    {
        // Yesterday's focus and catch are outside the day; today's count, the short focus only for the plain count.
        Record("run0", minutes: 25, _lastMinute.AddDays(-1));
        Record("run1", minutes: 25, _lastMinute.AddHours(-2));
        Record("run2", minutes: 10, _lastMinute.AddHours(-1));
        Catch("run0", red: 5, green: 5, _lastMinute.AddDays(-1));
        Catch("run1", red: 3, green: 4, _lastMinute.AddHours(-2));

        var tasks = await Tasks();

        // run1 and run2 give 2 of 3 focuses, but only run1 reaches 25 minutes, so the long focus
        // counts 1. Carp are 3 red + 4 green = 7 of 10. Had run0 been counted, the figures would
        // be 3 focuses and 17 carp. The sign-in is complete without a recorded row.
        Assert.Equal(
            [("每日签到", 1, true), ("完成一次25分钟专注", 1, true), ("累计专注3次", 2, false), ("钓起10尾锦鲤", 7, false)],
            tasks.Select(t => (t.GetProperty("title").GetString()!, t.GetProperty("nowValue").GetInt32(), t.GetProperty("hasComplete").GetBoolean())));
        Assert.All(tasks, t => Assert.False(t.GetProperty("hasReceive").GetBoolean()));
    }

    [Fact]
    public async Task Collect_ConcurrentThenRepeated_CreditsOnceAndTheListSaysReceived()
    {
        // The sign-in task is complete from the start, so the claims below need no activity first.
        var signIn = (await Tasks())[0].GetProperty("id").GetString()!;
        var before = TimeDew();

        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Collect(signIn)));
        var again = await Collect(signIn);

        var won = Assert.Single(replies, r => r.Code == 6000);
        Assert.Equal(new Dictionary<string, int> { ["TimeDew"] = 3 }, WonRecords.Rewards(won.Records));
        // Seven losers of the race and the later repeat make eight refusals, which must all carry
        // the same code and message.
        Assert.All(replies.Where(r => r != won).Append(again), r => Assert.Equal((7000, "今日已领取过该任务的奖励"), (r.Code, r.Msg)));
        Assert.Equal(before + 3, TimeDew());
        Assert.True((await Tasks())[0].GetProperty("hasReceive").GetBoolean());
    }

    // A focus task's time seeds count for the month and all time, once however often it is collected.
    [Fact]
    public async Task Collect_FocusTaskTwice_CreditsItsTimeSeedsOnce()
    {
        Record("run1", minutes: 25, _lastMinute.AddHours(-1));
        var longFocus = (await Tasks())[1].GetProperty("id").GetString()!;

        var first = await Collect(longFocus);
        var again = await Collect(longFocus);

        Assert.Equal((6000, 7000), (first.Code, again.Code));
        Assert.Equal(2, WonRecords.Rewards(first.Records)["TimeSeed"]);
        // Both counters start at 0 for this user, so 2 in each means the second claim added
        // nothing.
        Assert.Equal((2, 2), Host.State.WithFeature<UserGameState, (int, int)>(Client.UserId!, g => (g.MonthTimeSeed, g.TimeSeedHistory)));
    }

    [Fact]
    public async Task Collect_NotComplete_RefusedWithAMessageForTheUser()
    {
        // With no rows recorded the count is 0 of 3, so the claim has to be refused.
        var focus3 = (await Tasks())[2].GetProperty("id").GetString()!;

        var reply = await Collect(focus3);

        Assert.Equal((7000, "任务尚未完成，完成之后才可领取奖励"), (reply.Code, reply.Msg));
    }

    [Fact]
    public async Task DayTurns_AfterAClaimAtTheLastMinute_FreshTasksAndYesterdaysIdRefused()
    {
        var yesterday = (await Tasks())[0].GetProperty("id").GetString()!;
        Assert.Equal(6000, (await Collect(yesterday)).Code);
        // Stamped 23:59:30, still inside the old day, so it must not count once midnight has
        // passed.
        Record("late", minutes: 25, _lastMinute.AddSeconds(30));

        // Lands exactly on 00:00:00, the first instant of the new day.
        Time.Advance(TimeSpan.FromMinutes(1));
        var today = await Tasks();

        var signIn = today[0];
        // Ids differ from day to day. That is how the server can tell a stale claim from one for
        // today's task of the same kind, and why it answers "expired" and not "already received".
        Assert.NotEqual(yesterday, signIn.GetProperty("id").GetString());
        Assert.True(signIn.GetProperty("hasComplete").GetBoolean());
        Assert.False(signIn.GetProperty("hasReceive").GetBoolean());
        Assert.Equal(0, today[1].GetProperty("nowValue").GetInt32());
        var stale = await Collect(yesterday);
        Assert.Equal((7000, "任务已过期，请刷新今日任务"), (stale.Code, stale.Msg));
        Assert.Equal(6000, (await Collect(signIn.GetProperty("id").GetString()!)).Code);
    }

    /// <summary>
    /// Asserts the reply code first, so a failed request shows up here and not as a missing
    /// property in the caller.
    /// </summary>
    private async Task<JsonElement[]> Tasks()
    {
        var reply = await Client.GetAsync(ListPath);
        Assert.Equal(6000, reply.Code);
        return [.. reply.Records.EnumerateArray()];
    }

    private Task<ApiReply> Collect(string id) => Client.PostFormAsync(RewardPath, new Dictionary<string, string> { ["id"] = id });

    private int TimeDew() => Host.State.WithFeature<UserGameState, int>(Client.UserId!, g => g.TimeDew);

    private void Record(string runId, int minutes, DateTimeOffset at) => Host.State.WithTables(db =>
    {
        db.FocusRecords.Add(new FocusRecordRow { UserId = Client.UserId!, RunId = runId, ContinueDuration = minutes, RecordedMs = at.ToUnixTimeMilliseconds() });
        return true;
    });

    /// <summary>
    /// Minute is fixed at 1, so each call adds one credited minute for its run; the tests give each
    /// catch its own run id.
    /// </summary>
    private void Catch(string runId, int red, int green, DateTimeOffset at) => Host.State.WithTables(db =>
    {
        db.CatchMinutes.Add(new CatchMinuteRow { UserId = Client.UserId!, RunId = runId, Minute = 1, RedCarp = red, GreenCarp = green, CreditedMs = at.ToUnixTimeMilliseconds() });
        return true;
    });
}
