/*
 * Builds the welfare popup from code and wires it to its controller. Create wraps Build in a named
 * template, which Register files under a catalogue key and Open passes straight to the page
 * manager. Build puts the controller on the root, then makes the labels and stores them in its
 * properties, where StartShow later writes the figures. TileRow and Tile make the two rows of
 * captioned figures.
 */
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The public-welfare page's look: a card over the dimmed page, the all-users total large on a
/// gold band, the user's month and all-time totals and both ranks as tiles, the page's description,
/// and the ways to the month board and the top list.
/// </summary>
public static class TimeGongyiTemplate
{
    public const string Name = "TimeGongyi";
    public const string Title = "时光火种公益";
    public const string GlobalCaption = "全体岚客已汇聚时光火种";
    /// <summary>
    /// Stays on the page when no description tip is found; otherwise the controller's Start
    /// replaces it.
    /// </summary>
    public const string DefaultDesc = "每一次专注都会点亮时光火种。火种每月汇聚成榜，也将化作公益的力量，温暖需要帮助的人。";
    public const string MonthBoardButtonName = "MonthBoardButton";
    public const string TopBoardButtonName = "TopBoardButton";
    public const string MonthBoardText = "时光火种月榜";
    public const string TopBoardText = "火种总榜";

    public static Template Create() => new(Name, Build);

    /// <summary>
    /// Open makes its own template, so it does not depend on this registration; lookups by the enum
    /// key do.
    /// </summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.TimeGongyiPrefab, Create());

    /// <summary>Opens the page (the partner page and the wish exchange lead here).</summary>
    public static TimeGongyiController? Open() => GlobalPrefabManager.Instance.OpenPage(Create()).GetComponent<TimeGongyiController>();

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        // Added before the dialog because the close action and both buttons take its methods.
        // StartShow writes to five labels without a null check, so all five must be assigned
        // before Start runs.
        var page = root.AddComponent<TimeGongyiController>();
        var dialog = Widgets.Dialog(root, "Dialog", Title, page.Close, dim: false, width: 640);

        var band = Widgets.Column(dialog.Body, "Global", Theme.Space(0.5f), Padding.Symmetric(Theme.Space(3), Theme.Space(2.5f)));
        band.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var bandImage = band.AddComponent<Image>();
        bandImage.Color = Theme.GoldLight;
        bandImage.CornerRadius = Theme.Radius;
        Widgets.Text(band, "Caption", GlobalCaption, Theme.TextSmall, Theme.GoldDeep, TextAlign.Center).Wrap = false;
        page.GlobalAmount = Widgets.Text(band, "GlobalAmount", string.Empty, Theme.TextDisplay, Theme.GoldDeep, TextAlign.Center, bold: true);
        page.GlobalAmount.Wrap = false;

        // The tiles start empty and StartShow fills them: an amount of 35 reads "35 枚", a rank of
        // 12 reads "12" and a rank of 0 reads "_".
        var amounts = TileRow(dialog.Body, "Amounts");
        page.CurrentMonthAmount = Tile(amounts, "CurrentMonthAmount", "本月收集");
        page.TotalAmount = Tile(amounts, "TotalAmount", "累计收集");
        var ranks = TileRow(dialog.Body, "Ranks");
        page.CurrentMonthRank = Tile(ranks, "CurrentMonthRank", "本月排名");
        page.LastMonthRank = Tile(ranks, "LastMonthRank", "上月排名");

        page.BizDescText = Widgets.Text(dialog.Body, "BizDesc", DefaultDesc, Theme.TextSmall, Theme.InkSoft);
        page.BizDescText.LineSpacing = 1.3f;

        Widgets.SecondaryButton(dialog.Buttons, TopBoardButtonName, TopBoardText, page.OpenTopRankPage, small: true);
        Widgets.RewardButton(dialog.Buttons, MonthBoardButtonName, MonthBoardText, page.OpenMonthRankPage, small: true);
    }

    private static SceneObject TileRow(SceneObject parent, string name)
    {
        var row = Widgets.Row(parent, name, Theme.Space(2));
        row.AddComponent<LayoutElement>().PreferredHeight = 104;
        // Relies on Widgets.Row having put a HorizontalLayoutGroup on the row; without one the
        // next line would throw.
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = true;
        return row;
    }

    /// <summary>
    /// Returns the value label, not the tile, so the caller can store it in the controller. The
    /// name serves twice: "TotalAmount" gives a tile "TotalAmountTile" holding a label
    /// "TotalAmount".
    /// </summary>
    private static Label Tile(SceneObject row, string name, string caption)
    {
        var tile = Widgets.Column(row, name + "Tile", Theme.Space(0.5f), Padding.Symmetric(Theme.Space(1), Theme.Space(1.5f)));
        Widgets.Outlined(tile.AddComponent<Image>(), Theme.Card, Theme.RadiusSmall);
        Widgets.Text(tile, "Caption", caption, Theme.TextCaption, Theme.InkFaint, TextAlign.Center).Wrap = false;
        var value = Widgets.Text(tile, name, string.Empty, Theme.TextLarge, Theme.JadeDeep, TextAlign.Center, bold: true);
        value.Wrap = false;
        return value;
    }
}
