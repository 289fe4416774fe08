/*
 * Builds the object tree of the challenge detail popup and of one history row. Build adds the
 * controller to the root first, then creates each section, stores its labels and objects in the
 * controller's properties and ties the buttons to the controller's methods. It creates the button
 * of each state; which ones show is decided later by the controller's ApplyButtons. The history
 * heading and the rows both come from HistoryColumns, so they share names, order and widths. The
 * controller's DataInit has to run after Build, since it writes to the labels set here.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The challenge detail popup's look: a card with the title and its close mark, the share code
/// with a copy link, the description, the user's figures in a soft panel, the actions of the
/// user's state, the members board link, and the round history on a sunken well.
/// </summary>
public static class ChallengeDetailTemplate
{
    public const string Name = "ChallengeDetail";
    public const string HistoryRowName = "ChallengeHistoryItem";
    public const string ToActiveName = "ToActiveButton";
    public const string ReJoinName = "ReJoinButton";
    public const string RewardName = "RewardButton";
    public const string Reward1Name = "Reward1Button";
    public const string WaitRewardName = "WaitReward";
    public const string ShareName = "ShareButton";
    public const string JoinName = "JoinButton";
    public const string DestroyName = "DestroyButton";
    public const string ManageName = "ManageButton";
    public const string QuitName = "QuitButton";
    public const string MembersName = "MembersButton";
    public const string CopyName = "CopyCodeButton";

    // The share group among the state buttons stays hidden; sharing is offered beside the code instead.
    public const string ShareTextName = "ShareCodeButton";
    public const string HistoryName = "History";
    public const float HistoryHeight = 300f;
    public const float HistoryRowHeight = 84f;

    /// <summary>
    /// Ties the template to ChallengeDetailPrefab in the catalogue. It fills in no round; whoever
    /// opens the page calls DataInit.
    /// </summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.ChallengeDetailPrefab, Create());

    public static Template Create() => new(Name, Build);

    public static Template CreateHistoryRow() => new(HistoryRowName, BuildHistoryRow);

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        // Added before the widgets because the buttons below take its methods as their actions.
        var page = root.AddComponent<ChallengeDetailController>();
        var dialog = Widgets.PopupDialog(root, string.Empty, page.Close, 660);
        // The dialog is made with an empty title and DataInit sets only the text, so the label is
        // switched on here.
        dialog.Title.Owner.SetActive(true);
        page.Title = dialog.Title;

        var codeRow = Widgets.Row(dialog.Body, "CodeRow", spacing: Theme.Space(1));
        codeRow.AddComponent<LayoutElement>().PreferredHeight = 44;
        codeRow.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        OneLine(codeRow, "CodeLabel", "挑战编号", Theme.TextSmall, Theme.InkFaint);
        page.CodeText = OneLine(codeRow, "Code", string.Empty, Theme.TextSmall, Theme.JadeDeep, bold: true);
        Widgets.TextButton(codeRow, CopyName, "复制", page.CopyCode);
        Widgets.TextButton(codeRow, ShareTextName, "分享", page.OpenSharePage);

        page.BriefText = Widgets.Text(dialog.Body, "Brief", string.Empty, Theme.TextSmall, Theme.InkSoft, TextAlign.Center);

        // These five labels are the ones ApplyTexts writes together, including the shared text for
        // a user who has not joined.
        var panel = Widgets.Column(dialog.Body, "Figures", spacing: Theme.Space(1), padding: Padding.Symmetric(Theme.Space(3), Theme.Space(2)));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = Theme.JadeLight;
        panelImage.CornerRadius = Theme.Radius;
        page.StatusText = Figure(panel, "Status", "我的状态");
        page.ProgressText = Figure(panel, "Progress", "我的进度");
        page.PreRewardText = Figure(panel, "PreReward", "预计奖励");
        page.EndDateText = Figure(panel, "EndDate", "挑战截止");
        page.RewardText = Figure(panel, "Jackpot", "奖池累积");

        // The state buttons share one row and the visible ones stretch across it. ApplyButtons
        // shows three at most: an action, edit and dissolve.
        var actions = Widgets.Row(dialog.Body, "Actions", spacing: Theme.Space(2));
        var actionRow = actions.GetComponent<HorizontalLayoutGroup>()!;
        actionRow.ChildForceExpandWidth = true;
        actionRow.ChildAlignment = TextAlign.Center;
        actions.AddComponent<LayoutElement>().PreferredHeight = Theme.ButtonHeight;
        // The controller shows and hides whole objects, so it is given the button's Owner rather
        // than the button.
        page.ToActiveObj = Widgets.PrimaryButton(actions, ToActiveName, "立即行动", page.OpenActivePage).Owner;
        page.JoinObj = Widgets.PrimaryButton(actions, JoinName, "加入挑战", page.JoinChallengeAction).Owner;
        // Uses the same action as the join button, because joining always goes for the challenge's
        // newest round.
        page.ReJoinObj = Widgets.PrimaryButton(actions, ReJoinName, "参加新一期", page.JoinChallengeAction).Owner;
        page.RewardObj = Widgets.RewardButton(actions, RewardName, "领取奖励", page.ReceiveReward).Owner;
        page.Reward1Obj = Widgets.RewardButton(actions, Reward1Name, "领取本金", page.ReceiveReward1).Owner;
        page.ShareObj = Widgets.SecondaryButton(actions, ShareName, "分享", page.OpenSharePage).Owner;
        page.ManageObj = Widgets.SecondaryButton(actions, ManageName, "编辑", page.OpenManagePage).Owner;
        page.DestroyObj = Widgets.SecondaryButton(actions, DestroyName, "解散", page.DestroyChallenge).Owner;
        var waiting = new SceneObject(WaitRewardName, actions);
        var waitingImage = waiting.AddComponent<Image>();
        waitingImage.Color = Theme.GoldLight;
        // Half the height of the row, which gives the notice fully rounded ends.
        waitingImage.CornerRadius = Theme.ButtonHeight / 2;
        // Only a starting text; ShowWaiting replaces it each time the notice is shown.
        page.WaitRewardText = Widgets.Text(waiting, "Text", ChallengeDetailController.WaitSettleText, Theme.TextSmall, Theme.GoldDeep, TextAlign.Center, bold: true);
        page.WaitRewardObj = waiting;

        var links = Widgets.Row(dialog.Body, "Links", spacing: Theme.Space(2));
        links.AddComponent<LayoutElement>().PreferredHeight = 56;
        links.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        Widgets.TextButton(links, MembersName, "队友榜", page.OpenMembersPage);
        // Placed among the links, apart from the state buttons, but ApplyButtons still hides it
        // and shows it only for a waiting or running round.
        page.QuitObj = Widgets.TextButton(links, QuitName, "退出挑战", page.QuitChallenge, Theme.CarpRed).Owner;

        // The heading sits outside the scrolling well, so it stays in place while the rows move.
        var historyHead = Columns(dialog.Body, "HistoryHead");
        foreach (var (name, text, width) in HistoryColumns)
        {
            Cell(historyHead, name, text, width, Theme.TextCaption, Theme.InkFaint);
        }

        var rows = Widgets.ScrollWell(dialog.Body, HistoryName, HistoryHeight, "Rows", Theme.Space(1), Theme.Space(1.5f));
        page.HistoryParent = rows;
        // LoadHistory instantiates this template under HistoryParent once for each round.
        page.HistoryItemPrefab = CreateHistoryRow();
    }

    // The widths add up to what a row has inside the well, so no column is squeezed and a
    // four-character round state ("挑战结束") stays on one line.
    private static (string Name, string Text, float Width)[] HistoryColumns =>
    [
        ("Code", "期数", 100), ("Date", "日期", 140), ("Participants", "报名", 64), ("Winners", "胜者", 64), ("Jackpot", "奖池", 84), ("PreReward", "奖励", 104),
    ];

    private static void BuildHistoryRow(SceneObject root)
    {
        BoardRows.CardBand(root, HistoryRowHeight);
        var item = root.AddComponent<ChallengeHistoryItemController>();
        // ToArray runs the lazy Select once; enumerating it again without the array would create a
        // second set of cells.
        var labels = HistoryColumns.Select(c => Cell(root, c.Name, string.Empty, c.Width, Theme.TextCaption, Theme.Ink)).ToArray();
        foreach (var label in labels)
        {
            // Cell turns wrapping off, which suits the heading; a row's values may be longer, so
            // it is turned back on here.
            label.Wrap = true;
        }

        // The indexes follow the order of HistoryColumns, so moving or adding a column there means
        // changing these lines too.
        item.CodeText = labels[0];
        item.DateText = labels[1];
        item.ParticipantsText = labels[2];
        item.WinnersText = labels[3];
        item.JackpotText = labels[4];
        item.PreRewardText = labels[5];

        var mark = new SceneObject("Mark", root);
        // Takes the mark out of the row's layout; otherwise it would claim width as a seventh
        // column and push the cells out of line with the heading.
        mark.AddComponent<LayoutElement>().IgnoreLayout = true;
        // The mark is 84 - 16 = 68 high and offset by 8, which leaves 8 free at the other end as
        // well.
        mark.Rect.Place(new Vector2(0, 0), new Vector2(12, HistoryRowHeight - 16), new Vector2(4, 8));
        var markImage = mark.AddComponent<Image>();
        markImage.Color = Theme.Jade;
        // Half of the mark's width of 12, so its ends are round.
        markImage.CornerRadius = 6;
        item.MarkObj = mark;
    }

    /// <summary>
    /// Adds one caption and value line and returns only the value label, since the caption never
    /// changes. The fixed caption width of 140 lines the values up below each other.
    /// </summary>
    private static Label Figure(SceneObject parent, string name, string caption)
    {
        var row = Widgets.Row(parent, name, spacing: Theme.Space(2));
        row.AddComponent<LayoutElement>().PreferredHeight = 40;
        var captionLabel = OneLine(row, "Caption", caption, Theme.TextSmall, Theme.JadeDeep);
        captionLabel.Owner.AddComponent<LayoutElement>().PreferredWidth = 140;
        var value = OneLine(row, "Value", string.Empty, Theme.TextSmall, Theme.Ink, bold: true);
        Widgets.Grow(value.Owner);
        return value;
    }

    private static SceneObject Columns(SceneObject parent, string name)
    {
        // Spacing is 0, so the column widths alone decide where each heading starts: the date
        // column begins 100 after the code column.
        var node = Widgets.Row(parent, name, spacing: 0, padding: Padding.Symmetric(Theme.Space(2.5f), 0));
        node.AddComponent<LayoutElement>().PreferredHeight = 36;
        node.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = true;
        return node;
    }

    /// <summary>
    /// Used for heading and rows alike, so a column's width is applied the same way in both.
    /// </summary>
    private static Label Cell(SceneObject parent, string name, string text, float width, float size, Color color)
    {
        var label = Widgets.Text(parent, name, text, size, color, TextAlign.Center);
        label.Wrap = false;
        label.Owner.AddComponent<LayoutElement>().PreferredWidth = width;
        return label;
    }

    private static Label OneLine(SceneObject parent, string name, string text, float size, Color color, bool bold = false)
    {
        var label = Widgets.Text(parent, name, text, size, color, TextAlign.Left, bold);
        label.Wrap = false;
        return label;
    }
}
