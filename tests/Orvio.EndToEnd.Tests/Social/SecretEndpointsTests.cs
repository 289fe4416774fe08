/*
 * Covers throwing a secret, cleaning its text, listing one's own and picking up someone else's.
 * Requests go through HTTP, while balances and stored rows are set up or checked directly in the
 * server's state. The limits come from MateDayState, so the loops use up exactly the day's
 * allowance before the call that is refused or charged. Code 6000 means accepted and 7000 refused.
 */
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.EndToEnd.Tests.Social;

/// <summary>Time secrets on the stand-in: throws within the day's limit and the length in UTF-16 units, picks of other players' public secrets, free and paid.</summary>
public sealed class SecretEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
{
    // An emoji takes two UTF-16 units: at the edge it fits or it does not, never half of it.
    [Theory]
    [InlineData(498, "😀", 6000)]
    [InlineData(499, "😀", 7000)]
    [InlineData(500, "", 6000)]
    [InlineData(0, "   ", 7000)]
    public async Task Push_LengthAtTheEdge_AcceptedOnlyWithinTheLimitAndWellFormed(int letters, string tail, int code)
    {
        // The outer spaces and the newline are trimmed before counting: 498 letters plus the
        // emoji's 2 units make 500 and pass, 499 plus 2 make 501 and are refused, and spaces alone
        // leave nothing to throw.
        var reply = await Push(Client, "  " + new string('字', letters) + tail + "\n", isPublic: true);

        Assert.Equal(code, reply.Code);
    }

    // A lone surrogate cannot cross the wire as such (the form encoder replaces it); the server refuses one all the same.
    [Fact]
    public void Clean_Text_KeptTrimmedWithOneBlankLineOrRefusedWhenMalformed()
    {
        // A high half with no low one after it gives null, and so does a low half with no high one
        // before it.
        Assert.Null(SecretEndpoints.Clean("半个" + '\ud83d' + "表情"));
        Assert.Null(SecretEndpoints.Clean('\ude00' + "倒着的半个"));
        // The run of line breaks, including the line that holds only a space, shrinks to one blank
        // line.
        Assert.Equal("一行\n\n两行😀", SecretEndpoints.Clean("  一行\r\n\n \n\n两行😀 "));
    }

    [Fact]
    public async Task Push_FourthOfTheDay_RefusedWithItsMessage()
    {
        for (var i = 0; i < MateDayState.PushesPerDay; i++)
        {
            Assert.Equal(6000, (await Push(Client, "今天的第几个小纸团" + i, isPublic: false)).Code);
            // A second between throws gives each its own creation time, so the newest-first order
            // below is certain.
            Time.Advance(TimeSpan.FromSeconds(1));
        }

        var refused = await Push(Client, "再扔一个", isPublic: false);

        Assert.Equal((7000, SecretEndpoints.NoPushesLeft), (refused.Code, refused.Msg));
        // Pages count from 0. Two rows of the three fit, so next is true, and the first row is the
        // last accepted throw, which shows that the refused one wasn't stored.
        var page = (await Client.GetAsync("/core/time/secret/page1", new Dictionary<string, string> { ["page"] = "0", ["size"] = "2" })).Records;
        Assert.Equal((0, 2, true), (page.GetProperty("page").GetInt32(), page.GetProperty("data").GetArrayLength(), page.GetProperty("next").GetBoolean()));
        Assert.Equal("今天的第几个小纸团2", page.GetProperty("data")[0].GetProperty("key").GetString());
    }

    [Fact]
    public async Task Pull_OwnAndPrivateSecrets_NeverPickedAnotherPlayersPublicOneIs()
    {
        const string text = "<b>写给未来的自己</b>：慢慢来，比较快";
        await Push(Client, text, isPublic: true);
        await Push(Client, "不想被别人看到的话", isPublic: false);
        // The test clock moves only when advanced, so this is still the creation time that the
        // pick returns as its value.
        var written = Time.GetUtcNow().ToUnixTimeMilliseconds();
        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();

        // The first pick seeds a new install's public secrets; without them only the user's own two are left.
        var seeded = await Client.GetAsync("/time/secret/pull");
        Assert.StartsWith("seed-", SecretIdOf(seeded.Records.GetProperty("key").GetString()!), StringComparison.Ordinal);
        Host.State.WithTables(db =>
        {
            db.Set<TimeSecretRow>().RemoveRange(db.Set<TimeSecretRow>().Where(s => s.Id.StartsWith("seed-")));
            return db.SaveChanges();
        });

        var own = await Client.GetAsync("/time/secret/pull");
        var picked = await other.GetAsync("/time/secret/pull");

        Assert.Equal((6000, 6000), (own.Code, picked.Code));
        // Finding nothing to pick is not a refusal: the code stays 6000 and the records are null.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, own.Records.ValueKind);
        Assert.Equal(text, picked.Records.GetProperty("key").GetString());
        Assert.Equal(written, picked.Records.GetProperty("value").GetInt64());
    }

    private string SecretIdOf(string content) =>
        Host.State.WithTables(db => db.Set<TimeSecretRow>().Where(s => s.Content == content).Select(s => s.Id).First());

    [Fact]
    public async Task Pull_BeyondTheFreeOnes_ChargesOneCrystalAndNoneLeftIsRefused()
    {
        await Push(Client, "一个公开的小纸团，给捡到的人", isPublic: true);
        using var other = new TestApiClient(Host.BaseAddress, Time);
        await other.RegisterAsync();
        var otherId = other.UserId!;
        // One crystal covers a single pick beyond the free ones: that pick brings the balance to 0
        // and the next is refused.
        Host.State.WithFeature<UserGameState>(otherId, g => g.TimeDew = 1);
        for (var i = 0; i < MateDayState.FreePullsPerDay; i++)
        {
            Assert.Equal(6000, (await other.GetAsync("/time/secret/pull")).Code);
        }

        var paid = await other.GetAsync("/time/secret/pull");
        var broke = await other.GetAsync("/time/secret/pull");

        Assert.Equal((6000, 7000), (paid.Code, broke.Code));
        Assert.Equal(SecretEndpoints.NoCrystals, broke.Msg);
        Assert.Equal(0, Host.State.WithFeature<UserGameState, int>(otherId, g => g.TimeDew));
    }

    private static Task<ApiReply> Push(TestApiClient client, string content, bool isPublic) =>
        client.PostFormAsync("/time/secret/push", new Dictionary<string, string> { ["content"] = content, ["isPublic"] = isPublic ? "True" : "False" });
}
