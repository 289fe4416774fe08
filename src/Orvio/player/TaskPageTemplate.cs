/*
 * Builds two templates, the daily-task popup and one row of its list. Build stores the row
 * template on the page controller, which instantiates it once per stored task and calls the row
 * controller's DataInit. BuildItem lays out every label and control a row could need, and DataInit
 * then fills the texts and switches on those that fit the task's state.
 */
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The daily-task popup's look: a card with the title, a caption and the close mark over a sunken
/// list; a row is a small card with the name and its second line (and a help mark) on the left,
/// and on the right the state or progress above the control that fits the task.
/// </summary>
public static class TaskPageTemplate
{
    public const string Name = "TaskPage";
    public const string RowName = "TaskPageItem";
    public const string PageTitle = "每日任务";
    public const string Caption = "每天零点刷新，完成后记得领取奖励";
    public const string ToCompleteText = "去完成";
    public const string ToReceiveText = "领取";
    public const string DoneText = "已完成";

    public const string ListName = "List";
    public const string TitleName = "Title";
    public const string SubtitleName = "Subtitle";
    public const string StatusName = "Status";
    public const string ProcessName = "Process";
    public const string ToCompleteName = "ToCompleteButton";
    public const string ToReceiveName = "ToReceiveButton";
    public const string CompleteName = "CompleteMark";
    public const string HelpName = "HelpButton";

    public const float ListHeight = 680f;
    public const float SideWidth = 170f;

    public static Template Create() => new(Name, Build);

    public static Template CreateItem() => new(RowName, BuildItem);

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        var page = root.AddComponent<TaskPageController>();
        var dialog = Widgets.PopupDialog(root, PageTitle, page.Close, 640);
        // The popup has no submit or cancel step, so the dialog's button row is hidden; the close
        // mark goes through page.Close.
        dialog.Buttons.SetActive(false);
        Widgets.Text(dialog.Body, "Caption", Caption, Theme.TextSmall, Theme.InkFaint, TextAlign.Center).Wrap = false;

        var content = Widgets.ScrollWell(dialog.Body, ListName, ListHeight, "Scroll", Theme.Space(1.5f), Theme.Space(2));

        // ShowRecords destroys all children of this object on each redraw, so anything permanent,
        // like the caption, must sit outside it.
        page.RecordContent = content;
        page.RecordPrefab = CreateItem();
    }

    private static void BuildItem(SceneObject root)
    {
        Widgets.CardItem(root, new Padding(Theme.Space(2.5f), Theme.Space(2), Theme.Space(2), Theme.Space(2)));
        var item = root.AddComponent<TaskPageItemController>();

        var texts = Widgets.Column(root, "Texts", Theme.Space(0.75f));
        texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
        texts.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var head = Widgets.Row(texts, "Head", Theme.Space(1));
        var headRow = head.GetComponent<HorizontalLayoutGroup>()!;
        // Without forced expansion the help mark stays beside the title instead of being spread
        // across the row.
        headRow.ChildForceExpandWidth = false;
        headRow.ChildAlignment = TextAlign.Left;
        head.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var title = Widgets.Text(head, TitleName, string.Empty, Theme.TextBody, Theme.Ink, bold: true);
        // DataInit assigns the task's title and subtitle unescaped, so rich text is off on both
        // labels and any tags in them show as plain characters.
        title.RichText = false;
        title.Wrap = false;
        var help = Widgets.TextButton(head, HelpName, "？", item.ToDesc, Theme.InkFaint);
        var subtitle = Widgets.Text(texts, SubtitleName, string.Empty, Theme.TextSmall, Theme.InkSoft);
        subtitle.RichText = false;

        var side = CardItemSide.Add(root, TextAlign.Center, SideWidth);
        // Status and progress share this spot and DataInit shows exactly one. An unfinished task
        // with NowValue 2 and ReferValue 5 shows "2 / 5"; with NowValue 0, or once complete, the
        // status word shows instead.
        var status = Widgets.Text(side, StatusName, string.Empty, Theme.TextSmall, Theme.InkFaint, TextAlign.Center, bold: true);
        status.Wrap = false;
        var process = Widgets.Text(side, ProcessName, string.Empty, Theme.TextSmall, Theme.GoldDeep, TextAlign.Center, bold: true);
        process.Wrap = false;
        // Only one of the next three controls is visible at a time: go while incomplete, collect
        // once complete but not received, and the done mark after both.
        var toComplete = Widgets.SecondaryButton(side, ToCompleteName, ToCompleteText, item.ToComplete, small: true);
        var toReceive = Widgets.RewardButton(side, ToReceiveName, ToReceiveText, item.ToReceive, small: true);
        var done = Widgets.Row(side, CompleteName, Theme.Space(0.5f));
        var doneRow = done.GetComponent<HorizontalLayoutGroup>()!;
        doneRow.ChildForceExpandWidth = false;
        doneRow.ChildAlignment = TextAlign.Center;
        done.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Widgets.Sized(done, SideWidth, Theme.ButtonHeightSmall);
        var check = Widgets.Picture(done, "Icon", Art.Check, 32);
        check.Color = Theme.Jade;
        Widgets.Text(done, "Label", DoneText, Theme.TextBody, Theme.Jade, TextAlign.Left, bold: true).Wrap = false;

        // DataInit uses all of these without null checks right after the row is instantiated, so a
        // missing assignment would throw there.
        item.Title = title;
        item.Subtitle = subtitle;
        item.StatusDesc = status;
        item.ProcessDesc = process;
        item.ToCompleteImage = toComplete.Owner;
        item.ToReceiveImage = toReceive.Owner;
        item.CompleteImage = done;
        item.HelpTipsObj = help.Owner;
    }
}
