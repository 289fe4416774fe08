/*
 * Checks one row of the daily-task popup: its look in each state, the jump to where a task is
 * done, the explanation box and the claiming of a reward. Every test builds its tasks as JSON with
 * Task, passes them to CreateSut, which brings an InboxBed to the home page, and opens the popup
 * with OpenTasks. It then taps a row's controls and runs the message box's submit action by hand.
 * Engine time must be advanced in between, since the popup, the jump and the reward reveal all
 * take time. TaskPageControllerTests opens its popup through OpenTasks too.
 */
using Orvio.Core;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Tests.Player;

/// <summary>One row of the daily-task popup: what it shows, where it leads and how its reward is collected.</summary>
public sealed class TaskPageItemControllerTests : IDisposable
{
    /// <summary>
    /// Null until CreateSut runs, because each test needs a bed with its own tasks; hence the null
    /// check in Dispose.
    /// </summary>
    private InboxBed? _bed;

    public void Dispose() => _bed?.Dispose();

    [Fact]
    public void DataInit_EachState_ShowsItsStatusOrProgressAndTheControlThatFits()
    {
        var bed = CreateSut(
            Task("t1", complete: true, received: true, now: 1, refer: 1),
            Task("t2", complete: true, received: false, now: 1, refer: 1),
            Task("t3", complete: false, received: false, now: 0, refer: 5, desc: "  "),
            Task("t4", complete: false, received: false, now: 3, refer: 5, desc: "今天内完成的每一次专注都会计入。"));

        var rows = Rows(OpenTasks(bed));

        // A hidden label is read as "", so text left in an inactive label does not count. Progress
        // of 0 out of 5 gives the waiting text, while 3 out of 5 gives "3 / 5" instead. The help
        // mark needs a real explanation: the two blanks of t3 leave it hidden, as does the missing
        // text of t1 and t2.
        Assert.Equal(
            [
                ("已领奖", "", false, false, true, false),
                ("待领奖", "", false, true, false, false),
                ("待完成", "", true, false, false, false),
                ("", "3 / 5", true, false, false, true),
            ],
            rows.Select(r => (
                r.StatusDesc.Owner.ActiveSelf ? r.StatusDesc.PlainText : "",
                r.ProcessDesc.Owner.ActiveSelf ? r.ProcessDesc.PlainText : "",
                r.ToCompleteImage.ActiveSelf,
                r.ToReceiveImage.ActiveSelf,
                r.CompleteImage.ActiveSelf,
                r.HelpTipsObj.ActiveSelf)));
    }

    // page type, sub page; whether the box offers the jump; the tab afterwards; the page opened 700 ms later
    [Theory]
    [InlineData("Flower", "PlantFlowerPrefab", true, PageType.Flower, GlobalPrefabEnum.PlantFlowerPrefab)]
    [InlineData("Challenge", "", true, PageType.Challenge, null)]
    [InlineData("Home", "24", true, PageType.Home, null)]
    [InlineData("flower", "PlantFlowerPrefab", false, PageType.Home, null)]
    public void ToComplete_PageTypes_JumpToTheirTabAndPageOrOnlyExplain(string pageType, string subPage, bool offersJump, PageType tab, GlobalPrefabEnum? opened)
    {
        // The page type must match in case: "flower" gets only the explaining box, without a
        // submit text. With "24" as the sub page the jump is still offered, but no page follows
        // the change of tab.
        var bed = CreateSut(Task("t1", complete: false, received: false, now: 0, refer: 1, pageType: pageType, subPage: subPage));
        var popup = OpenTasks(bed);
        var row = Rows(popup)[0];

        bed.Tap(row.ToCompleteImage);
        var box = Assert.Single(bed.Shell.MessageBoxes);
        Assert.Equal(offersJump ? ("确认提示", "现在去完成今日行动么", "去完成") : ("提示", "完成之后才可领取奖励", null), (box.Title, box.Message, box.SubmitText));
        Assert.True(box.ShowCancelButton);
        Assert.False(box.ShowCloseMark);
        if (offersJump)
        {
            // Names are taken before the submit, so that NewPages returns only what the jump adds.
            var before = bed.Harness.Canvas.Children.Select(c => c.Name).ToList();
            bed.Harness.Run(box.OnSubmit!);
            // Two looks on either side of the 700 ms delay: at 0.6 s the popup is going and no
            // page has come, at 0.8 s the page is there.
            bed.RunFor(0.6);
            Assert.True(popup.Owner.IsDestroyed || popup.Popup!.IsClosing);
            Assert.Empty(NewPages(bed, before));
            bed.RunFor(0.2);
            Assert.Equal(opened is { } page ? [GlobalPrefabManager.Instance.GetPrefabFromEnum(page).Name] : [], NewPages(bed, before));
        }

        // Holds for the box without a jump as well: the bed starts on the home tab and must still
        // be there.
        Assert.True(MenuSwitchGroup.Instance!.IsPage(tab));
    }

