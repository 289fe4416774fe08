/*
 * Plays arena battles over HTTP as a freshly registered user and compares the replies with the
 * game data, the day's allowance and the boards. The tests first read the opponents' list, which
 * supplies the target. Who wins is not fixed beforehand, so the expectations are worked out from
 * the success flag of the replies. The day's count follows the test clock, which a test moves on
 * to start a new day.
 */
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Social;

/// <summary>The arena on the stand-in: opponents, battles decided step by step within the day's limit, the extra battle per video, the boards.</summary>
public sealed class ArenaEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
{
    [Fact]
    public async Task Arena_NewInstall_SeededOpponentsThenOtherPlayersButNeverTheUser()
    {
        var first = await Client.GetAsync("/time/mate/arena");
        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();
        await other.GetAsync("/core/mate");
        var second = await Client.GetAsync("/time/mate/arena");

        Assert.Equal((6000, 6000), (first.Code, second.Code));
        var ids = Ids(second.Records);
        // This list was read before the second player registered, so its rows must be the seeded
        // opponents.
        Assert.NotEmpty(Ids(first.Records));
        Assert.DoesNotContain(Client.UserId, ids);
        Assert.Contains(other.UserId, ids);
        var row = second.Records[0];
        // Both numbers travel as JSON strings, so their kind and their parsing are checked and not
        // just their presence.
        Assert.Equal(JsonValueKind.String, row.GetProperty("score").ValueKind);
        Assert.True(int.TryParse(row.GetProperty("extendAttr1").GetString(), out _));
    }

    [Fact]
    public async Task Battle_SeededOpponent_StepsEndAtASideWithoutLifeOrOutOfRoundsAndAWinPays()
    {
        var target = Ids((await Client.GetAsync("/time/mate/arena")).Records)[0];
        // Read before the battle, as the payment is judged by the difference.
        var before = (await Client.GetAsync("/core/user/game/data")).Records.GetProperty("timeDew").GetInt32();

        var reply = await Battle(Client, target);

        Assert.Equal(6000, reply.Code);
        var battle = reply.Records;
        var won = battle.GetProperty("success").GetBoolean();
        var steps = battle.GetProperty("battles").EnumerateArray().ToList();
        var ours = battle.GetProperty("ourPart").GetProperty("blood").GetInt32();
        var theirs = battle.GetProperty("enemyPart").GetProperty("blood").GetInt32();
        // A step whose target flag is true hurts our side, otherwise the enemy's. With 100 blood
        // and hits of 60 and 50 the rest is -10, so a fallen side may end below zero.
        var ourLeft = ours - steps.Where(s => s.GetProperty("target").GetBoolean()).Sum(s => s.GetProperty("hurt").GetInt32());
        var theirLeft = theirs - steps.Where(s => !s.GetProperty("target").GetBoolean()).Sum(s => s.GetProperty("hurt").GetInt32());
        // A battle ends when a side has no blood left or when the rounds run out. Full length is
        // counted in steps with the effect flag, two to a round; steps without it don't count.
        Assert.True(ourLeft <= 0 || theirLeft <= 0 || steps.Count(s => s.GetProperty("effect").GetBoolean()) == 2 * MateBattle.MaxRounds);
        // If both sides still stand after the last round, the blood sums alone don't settle the
        // winner here, so the flag is compared just when a side fell.
        if (ourLeft <= 0 || theirLeft <= 0)
        {
            Assert.Equal(theirLeft <= 0, won);
        }

        Assert.All(steps, s => Assert.False(string.IsNullOrEmpty(s.GetProperty("msg").GetString())));
        Assert.Equal((Client.UserId, target), (battle.GetProperty("ourPart").GetProperty("userId").GetString(), battle.GetProperty("enemyPart").GetProperty("userId").GetString()));
        var game = (await Client.GetAsync("/core/user/game/data")).Records;
        var after = game.GetProperty("timeDew").GetInt32();
        // The user is new and has no earlier seeds, so the balance equals the prize itself, or 0
        // after a loss.
        Assert.Equal(won ? ArenaEndpoints.WinTimeSeeds : 0, game.GetProperty("cmTimeSeed").GetInt32());
        var my = (await Client.GetAsync("/time/mate/arena/my")).Records;
        Assert.Equal(won ? 1 : 0, my.GetProperty("myScore").GetInt32());
        // A battle uses up one of the day's allowance whether it was won or lost.
        Assert.Equal(MateDayState.BattlesPerDay - 1, my.GetProperty("dayLimit").GetInt32());
        if (won)
        {
            // The reward is text made of "name,amount;" entries. The semicolon in the check below
            // ends the amount, so a prize of 1 would not match 10.
            var rewards = battle.GetProperty("reward").GetProperty("rewardContent").GetString()!;
            Assert.StartsWith("TimeDew,", rewards, StringComparison.Ordinal);
            Assert.Contains($"TimeSeed,{ArenaEndpoints.WinTimeSeeds};", rewards, StringComparison.Ordinal);
            Assert.True(after > before);
        }
        else
        {
            // After a loss the reward may be missing or null; both are accepted.
            Assert.False(battle.TryGetProperty("reward", out var reward) && reward.ValueKind != JsonValueKind.Null);
            Assert.Equal(before, after);
        }
    }

