/*
 * Builds the invited-friends popup and, as a second template, the row used for each friend. The
 * popup's builder gives its controller the scrolling content and the row template; the controller
 * reloads the friends when it starts and creates the rows from that template. Headings and rows
 * are laid out separately and line up only through shared measures.
 */
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The invited-friends popup's look: a card over the dimmed page, the column headings, and one row a friend on a sunken scrolling well.</summary>
public static class FriendsListTemplate
{
    public const string Name = "MyFriendsPage";
    public const string Title = "我接引的道友";
    public const string RowName = "FriendsItem";

    private const float RowHeight = 88f;
    /// <summary>
    /// Used by the three narrow headings and the three matching row columns, 390 in total; the name
    /// takes the width that is left.
    /// </summary>
    private const float ColumnWidth = 130f;

    public static Template Create() => new(Name, Build);

    public static Template CreateItem() => new(RowName, BuildItem);

    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.MyFriendsPagePrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        var page = root.AddComponent<FriendsListController>();
        var dialog = Widgets.Dialog(root, "Dialog", Title, page.Close, dim: false, width: 640);

        // Side padding and spacing repeat those set on the row in BuildItem; change both together
        // or the headings drift from their columns.
        var head = Widgets.Row(dialog.Body, "Headings", Theme.Space(1), Padding.Symmetric(Theme.Space(2.5f), 0));
        head.AddComponent<LayoutElement>().PreferredHeight = 40;
        // Centred in height like the other headings, so the four sit on one line.
        Widgets.Grow(Widgets.Text(head, "Name", "道友", Theme.TextSmall, Theme.InkFaint, TextAlign.Left).Owner);
        foreach (var caption in new[] { "坚持", "昨日", "状态" })
        {
            Widgets.Sized(Widgets.Text(head, caption, caption, Theme.TextSmall, Theme.InkFaint, TextAlign.Center).Owner, ColumnWidth, 40);
        }

        var content = Widgets.ScrollWell(dialog.Body, "List", 560, "Scroll", Theme.Space(1), Theme.Space(1.5f));
        // The controller clears this object's children before every load, so the headings stay
        // outside it, in the dialog body.
        page.FriendsParent = content;
        page.FriendsItemPrefab = CreateItem();
        dialog.Buttons.SetActive(false);
    }

    private static void BuildItem(SceneObject root)
    {
        Widgets.Band(root, RowHeight);
        Widgets.Outlined(root.AddComponent<Image>(), Theme.Card, Theme.RadiusSmall);
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Padding = Padding.Symmetric(Theme.Space(2.5f), 0);
        row.Spacing = Theme.Space(1);
        row.ChildAlignment = TextAlign.Center;
        var item = root.AddComponent<FriendsItemController>();
        item.UsernameText = Widgets.Text(root, "Username", string.Empty, Theme.TextBody, Theme.Ink, bold: true);
        item.UsernameText.Wrap = false;
        Widgets.Grow(item.UsernameText.Owner);
        // Columns follow the heading order: TodayText is filled from KeepDays under "坚持",
        // HistoryText from Yesterday under "昨日".
        item.TodayText = Column(root, "Today", Theme.JadeDeep);
        item.HistoryText = Column(root, "History", Theme.InkSoft);
        item.StatusText = Column(root, "Status", Theme.GoldDeep);
    }

    private static Label Column(SceneObject row, string name, Color color)
    {
        var label = Widgets.Text(row, name, string.Empty, Theme.TextSmall, color, TextAlign.Center);
        label.Wrap = false;
        Widgets.Sized(label.Owner, ColumnWidth, RowHeight);
        return label;
    }
}