    [Fact]
    public void ToComplete_Share_OpensTheShareSheetAndThePopupStays()
    {
        var bed = CreateSut(Task("t1", complete: false, received: false, now: 0, refer: 1, pageType: "Share", subPage: "PlantFlowerPrefab"));
        var popup = OpenTasks(bed);
        var row = Rows(popup)[0];
        var shares = 0;
        // Replaces the share action with a counter, so the test sees the call without needing a
        // real share sheet.
        row.Share = () => shares++;

        bed.Tap(row.ToCompleteImage);
        bed.Harness.Run(bed.Shell.MessageBoxes[0].OnSubmit!);
        // Long enough for a jump to have closed the popup and opened its page, so finding the
        // popup still open shows that sharing takes another path, even with a sub page given.
        bed.RunFor(1);

        Assert.Equal(1, shares);
        Assert.False(popup.Owner.IsDestroyed || popup.Popup!.IsClosing);
        Assert.True(MenuSwitchGroup.Instance!.IsPage(PageType.Home));
    }

    [Fact]
    public void ToDesc_TaskWithAnExplanation_ShowsItLeftAlignedWithTheCloseMarkOnly()
    {
        var bed = CreateSut(Task("t1", complete: false, received: false, now: 0, refer: 3, desc: "今天内完成的每一次专注都会计入。"));
        var row = Rows(OpenTasks(bed))[0];

        bed.Tap(row.HelpTipsObj);

        var box = Assert.Single(bed.Shell.MessageBoxes);
        // The box takes the task's title as its own, and the null submit text with no cancel
        // button leaves the close mark as its one control.
        Assert.Equal(("累计专注", "今天内完成的每一次专注都会计入。", null, true, false, true), (box.Title, box.Message, box.SubmitText, box.ShowCloseMark, box.ShowCancelButton, box.LeftAlignedText));
    }

    // A claim whose reply grants nothing still turns the row to collected; closing the popup then hides the top bar's mark.
    [Fact]
    public void ToReceive_SecondTapDuringTheReveal_OneClaimRowCollectedAndTheMarkFollowsOnClose()
    {
        var bed = CreateSut(Task("t1", complete: true, received: false, now: 1, refer: 1));
        bed.Startup.Reply(UserTaskApi.RewardPath, """{"id":"w1","rewardContent":""}""");
        var popup = OpenTasks(bed);
        var row = Rows(popup)[0];
        Assert.True(bed.Top.TaskMark.ActiveSelf);

        // The reveal holds the claim open for at least 0.7 s, so the second tap falls inside it.
        bed.Tap(row.ToReceiveImage);
        // Calls the method directly instead of tapping, so the row itself has to turn down the
        // second claim, whatever lies over it on the screen.
        bed.Harness.Run(row.ToReceive);
        var reveal = bed.Reveal!;
        bed.RunUntil(() => reveal.IsCanClose, "the reveal ends");

        // One request and one reveal: a repeated claim must neither reach the server nor stack a
        // second reveal on the canvas.
        Assert.Single(bed.CallsTo(UserTaskApi.RewardPath));
        Assert.Single(bed.Harness.Canvas.GetComponentsInChildren<Orvio.Focus.RewardGainTimeController>());
        // The reply's reward content is empty, so the reveal shows its text for nothing gained,
        // yet the row below still counts as collected.
        Assert.Equal(TaskPageItemController.EmptyText, reveal.TipsText.PlainText);
        Assert.Equal("已领奖", row.StatusDesc.PlainText);
        Assert.True(row.CompleteImage.ActiveSelf);
        Assert.False(row.ToReceiveImage.ActiveSelf);
        bed.Harness.Run(popup.Close);
        bed.RunFor(0.6);
        Assert.False(bed.Top.TaskMark.ActiveSelf);
    }

