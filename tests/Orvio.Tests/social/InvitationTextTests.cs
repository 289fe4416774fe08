using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>Copied invitations: the query between the business key and the first space or line break, or nothing.</summary>
public sealed class InvitationTextTests
{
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
        Assert.Equal(InvitationText.LinkPrefix + query, InvitationText.ToLink(text, "z"));
    }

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
        Assert.Equal(isLink, InvitationText.TryRead(text, "z", "k", out _, out var code));
        Assert.Null(code);
    }

    [Fact]
    public void TryRead_ConfiguredKeys_AreTheOnesRead()
    {
        const string text = "【栗舟】http://h/jil5h?biz=c&code=CHM6P4LD&s=U9 \n";

        Assert.True(InvitationText.TryRead(text, "biz", "code", out var link, out var code));
        Assert.Equal(("c", "CHM6P4LD"), (link.BizType, code));
        Assert.False(InvitationText.TryRead(text, "q", "k", out _, out _));
    }
}
