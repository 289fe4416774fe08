/*
 * Checks which nicknames the update endpoint accepts and what a refusal leaves behind. Each test
 * gets a fresh server and a registered client from the base class; the names go through a posted
 * form, and the outcome is read from both the reply and the server's state. The last test calls
 * the Refusal check directly, with text that a form can't carry.
 */
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Endpoints;

namespace Orvio.EndToEnd.Tests.UserUpdate;

public sealed class UserUpdateEndpointsTests() : RegisteredUserTests(new DateTimeOffset(2026, 12, 27, 1, 0, 0, TimeSpan.Zero))
{

    // sent, what the game data answers afterwards
    [Theory]
    [InlineData("小鱼", "小鱼")]
    [InlineData("  Li Lei  ", "Li Lei")]
    [InlineData("一二三四五六七八九十", "一二三四五六七八九十")]
    [InlineData("abcdefghijklmnopqrst", "abcdefghijklmnopqrst")]
    [InlineData("<b>岚客</b>'; DROP", "<b>岚客</b>'; DROP")]
    [InlineData("摸鱼🐟", "摸鱼🐟")]
    public async Task Update_AcceptableName_IsStoredAsTextAndComesBackInTheGameData(string sent, string stored)
    {
        // The rows sit on the length limit: ten Chinese characters or twenty Latin letters pass,
        // while eleven or twenty-one are refused in the next test. Outer spaces are trimmed, and
        // markup or quotes are kept as plain text.
        var reply = await Client.PostFormAsync("/core/user/update", new Dictionary<string, string> { ["username"] = sent });

        Assert.Equal(6000, reply.Code);
        Assert.Equal(stored, Host.State.Read(Client.UserId!, u => u.Nickname));
        var data = await Client.GetAsync("/core/user/game/data", new Dictionary<string, string> { ["dataType"] = "NotMonth" });
        Assert.Equal(stored, data.Records.GetProperty("nickname").GetString());
    }

    // sent (null: the field left out), the refusal
    [Theory]
    [InlineData(null, UserUpdateEndpoints.BlankRefusal)]
    [InlineData("   ", UserUpdateEndpoints.BlankRefusal)]
    [InlineData("一二三四五六七八九十多", UserUpdateEndpoints.TooLongRefusal)]
    [InlineData("abcdefghijklmnopqrstu", UserUpdateEndpoints.TooLongRefusal)]
    [InlineData("小\n鱼", UserUpdateEndpoints.BadCharacterRefusal)]
    [InlineData("小鱼\u202e", UserUpdateEndpoints.BadCharacterRefusal)]
    public async Task Update_UnacceptableName_IsRefusedForTheUserAndKeepsTheOldName(string? sent, string refusal)
    {
        // Gives the user a name first, so that the last assertion can tell a kept name from one
        // that was never set.
        await Client.PostFormAsync("/core/user/update", new Dictionary<string, string> { ["username"] = "旧名" });

        var form = new Dictionary<string, string>();
        // Null leaves the field out altogether, while the blank row sends three spaces; both get
        // the same refusal.
        if (sent is not null)
        {
            form["username"] = sent;
        }

        var reply = await Client.PostFormAsync("/core/user/update", form);

        Assert.Equal((7000, refusal), (reply.Code, reply.Msg));
        Assert.Equal("旧名", Host.State.Read(Client.UserId!, u => u.Nickname));
    }

    // A form on the wire is UTF-8, which cannot carry half a surrogate pair; the check stands behind
    // any other way in. (Built here: test data rows would not keep a lone surrogate either.)
    [Fact]
    public void Refusal_LoneSurrogates_AreRefusedWholePairsAndJoinersPass()
    {
        // Together the two halves form one character, the fish "🐟" (U+1F41F); alone, neither is
        // valid text.
        const char high = '\ud83d';
        const char low = '\udc1f';

        // Three ways to be unpaired: a high half followed by an ordinary character, a low half
        // with no high before it, and a high half at the end of the text.
        Assert.Equal(UserUpdateEndpoints.BadCharacterRefusal, UserUpdateEndpoints.Refusal("小" + high + "鱼"));
        Assert.Equal(UserUpdateEndpoints.BadCharacterRefusal, UserUpdateEndpoints.Refusal("小" + low));
        Assert.Equal(UserUpdateEndpoints.BadCharacterRefusal, UserUpdateEndpoints.Refusal("小" + high));
        // Null means accepted. The zero-width joiner between the two fish passes, although the
        // direction mark U+202E is refused in the test above.
        Assert.Null(UserUpdateEndpoints.Refusal("摸鱼" + high + low + "\u200d" + high + low));
    }
}
