/*
 * Checks the binding of a social login code to an account through the HTTP endpoint, from the
 * first binding with its reward to a code already held elsewhere. Bind posts the code and Bonus
 * reads the balance from the game data, so a reward is verified both in the reply and in what the
 * account then owns. A refused binding still answers 6000; the outcome is in the success field of
 * the records.
 */
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;

namespace Orvio.EndToEnd.Tests.Player;

public sealed class AccountBindEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
{
    private const string Code = "desktop-5c1a1";

    [Fact]
    public async Task Bind_FirstTimeThenAgain_BindsAndRewardsOnceAndTheGameDataSaysBound()
    {
        // The reward is measured against this balance, so the test does not depend on what a new
        // user starts with.
        var before = await Bonus(Client);

        var first = await Bind(Client, Code);
        Assert.Equal(6000, first.Code);
        Assert.True(first.Records.GetProperty("success").GetBoolean());
        Assert.Equal(AccountBindEndpoints.BindRewards, first.Records.GetProperty("rewards").GetProperty("rewardContent").GetString());
        Assert.Equal(before + 20, await Bonus(Client));

        var again = await Bind(Client, Code);
        Assert.True(again.Records.GetProperty("success").GetBoolean());
        Assert.False(again.Records.TryGetProperty("rewards", out _), "a second binding brings no reward");
        Assert.Equal(before + 20, await Bonus(Client));
        var data = await Client.GetAsync("/core/user/game/data", new Dictionary<string, string> { ["dataType"] = "NotMonth" });
        Assert.True(data.Records.GetProperty("isBindWx").GetBoolean());
    }

    [Fact]
    public async Task Bind_CodeOfAnotherAccount_IsRefusedWithThatAccountAndTheLoginWithTheCodeReachesIt()
    {
        // The name is set first so that the refusal's toName has a known value to be compared
        // with.
        await Client.PostFormAsync("/core/user/update", new Dictionary<string, string> { ["username"] = "青禾" });
        await Bind(Client, Code);
        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();

        var refused = await Bind(other, Code);

        Assert.Equal(6000, refused.Code);
        Assert.False(refused.Records.GetProperty("success").GetBoolean());
        Assert.Equal((Client.UserId, "青禾"), (refused.Records.GetProperty("toId").GetString(), refused.Records.GetProperty("toName").GetString()));
        Assert.False(refused.Records.TryGetProperty("rewards", out _));
        // The refusal must also leave the second account unbound, which only its own game data can
        // show.
        var data = await other.GetAsync("/core/user/game/data", new Dictionary<string, string> { ["dataType"] = "NotMonth" });
        Assert.False(data.Records.GetProperty("isBindWx").GetBoolean());

        // The switch the client then offers logs in with the same code.
        using var switched = new TestApiClient(Host.BaseAddress, Time);
        // Registering with a bound code signs in to the account that holds it, so the id is the
        // first client's and not a new one.
        await switched.RegisterAsync(Code);
        Assert.Equal(Client.UserId, switched.UserId);
    }

    // Two accounts binding one free code at once: the unique key lets exactly one have it.
    [Fact]
    public async Task Bind_TwoAccountsAtOnce_OneIsBoundTheOtherIsToldWhose()
    {
        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();

        // Both requests are started before either is awaited, so they can overlap on the server.
        var replies = await Task.WhenAll(Bind(Client, Code), Bind(other, Code));

        Assert.Equal(1, replies.Count(r => r.Records.GetProperty("success").GetBoolean()));
        var loser = Assert.Single(replies, r => !r.Records.GetProperty("success").GetBoolean());
        // WhenAll returns replies in the order of its arguments: index 0 is Client's. If that one
        // lost, the winner is the other account, and toId must name it.
        var winner = replies[0] == loser ? other : Client;
        Assert.Equal(winner.UserId, loser.Records.GetProperty("toId").GetString());
    }

    /// <summary>
    /// Null leaves the field out of the form, while the blanks send it with three spaces; both must
    /// give 7003.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("   ")]
    public async Task Bind_NoCode_IsABadRequest(string? code)
    {
        var form = new Dictionary<string, string>();
        if (code is not null)
        {
            form["code"] = code;
        }

        Assert.Equal(7003, (await Client.PostFormAsync("/core/user/bind/wx", form)).Code);
    }

    private static Task<ApiReply> Bind(TestApiClient client, string code) =>
        client.PostFormAsync("/core/user/bind/wx", new Dictionary<string, string> { ["code"] = code });

    private static async Task<int> Bonus(TestApiClient client) =>
        (await client.GetAsync("/core/user/game/data", new Dictionary<string, string> { ["dataType"] = "NotMonth" })).Records.GetProperty("bonus").GetInt32();
}
