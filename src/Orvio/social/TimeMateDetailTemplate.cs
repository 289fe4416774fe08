/*
 * Builds the partner page from top to bottom and binds its labels, picture and property container
 * to TimeMateDetailController, which fills them when it starts. Register enters the template in
 * the page catalogue, which must happen before the page is opened by its catalogue value. Stat,
 * PropertyRow and Bound make the repeated pieces; Stat and Bound return the value label for the
 * caller to bind, while PropertyRow wires a controller of its own. The controller later finds the
 * property rows by walking the container's children, so their order matters.
 */
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The partner page's look: a card over the dimmed page with the partner's picture and level, four
/// stat tiles, the six property rows (a tap shows a row's tip), the growth summary on a sunken
/// panel, and the ways on to the realm, the arena and the boards.
/// </summary>
public static class TimeMateDetailTemplate
{
    public const string Name = "TimeMateDetail";
    public const string PropertiesName = "Properties";
    public const string PropertyRowName = "Property";
    public const string ExploreButtonName = "ExploreButton";
    public const string ArenaButtonName = "ArenaButton";
    public const string LevelRankButtonName = "LevelRankButton";
    public const string SeedRankButtonName = "SeedRankButton";
    public const string ExploreText = "秘境探索";
    public const string ArenaText = "萌宠乱斗";
    public const string LevelRankText = "摸鱼之王总榜";
    public const string SeedRankText = "时光火种";
    public const string SecretButtonName = "SecretButton";
    public const string SecretText = "时光树洞";

    /// <summary>
    /// Used for the line and for the name and bounds inside it, so they stay equally high; an open
    /// tip adds its height below.
    /// </summary>
    private const float RowHeight = 46f;

    public static Template Create() => new(Name, Build);

    /// <summary>
    /// Ties the template to the enum value, so that callers can open the page without knowing this
    /// class.
    /// </summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.TimeMateDetailPrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        var page = root.AddComponent<TimeMateDetailController>();
        // Hands over the method itself and not a finished template; OpenArena calls it each time
        // the arena is opened.
        page.ArenaTemplate = TimeMateArenaTemplate.Create;
        // The title is left empty here because DataInit writes it through page.Title, bound on the
        // next line.
        var (dialog, _) = MateDialog.Build(root, string.Empty, page.Close, 660, HelpTipsEnum.TimeMateDetailTip);
        page.Title = dialog.Title;

        var head = Widgets.Row(dialog.Body, "Head", Theme.Space(3));
        head.AddComponent<LayoutElement>().PreferredHeight = 128;
        head.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        var halo = Widgets.RoundBadge(head, "Halo", 124, Theme.JadeLight);
        // A picture of 112 centred in a badge of 124 leaves a ring of 6 on each side.
        page.Picture = Widgets.CentredPicture(halo.Owner, "Picture", Art.Partner, 112, Color.White);
        var names = Widgets.Column(head, "Texts", Theme.Space(1));
        // The text column takes the width that the badge leaves free.
        Widgets.Grow(names);
        names.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAlign.Left;
        page.LevelText = Widgets.Text(names, "Level", string.Empty, Theme.TextLarge, Theme.JadeDeep, bold: true);
        page.LevelText.Wrap = false;
        page.RunProgressText = Widgets.Text(names, "RunProgress", string.Empty, Theme.TextSmall, Theme.InkSoft);
        page.RunProgressText.Wrap = false;

        var stats = Widgets.Row(dialog.Body, "Stats", Theme.Space(1.5f));
        stats.AddComponent<LayoutElement>().PreferredHeight = 100;
        var statRow = stats.GetComponent<HorizontalLayoutGroup>()!;
        // The tiles are stretched to fill the row in both directions, so they come out equally
        // high.
        statRow.ChildForceExpandWidth = true;
        statRow.ChildForceExpandHeight = true;
        page.BloodText = Stat(stats, "Blood", "生命", Theme.CarpRed);
        page.AttackText = Stat(stats, "Attack", "攻击", Theme.GoldDeep);
        page.DefenseText = Stat(stats, "Defense", "防御", Theme.JadeDeep);
        page.PowerText = Stat(stats, "Power", "灵力", Theme.InkSoft);

        // Its value carries its unit: a size smaller, and smaller still before it would run over.
        page.PowerText.FontSize = Theme.TextBody;
        page.PowerText.OneLineFontSize = Theme.TextCaption;