    [Fact]
    public void ToReceive_Refused_ShowsTheServersMessageAndTheTaskStaysWaiting()
    {
        var bed = CreateSut(Task("t1", complete: true, received: false, now: 1, refer: 1));
        // The refusal is shown inside the reveal. The row keeps its claim button and HasReceive
        // stays false, so the user can try again.
        bed.Startup.Refuse(UserTaskApi.RewardPath, msg: "今日已领取过该任务的奖励");
        var row = Rows(OpenTasks(bed))[0];

        bed.Tap(row.ToReceiveImage);
        var reveal = bed.Reveal!;
        bed.RunUntil(() => reveal.IsCanClose, "the reveal ends");

        Assert.Equal("今日已领取过该任务的奖励", reveal.TipsText.PlainText);
        Assert.Equal("待领奖", row.StatusDesc.PlainText);
        Assert.True(row.ToReceiveImage.ActiveSelf);
        Assert.False(row.TaskDomain!.HasReceive);
    }

    /// <summary>Taps the top bar's task button; the popup once it has opened.</summary>
    internal static TaskPageController OpenTasks(InboxBed bed)
    {
        // The popup needs engine time to open; a missing one throws here, rather than handing the
        // caller a null that fails later.
        bed.Harness.Tap(HomeFrameTemplate.TaskButtonName);
        bed.RunFor(0.6);
        return bed.Open<TaskPageController>() ?? throw new InvalidOperationException("the task popup did not open");
    }

    /// <summary>
    /// Except works on names: a new page named like one already on the canvas would not be listed,
    /// and equal names appear once. The popup's background is left out, as it is no page.
    /// </summary>
    private static List<string> NewPages(InboxBed bed, List<string> before) =>
        [.. bed.Harness.Canvas.Children.Select(c => c.Name).Except(before).Where(n => n != Popup.BackgroundName)];

    private static List<TaskPageItemController> Rows(TaskPageController page) => page.RecordContent.GetComponentsInChildren<TaskPageItemController>();

    /// <summary>
    /// The values go in unescaped, so they must hold no quotes or backslashes. A null desc leaves
    /// the taskDesc key out altogether, which differs from a blank one. The booleans are spelled
    /// out because C# would write "True", which is not JSON. The sequence is 1 for all tasks.
    /// </summary>
    private static string Task(string id, bool complete, bool received, int now, int refer, string? desc = null, string pageType = "Home", string subPage = "") =>
        $$"""{"id":"{{id}}","title":"累计专注","subTitle":"今天多专注几次吧","pageType":"{{pageType}}","subPageType":"{{subPage}}","sequence":1,"referValue":{{refer}},"nowValue":{{now}},"rewards":"TimeDew,3;","hasComplete":{{(complete ? "true" : "false")}},"hasReceive":{{(received ? "true" : "false")}}{{(desc is null ? string.Empty : ",\"taskDesc\":\"" + desc + "\"")}}}""";

    /// <summary>
    /// The tasks become one JSON array in the order given; with no arguments it is "[]".
    /// </summary>
    private InboxBed CreateSut(params string[] tasks)
    {
        _bed = new InboxBed("""{"ts":"1","data":[]}""", "[" + string.Join(",", tasks) + "]").ToHome();
        return _bed;
    }
}
