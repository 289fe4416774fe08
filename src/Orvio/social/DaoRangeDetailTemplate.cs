/*
 * Builds the team detail popup as a tree of scene nodes and hands the parts that change to a
 * DaoRangeDetailController on the same root. Register ties Build to the page's enum key in the
 * catalogue. Build works from top to bottom, since the order in which nodes are created is their
 * order on screen, and leaves the changing labels empty. The team arrives later:
 * DaoRangeItemController.ShowDetail opens the page, then passes the team to the controller's
 * DataInit. FactRow, Value and Fact make the fact lines, and Group makes the two button sets that
 * take turns in one row.
 */
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The team detail popup's look: the title with the level and the share code, the status line,
/// the facts (manager, vitality, members, minutes with the personal-length control), the
/// description, the team's action log, and two groups of buttons: the everyday actions and,
/// behind "更多", the management ones.
/// </summary>
public static class DaoRangeDetailTemplate
{
    /// <summary>
    /// Taken from the enum member with nameof, so the template's name follows the member when it is
    /// renamed.
    /// </summary>
    public const string Name = nameof(GlobalPrefabEnum.DaoRangeDetailPrefab);
    public const float LogHeight = 230f;

    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.DaoRangeDetailPrefab, new Template(Name, Build));

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        // Added before the widgets because the button callbacks below bind to this instance and
        // its properties are filled as the nodes are made.
        var controller = root.AddComponent<DaoRangeDetailController>();
        var dialog = Widgets.Dialog(root, "Dialog", string.Empty, popup.Close, dim: false, width: 664);
        controller.TitleText = dialog.Title;
        // The dialog is created with an empty title, so the title's node is switched on
        // explicitly; its text is set later through TitleText.
        dialog.Title.Owner.SetActive(true);

        var head = Widgets.Row(dialog.Body, "Head", Theme.Space(1.5f));
        head.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        head.AddComponent<LayoutElement>().PreferredHeight = 48;
        controller.LevelText = Widgets.Badge(head, "Level", string.Empty, Theme.Jade);
        controller.CodeText = Widgets.Text(head, "Code", string.Empty, Theme.TextSmall, Theme.InkSoft, TextAlign.Left);
        controller.CodeText.Wrap = false;
        Widgets.TextButton(head, "TeamCopyCodeButton", "复制编号", controller.CopyCode);
        Widgets.Spacer(head);

        // The public status, when there is something to say about it; a tap explains it.
        var statusRow = Widgets.Row(dialog.Body, "Status", 0);
        statusRow.AddComponent<LayoutElement>().PreferredHeight = 40;
        var status = Widgets.TextButton(statusRow, "TeamStatusButton", string.Empty, controller.StatusText, Theme.GoldDeep);
        // The caption is reached through the button's child node named "Label"; if that name
        // changes, the lookup yields null and building the popup throws.
        controller.StatusLabel = status.Owner.FindChild("Label")!.GetComponent<Label>()!;
        controller.StatusLabel.FontSize = Theme.TextSmall;

        var facts = Widgets.Card(dialog.Body, "Facts", Theme.Space(2), Theme.Space(1));
        facts.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        controller.ManagerText = Fact(facts, "Manager", "队长");
        controller.VitalText = Fact(facts, "Vital", "活力");
        controller.MemberText = Fact(facts, "Members", "人数");
        // Built from FactRow and Value instead of Fact, because Fact returns just the label and
        // the button below needs the row as its parent.
        var minutesRow = FactRow(facts, "Minutes", "每日时长");
        controller.ContinueMinuteText = Value(minutesRow, "Value");
        Widgets.TextButton(minutesRow, "TeamCustomTimeButton", "自定义", controller.CustomizeContinueTime);

        controller.BriefText = Widgets.Text(dialog.Body, "Brief", string.Empty, Theme.TextBody, Theme.InkSoft);
        controller.MessageController = LogPanelTemplate.CreateMessagePanel(dialog.Body, LogHeight, showDefaultMsg: false);

        var buttons = dialog.Buttons;
        var row = buttons.GetComponent<HorizontalLayoutGroup>()!;
        row.Spacing = Theme.Space(1.5f);

        var normal = Group(buttons, "NormalButtons");
        // The controller is given the node (Owner) of each button, not the button component,
        // because SetActive works on nodes.
        controller.JoinObj = Widgets.PrimaryButton(normal, "TeamJoinButton", "加入小队", controller.JoinDaoRange, small: true).Owner;
        controller.ToAnoActiveObj = Widgets.SecondaryButton(normal, "TeamAnoActiveButton", "随队行动", controller.OpenAnoActivePage, small: true).Owner;
        controller.ToActiveObj = Widgets.PrimaryButton(normal, "TeamActiveButton", "立即行动", controller.OpenActivePage, small: true).Owner;
        controller.MonthRankObj = Widgets.SecondaryButton(normal, "TeamMonthRankButton", "月榜", controller.OpenMonthRankPage, small: true).Owner;
        controller.MemberObj = Widgets.SecondaryButton(normal, "TeamMembersButton", "队友", controller.OpenMembersPage, small: true).Owner;
        controller.ShareObj = Widgets.SecondaryButton(normal, "TeamShareButton", "邀请", controller.OpenSharePage, small: true).Owner;

        var hidden = Group(buttons, "HideButtons");
        controller.ManageObj = Widgets.SecondaryButton(hidden, "TeamManageButton", "编辑", controller.OpenManagePage, small: true).Owner;
        controller.QuitObj = Widgets.SecondaryButton(hidden, "TeamQuitButton", "退出", controller.QuitDaoRange, small: true).Owner;
        controller.DestroyObj = Widgets.SecondaryButton(hidden, "TeamDestroyButton", "解散", controller.DestroyDaoRange, small: true).Owner;
        // Leaves the management group: false selects the everyday buttons, true (the "更多操作" button
        // below) the management ones.
        Widgets.PrimaryButton(hidden, "TeamBackButton", "返回", () => controller.SwitchButtonGroup(false), small: true);

        // The switch to the management buttons sits under the row, so four actions keep their room.
        var more = Widgets.TextButton(dialog.Card, "TeamMoreButton", "更多操作 ›", () => controller.SwitchButtonGroup(true), Theme.InkSoft);
        more.Owner.FindChild("Label")!.GetComponent<Label>()!.FontSize = Theme.TextSmall;
        // The button was appended as the card's last child, so it is moved to just after the
        // button row: with the row at index 2, it lands at 3.
        more.Owner.SetSiblingIndex(dialog.Buttons.SiblingIndex + 1);
        controller.ToHideObj = more.Owner;
        controller.NormalButtonsObj = normal;
        controller.HideButtonsObj = hidden;
        // Both groups sit in the same row and both grow, so they would share its width if active
        // together; the popup starts with the everyday one.
        hidden.SetActive(false);
    }

    private static SceneObject Group(SceneObject parent, string name)
    {
        var group = Widgets.Row(parent, name, Theme.Space(1.5f));
        var layout = group.GetComponent<HorizontalLayoutGroup>()!;
        // Spare width is shared out among the buttons, so those left showing fill the row when
        // others are hidden.
        layout.ChildForceExpandWidth = true;
        layout.ChildAlignment = TextAlign.Center;
        Widgets.Grow(group);
        return group;
    }

    private static SceneObject FactRow(SceneObject parent, string name, string caption)
    {
        var row = Widgets.Row(parent, name, Theme.Space(2));
        row.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        row.AddComponent<LayoutElement>().PreferredHeight = 44;
        var label = Widgets.Text(row, "Caption", caption, Theme.TextSmall, Theme.InkFaint, TextAlign.Left);
        label.Wrap = false;
        // The fixed caption width of 120 makes the values of all fact rows start at the same
        // horizontal position.
        Widgets.Sized(label.Owner, 120, 40);
        return row;
    }

    /// <summary>
    /// Call it after the caption exists, since the value takes the next place in the row; growing
    /// into the free width pushes anything added later, such as the minutes button, to the row's
    /// end.
    /// </summary>
    private static Label Value(SceneObject row, string name)
    {
        var value = Widgets.Text(row, name, string.Empty, Theme.TextBody, Theme.Ink, TextAlign.Left, bold: true);
        value.Wrap = false;
        Widgets.Grow(value.Owner);
        return value;
    }

    private static Label Fact(SceneObject parent, string name, string caption) => Value(FactRow(parent, name, caption), "Value");
}