        var properties = Widgets.Column(dialog.Body, PropertiesName, Theme.Space(0.5f));
        // The container grows when a tapped row opens its tip, which moves the summary and the
        // links down.
        properties.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Creates Property0 to Property5. ListProperties matches rows to properties by position,
        // so a row added or moved here changes which property appears where.
        for (var i = 0; i < 6; i++)
        {
            PropertyRow(properties, PropertyRowName + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        page.PropertiesParent = properties;

        var summary = Widgets.Column(dialog.Body, "Summary", 0, Padding.Symmetric(Theme.Space(2.5f), Theme.Space(2)));
        // The summary's length varies, either the server's text or the five lines built locally,
        // so the panel takes its height from the text.
        summary.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var well = summary.AddComponent<Image>();
        well.Color = Theme.PaperDeep;
        well.CornerRadius = Theme.Radius;
        page.RunTimeText = Widgets.Text(summary, "RunTime", string.Empty, Theme.TextSmall, Theme.InkSoft);
        // Extra line spacing, as the summary usually runs over several lines.
        page.RunTimeText.LineSpacing = 1.3f;

        var links = Widgets.Row(dialog.Body, "Links", Theme.Space(2));
        links.AddComponent<LayoutElement>().PreferredHeight = 56;
        var linkRow = links.GetComponent<HorizontalLayoutGroup>()!;
        linkRow.ChildAlignment = TextAlign.Center;
        // The arrow is added here and not in the constant, so the constant stays the plain
        // caption.
        Widgets.TextButton(links, LevelRankButtonName, LevelRankText + " ›", page.OpenMateLevelRankPage);
        Widgets.TextButton(links, SeedRankButtonName, SeedRankText + " ›", page.OpenTimeSeedPage, Theme.GoldDeep);
        Widgets.TextButton(links, SecretButtonName, SecretText + " ›", page.OpenTimeSecret, Theme.InkSoft);

        var buttons = dialog.Buttons;
        // Opens the arena over this page, whereas the button below closes this page once the realm
        // has been opened.
        Widgets.SecondaryButton(buttons, ArenaButtonName, ArenaText, page.OpenArena, small: true);
        Widgets.PrimaryButton(buttons, ExploreButtonName, ExploreText, page.OpenTimeMateBattle, small: true);
    }

    /// <summary>
    /// Makes a bordered tile with a fixed caption above an empty value, and returns only the value
    /// label, since the caption does not change.
    /// </summary>
    private static Label Stat(SceneObject parent, string name, string caption, Color color)
    {
        var tile = Widgets.Column(parent, name, Theme.Space(0.5f), Padding.Symmetric(Theme.Space(1), Theme.Space(1.5f)));
        Widgets.Outlined(tile.AddComponent<Image>(), Theme.Card, Theme.RadiusSmall);
        tile.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        var width = tile.AddComponent<LayoutElement>();
        // Preferred and minimum width are both 120 and the flexible share is 1, so the four tiles
        // need at least 480 plus gaps and divide the rest equally. A long value cannot make its
        // own tile wider than the others.
        width.PreferredWidth = 120;
        width.MinWidth = 120;
        width.FlexibleWidth = 1;
        Widgets.Text(tile, "Caption", caption, Theme.TextCaption, Theme.InkFaint, TextAlign.Center).Wrap = false;
        var value = Widgets.Text(tile, "Value", string.Empty, Theme.TextLarge, color, TextAlign.Center, bold: true);
        value.Wrap = false;
        return value;
    }

    /// <summary>
    /// Builds a column of three parts: the line with name and bounds, a divider, and a tip that
    /// starts hidden. The whole column acts as the button.
    /// </summary>
    private static void PropertyRow(SceneObject parent, string name)
    {
        var row = Widgets.Column(parent, name, 0);
        row.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Draws nothing, but gives the button added below a surface that covers the entire row.
        row.AddComponent<Image>().Color = Color.Clear;
        var line = Widgets.Row(row, "Line", Theme.Space(2), Padding.Symmetric(Theme.Space(2), 0));
        line.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        line.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        var label = Widgets.Text(line, "Name", string.Empty, Theme.TextBody, Theme.Ink, TextAlign.Left, bold: true);
        label.Wrap = false;
        // A fixed name width of 96, with 150 for each bound, makes the columns line up from row to
        // row: 396 in all before gaps.
        Widgets.Sized(label.Owner, 96, RowHeight);
        var upper = Bound(line, "Upper", "上限", Theme.JadeDeep);
        var lower = Bound(line, "Lower", "下限", Theme.GoldDeep);
        // Takes up the width left over, so the name and bounds stay at the left.
        Widgets.Spacer(line);
        Widgets.Divider(row);

        var tip = Widgets.Text(row, "Tip", string.Empty, Theme.TextCaption, Theme.InkFaint);
        // Hidden at first, so it takes no room until ToggleTip shows it.
        tip.Owner.SetActive(false);

        // ListProperties looks for this component on each child of the container and skips
        // children without it, so it has to sit on the row's outer object. The labels are bound
        // before the button is wired.
        var controller = row.AddComponent<TimeMatePropertyController>();
        controller.PropertyText = label;
        controller.UpperText = upper;
        controller.LowerText = lower;
        controller.TipText = tip;
        var button = row.AddComponent<Button>();
        // Scale 1 keeps the row at its size while pressed; a row this wide would otherwise visibly
        // shrink with its text.
        button.PressedScale = 1f;
        button.OnClick.AddListener(controller.ToggleTip);
    }

    // A bound: its caption and value in an object of their own, which the row hides when absent.
    private static Label Bound(SceneObject line, string name, string caption, Color color)
    {
        var holder = Widgets.Row(line, name, Theme.Space(1));
        // The fixed width keeps a short value and a long one from shifting what stands to the
        // right.
        Widgets.Sized(holder, 150, RowHeight);
        holder.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Left;
        Widgets.Text(holder, "Caption", caption, Theme.TextCaption, Theme.InkFaint, TextAlign.Left).Wrap = false;
        var value = Widgets.Text(holder, "Value", string.Empty, Theme.TextBody, color, TextAlign.Left, bold: true);
        value.Wrap = false;
        // Only the value label is returned, and the holder is reached as its parent.
        return value;
    }
}
