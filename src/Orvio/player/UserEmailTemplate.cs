/*
 * Builds the object trees of the inbox, its rows and the mail detail in code, and wires them to
 * their controllers. The three templates form a chain: the inbox holds the row template, and each
 * row holds the detail template it opens. Every builder adds its controller before the widgets
 * whose clicks call it, then assigns the finished widgets to the controller's properties. Those
 * must be set before the controller's Start or DataInit uses them. Texts that depend on a mail
 * start empty and are filled by DataInit.
 */
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The inbox's look: a card with the title and its close mark over a sunken list of mail rows (a
/// quiet empty look while there are none); a row is a small card with the bell, the subject and
/// the reward state; the detail is a dialog with the subject, the time, the body, the reward cells
/// and the receive or close button.
/// </summary>
public static class UserEmailTemplate
{
    public const string Name = "UserEmailPage";
    public const string ItemName = "UserEmailItem";
    public const string DetailName = "UserEmailDetail";
    public const string PageTitle = "我的邮件";
    public const string EmptyText = "暂时还没有邮件";
    public const string EmptyCaption = "系统通知与奖励都会送到这里";
    public const string ReceiveText = "领取奖励";
    public const string CloseText = "知道了";

    public const string ListName = "List";
    public const string EmptyName = "Empty";
    public const string RowTitleName = "Title";
    public const string StatusName = "Status";
    public const string RowDateName = "Date";
    public const string TimeName = "Time";
    public const string ContentName = "Content";
    public const string RewardsName = "Rewards";
    public const string ReceiveButtonName = "ReceiveButton";
    public const string CancelButtonName = "CancelButton";

    /// <summary>
    /// Fixed height of the list's scroll area; further rows scroll inside it and do not stretch the
    /// dialog.
    /// </summary>
    public const float ListHeight = 640f;
    public const float ContentHeight = 240f;

    /// <summary>
    /// The inbox template, the one Register puts in the catalogue; rows and details are reached
    /// through it.
    /// </summary>
    public static Template Create() => new(Name, Build);

    public static Template CreateItem() => new(ItemName, BuildItem);

    public static Template CreateDetail() => new(DetailName, BuildDetail);

    /// <summary>Gives the catalogue the inbox; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.UserEmailPagePrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        // Added before the dialog, because the close mark needs this component's Close as its
        // handler.
        var page = root.AddComponent<UserEmailController>();
        var dialog = Widgets.PopupDialog(root, PageTitle, page.Close, 640);
        // The inbox is left by its close mark or a background tap, so the dialog's button area is
        // switched off.
        dialog.Buttons.SetActive(false);

        var content = Widgets.ScrollWell(dialog.Body, ListName, ListHeight, "Scroll", Theme.Space(1.5f), Theme.Space(2));
        // The empty look is built as a child of the list itself. UserEmailController destroys the
        // list's children before adding rows, so it disappears once there is mail and stays when
        // there is none.
        BuildEmpty(content);

