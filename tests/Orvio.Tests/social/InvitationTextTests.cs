/*
 * Checks both directions of invitation texts: finding the link's query in pasted text and reading
 * its type and code, and building the texts that are shared. FindQuery cuts out the query, ToLink
 * puts the link prefix before it, and TryRead takes the values from it. One test feeds ForTarget's
 * output back into TryRead, so the two sides must agree on keys and line breaks.
 */
using Orvio.Core;
using Orvio.Player;
using Orvio.Social;
using Orvio.Testing;

namespace Orvio.Tests.Social;

/// <summary>Copied invitations: the query between the business key and the first space or line break, or nothing.</summary>
public sealed class InvitationTextTests : IDisposable
{
    // Records read the app clock as they are made.
    private readonly EngineHarness _harness = new();

    /// <summary>
    /// The space after U9 is part of the format: it ends the query, so the message below never runs
    /// into the link.
    /// </summary>
    private const string TeamText =
        "【栗舟】http://s.orvio.example/jil5h?z=d&k=A1B2&s=U9 \n我组建了个摸鱼小队，\n快来跟我一起摸鱼，\n我们一起让这生活轻松一点。\n小队代号「晨读小队」\n-----------------------------\n点击链接或复制后打开栗舟";

    private const string ChallengeText =
        "【栗舟】http://s.orvio.example/jil5h?z=c&k=CHE2R7TA&s=U9 \n我发现了个好玩的摸鱼挑战，\n快来跟我一起摸鱼，\n摸鱼，我们是认真的，\n我在这里等你。\n挑战代号「21天早起挑战」\n-----------------------------\n复制后打开栗舟";

    [Theory]
    [InlineData(TeamText, "z=d&k=A1B2&s=U9")]
    [InlineData(ChallengeText, "z=c&k=CHE2R7TA&s=U9")]
    [InlineData("朋友发来：【栗舟】http://h/jil5h?z=d&k=A1\r\n", "z=d&k=A1")]
    [InlineData("【栗舟】http://h/jil5h?z=d&k=A1\n后面", "z=d&k=A1")]
    public void FindQuery_Invitation_GivesTheQueryUpToTheFirstBreak(string text, string query)
    {
        Assert.Equal(query, InvitationText.FindQuery(text, "z"));
        // Only the query survives; the host and path of the pasted text are replaced by the fixed
        // prefix.
        Assert.Equal(InvitationText.LinkPrefix + query, InvitationText.ToLink(text, "z"));
    }

