/*
 * Checks the message box that shows either the player's own activity log or a team's log loaded
 * from the server. Tests create the panel with CreateSut, prepare replies with Answer or Fail, and
 * run loads to their end through Load; tests about timing hold a reply back in a
 * TaskCompletionSource and release it later. The activity log comes from the MessageManager
 * singleton, whose author the constructor replaces so that the prefix of each line is known.
 */
using System.Globalization;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Social;
using Orvio.Tests.Core;
using Orvio.Tests.Social;

namespace Orvio.Tests.Focus;

public sealed class MessageControllerTests : IDisposable
{
    private const string Path = TeamApi.LogPath;

    private readonly SocialTestBed _bed = new();

    public MessageControllerTests()
    {
        // Set after the bed's field initializer has run, and before any line is written, because
        // the age label and nickname become part of the stored text.
        MessageManager.Instance.Author = new Author();
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void ShowDefaultMsg_EmptyLog_WritesTheTwoOpeningLinesWithTheAgeLabelAndShowsThem()
    {
        var sut = CreateSut();

        _bed.Harness.Run(sut.ShowDefaultMsg);

        // The opening lines carry the age label but an empty bold part, unlike lines added with
        // the nickname.
        var first = "【第3天】<b></b>" + MessageController.FirstDefaultLine;
        var second = "【第3天】<b></b>" + MessageController.SecondDefaultLine;
        Assert.Equal([first, second], MessageManager.Instance.GetMessageTop37());
        Assert.Equal(first + "\n" + second + "\n", sut.InfoText.Text);
        Assert.Equal([first, second], sut.LastMsg);
    }

    [Fact]
    public void ShowDefaultMsg_FiftyLines_ShowsThe37NewestOldestFirstWithoutYellowAndGreen()
    {
        var sut = CreateSut();
        for (var i = 0; i < 50; i++)
        {
            MessageManager.Instance.AddMessage("<color=yellow>第" + i + "条</color><color=green>收获</color><color=#ff0000>红</color>", true);
        }

        _bed.Harness.Run(sut.ShowDefaultMsg);

        var expected = Enumerable.Range(13, 37).Select(i => "【第3天】<b>阿远 </b>第" + i + "条收获<color=#ff0000>红</color>");
        Assert.Equal(string.Join("\n", expected) + "\n", sut.InfoText.Text);
        Assert.Equal(37, sut.LastMsg.Count);
    }

    /// <summary>
    /// A closing mark has to be paired with its own opening one: in the nested cases the red or
    /// #00ff00 pair survives while the yellow or green pair around or inside it goes. A closing
    /// mark without an opening is dropped, and a bare "&lt;" is ordinary text.
    /// </summary>
    [Theory]
    [InlineData("<color=yellow>黄</color>字", "黄字")]
    [InlineData("<color=green>绿</color><b>粗</b>", "绿<b>粗</b>")]
    [InlineData("<color=yellow>外<color=#ff0000>红</color>外</color>", "外<color=#ff0000>红</color>外")]
    [InlineData("<color=#00ff00>亮<color=green>绿</color></color>尾", "<color=#00ff00>亮绿</color>尾")]
    [InlineData("多余</color>", "多余")]
    [InlineData("a < b", "a < b")]
    public void StripYellowAndGreen_Line_DropsThoseMarksWithTheirClosingsOnly(string line, string shown) =>
        Assert.Equal(shown, MessageController.StripYellowAndGreen(line));

    [Fact]
    public void LoadDaoRangeLog_LinesABC_ShowsThemNewestLastAsPlainText()
    {
        var sut = CreateSut();
        // The server lists the newest line first, so C, B, A must come out as A, B, C.
        _bed.Answer(Path, 6000, """["C <b>粗</b>","B","A"]""");

        Load(sut, "d1", isFirst: true);

        // PlainText still contains the <b> marks, which shows that team lines are displayed
        // literally and not read as markup.
        Assert.Equal("A\nB\nC <b>粗</b>\n", sut.InfoText.PlainText);
        var call = Assert.Single(_bed.CallsTo(Path));
        Assert.Equal("GET", call.Method);
        Assert.Contains(new KeyValuePair<string, string>("id", "d1"), call.Query);
        Assert.Empty(_bed.Shell.Toasts);
    }

    [Fact]
    public void LoadDaoRangeLog_EmptyTeamLog_SaysLoadingThenNoRecordsAndLaterEmptyRepliesKeepIt()
    {
        var sut = CreateSut();
        // Holding the reply back keeps the request open long enough to see the loading text.
        var reply = new TaskCompletionSource<HttpResponseMessage>();
        _bed.Answer(Path, _ => reply.Task);

        var task = _bed.Harness.Start(() => sut.LoadDaoRangeLog("d1", true));
        _bed.RunFor(0.1);
        Assert.Equal(MessageController.LoadingText, sut.InfoText.Text);
        reply.SetResult(ApiStub.Envelope(6000, recordsJson: "[]"));
        _bed.Api.RunUntil(_bed.Harness, () => task.IsCompleted, "the first load");
        Assert.Equal(MessageController.EmptyTeamLogText, sut.InfoText.Text);

        // A null list on a later load counts as empty too and must not replace the text.
        _bed.Answer(Path, 6000, "null");
        Load(sut, "d1", isFirst: false);

        Assert.Equal(MessageController.EmptyTeamLogText, sut.InfoText.Text);
    }

    /// <summary>
    /// Just the refused connection adds the network suffix; a server error code and an unreadable
    /// body give the bare failure text.
    /// </summary>
    [Theory]
    [InlineData("refuse", MessageController.LoadFailedText + MessageController.NetworkFailedSuffix)]
    [InlineData("server", MessageController.LoadFailedText)]
    [InlineData("parse", MessageController.LoadFailedText)]
    public void LoadDaoRangeLog_FirstLoadFails_SaysSoAndNamesTheNetwork(string failure, string shown)
    {
        var sut = CreateSut();
        Fail(failure);

        Load(sut, "d1", isFirst: true);

        Assert.Equal(shown, sut.InfoText.Text);
    }

    [Fact]
    public void LoadDaoRangeLog_TwoNetworkFailuresAfterAGoodLoad_ShowTheGoodListWithOneLineOfTheSecondFailure()
    {
        var sut = CreateSut();
        _bed.Answer(Path, 6000, """["B","A"]""");
        Load(sut, "d1", isFirst: true);
        Fail("refuse");
        Load(sut, "d1", isFirst: false);
        // Seven minutes make the two failures' stamps differ, so a leftover line from the first
        // one would show up in the text.
        _bed.Harness.PhoneClock.Advance(TimeSpan.FromMinutes(7));

        Load(sut, "d1", isFirst: false);

        var stamp = _bed.Harness.PhoneClock.GetLocalNow().ToString("HH:mm", CultureInfo.InvariantCulture);
        Assert.Equal("A\nB\n【" + stamp + "】网络连接通路不畅...\n", sut.InfoText.Text);
        // The failure line stays out of LastMsg. The next failure is therefore added to the good
        // list A, B and does not pile up on the earlier failure line.
        Assert.Equal(["A", "B"], sut.LastMsg);
    }

    /// <summary>
    /// Two ways to stay silent: a server error after a good load, and a network failure when there
    /// is no good list to add a line to.
    /// </summary>
    [Theory]
    [InlineData("server", true)]
    [InlineData("refuse", false)]
    public void LoadDaoRangeLog_LaterFailureThatShowsNothingNew_LeavesTheBoxAsItIs(string failure, bool afterGoodLoad)
    {
        var sut = CreateSut();
        if (afterGoodLoad)
        {
            _bed.Answer(Path, 6000, """["A"]""");
            Load(sut, "d1", isFirst: true);
        }
        else
        {
            _bed.Harness.Run(() => sut.SetMessages("别的内容"));
        }

        var before = sut.InfoText.Text;
        Fail(failure);

        Load(sut, "d1", isFirst: false);

        Assert.Equal(before, sut.InfoText.Text);
    }

    [Fact]
    public void LoadDaoRangeLog_ReplyOvertakenByANewerOne_IsIgnored()
    {
        var sut = CreateSut();
        var slow = new TaskCompletionSource<HttpResponseMessage>();
        var calls = 0;
        // The first call gets the pending reply, and each later call is answered at once, so the
        // second load finishes before the first.
        _bed.Answer(Path, _ => ++calls == 1 ? slow.Task : Task.FromResult(ApiStub.Envelope(6000, recordsJson: """["新"]""")));
        var first = _bed.Harness.Start(() => sut.LoadDaoRangeLog("d1", false));
        _bed.RunFor(0.1);

        Load(sut, "d1", isFirst: false);
        // The older reply arrives last and holds a different line, so applying it would change
        // both the text and LastMsg.
        slow.SetResult(ApiStub.Envelope(6000, recordsJson: """["旧"]"""));
        _bed.Api.RunUntil(_bed.Harness, () => first.IsCompleted, "the older reply");

        Assert.Equal("新\n", sut.InfoText.Text);
        Assert.Equal(["新"], sut.LastMsg);
    }

    [Fact]
    public void ShowDefaultMsg_WhileATeamReplyIsOnItsWay_KeepsTheActivityLog()
    {
        var sut = CreateSut();
        var slow = new TaskCompletionSource<HttpResponseMessage>();
        _bed.Answer(Path, _ => slow.Task);
        var load = _bed.Harness.Start(() => sut.LoadDaoRangeLog("d1", true));

        _bed.Harness.Run(sut.ShowDefaultMsg);
        // The team reply lands after the switch to the activity log and has to be dropped, or it
        // would overwrite what the player now sees.
        slow.SetResult(ApiStub.Envelope(6000, recordsJson: """["小队"]"""));
        _bed.Api.RunUntil(_bed.Harness, () => load.IsCompleted, "the team reply");

        Assert.Contains(MessageController.FirstDefaultLine, sut.InfoText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Show_PanelThatShowsTheActivityLog_FollowsNewLinesWhileShownOnly()
    {
        var sut = CreateSut(showDefaultMsg: true);
        Assert.Contains(MessageController.FirstDefaultLine, sut.InfoText.Text, StringComparison.Ordinal);

        _bed.Harness.Run(() => MessageManager.Instance.AddMessage("开始专注", true));
        Assert.EndsWith("【第3天】<b>阿远 </b>开始专注\n", sut.InfoText.Text, StringComparison.Ordinal);

        // While hidden, the panel ignores new lines; showing it again must catch up from the
        // stored log, so the line added in between appears then.
        _bed.Harness.Run(() => sut.Owner.SetActive(false));
        _bed.Harness.Run(() => MessageManager.Instance.AddMessage("完成专注", true));
        Assert.DoesNotContain("完成专注", sut.InfoText.Text, StringComparison.Ordinal);

        _bed.Harness.Run(() => sut.Owner.SetActive(true));
        Assert.EndsWith("完成专注\n", sut.InfoText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ActivityLogRefresh_PanelShowingATeamLog_LeavesTheTeamLog()
    {
        var sut = CreateSut(showDefaultMsg: true);
        _bed.Answer(Path, 6000, """["队友开始专注"]""");
        // Loading a team log takes the panel off the activity log, even though it was created to
        // show that log.
        Load(sut, "d1", isFirst: true);

        _bed.Harness.Run(() => MessageManager.Instance.AddMessage("开始专注", true));

        Assert.Equal("队友开始专注\n", sut.InfoText.Text);
    }

    [Fact]
    public void SetMessages_LongText_ScrollsToTheNewestLineTwoFramesLater()
    {
        var sut = CreateSut();
        // Moves the view away from the end first; otherwise the final check could pass without any
        // scrolling.
        _bed.Harness.Run(() => sut.Scrollbar.SetContentOffset(System.Numerics.Vector2.Zero));

        _bed.Harness.Run(() => sut.SetMessages(string.Join("\n", Enumerable.Range(0, 40).Select(i => "第" + i + "行"))));
        _bed.Harness.Step();
        // After one frame the position is still off the end; the scroll to 0, the newest line,
        // comes with the second frame.
        Assert.NotEqual(0f, sut.Scrollbar.VerticalNormalized);
        _bed.Harness.Step();

        Assert.Equal(0f, sut.Scrollbar.VerticalNormalized);
    }

    [Fact]
    public void SetMessages_NoList_ChangesNothing()
    {
        var sut = CreateSut();
        _bed.Harness.Run(() => sut.SetMessages("原样"));

        // With a null list the extra line is ignored as well. LastMsg stays empty because the
        // string overload does not fill it.
        _bed.Harness.Run(() => sut.SetMessages(null, "追加"));

        Assert.Equal("原样", sut.InfoText.Text);
        Assert.Empty(sut.LastMsg);
    }

    private void Load(MessageController sut, string id, bool isFirst)
    {
        var task = _bed.Harness.Start(() => sut.LoadDaoRangeLog(id, isFirst));
        // The load needs frames to progress, so the harness keeps running until the task completes
        // or 30 seconds pass.
        _bed.Api.RunUntil(_bed.Harness, () => task.IsCompleted, "the team log to load", TimeSpan.FromSeconds(30));
        // Rethrows an exception from the load, which would otherwise go unnoticed in a completed
        // task.
        task.GetAwaiter().GetResult();
    }

    private void Fail(string failure)
    {
        switch (failure)
        {
            case "refuse":
                _bed.Answer(Path, _ => ApiStub.Refuse());
                break;
            case "server":
                _bed.Answer(Path, 7000, "null");
                break;
            // Covers "parse": a reply arrives, but its body is not valid JSON. An unknown or
            // misspelt name ends up here as well.
            default:
                _bed.Answer(Path, _ => Task.FromResult(ApiStub.Text("{not json")));
                break;
        }
    }

    private MessageController CreateSut(bool showDefaultMsg = false)
    {
        MessageController? sut = null;
        _bed.Harness.Run(() => sut = LogPanelTemplate.CreateMessagePanel(_bed.Harness.Canvas, 300, showDefaultMsg));
        // One frame lets the new panel start up before a test reads its text.
        _bed.Harness.Step();
        return sut!;
    }

    private sealed class Author : IMessageAuthor
    {
        public string GetAgeLabel() => "第3天";

        public string? GetNickname() => "阿远";
    }
}
