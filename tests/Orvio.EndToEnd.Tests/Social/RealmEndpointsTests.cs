/*
 * Exercises the realm's exploration endpoint, where passing a floor is a matter of chance, so the
 * tests follow each reply instead of expecting a fixed run. Code 6000 marks an exploration that
 * took place, passed or not, and 7000 a refusal once none are left. Tests that need a set number
 * of explorations write it into the server's state before calling.
 */
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Social;

/// <summary>The secret realm on the stand-in: explorations spent one by one, floors raised only by a pass, each pass rewarded.</summary>
public sealed class RealmEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
{
    [Fact]
    public async Task Explore_NewUser_ThreeFloorsTriedThenRefusedWithItsMessage()
    {
        var floor = 0;
        var seeds = 0;
        for (var i = 0; i < 3; i++)
        {
            var reply = await Client.GetAsync("/flower/battle2");
            Assert.Equal(6000, reply.Code);
            var passed = reply.Records.GetProperty("success").GetBoolean();
            var lines = reply.Records.GetProperty("msg").EnumerateArray().Select(l => l.GetString()).ToList();
            // The floor tried is one above the highest passed, so a failed try names the same
            // floor again next time.
            Assert.Contains($"第{floor + 1}层", lines[0], StringComparison.Ordinal);
            // A missing reward and a null one both count as none.
            var hasReward = reply.Records.TryGetProperty("reward", out var reward) && reward.ValueKind == System.Text.Json.JsonValueKind.Object;
            Assert.Equal(passed, hasReward);
            // The floor is raised before its seeds are looked up, because the reward belongs to
            // the floor just passed. Pass, fail, pass gives floors 1, 1, 2 and the seeds of floors
            // 1 and 2.
            floor += passed ? 1 : 0;
            if (passed)
            {
                seeds += RealmEndpoints.FloorTimeSeeds(floor);
                Assert.Contains($"TimeSeed,{RealmEndpoints.FloorTimeSeeds(floor)};", reward.GetProperty("rewardContent").GetString(), StringComparison.Ordinal);
            }

            var game = (await Client.GetAsync("/core/user/game/data")).Records;
            // A failed try costs an exploration too: the count left goes 2, 1, 0 whatever the
            // outcome.
            Assert.Equal((2 - i, floor, seeds), (game.GetProperty("exploreTimes").GetInt32(), game.GetProperty("runProgress").GetInt32(), game.GetProperty("cmTimeSeed").GetInt32()));
        }

        var refused = await Client.GetAsync("/flower/battle2");

        Assert.Equal((7000, RealmEndpoints.NoExplorations), (refused.Code, refused.Msg));
        var board = (await Client.GetAsync("/core/runner/rank50")).Records;
        Assert.Equal(floor.ToString(System.Globalization.CultureInfo.InvariantCulture), board.GetProperty("myScore").GetString());
    }

    [Theory]
    [InlineData(1, 1, 90)]
    [InlineData(1, 20, 15)]
    [InlineData(10, 1, 95)]
    public void PassChance_LevelAgainstFloor_StaysWithinItsBounds(int level, int floor, int chance) =>
        Assert.Equal(chance, RealmEndpoints.PassChance(level, floor));

    [Fact]
    public async Task Explore_WithExplorationsLeft_SpendsExactlyOneEach()
    {
        var userId = Client.UserId!;
        Host.State.WithFeature<UserGameState>(userId, g => g.ExploreTimes = 1);

        var first = await Client.GetAsync("/flower/battle2");
        var second = await Client.GetAsync("/flower/battle2");

        Assert.Equal((6000, 7000), (first.Code, second.Code));
        Assert.Equal(0, Host.State.WithFeature<UserGameState, int>(userId, g => g.ExploreTimes));
    }

    [Fact]
    public async Task RunnerTop3_AfterAPassedFloor_TheMonthLineNamesTheExplorer()
    {
        var userId = Client.UserId!;
        Host.State.WithFeature<UserGameState>(userId, g => g.ExploreTimes = 30);
        // The request sits in the condition, so the loop ends at the first pass. The index is
        // checked first, so no 31st request is sent.
        for (var i = 0; i < 30 && !(await Client.GetAsync("/flower/battle2")).Records.GetProperty("success").GetBoolean(); i++)
        {
        }

        var top = (await Client.GetAsync("/core/runner/top3")).Records;
        var name = Host.State.WithTables(db => db.Set<Orvio.LocalServer.Storage.MatePlayerRow>().Find(userId)!.Name);

        Assert.False(string.IsNullOrEmpty(name));
        Assert.Equal(name, top.GetProperty("monthRank3").GetString());
        // Splitting compares whole names, so a longer name that merely contains this one doesn't
        // count as a match.
        Assert.DoesNotContain(name, top.GetProperty("totalRank3").GetString()!.Split('、'));
    }
}
