/*
 * Verifies the list of a user's won rewards against jar draws made through the real endpoint and
 * against rows written straight to storage. OpenJar gives the user enough TimePrana for a draw and
 * returns the reply's records, which the tests then look for in the list. The shared test clock
 * sets each win's time and thereby the order of the list.
 */
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Endpoints;

/// <summary>The user's winnings: every won-reward reply the server gives is kept and listed, newest first, to its owner only.</summary>
public sealed class WonRewardEndpointsTests() : RegisteredUserTests(_now)
{
    /// <summary>
    /// Static because it is passed to the base constructor in the class header, where instance
    /// fields cannot be read yet.
    /// </summary>
    private static readonly DateTimeOffset _now = new(2026, 12, 27, 1, 0, 0, TimeSpan.Zero);

    [Fact]
    public async Task List_AfterTwoJarDrawsAndARefusal_HoldsBothDrawsNewestFirstAsTheyWereReplied()
    {
        var first = await OpenJar();
        // Separates the two wins in time, so newest first has one right answer and each win time
        // can be checked on its own.
        Time.Advance(TimeSpan.FromMinutes(5));
        var second = await OpenJar();
        // Empties the balance to force a refusal. The list must then still hold exactly two
        // entries, so a refused draw leaves no record.
        Host.State.WithFeature<UserGameState>(Client.UserId!, g => g.TimePrana = 0);
        Assert.Equal(7000, (await Client.PostFormAsync(GardenEndpoints.JarPath)).Code);

        var reply = await Client.GetAsync(WonRewardEndpoints.ListPath);

        Assert.Equal(6000, reply.Code);
        var wins = reply.Records.EnumerateArray().ToArray();
        Assert.Equal([Id(second), Id(first)], wins.Select(Id));
        // Content and time are compared with the draw replies, not with fixed texts, because the
        // list must repeat whatever each draw happened to give.
        Assert.Equal(
            [(second.GetProperty("rewardContent").GetString(), _now.AddMinutes(5).ToUnixTimeMilliseconds()), (first.GetProperty("rewardContent").GetString(), _now.ToUnixTimeMilliseconds())],
            wins.Select(w => (w.GetProperty("rewardContent").GetString(), w.GetProperty("winTime").GetInt64())));
        Assert.All(wins, w => Assert.Equal(("PranaBox", "Claim"), (w.GetProperty("bizCode").GetString(), w.GetProperty("status").GetString())));
    }

    [Fact]
    public async Task List_AnotherUsersDraws_AreNotInIt()
    {
        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();
        // OpenJar always acts for Client, so the other user's balance is set here by hand before
        // the draw.
        Host.State.WithFeature<UserGameState>(other.UserId!, g => g.TimePrana = 8);
        Assert.Equal(6000, (await other.PostFormAsync(GardenEndpoints.JarPath)).Code);

        var mine = await Client.GetAsync(WonRewardEndpoints.ListPath);
        var theirs = await other.GetAsync(WonRewardEndpoints.ListPath);

        // The code is checked along with the length, so an error reply cannot pass for an empty
        // list.
        Assert.Equal((6000, 0), (mine.Code, mine.Records.GetArrayLength()));
        Assert.Equal(1, theirs.Records.GetArrayLength());
    }

    [Fact]
    public async Task List_MoreWinsThanItShows_AnswersTheNewestOnes()
    {
        var start = _now.ToUnixTimeMilliseconds();
        // Writes the rows directly, as this many draws would be slow. Win times lie 1 ms apart in
        // step with the ids, which makes the expected order unambiguous.
        Host.State.WithTables(db =>
        {
            for (var i = 0; i < WonRewardEndpoints.MaxRecords + 5; i++)
            {
                db.Set<WonRewardRow>().Add(new WonRewardRow { Id = $"w{i:D4}", UserId = Client.UserId!, BizCode = "PranaBox", RewardContent = "TimeDew,1;", Status = "Claim", WinTimeMs = start + i });
            }

            return true;
        });

        var wins = (await Client.GetAsync(WonRewardEndpoints.ListPath)).Records.EnumerateArray().Select(Id).ToArray();

        // Five rows more than the limit exist, so the oldest, w0000 to w0004, must be missing. The
        // list runs from w plus MaxRecords + 4 down to w0005.
        Assert.Equal(Enumerable.Range(5, WonRewardEndpoints.MaxRecords).Reverse().Select(i => $"w{i:D4}"), wins);
    }

    private static string? Id(System.Text.Json.JsonElement record) => record.GetProperty("id").GetString();

    /// <summary>
    /// Resets the balance to 8 before every draw, so repeated calls do not depend on what an
    /// earlier draw used up. It fails the test at once if the draw is refused.
    /// </summary>
    private async Task<System.Text.Json.JsonElement> OpenJar()
    {
        Host.State.WithFeature<UserGameState>(Client.UserId!, g => g.TimePrana = 8);
        var reply = await Client.PostFormAsync(GardenEndpoints.JarPath);
        Assert.Equal(6000, reply.Code);
        return reply.Records;
    }
}