    [Fact]
    public async Task Battle_DayUsedUp_RefusedWithItsMessageUntilAVideoAddsOneEachTransactionOnce()
    {
        var target = Ids((await Client.GetAsync("/time/mate/arena")).Records)[0];
        for (var i = 0; i < MateDayState.BattlesPerDay; i++)
        {
            Assert.Equal(6000, (await Battle(Client, target)).Code);
        }

        var refused = await Battle(Client, target);
        // The order matters: the unplayed report must not use up transaction t-1, the played one
        // earns the battle, and the same id sent once more is refused.
        var notPlayed = await Ads(Client, "t-1", played: false);
        var video = await Ads(Client, "t-1", played: true);
        var replayed = await Ads(Client, "t-1", played: true);
        var extra = await Battle(Client, target);

        Assert.Equal((7000, ArenaEndpoints.NoBattlesLeft), (refused.Code, refused.Msg));
        Assert.False(notPlayed.Records.GetProperty("success").GetBoolean());
        Assert.True(video.Records.GetProperty("success").GetBoolean());
        Assert.Equal(7000, replayed.Code);
        Assert.Equal(6000, extra.Code);
        // Back at 0, because the video gave a single battle and that one has been played.
        Assert.Equal(0, (await Client.GetAsync("/time/mate/arena/my")).Records.GetProperty("dayLimit").GetInt32());

        // A new day starts the count again.
        Time.Advance(TimeSpan.FromDays(1));
        Assert.Equal(6000, (await Battle(Client, target)).Code);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Battle_OwnOrUnknownTarget_Refused(bool own)
    {
        await Client.GetAsync("/time/mate/arena");

        var reply = await Battle(Client, own ? Client.UserId! : "nobody");

        Assert.Equal(7000, reply.Code);
        // A refused target costs nothing, so the allowance is still whole.
        Assert.Equal(MateDayState.BattlesPerDay, (await Client.GetAsync("/time/mate/arena/my")).Records.GetProperty("dayLimit").GetInt32());
    }

    [Fact]
    public async Task Boards_AfterAWin_TheUserRanksByWinsAndPartnersByLevel()
    {
        var target = Ids((await Client.GetAsync("/time/mate/arena")).Records)[0];
        // Wins are counted from the replies, so the board can be checked whatever the battles'
        // outcome, including no win at all.
        var wins = 0;
        for (var i = 0; i < MateDayState.BattlesPerDay; i++)
        {
            wins += (await Battle(Client, target)).Records.GetProperty("success").GetBoolean() ? 1 : 0;
        }

        var board = (await Client.GetAsync("/time/mate/battle/rank50")).Records;
        var levels = (await Client.GetAsync("/time/mate/level/rank")).Records;

        var scores = board.GetProperty("data").EnumerateArray().Select(r => int.Parse(r.GetProperty("score").GetString()!, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        Assert.Equal(wins.ToString(System.Globalization.CultureInfo.InvariantCulture), board.GetProperty("myScore").GetString());
        // Rank 0 stands for a player without a win. Otherwise it is one more than the number of
        // higher scores, so equal scores share a rank: with 5, 3, 3 and three wins the user is
        // second.
        Assert.Equal(wins == 0 ? 0 : scores.Count(s => s > wins) + 1, board.GetProperty("myRank").GetInt32());
        Assert.Equal("1", levels.GetProperty("myScore").GetString());
    }

    private static Task<ApiReply> Battle(TestApiClient client, string target) =>
        client.GetAsync("/time/mate/battle2", new Dictionary<string, string> { ["targetUser"] = target });

    /// <summary>
    /// Between calls just the transaction id and the played flag vary, so a different answer comes
    /// from those two or from what the server has already recorded.
    /// </summary>
    private static Task<ApiReply> Ads(TestApiClient client, string transId, bool played) =>
        client.PostFormAsync("/core/time/mate/battle/ads", new Dictionary<string, string>
        {
            ["ecpm"] = "1523.7",
            ["ritId"] = "r1",
            ["adnName"] = "demo",
            ["transId"] = transId,
            ["flag"] = played ? "True" : "False",
            ["isAdvance"] = "True",
        });

    private static List<string> Ids(JsonElement rows) => [.. rows.EnumerateArray().Select(r => r.GetProperty("id").GetString()!)];
}
