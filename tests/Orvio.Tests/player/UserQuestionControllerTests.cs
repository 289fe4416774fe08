/*
 * Drives the feedback form against a stubbed server and a recording shell, and checks whether a
 * push ends in a toast, a question box or a request. CreateSut opens a new form and puts a new
 * recorder in _shell, so _shell is null before it and holds only what happened since the latest
 * form. Actions on the form go through Harness.Run; Api.RunFor then lets time pass so that replies
 * arrive before the assertions.
 */
using System.Globalization;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

public sealed class UserQuestionControllerTests : IDisposable
{
    private const string EmptyPage = """{"page":0,"size":10,"next":false,"data":[]}""";

    private readonly PlayerTestBed _bed = new();
    private RecordingShell _shell = null!;

    // The form reads the history's first page when it opens.
    public UserQuestionControllerTests() => _bed.Reply(call => call.Path == AccountApi.QuestionPagePath ? EmptyPage : "null");

    public void Dispose() => _bed.Dispose();

    // typed (repeated), what happens: refused with the short or long tip, asked first, or sent
    [Theory]
    [InlineData("", 1, "short")]
    [InlineData(" ", 9, "short")]
    [InlineData("字", 4, "short")]
    [InlineData("abcd ", 1, "ask")]
    [InlineData("字", 8, "ask")]
    [InlineData("字", 9, "send")]
    [InlineData("🐟", 9, "send")]
    [InlineData("🐟", 4, "short")]
    [InlineData("字", 500, "send")]
    [InlineData("字", 501, "long")]
    public void PushPaper_TextOfLength_IsRefusedAskedOrSent(string piece, int times, string outcome)
    {
        var sut = CreateSut();
        // Length is counted in whole characters, not UTF-16 units: four fish are 8 units yet too
        // short, while 8 of 字 are asked about. Blank text is too short even at length 9, but the
        // space in "abcd " counts and lifts it to 5. The rows place 5 and 8 in the asking range, 9
        // and 500 in the sending range and 501 beyond it.
        var text = string.Concat(Enumerable.Repeat(piece, times));
        _bed.Harness.Run(() => sut.Content.Text = text);

        _bed.Harness.Run(sut.PushPaper);
        _bed.Api.RunFor(_bed.Harness, 1);

        var expectedToast = outcome switch
        {
            "short" => UserQuestionController.TooShort,
            "long" => UserQuestionController.TooLong,
            "send" => UserQuestionController.Sent,
            _ => null,
        };
        Assert.Equal(expectedToast is null ? [] : [expectedToast], _shell.Toasts.Select(t => t.Message));
        Assert.Equal(outcome == "send" ? [text] : [], Pushes());
        Assert.Equal(outcome == "ask" ? [UserQuestionController.AskMessage] : [], _shell.MessageBoxes.Select(m => m.Message));
        // Only the asking case has a second step: confirming the box sends the text unchanged, as
        // the one push.
        if (outcome == "ask")
        {
            _bed.Harness.Run(() => _shell.MessageBoxes[0].OnSubmit!());
            _bed.Api.RunFor(_bed.Harness, 1);
            Assert.Equal([text], Pushes());
        }
    }

    [Fact]
    public void PushPaper_FifteenSentToday_TheSixteenthIsRefusedWithoutSending()
    {
        for (var i = 0; i < TodayLimitDomain.PushQuestionUpLimit; i++)
        {
            var form = CreateSut();
            _bed.Harness.Run(() => form.Content.Text = "第" + i.ToString(CultureInfo.InvariantCulture) + "条反馈的内容写在这里");
            _bed.Harness.Run(form.PushPaper);
            _bed.Api.RunFor(_bed.Harness, 1);
        }

        var sut = CreateSut();
        // The literal 15 ties the shown count to the sends above, so changing the limit constant
        // fails here.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, UserQuestionController.CountFormat, 15), sut.UqCount.Text);
        _bed.Harness.Run(() => sut.Content.Text = "第十六条反馈的内容写在这里");
        _bed.Harness.Run(sut.PushPaper);
        _bed.Api.RunFor(_bed.Harness, 1);

        Assert.Equal(TodayLimitDomain.PushQuestionUpLimit, Pushes().Count);
        Assert.Equal(UserQuestionController.LimitReached, _shell.Toasts[^1].Message);
        // PushQuestion holds what is left of the day: 15 sends take it from the limit to 0, and
        // the refused one does not take it lower.
        Assert.Equal(0, TodayLimitManager.Instance.GetToday().PushQuestion);
    }

    [Fact]
    public void PushPaper_SendFails_KeepsTheFormWithItsTextAndTheDaysCount()
    {
        var sut = CreateSut();
        // Refusing starts after the form has opened, so its history read succeeds and only the
        // push fails.
        _bed.Refuse();
        _bed.Harness.Run(() => sut.Content.Text = "这是一条足够长的反馈内容");

        _bed.Harness.Run(sut.PushPaper);
        _bed.Api.RunFor(_bed.Harness, 1);

        Assert.Equal(UserQuestionController.SendFailed, _shell.Toasts[^1].Message);
        Assert.Equal("这是一条足够长的反馈内容", sut.Content.Text);
        Assert.False(sut.Popup!.IsClosing);
        Assert.Equal(TodayLimitDomain.PushQuestionUpLimit, TodayLimitManager.Instance.GetToday().PushQuestion);
    }

    // hours since the reply, whether the form says a new reply came
    [Theory]
    [InlineData(2, true)]
    [InlineData(23.9, true)]
    [InlineData(24.1, false)]
    public void Start_ReplyWithinTheLastDay_ShowsTheNewReplyHint(double hoursAgo, bool hint)
    {
        // The age is taken from the app's clock. 23.9 and 24.1 hours lie six minutes either side
        // of a day, so the short time the form needs to open cannot change the outcome.
        var replied = TimeTools.GetSystemTime().AddHours(-hoursAgo).ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
        _bed.Reply(call => call.Path == AccountApi.QuestionPagePath
            ? $$"""{"page":0,"size":10,"next":false,"data":[{"id":"q1","content":"反馈","reply":"收到","updateTime":"{{replied}}"}]}"""
            : "null");

        var sut = CreateSut();

        Assert.Equal(hint ? UserQuestionController.NewReplyText : UserQuestionController.DefaultHint, sut.RightDownText.Text);
    }

    /// <summary>
    /// Reads the content field back from each push's body, in call order; Single throws if a body
    /// has no such field or more than one.
    /// </summary>
    private List<string> Pushes() =>
        [.. _bed.Api.Calls.Where(c => c.Path == AccountApi.QuestionPushPath)
            .Select(c => ApiCall.Pairs(c.BodyText).Single(p => p.Key == "content").Value)];

    private UserQuestionController CreateSut()
    {
        UserQuestionController? sut = null;
        _bed.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            _shell = RecordingShell.Install();
            sut = GlobalPrefabManager.Instance.OpenPage(UserQuestionTemplate.Create(), null, true).GetComponent<UserQuestionController>()!;
        });
        _bed.Api.RunFor(_bed.Harness, 0.5);
        return sut!;
    }
}
