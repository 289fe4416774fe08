/*
 * Claims mail attachments over HTTP and checks both the reply codes and the balances in the
 * server's state. One test races eight claims for the same gift and then repeats the claim; the
 * other sends ids that have nothing to collect. Both list the mailbox first and read the balances
 * after that, so only the claim itself can move the numbers.
 */
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.Player;

public sealed class MailEndpointsTests : RegisteredUserTests
{
    private const string RewardPath = "/core/user/email/reward/get";

    public MailEndpointsTests()
        : base(new DateTimeOffset(2026, 12, 28, 1, 0, 0, TimeSpan.Zero))
    {
    }

    private string GiftId => "m" + Client.UserId + "02";

    [Fact]
    public async Task Collect_ConcurrentThenRepeated_CreditsTheAttachmentOnce()
    {
        await Client.GetAsync("/core/user/email");
        var before = Balances();

        // The eight posts are all started before any is awaited, so they can overlap on the
        // server; the ninth below runs after they have finished.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Client.PostFormAsync(RewardPath, new Dictionary<string, string> { ["id"] = GiftId })));
        var again = await Client.PostFormAsync(RewardPath, new Dictionary<string, string> { ["id"] = GiftId });

        // Fails when no claim wins as well as when two do.
        var won = Assert.Single(replies, r => r.Code == 6000);
        Assert.Equal(new Dictionary<string, int> { ["TimeDew"] = 10, ["Bonus"] = 2 }, WonRecords.Rewards(won.Records));
        // The seven losers and the late repeat must look alike: code 7000 with a message that is
        // not blank.
        Assert.All(replies.Where(r => r != won).Append(again), r =>
        {
            Assert.Equal(7000, r.Code);
            Assert.False(string.IsNullOrWhiteSpace(r.Msg));
        });
        Assert.Equal((before.TimeDew + 10, before.Bonus + 2), Balances());
        var list = await Client.GetAsync("/core/user/email");
        var gift = list.Records.GetProperty("data").EnumerateArray().Single(m => m.GetProperty("id").GetString() == GiftId);
        Assert.True(gift.GetProperty("hasGet").GetBoolean());
    }

    // Someone else's mail looks like one that does not exist; a mail without rewards has nothing to collect.
    [Theory]
    [InlineData("m1234567890102", 7000)]
    [InlineData("welcome", 7000)]
    [InlineData("", 7003)]
    public async Task Collect_NothingToCollect_RefusedWithoutCredit(string id, int code)
    {
        await Client.GetAsync("/core/user/email");
        var before = Balances();
        // Attribute arguments must be constants, while the user id is known only at run time, so
        // "welcome" is swapped here for this user's own mail ending in 01.
        var mailId = id == "welcome" ? "m" + Client.UserId + "01" : id;

        var reply = await Client.PostFormAsync(RewardPath, new Dictionary<string, string> { ["id"] = mailId });

        Assert.Equal(code, reply.Code);
        Assert.Equal(before, Balances());
    }

    private (int TimeDew, int Bonus) Balances() =>
        Host.State.WithFeature<UserGameState, (int, int)>(Client.UserId!, g => (g.TimeDew, g.Bonus));
}