        page.ContentParent = content;
        page.ItemPrefab = CreateItem();
    }

    // What the list shows while the inbox is empty: the bell and two quiet lines.
    private static void BuildEmpty(SceneObject content)
    {
        var empty = Widgets.Column(content, EmptyName, Theme.Space(1.5f), new Padding(0, Theme.Space(16), 0, 0));
        empty.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        // Without forced expansion the badge and the lines keep their own width and can be
        // centred.
        empty.GetComponent<VerticalLayoutGroup>()!.ChildForceExpandWidth = false;
        empty.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var badge = Widgets.RoundBadge(empty, "Badge", 120, Theme.Card);
        Widgets.CentredPicture(badge.Owner, "Icon", Art.Bell, 64, Theme.InkFaint);
        Widgets.Text(empty, "Text", EmptyText, Theme.TextLarge, Theme.InkSoft, TextAlign.Center, bold: true).Wrap = false;
        Widgets.Text(empty, "Caption", EmptyCaption, Theme.TextSmall, Theme.InkFaint, TextAlign.Center).Wrap = false;
    }

    /// <summary>
    /// One row from left to right: badge, a column with subject and date, then the reward state.
    /// The whole card is the button.
    /// </summary>
    private static void BuildItem(SceneObject root)
    {
        Widgets.CardItem(root, new Padding(Theme.Space(2), Theme.Space(2), Theme.Space(2.5f), Theme.Space(2)));
        var item = root.AddComponent<UserEmailItemController>();
        var button = root.AddComponent<Button>();
        button.PressedScale = 0.99f;
        button.OnClick.AddListener(item.OpenDetail);

        // The jade bell is the starting look for every row; ShowIcon replaces its colours and
        // picture only for a mail with rewards.
        var badge = Widgets.RoundBadge(root, "Badge", 72, Theme.JadeLight);
        var icon = Widgets.CentredPicture(badge.Owner, "Icon", Art.Bell, 40, Theme.Jade);

        var texts = Widgets.Column(root, "Texts", Theme.Space(0.5f));
        // The column takes the width left over by the badge and the status, which pushes the
        // status to the right edge.
        texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
        texts.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var title = Widgets.Text(texts, RowTitleName, string.Empty, Theme.TextBody, Theme.Ink);
        // The subject comes from mail data, so markup in it is shown as plain characters; without
        // wrapping it stays on one line.
        title.RichText = false;
        title.Wrap = false;
        var date = Widgets.Text(texts, RowDateName, string.Empty, Theme.TextCaption, Theme.InkFaint);
        date.Wrap = false;

        var status = Widgets.Text(root, StatusName, string.Empty, Theme.TextSmall, Theme.InkFaint, TextAlign.Right, bold: true);
        status.Wrap = false;
        // The controller reaches its widgets through these properties, not by name. Title and
        // StatusText are used without a null check, so leaving either out would make DataInit
        // throw.
        item.Title = title;
        item.StatusText = status;
        item.Badge = badge;
        item.Icon = icon;
        item.DateText = date;
        // Set here because OpenDetail opens its page from this template.
        item.DetailPrefab = CreateDetail();
    }

    /// <summary>
    /// The dialog stacks time, body and reward row, with both buttons below. Which button and
    /// whether the reward row shows is decided later by DataInit.
    /// </summary>
    private static void BuildDetail(SceneObject root)
    {
        Widgets.PopupPage(root);
        var detail = root.AddComponent<UserEmailDetailController>();
        // The title starts empty and takes the mail's subject in DataInit, which is why rich text
        // is switched off for it as well.
        var dialog = Widgets.Dialog(root, "Dialog", string.Empty, detail.Close, dim: false, width: 640);
        dialog.Title.RichText = false;

        var time = Widgets.Text(dialog.Body, TimeName, string.Empty, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        time.Wrap = false;

        // The body scrolls within this fixed height, so a long mail does not push the rewards and
        // buttons down.
        var scroll = Widgets.ScrollWell(dialog.Body, "Sheet", ContentHeight, "Scroll", 0, Theme.Space(2.5f), Theme.Paper);
        var content = Widgets.Text(scroll, ContentName, string.Empty, Theme.TextBody, Theme.InkSoft);
        // As with the subject, tags in the mail's body appear as written.
        content.RichText = false;
        content.LineSpacing = 1.3f;

        var rewards = Widgets.Row(dialog.Body, RewardsName, Theme.Space(2));
        var rewardRow = rewards.GetComponent<HorizontalLayoutGroup>()!;
        rewardRow.ChildAlignment = TextAlign.Center;
        // The reward cells keep their own width and gather in the middle, so one cell is not
        // stretched over the row.
        rewardRow.ChildForceExpandWidth = false;
        rewards.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // Both buttons are created for every mail; DataInit shows this one while rewards wait and
        // the other once nothing is left to receive.
        var receive = Widgets.RewardButton(dialog.Buttons, ReceiveButtonName, ReceiveText, detail.ReceiveRewards);
        var cancel = Widgets.SecondaryButton(dialog.Buttons, CancelButtonName, CloseText, detail.Close);

        detail.Title = dialog.Title;
        detail.TimeText = time;
        detail.ContentText = content;
        detail.RewardParent = rewards;
        detail.RewardPrefab = TimeRewardItemTemplate.Create();
        // The owners are handed over, not the buttons, because DataInit switches whole objects on
        // and off.
        detail.GetRewardObj = receive.Owner;
        detail.CancelObj = cancel.Owner;
        // Inactive children are searched too, so the label is found even if it is switched off.
        // DataInit changes its text from 知道了 to 已领取 for a collected mail.
        detail.CancelText = cancel.Owner.GetComponentInChildren<Label>(includeInactive: true)!;
    }
}
