using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The team tiles' look: a card with the title line and its marks, the description, and a foot
/// line with the minutes a day, the vitality or actions and the member count. The bare tile and
/// the add-a-team tile invite the user to form a team.
/// </summary>
public static class DaoRangeItemTemplate
{
    public const string TileName = "DaoRangeItem";
    public const string AddTileName = "DaoRangeAddItem";
    public const string BareTitle = "营地里还没有小队";
    public const string BareHint = "点这里组建第一支摸鱼小队";
    public const string AddTitle = "＋ 组建新的小队";
    public const string AddHint = "邀请好友一起行动";
    public const string ButtonGroupName = "ButtonGroup";
    public const string EditButtonName = "EditButton";
    public const string ShareButtonName = "ShareButton";
    public const string CopyButtonName = "CopyButton";
    public const string ShareText = "分享";
    public const string CopyText = "复制编号";
    public const string EditText = "···";
    public const float TileHeight = 196f;

    public static Template Tile { get; } = new(TileName, Build);

    /// <summary>The bare tile of an empty camp: a tile without a team, so its tap opens the create form.</summary>
    public static Template BareTile { get; } = new(TileName, root => BuildInvite(root, BareTitle, BareHint));

    /// <summary>The add-a-team tile at the end of the own list.</summary>
    public static Template AddTile { get; } = new(AddTileName, root => BuildInvite(root, AddTitle, AddHint));

    private static void Build(SceneObject root)
    {
        var (tile, controller) = Card(root, TileHeight);
        var head = Strip(tile, "Head", Theme.Space(1), 44);
        controller.Title = GrowingLine(head, "Title", Theme.TextLarge, Theme.Ink, TextAlign.Left);
        controller.FlowerImage = Mark(head, "FlowerMark", "种花", Theme.Jade);
        controller.CompleteImage = Mark(head, "CompleteMark", "今日已行动", Theme.Gold);
        controller.OwnerImage = Mark(head, "OwnerMark", "队长", Theme.CarpRed);
        controller.JoinImage = Mark(head, "JoinMark", "已加入", Theme.JadeDeep);
        controller.SubUpper = Widgets.Text(head, "Members", string.Empty, Theme.TextSmall, Theme.InkSoft, TextAlign.Right);
        controller.SubUpper.Wrap = false;
        Widgets.Sized(controller.SubUpper.Owner, 96, 40);

        controller.Subtitle = Widgets.Text(tile, "Brief", string.Empty, Theme.TextBody, Theme.InkSoft);
        controller.Subtitle.Owner.AddComponent<LayoutElement>().PreferredHeight = 72;

        var foot = Strip(tile, "Foot", Theme.Space(2), 36);
        controller.TimeDesc = GrowingLine(foot, "Time", Theme.TextSmall, Theme.JadeDeep, TextAlign.Left);
        controller.ActiveDesc = GrowingLine(foot, "Active", Theme.TextSmall, Theme.GoldDeep, TextAlign.Right);

        // Edit mode: the tile's own share and copy, behind the "···" toggle at the foot's end.
        var buttons = CentredRow(foot, ButtonGroupName, Theme.Space(1));
        Widgets.TextButton(buttons, ShareButtonName, ShareText, controller.ShareInvitation);
        Widgets.TextButton(buttons, CopyButtonName, CopyText, controller.CopyCode);
        buttons.SetActive(false);
        controller.ButtonGroup = buttons;
        Widgets.TextButton(foot, EditButtonName, EditText, controller.ChangeEditMode, Theme.InkSoft);
    }

    // A centred row of a fixed height across the tile.
    private static SceneObject Strip(SceneObject tile, string name, float spacing, float height)
    {
        var strip = CentredRow(tile, name, spacing);
        strip.AddComponent<LayoutElement>().PreferredHeight = height;
        return strip;
    }

    private static SceneObject CentredRow(SceneObject parent, string name, float spacing)
    {
        var row = Widgets.Row(parent, name, spacing);
        row.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        return row;
    }

    // One bold line of text taking the row's free width.
    private static Label GrowingLine(SceneObject row, string name, float size, Color color, TextAlign align)
    {
        var label = Widgets.Text(row, name, string.Empty, size, color, align, bold: true);
        label.Wrap = false;
        Widgets.Grow(label.Owner);
        return label;
    }

    // A badge's own node, so the mark shows and hides whole.
    private static SceneObject Mark(SceneObject parent, string name, string text, Color color) =>
        Widgets.Badge(parent, name, text, color).Owner.Parent!.Parent!;

    private static void BuildInvite(SceneObject root, string title, string hint)
    {
        var (tile, _) = Card(root, 150);
        tile.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        var titleLabel = Widgets.Text(tile, "Title", title, Theme.TextLarge, Theme.JadeDeep, TextAlign.Center, bold: true);
        titleLabel.Wrap = false;
        var hintLabel = Widgets.Text(tile, "Hint", hint, Theme.TextSmall, Theme.InkSoft, TextAlign.Center);
        hintLabel.Wrap = false;
    }

    private static (SceneObject Tile, DaoRangeItemController Controller) Card(SceneObject root, float height)
    {
        Widgets.Band(root, height);
        Widgets.Outlined(root.AddComponent<Image>(), Theme.Card, Theme.Radius);
        var column = root.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.Symmetric(Theme.Space(3), Theme.Space(2));
        column.Spacing = Theme.Space(1);
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        var controller = root.AddComponent<DaoRangeItemController>();
        var button = root.AddComponent<Button>();
        button.PressedScale = 0.98f;
        button.OnClick.AddListener(controller.ShowDetail);
        return (root, controller);
    }
}