    /// <summary>
    /// The last four rows each lack one thing: the name mark in front, the business key z, or,
    /// twice, a space or line break after the query. Text that simply ends after the query is not
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("http://h/jil5h?z=d&k=A1 \n没有标记")]
    [InlineData("【栗舟】http://h/jil5h?d=1&k=A1 \n没有业务键")]
    [InlineData("【栗舟】http://h/jil5h?z=d&k=A1")]
    [InlineData("【栗舟】http://h/jil5h?k=A1&z")]
    public void FindQuery_NoInvitation_GivesNothing(string? text) => Assert.Null(InvitationText.FindQuery(text, "z"));

    [Fact]
    public void TryRead_TeamInvitation_GivesItsTypeAndCode()
    {
        Assert.True(InvitationText.TryRead(TeamText, "z", "k", out var link, out var code));

        Assert.Equal(("d", "A1B2", "U9"), (link.BizType, code, link.Values["s"]));
    }

    [Theory]
    [InlineData("【栗舟】http://h/jil5h?z=d&k=A1;rm \n", true)]
    [InlineData("【栗舟】http://h/jil5h?z=d&s=U9 \n", true)]
    [InlineData("【栗舟】http://h/jil5h?z=&k=A1 \n", false)]
    [InlineData("【栗舟】http://h/jil5h?z=d&k=%zz \n", true)]
    public void TryRead_BadOrMissingCode_GivesNoCode(string text, bool isLink)
    {
        // The result and the code are separate answers. A code with a semicolon, a broken percent
        // escape or no code at all still leaves a readable link with a null code, while an empty
        // type makes the whole read fail.
        Assert.Equal(isLink, InvitationText.TryRead(text, "z", "k", out _, out var code));
        Assert.Null(code);
    }

    [Fact]
    public void TryRead_ConfiguredKeys_AreTheOnesRead()
    {
        const string text = "【栗舟】http://h/jil5h?biz=c&code=CHM6P4LD&s=U9 \n";

        Assert.True(InvitationText.TryRead(text, "biz", "code", out var link, out var code));
        Assert.Equal(("c", "CHM6P4LD"), (link.BizType, code));
        // The same text is no invitation under other keys, so the keys passed in decide and not
        // the usual z and k.
        Assert.False(InvitationText.TryRead(text, "q", "k", out _, out _));
    }

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(true, TeamText)]
    [InlineData(false, ChallengeText)]
    public void ForTarget_NoTip_IsTheBuiltInTextWithTheLinkAndTitle(bool isTeam, string expected)
    {
        var (subject, text) = InvitationText.ForTarget(isTeam, isTeam ? "A1B2" : "CHE2R7TA", isTeam ? "晨读小队" : "21天早起挑战", "U9", new GlobalSettings(), "s.orvio.example", null);

        Assert.Equal((InvitationText.DefaultSubject, expected), (subject, text));
    }

    [Theory]
    [InlineData("zz.example", "z", "k")]
    [InlineData("s.orvio.example", "jil", "k")]
    [InlineData("s.orvio.example", "biz", "code")]
    public void ForTarget_ReadBackWithTheSameKeys_GivesTheKindAndCodeEvenWhenTheHostHoldsTheKey(string host, string bizKey, string codeKey)
    {
        // The rows put the business key inside the address as well: "z" in zz.example and "jil" in
        // the path jil5h. The reader must find the key in the query and not stop at these.
        var keys = new GlobalSettings { BizKey = bizKey, CodeKey = codeKey };

        var (_, text) = InvitationText.ForTarget(true, "DRAB2345", "早起 \\n 读书", "U9", keys, host, null);

        Assert.True(InvitationText.TryRead(text, bizKey, codeKey, out var link, out var code));
        Assert.Equal(("d", "DRAB2345", "U9"), (link.BizType, code, link.Values["s"]));
        // The title holds a backslash followed by n, two characters, and must come through without
        // turning into a line break.
        Assert.Contains("小队代号「早起 \\n 读书」", text, StringComparison.Ordinal);
    }

    [Fact]
    public void ForTarget_ShareTip_PutsTheCodesAndTitleInItsTextAndTakesItsTitle()
    {
        // #UserCode# stands twice, so replacing only the first occurrence would fail. The tip's
        // text is used alone, without the built-in wording or link.
        var tip = new UserTipsDomain { Title = "加入小队", Content = "#UserCode#邀请你：#DaoRangeTitle#（#DaoRangeCode#）\n再说一次#UserCode#" };

        var (subject, text) = InvitationText.ForTarget(true, "A1B2", "晨读", "U9", new GlobalSettings(), "s.orvio.example", tip);

        Assert.Equal(("加入小队", "U9邀请你：晨读（A1B2）\n再说一次U9"), (subject, text));
    }

    [Theory]
    [InlineData("青禾", "Hey，#青禾#向你发出召唤")]
    [InlineData(null, "Hey，##向你发出召唤")]
    public void ForApp_NoTip_CarriesTheUsersCodeAndNickname(string? nickname, string greeting)
    {
        var (subject, text) = InvitationText.ForApp("U9", nickname, new GlobalSettings(), "s.orvio.example", null);

        Assert.Equal(InvitationText.DefaultSubject, subject);
        // Here the line break comes straight after the code, with no space. A missing nickname
        // leaves the two marks side by side as ##.
        Assert.StartsWith("【栗舟】http://s.orvio.example/jil5h?s=U9\n" + greeting, text, StringComparison.Ordinal);
        Assert.EndsWith("点击链接或复制后打开栗舟", text, StringComparison.Ordinal);
    }
}
