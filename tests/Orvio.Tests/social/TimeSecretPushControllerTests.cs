/*
 * Types a note into the writing popup, calls PushPaper and checks what was sent and what the user
 * was told. PushPaper trims the text, refuses an empty one or one over 500, asks first when it is
 * under 20, and sends it otherwise. Emptying the day's record in the constructor gives each case
 * three throws, so 2 left means one was counted. After a refusal by the server the popup stays
 * open, so the user can try again with the same text.
 */
using Orvio.Core;
using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>The writing popup: its checks in order, the length in UTF-16 units with an emoji at the edge, and the throw counted only after the server took it.</summary>
public sealed class TimeSecretPushControllerTests : IDisposable
{
    private readonly MateBed _bed = new();

    public TimeSecretPushControllerTests() => _bed.Harness.Run(() => TodayLimitManager.Instance.BaseData = []);

    public void Dispose() => _bed.Dispose();

    // 498 characters and an emoji are 500 UTF-16 units; 499 and an emoji are 501. Blanks around do not count.
    [Theory]
    [InlineData(19, "", "ask")]
    [InlineData(20, "", "send")]
    [InlineData(498, "😀", "send")]
    [InlineData(499, "😀", "您的小纸团中的内容太长了，都赶上写作文了")]
    [InlineData(501, "", "您的小纸团中的内容太长了，都赶上写作文了")]
    [InlineData(0, "  \n ", "您的小纸团中还没写下内容哦!")]
    public void PushPaper_Text_AsksSendsOrRefusesByItsTrimmedLength(int letters, string tail, string outcome)
    {
        var sut = CreateSut();
        // Two blanks on either side go into every case, so each limit is tested on the trimmed
        // length: 19 letters are 23 units as typed and still lead to the question.
        _bed.Harness.Run(() => sut.Content.Text = "  " + new string('a', letters) + tail + "  ");

        _bed.Harness.Run(sut.PushPaper);
        _bed.RunFor(0.2);

        var sent = _bed.CallsTo(MateApi.SecretPushPath).Count();
        // The counter shows the same trimmed length as the check, and it is not capped: 499
        // letters and the emoji give "501 / 500".
        Assert.Equal((letters + tail.Trim().Length).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / 500", sut.NumberOfWords.Text);
        switch (outcome)
        {
            case "ask":
                // With the question open nothing has been sent yet; sending waits for the user's
                // answer.
                Assert.Equal(("您的小纸团中的内容太短了吧，还不到20个字，您确定直接发出么？", "投入", 0), (_bed.Shell.MessageBoxes.Single().Message, _bed.Shell.MessageBoxes[0].SubmitText, sent));
                break;
            case "send":
                Assert.Equal(1, sent);
                // The server gets the trimmed text, not what was typed.
                Assert.Equal(new string('a', letters) + tail, MateBed.Form(_bed.CallsTo(MateApi.SecretPushPath).Single())["content"]);
                break;
            // For a refusal the outcome is the toast's own text.
            default:
                Assert.Equal([outcome], _bed.Shell.Toasts.Select(t => t.Message));
                Assert.Equal(0, sent);
                break;
        }
    }

    [Theory]
    [InlineData(true, "True")]
    [InlineData(false, "False")]
    public void PushPaper_Accepted_SendsThePublicFlagCountsTheThrowAndCloses(bool isPublic, string flag)
    {
        var sut = CreateSut();
        _bed.Harness.Run(() =>
        {
            // This text is exactly 20 units long, so it is sent without the question.
            sut.Content.Text = "把今天没说出口的话写下来，扔进树洞里就好";
            sut.IsPublic.IsOn = isPublic;
        });

        _bed.Harness.Run(sut.PushPaper);
        _bed.RunFor(0.2);

        // The flag travels in the capitalised form that bool.ToString gives, not as JSON's true or
        // false.
        Assert.Equal(flag, MateBed.Form(_bed.CallsTo(MateApi.SecretPushPath).Single())["isPublic"]);
        Assert.Equal(["您的小纸团已放入树洞，安安静静"], _bed.Shell.Toasts.Select(t => t.Message));
        Assert.Equal(2, TodayLimitManager.Instance.GetToday().PushPaper);
        Assert.True(sut.Popup!.IsClosing);
    }

    [Fact]
    public void PushPaper_Refused_KeepsTheTextAndTheThrow()
    {
        // The envelope with code 7000 stands for a request that was answered but refused, which
        // must cost no throw.
        _bed.Route(MateApi.SecretPushPath, (_, _) => Task.FromResult(Orvio.Tests.Core.ApiStub.Envelope(7000, "您今日的扔纸团次数用完了哦！")));
        var sut = CreateSut();
        _bed.Harness.Run(() => sut.Content.Text = "把今天没说出口的话写下来，扔进树洞里就好");

        _bed.Harness.Run(sut.PushPaper);
        _bed.RunFor(0.2);

        Assert.Contains("小纸团发送好像出现了些问题", _bed.Shell.Toasts.Select(t => t.Message));
        Assert.Equal(3, TodayLimitManager.Instance.GetToday().PushPaper);
        Assert.Equal("把今天没说出口的话写下来，扔进树洞里就好", sut.Content.Text);
        Assert.False(sut.Popup!.IsClosing);
    }

    private TimeSecretPushController CreateSut()
    {
        var page = _bed.Open<TimeSecretPushController>(TimeSecretTemplate.CreatePush());
        _bed.Harness.Step();
        return page;
    }
}
