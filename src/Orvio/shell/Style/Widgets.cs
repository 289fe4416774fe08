using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// Builds the shared parts of every page in the look of <see cref="Theme"/>, so that a page is
/// a few lines. Each method makes its node under <paramref name="parent"/> with the name given
/// (a button's text is its child "Label") and returns what the page works with. Parts size
/// themselves for layout groups; outside one they are placed by their anchors.
/// </summary>
public static class Widgets
{
    /// <summary>A full-screen page on paper; its children stack top to bottom at full width.</summary>
    public static SceneObject Page(SceneObject parent, string name)
    {
        var page = new SceneObject(name, parent);
        page.Rect.StretchFull();
        page.AddComponent<Image>().Color = Theme.Paper;
        Stack(page, 0, default);
        return page;
    }

    /// <summary>A full-screen popup page on paper that opens and closes with the shared motion.</summary>
    public static Popup FullPage(SceneObject root)
    {
        root.Rect.StretchFull();
        root.AddComponent<Image>().Color = Theme.Paper;
        var popup = root.AddComponent<Popup>();
        popup.BackgroundColor = Theme.Paper;
        popup.BgAlpha = 1f;
        PopupMotion.Add(root);
        return popup;
    }

    /// <summary>A full-screen popup root for a dialog page, with the shared motion; the dialog brings its own backdrop.</summary>
    public static Popup PopupPage(SceneObject root)
    {
        root.Rect.StretchFull();
        var popup = root.AddComponent<Popup>();
        PopupMotion.Add(root);
        return popup;
    }

    /// <summary>Children top to bottom at full width.</summary>
    public static SceneObject Column(SceneObject parent, string name, float spacing = Theme.Gap, Padding padding = default)
    {
        var node = new SceneObject(name, parent);
        node.Rect.StretchFull();
        Stack(node, spacing, padding);
        return node;
    }

    /// <summary>Children left to right, centred on the row's height.</summary>
    public static SceneObject Row(SceneObject parent, string name, float spacing = Theme.Gap, Padding padding = default)
    {
        var node = new SceneObject(name, parent);
        node.Rect.StretchFull();
        var group = node.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = padding;
        group.ChildAlignment = TextAlign.Left;
        return node;
    }

    /// <summary>Empty space: a fixed <paramref name="size"/> in both directions, or, when negative, all the space left over.</summary>
    public static SceneObject Spacer(SceneObject parent, float size = -1, string name = "Spacer")
    {
        var node = new SceneObject(name, parent);
        var element = node.AddComponent<LayoutElement>();
        if (size >= 0)
        {
            node.Rect.SetSize(size, size);
            element.PreferredWidth = size;
            element.PreferredHeight = size;
        }
        else
        {
            node.Rect.SetSize(0, 0);
            element.FlexibleWidth = 1;
            element.FlexibleHeight = 1;
        }

        return node;
    }

    /// <summary>Gives a node a fixed size, in a layout group or by its anchors.</summary>
    public static SceneObject Sized(SceneObject node, float width, float height)
    {
        node.Rect.SetSize(width, height);
        var element = node.GetOrAddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = height;
        return node;
    }

    /// <summary>Lets a node take the space left over in its layout group.</summary>
    public static SceneObject Grow(SceneObject node, float weight = 1)
    {
        var element = node.GetOrAddComponent<LayoutElement>();
        element.FlexibleWidth = weight;
        element.FlexibleHeight = weight;
        return node;
    }

    /// <summary>A rounded card; its children stack top to bottom inside its padding.</summary>
    public static SceneObject Card(SceneObject parent, string name, float padding = Theme.CardPadding, float spacing = Theme.Gap)
    {
        var card = new SceneObject(name, parent);
        card.Rect.StretchFull();
        Outlined(card.AddComponent<Image>(), Theme.Card, Theme.Radius);
        Stack(card, spacing, Padding.All(padding));
        card.AddComponent<LayoutElement>().FlexibleWidth = 1;
        return card;
    }

    /// <summary>
    /// Dresses <paramref name="root"/> as one of a page's tall panels: a large rounded card of a
    /// fixed height across the column, its children stacked top to bottom inside.
    /// </summary>
    public static void PanelCard(SceneObject root, float height)
    {
        Band(root, height);
        Outlined(root.AddComponent<Image>(), Theme.Card, Theme.RadiusLarge);
        Stack(root, Theme.Space(1.5f), new Padding(Theme.Space(3), Theme.Space(2.5f), Theme.Space(3), Theme.Space(1.5f)));
    }

    /// <summary>A text in the theme's ink; rich-text tags apply.</summary>
    public static Label Text(SceneObject parent, string name, string text, float size = Theme.TextBody, Color? color = null, TextAlign align = TextAlign.TopLeft, bool bold = false)
    {
        var node = new SceneObject(name, parent);
        node.Rect.StretchFull();
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Theme.Ink;
        label.Alignment = align;
        label.Bold = bold;
        return label;
    }

    /// <summary>The main action of a page or dialog: a jade pill with light text.</summary>
    public static Button PrimaryButton(SceneObject parent, string name, string text, Action? onClick = null, bool small = false) =>
        MakeButton(parent, name, text, Theme.Jade, Theme.OnAccent, Color.Clear, small, onClick);

    /// <summary>A second choice beside the main one: jade outline and text on the card colour.</summary>
    public static Button SecondaryButton(SceneObject parent, string name, string text, Action? onClick = null, bool small = false) =>
        MakeButton(parent, name, text, Theme.Card, Theme.Jade, Theme.Jade, small, onClick);

    /// <summary>A claim or buy action: a gold pill.</summary>
    public static Button RewardButton(SceneObject parent, string name, string text, Action? onClick = null, bool small = false) =>
        MakeButton(parent, name, text, Theme.Gold, Theme.OnAccent, Color.Clear, small, onClick);

    /// <summary>A bare text that reacts to taps (a link-like action).</summary>
    public static Button TextButton(SceneObject parent, string name, string text, Action? onClick = null, Color? color = null)
    {
        var node = new SceneObject(name, parent);
        node.AddComponent<Image>().Color = Color.Clear;
        var button = node.AddComponent<Button>();
        var group = node.AddComponent<HorizontalLayoutGroup>();
        group.Padding = Padding.Symmetric(Theme.Space(1), Theme.Space(1));
        group.ChildAlignment = TextAlign.Center;
        FitToContent(node);
        OneLine(node, "Label", text, Theme.TextBody, color ?? Theme.Jade, TextAlign.Center);
        return Listen(button, onClick);
    }

    /// <summary>A round tap target around a tinted glyph (back, close, settings...).</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite icon, Action? onClick = null, Color? tint = null, float size = Theme.IconButtonSize)
    {
        var node = new SceneObject(name, parent);
        Sized(node, size, size);
        var hit = node.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.CornerRadius = size / 2f;
        var button = node.AddComponent<Button>();
        var glyph = new SceneObject("Icon", node);
        glyph.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.5f, size * 0.5f));
        Glyph(glyph.AddComponent<Image>(), icon).Color = tint ?? Theme.Ink;
        return Listen(button, onClick);
    }

    /// <summary>A picture that keeps its proportions; taps pass through it.</summary>
    public static Image Picture(SceneObject parent, string name, Sprite sprite, float width, float? height = null)
    {
        var node = new SceneObject(name, parent);
        Sized(node, width, height ?? width);
        return Glyph(node.AddComponent<Image>(), sprite);
    }

    /// <summary>
    /// A pot with a plant in it (or an empty pot when <paramref name="flower"/> is null): the
    /// plant's foot sits on the pot's soil. The node is <paramref name="width"/> wide and tall
    /// enough for a grown flower; its children are "Pot" and "Flower".
    /// </summary>
    public static SceneObject PottedFlower(SceneObject parent, string name, float width, Sprite? flower, bool locked = false)
    {
        var rise = width * (Art.FlowerFoot - Art.PotSoil);
        var node = new SceneObject(name, parent);
        Sized(node, width, width + rise);
        var pot = Picture(node, "Pot", locked ? Art.LockedPot : Art.Pot, width);
        pot.Rect.Place(new Vector2(0.5f, 1), new Vector2(width, width));
        var plant = Picture(node, "Flower", flower ?? Art.Flower(0), width);
        plant.Rect.Place(new Vector2(0.5f, 0), new Vector2(width, width));
        plant.Owner.SetActive(flower is not null);
        return node;
    }

    /// <summary>An icon followed by a text, sized to both (a balance in the top bar, an amount in a reward cell).</summary>
    public static Label IconText(SceneObject parent, string name, Sprite icon, string text, float size = Theme.TextBody, Color? color = null)
    {
        var node = new SceneObject(name, parent);
        var group = node.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = Theme.Space(1);
        group.ChildAlignment = TextAlign.Left;
        FitToContent(node);
        Picture(node, "Icon", icon, size * 1.4f);
        return OneLine(node, "Label", text, size, color);
    }

    /// <summary>The name of a title bar's back arrow; the back key taps it on a popup without quick close.</summary>
    public const string BackButtonName = "BackButton";

    /// <summary>
    /// The bar at the top of a page: the title in the middle, a back button on the left when
    /// <paramref name="onBack"/> is given, and <see cref="TitleBarParts.Actions"/> on the right.
    /// </summary>
    public static TitleBarParts TitleBar(SceneObject parent, string title, Action? onBack = null, string name = "TitleBar")
    {
        var bar = new SceneObject(name, parent);
        bar.Rect.TopBand(Theme.TitleBarHeight);
        bar.AddComponent<LayoutElement>().PreferredHeight = Theme.TitleBarHeight;
        bar.AddComponent<Image>().Color = Theme.Paper;

        var label = OneLine(bar, "Title", title, Theme.TextTitle, Theme.Ink, TextAlign.Center, bold: true);
        label.Rect.StretchFull(left: 120, right: 120);

        Button? back = null;
        if (onBack is not null)
        {
            back = IconButton(bar, BackButtonName, Art.Back, onBack);
            back.Rect.Place(new Vector2(0, 0.5f), back.Rect.SizeDelta, new Vector2(Theme.Space(2), 0));
        }

        var actions = new SceneObject("Actions", bar);
        actions.Rect.AnchorMin = new Vector2(1, 0);
        actions.Rect.AnchorMax = new Vector2(1, 1);
        actions.Rect.Pivot = new Vector2(1, 0.5f);
        actions.Rect.SizeDelta = new Vector2(240, 0);
        actions.Rect.AnchoredPosition = new Vector2(-Theme.Space(2), 0);
        var row = actions.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlign.Right;
        row.Spacing = Theme.Space(1);

        var line = new SceneObject("Divider", bar);
        line.Rect.BottomBand(Theme.LineWidth);
        line.AddComponent<Image>().Color = Theme.Line;
        return new TitleBarParts(bar, label, back, actions);
    }

    /// <summary>
    /// The opening of a titled full page: the page's "Wrapper" column with its title bar on top,
    /// the back button closing the page. The page's body goes into the wrapper below the bar.
    /// </summary>
    public static (SceneObject Wrapper, TitleBarParts Bar) TitledColumn(SceneObject root, string title, Action onBack)
    {
        var wrapper = Column(root, "Wrapper", 0);
        return (wrapper, TitleBar(wrapper, title, onBack));
    }

    /// <summary>
    /// The head band of a full page, of the height given: a back button on the left and, centred
    /// between the side buttons' room, a small caption over the bold title; a line underneath.
    /// </summary>
    public static PageHeadParts PageHead(SceneObject parent, string name, float height, Action onBack, string backName, string captionName, string caption, string titleName, string title)
    {
        var top = new SceneObject(name, parent);
        top.AddComponent<LayoutElement>().PreferredHeight = height;
        top.AddComponent<Image>().Color = Theme.Paper;

        var back = IconButton(top, backName, Art.Back, onBack, Theme.InkSoft);
        back.Rect.Place(new Vector2(0, 0.5f), back.Rect.SizeDelta, new Vector2(Theme.Space(2), 0));

        var titles = new SceneObject("Titles", top);
        titles.Rect.StretchFull(left: 112, top: Theme.Space(2), right: 112, bottom: Theme.Space(2));
        var stack = titles.AddComponent<VerticalLayoutGroup>();
        stack.ChildForceExpandWidth = true;
        stack.ChildAlignment = TextAlign.Center;
        stack.Spacing = Theme.Space(0.5f);
        Text(titles, captionName, caption, Theme.TextCaption, Theme.InkFaint, TextAlign.Center).Wrap = false;
        var label = Text(titles, titleName, title, Theme.TextTitle, Theme.Ink, TextAlign.Center, bold: true);
        label.Wrap = false;

        var line = new SceneObject("Divider", top);
        line.AddComponent<LayoutElement>().IgnoreLayout = true;
        line.Rect.BottomBand(Theme.LineWidth, left: Theme.PageMargin, right: Theme.PageMargin);
        line.AddComponent<Image>().Color = Theme.Line;
        return new PageHeadParts(top, back, label);
    }

    /// <summary>
    /// The bottom tab bar: one equal-width tab for each <see cref="TabEntry"/>, an icon over its label with a
    /// red dot at the icon's corner. Nothing is selected until <see cref="TabBar.Select"/>.
    /// </summary>
    public static TabBar TabBar(SceneObject parent, IReadOnlyList<TabEntry> tabs, string name = "TabBar")
    {
        var node = new SceneObject(name, parent);
        node.Rect.BottomBand(Theme.TabBarHeight);
        node.AddComponent<LayoutElement>().PreferredHeight = Theme.TabBarHeight;
        node.AddComponent<Image>().Color = Theme.Card;
        var row = node.AddComponent<HorizontalLayoutGroup>();
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        var bar = node.AddComponent<TabBar>();

        var line = new SceneObject("Divider", node);
        line.Rect.TopBand(Theme.LineWidth);
        line.AddComponent<LayoutElement>().IgnoreLayout = true;
        line.AddComponent<Image>().Color = Theme.Line;

        foreach (var tab in tabs)
        {
            bar.Add(MakeTab(node, tab));
        }

        return bar;
    }

    /// <summary>A row of a list on the card colour; tappable (with a chevron) when <paramref name="onClick"/> is given.</summary>
    public static ListRowParts ListRow(SceneObject parent, string name, string title, string? subtitle = null, Sprite? icon = null, string? value = null, Action? onClick = null)
    {
        var row = new SceneObject(name, parent);
        row.Rect.TopBand(Theme.RowHeight);
        var background = row.AddComponent<Image>();
        background.Color = Theme.Card;
        background.CornerRadius = Theme.Radius;
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Padding = Padding.Symmetric(Theme.Space(3), Theme.Space(2));
        group.Spacing = Theme.Space(2);
        group.ChildAlignment = TextAlign.Left;
        var element = row.AddComponent<LayoutElement>();
        element.MinHeight = Theme.RowHeight;
        element.FlexibleWidth = 1;

        Image? iconImage = null;
        if (icon is not null)
        {
            iconImage = Picture(row, "Icon", icon, Theme.RowIconSize);
        }

        // The texts take the width left over, and long titles wrap instead of pushing the value out.
        var texts = Column(row, "Texts", spacing: Theme.Space(0.5f));
        texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var titleLabel = Text(texts, "Title", title, Theme.TextBody, Theme.Ink);
        var subtitleLabel = Text(texts, "Subtitle", subtitle ?? string.Empty, Theme.TextSmall, Theme.InkSoft);
        subtitleLabel.Owner.SetActive(subtitle is not null);

        var valueLabel = OneLine(row, "Value", value ?? string.Empty, Theme.TextSmall, Theme.InkSoft, TextAlign.Right);
        valueLabel.Owner.SetActive(value is not null);

        var trailing = Row(row, "Trailing", spacing: Theme.Space(1));
        trailing.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Right;

        Button? button = null;
        if (onClick is not null)
        {
            button = row.AddComponent<Button>();
            button.PressedScale = 0.98f;
            button.OnClick.AddListener(onClick);
            var chevron = Picture(row, "Chevron", Art.Chevron, 28);
            chevron.Color = Theme.InkFaint;
        }

        return new ListRowParts(row, button, iconImage, titleLabel, subtitleLabel, valueLabel, trailing);
    }

    /// <summary>A small pill with a short text ("新", "3", "已领取"), sized to it also where a column stretches its children.</summary>
    public static Label Badge(SceneObject parent, string name, string text, Color? color = null)
    {
        var node = new SceneObject(name, parent);
        var holder = node.AddComponent<HorizontalLayoutGroup>();
        holder.ChildAlignment = TextAlign.Left;
        FitToContent(node);

        var pill = new SceneObject("Pill", node);
        Surface(pill, color ?? Theme.CarpRed, 999f);
        var group = pill.AddComponent<HorizontalLayoutGroup>();
        group.Padding = Padding.Symmetric(Theme.Space(1.5f), Theme.Space(0.5f));
        group.ChildAlignment = TextAlign.Center;
        return OneLine(pill, "Label", text, Theme.TextCaption, Theme.OnAccent, TextAlign.Center, bold: true);
    }

    /// <summary>
    /// A red dot on the top-right corner of <paramref name="parent"/>, outside its layout; hide
    /// it with SetActive. On an icon button, give it the button's "Icon" child so that it sits on the glyph.
    /// </summary>
    public static SceneObject RedDot(SceneObject parent, string name = "RedDot", float size = Theme.RedDotSize)
    {
        var dot = new SceneObject(name, parent);
        dot.AddComponent<LayoutElement>().IgnoreLayout = true;
        dot.Rect.AnchorMin = new Vector2(1, 0);
        dot.Rect.AnchorMax = new Vector2(1, 0);
        dot.Rect.Pivot = new Vector2(0.5f, 0.5f);
        dot.Rect.SizeDelta = new Vector2(size, size);
        dot.Rect.AnchoredPosition = new Vector2(-size * 0.3f, size * 0.3f);
        var image = Surface(dot, Theme.RedDot, size / 2f);
        image.OutlineColor = Theme.Card;
        image.OutlineWidth = Theme.LineWidth + 1;
        return dot;
    }

    /// <summary>
    /// A vertical list that scrolls, taking the height left in its page; returns the content
    /// to fill (children stack at full width within the page margins).
    /// </summary>
    public static SceneObject ScrollList(SceneObject parent, string name, float spacing = Theme.Gap)
    {
        var node = new SceneObject(name, parent);
        node.Rect.StretchFull();
        Grow(node);
        node.AddComponent<Image>().Color = Color.Clear;
        var scroll = node.AddComponent<ScrollView>();
        scroll.Viewport = node;

        var content = new SceneObject("Content", node);
        Stack(content, spacing, new Padding(Theme.PageMargin, Theme.Space(2), Theme.PageMargin, Theme.Space(4)));
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return content;
    }

    /// <summary>
    /// A centred card over the dimmed background (or, with <paramref name="dim"/> false, over
    /// nothing, for a popup that brings its own background). A close mark is shown when
    /// <paramref name="onClose"/> is given; the title is hidden when none is given.
    /// </summary>
    public static DialogParts Dialog(SceneObject parent, string name, string? title = null, Action? onClose = null, bool dim = true, float width = Theme.DialogWidth)
    {
        var root = new SceneObject(name, parent);
        root.Rect.StretchFull();
        if (dim)
        {
            root.AddComponent<Image>().Color = Theme.PopupDim;
        }

        var card = new SceneObject("Card", root);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(width, 0));
        var image = card.AddComponent<Image>();
        image.Color = Theme.Card;
        image.CornerRadius = Theme.RadiusLarge;
        Stack(card, Theme.Space(3), new Padding(Theme.Space(5), Theme.Space(5), Theme.Space(5), Theme.Space(4)));
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var titleLabel = Text(card, "Title", title ?? string.Empty, Theme.TextTitle, Theme.Ink, TextAlign.Center, bold: true);
        titleLabel.Owner.SetActive(title is not null);
        var body = Column(card, "Body", spacing: Theme.Space(2));
        var buttons = Row(card, "Buttons", spacing: Theme.Space(3));
        var buttonRow = buttons.GetComponent<HorizontalLayoutGroup>()!;
        buttonRow.ChildForceExpandWidth = true;
        buttonRow.ChildAlignment = TextAlign.Center;

        Button? close = null;
        if (onClose is not null)
        {
            close = IconButton(card, "CloseButton", Art.Close, onClose, Theme.InkSoft, 64);
            close.Owner.GetComponent<LayoutElement>()!.IgnoreLayout = true;
            close.Rect.Place(new Vector2(1, 0), close.Rect.SizeDelta, new Vector2(-Theme.Space(1.5f), Theme.Space(1.5f)));
        }

        return new DialogParts(root, card, titleLabel, body, buttons, close);
    }

    /// <summary>
    /// The card of a popup page that brings its own background: <see cref="Dialog"/> named
    /// "Dialog", undimmed, with the roomier top inset the list and form popups share.
    /// </summary>
    public static DialogParts PopupDialog(SceneObject parent, string? title, Action? onClose, float width)
    {
        var dialog = Dialog(parent, "Dialog", title, onClose, dim: false, width: width);
        dialog.Card.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(Theme.Space(4), Theme.Space(5), Theme.Space(4), Theme.Space(4));
        return dialog;
    }

    /// <summary>
    /// The round face of a small outlined mark button (a page's "?" help, a guide's "引"), the
    /// mark centred on one line; the caller adds its controller and the button.
    /// </summary>
    public static SceneObject RoundMark(SceneObject parent, string name, float size, Color face, Color outline, string mark, float markSize, Color markColor)
    {
        var node = new SceneObject(name, parent);
        Sized(node, size, size);
        var image = node.AddComponent<Image>();
        image.Color = face;
        image.CornerRadius = size / 2f;
        image.OutlineColor = outline;
        image.OutlineWidth = Theme.LineWidth;
        var label = Text(node, "Mark", mark, markSize, markColor, TextAlign.Center, bold: true);
        label.Rect.StretchFull();
        label.Wrap = false;
        return node;
    }

    /// <summary>
    /// A tappable row of a settings-like page: an outlined card with the jade icon, the title (and
    /// the subtitle, when given) and an empty value on the right in body size.
    /// </summary>
    public static ListRowParts CardRow(SceneObject parent, string name, string title, string? subtitle, Action onClick, Sprite? icon = null)
    {
        var row = ListRow(parent, name, title, subtitle, icon, string.Empty, onClick);
        Outlined(row.Root.GetComponent<Image>()!, Theme.Card, Theme.Radius);
        if (row.Icon is { } mark)
        {
            mark.Color = Theme.Jade;
            Sized(mark.Owner, 48, 48);
        }

        row.Value.FontSize = Theme.TextBody;
        return row;
    }

    /// <summary>
    /// A whole-number field stretching across its row, filled with <paramref name="text"/> without
    /// notifying, its unit written inside on the right.
    /// </summary>
    public static InputField NumberInput(SceneObject parent, string name, string hint, string unit, int limit, string text)
    {
        var field = Input(parent, name, hint, limit);
        field.ContentType = InputContentType.IntegerNumber;
        field.SetTextWithoutNotify(text);
        field.Owner.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        field.TextLabel!.Rect.StretchFull(left: Theme.Space(3), right: Theme.Space(8));
        var label = Text(field.Owner, "Unit", unit, Theme.TextBody, Theme.InkSoft, TextAlign.Right);
        label.Wrap = false;
        label.Rect.StretchFull(right: Theme.Space(3));
        return field;
    }

    /// <summary>
    /// A bottom tab's page on paper, built asleep so it wakes when its tab shows it with every
    /// part in place; returns its column, children at full width.
    /// </summary>
    public static VerticalLayoutGroup TabPage(SceneObject parent, string name)
    {
        var page = new SceneObject(name, parent);
        page.SetActive(false);
        page.Rect.StretchFull();
        page.AddComponent<Image>().Color = Theme.Paper;
        var column = page.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandWidth = true;
        return column;
    }

    /// <summary>
    /// Makes <paramref name="root"/> a list item on an outlined card that grows with its content,
    /// its parts left to right from the left edge.
    /// </summary>
    public static HorizontalLayoutGroup CardItem(SceneObject root, Padding padding)
    {
        root.AddComponent<LayoutElement>().FlexibleWidth = 1;
        Outlined(root.AddComponent<Image>(), Theme.Card, Theme.Radius);
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Padding = padding;
        row.Spacing = Theme.Space(2);
        row.ChildAlignment = TextAlign.Left;
        root.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return row;
    }

    /// <summary>
    /// A sunken, rounded well of a fixed height across a dialog's body, clipping a scroll list;
    /// returns the list's content, inset by <paramref name="inset"/> on every side. The well is
    /// deep paper unless <paramref name="fill"/> gives another colour (a sheet to read).
    /// </summary>
    public static SceneObject ScrollWell(SceneObject parent, string name, float height, string listName, float spacing, float inset, Color? fill = null)
    {
        var well = new SceneObject(name, parent);
        var element = well.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.FlexibleWidth = 1;
        var image = well.AddComponent<Image>();
        image.Color = fill ?? Theme.PaperDeep;
        image.CornerRadius = Theme.Radius;
        well.AddComponent<RectMask>();
        var content = ScrollList(well, listName, spacing);
        content.GetComponent<VerticalLayoutGroup>()!.Padding = Padding.All(inset);
        return content;
    }

    /// <summary>A bar filled from the left by the returned image's FillAmount.</summary>
    public static Image ProgressBar(SceneObject parent, string name, Color? color = null, float height = 16f)
    {
        var track = new SceneObject(name, parent);
        Band(track, height);
        Surface(track, Theme.PaperDeep, height / 2f);

        var fill = new SceneObject("Fill", track);
        fill.Rect.StretchFull();
        var image = Surface(fill, color ?? Theme.Jade, height / 2f);
        image.Fill = ImageFill.Horizontal;
        image.FillAmount = 0;
        return image;
    }

    /// <summary>
    /// A turning ring of <paramref name="size"/> in the middle of its node "Spinner": a track, the
    /// ring filled round by <see cref="LoadingSpinner"/>, and a hole <paramref name="ringWidth"/> in.
    /// </summary>
    public static SceneObject Spinner(SceneObject parent, float size, Color track, Color ring, Color hole, float ringWidth)
    {
        var spinner = new SceneObject("Spinner", parent);
        spinner.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        Circle(spinner, "Track", size, track);
        var fill = Circle(spinner, "Ring", size, ring);
        fill.Fill = ImageFill.Radial;
        Circle(spinner, "Hole", size - ringWidth, hole);
        spinner.AddComponent<LoadingSpinner>().Ring = fill;
        return spinner;
    }

    /// <summary>
    /// The dark bubble of a tooltip under its owner, hidden until shown: a text and a smaller
    /// text under it, stacked; <paramref name="anchorX"/> is where along the owner's bottom edge it hangs.
    /// </summary>
    public static SceneObject TooltipBubble(SceneObject owner, float anchorX, float width, string text = "", string subText = "")
    {
        var bubble = new SceneObject("Tooltip", owner);
        bubble.AddComponent<LayoutElement>().IgnoreLayout = true;
        bubble.Rect.AnchorMin = new Vector2(anchorX, 0);
        bubble.Rect.AnchorMax = new Vector2(anchorX, 0);
        bubble.Rect.Pivot = new Vector2(anchorX, 1);
        bubble.Rect.SizeDelta = new Vector2(width, 0);
        bubble.Rect.AnchoredPosition = new Vector2(0, -Theme.Space(1));
        Surface(bubble, Theme.Ink.WithAlpha(0.92f), Theme.RadiusSmall);
        Stack(bubble, Theme.Space(0.5f), Padding.Symmetric(Theme.Space(2), Theme.Space(1.5f)));
        bubble.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var content = bubble.AddComponent<OrvioToolTipContent>();
        content.Text = Text(bubble, "Text", text, Theme.TextSmall, Theme.OnAccent);
        content.SubText = Text(bubble, "SubText", subText, Theme.TextCaption, Theme.InkFaint);
        bubble.SetActive(false);
        return bubble;
    }

    /// <summary>A one-line text field with a hint shown while it is empty.</summary>
    public static InputField Input(SceneObject parent, string name, string placeholder, int characterLimit = 0)
    {
        var node = new SceneObject(name, parent);
        Band(node, Theme.InputHeight);
        Outlined(node.AddComponent<Image>(), Theme.Card, Theme.RadiusSmall);
        var field = node.AddComponent<InputField>();
        field.CharacterLimit = characterLimit;

        var text = OneLine(node, "Text", string.Empty, Theme.TextBody, Theme.Ink, TextAlign.Left);
        text.Rect.StretchFull(left: Theme.Space(3), right: Theme.Space(3));
        var hint = OneLine(node, "Placeholder", placeholder, Theme.TextBody, Theme.InkFaint, TextAlign.Left);
        hint.Rect.StretchFull(left: Theme.Space(3), right: Theme.Space(3));
        field.TextLabel = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// A soft shadow under a card that floats over the page (a toast, a banner): two see-through
    /// copies of its shape, a little lower and wider. It sits outside the card's layout; make it
    /// the card's first child, under the card's own backdrop.
    /// </summary>
    public static SceneObject Shadow(SceneObject parent, float radius, float drop = 6f, string name = "Shadow")
    {
        var node = new SceneObject(name, parent);
        node.AddComponent<LayoutElement>().IgnoreLayout = true;
        node.Rect.StretchFull();
        var spreads = new[] { (Spread: 4f, Alpha: 0.06f), (Spread: 1f, Alpha: 0.08f) };
        foreach (var (spread, alpha) in spreads)
        {
            var layer = new SceneObject("Layer", node);
            layer.Rect.StretchFull(left: -spread, top: drop - spread, right: -spread, bottom: -drop - spread);
            Surface(layer, Theme.Ink.WithAlpha(alpha), radius + spread);
        }

        return node;
    }

    /// <summary>A hairline across the width.</summary>
    public static Image Divider(SceneObject parent, string name = "Divider")
    {
        var node = new SceneObject(name, parent);
        Band(node, Theme.LineWidth);
        var image = node.AddComponent<Image>();
        image.Color = Theme.Line;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Gives <paramref name="image"/> the look of a card: its fill, its corners and the thin line round it.</summary>
    public static Image Outlined(Image image, Color fill, float radius)
    {
        image.Color = fill;
        image.CornerRadius = radius;
        image.OutlineColor = Theme.Line;
        image.OutlineWidth = Theme.LineWidth;
        return image;
    }

    /// <summary>Gives <paramref name="node"/> a fill of one colour with rounded corners that taps pass through.</summary>
    public static Image Surface(SceneObject node, Color color, float radius)
    {
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A round dial of <paramref name="size"/> at the centre of <paramref name="parent"/>: a track
    /// disc, a radial fill over it (empty at first) and an inner disc that leaves a ring of
    /// <paramref name="ringWidth"/> showing; taps pass through all three.
    /// </summary>
    public static (Image Fill, SceneObject Inner) RadialDial(SceneObject parent, string name, string fillName, float size, float ringWidth, Color track, Color fill, bool outlineInner)
    {
        var dial = new SceneObject(name, parent);
        dial.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        Surface(dial, track, size / 2f);

        var fillNode = new SceneObject(fillName, dial);
        fillNode.Rect.StretchFull();
        var fillImage = Surface(fillNode, fill, size / 2f);
        fillImage.Fill = ImageFill.Radial;
        fillImage.FillAmount = 0f;

        var innerSize = size - (ringWidth * 2f);
        var inner = new SceneObject("Inner", dial);
        inner.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(innerSize, innerSize));
        var innerImage = inner.AddComponent<Image>();
        innerImage.Color = Theme.Card;
        innerImage.CornerRadius = innerSize / 2f;
        if (outlineInner)
        {
            innerImage.OutlineColor = Theme.Line;
            innerImage.OutlineWidth = Theme.LineWidth;
        }

        innerImage.RaycastTarget = false;
        return (fillImage, inner);
    }

    /// <summary>A round badge of the size given that taps pass through, sized for a row or a column.</summary>
    public static Image RoundBadge(SceneObject parent, string name, float size, Color color)
    {
        var node = new SceneObject(name, parent);
        Sized(node, size, size);
        var image = Surface(node, color, size / 2f);
        return image;
    }

    /// <summary>A tinted picture of the size given at the centre of <paramref name="parent"/>, as on a badge.</summary>
    public static Image CentredPicture(SceneObject parent, string name, Sprite sprite, float size, Color color)
    {
        var image = Picture(parent, name, sprite, size);
        image.Color = color;
        image.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        return image;
    }

    /// <summary>
    /// A speech bubble over a pot or slot: a card outlined in jade that grows with its text,
    /// hidden (alpha 0) and never catching taps; the caller places it and fades its group.
    /// </summary>
    public static (SceneObject Bubble, CanvasGroup Group, Label Text) SpeechBubble(SceneObject parent, string name)
    {
        var bubble = new SceneObject(name, parent);
        bubble.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var bubbleImage = Surface(bubble, Theme.Card, Theme.RadiusSmall);
        bubbleImage.OutlineColor = Theme.Jade;
        bubbleImage.OutlineWidth = Theme.LineWidth;
        var bubbleColumn = bubble.AddComponent<VerticalLayoutGroup>();
        bubbleColumn.Padding = Padding.All(Theme.Space(1.5f));
        bubbleColumn.ChildForceExpandWidth = true;
        var group = bubble.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var bubbleText = Text(bubble, "Text", string.Empty, Theme.TextCaption, Theme.Ink, TextAlign.TopLeft);
        return (bubble, group, bubbleText);
    }

    /// <summary>A box with a check mark and its text to the right, sized to its content; the mark shows while on.</summary>
    public static Toggle CheckToggle(SceneObject parent, string name, string text)
    {
        var node = Row(parent, name, Theme.Space(1.5f));
        node.AddComponent<Image>().Color = Color.Clear;
        var fitter = node.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        node.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        var toggle = node.AddComponent<Toggle>();

        var box = new SceneObject("Box", node);
        Sized(box, 40, 40);
        var boxImage = Surface(box, Theme.Card, Theme.RadiusSmall);
        boxImage.OutlineColor = Theme.Jade;
        boxImage.OutlineWidth = Theme.LineWidth;
        var mark = new SceneObject("Checkmark", box);
        mark.Rect.StretchFull();
        Surface(mark, Theme.Jade, Theme.RadiusSmall);
        CentredPicture(mark, "Check", Art.Check, 26, Theme.OnAccent);

        var label = Text(node, "Label", text, Theme.TextSmall, Theme.InkSoft, TextAlign.Left);
        label.Wrap = false;
        toggle.Checkmark = mark;
        return toggle;
    }

    /// <summary>
    /// A pill that reads its text and turns jade while on; it grows with its row from
    /// <paramref name="minWidth"/>. Both labels are named <paramref name="labelName"/>.
    /// </summary>
    public static Toggle Chip(SceneObject parent, string name, string text, ToggleGroup? group, float minWidth, float height, float textSize = Theme.TextBody, string labelName = "Label")
    {
        var node = new SceneObject(name, parent);
        Sized(node, minWidth, height);
        var element = node.GetComponent<LayoutElement>()!;
        element.MinWidth = minWidth;
        element.FlexibleWidth = 1;
        Outlined(node.AddComponent<Image>(), Theme.Card, height / 2f);
        Text(node, labelName, text, textSize, Theme.InkSoft, TextAlign.Center).Wrap = false;

        var on = new SceneObject("Checkmark", node);
        on.AddComponent<LayoutElement>().IgnoreLayout = true;
        on.Rect.StretchFull();
        Surface(on, Theme.Jade, height / 2f);
        Text(on, labelName, text, textSize, Theme.OnAccent, TextAlign.Center, bold: true).Wrap = false;

        var toggle = node.AddComponent<Toggle>();
        toggle.PressedScale = 0.96f;
        toggle.Checkmark = on;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// Makes <paramref name="track"/> a rounded switch of the size given: its knob on the left on
    /// grey, and the returned "Checkmark" (to hand to the toggle) with its knob on the right on jade.
    /// The grey takes taps only when <paramref name="hitTarget"/>: where the track is all the toggle has.
    /// </summary>
    public static SceneObject SwitchTrack(SceneObject track, float width, float height, bool hitTarget)
    {
        Sized(track, width, height);
        var off = track.AddComponent<Image>();
        off.Color = Theme.PaperDeep;
        off.CornerRadius = height / 2f;
        off.RaycastTarget = hitTarget;
        SwitchKnob(track, height, left: true);

        var on = new SceneObject("Checkmark", track);
        on.Rect.StretchFull();
        Surface(on, Theme.Jade, height / 2f);
        SwitchKnob(on, height, left: false);
        return on;
    }

    private static void SwitchKnob(SceneObject track, float height, bool left)
    {
        const float inset = 4f;
        var size = height - (2 * inset);
        var knob = new SceneObject("Knob", track);
        knob.Rect.Place(new Vector2(left ? 0 : 1, 0.5f), new Vector2(size, size), new Vector2(left ? inset : -inset, 0));
        Surface(knob, Theme.Card, size / 2f);
    }

    private static Button MakeButton(SceneObject parent, string name, string text, Color fill, Color textColor, Color outline, bool small, Action? onClick)
    {
        var height = small ? Theme.ButtonHeightSmall : Theme.ButtonHeight;
        var node = new SceneObject(name, parent);
        node.Rect.SetSize(small ? 160 : 320, height);
        var image = node.AddComponent<Image>();
        image.Color = fill;
        image.CornerRadius = height / 2f;
        if (outline.A > 0)
        {
            image.OutlineColor = outline;
            image.OutlineWidth = Theme.LineWidth + 1;
        }

        var button = node.AddComponent<Button>();
        var group = node.AddComponent<HorizontalLayoutGroup>();
        group.Padding = Padding.Symmetric(small ? Theme.Space(3) : Theme.Space(4), 0);
        group.ChildAlignment = TextAlign.Center;
        var element = node.AddComponent<LayoutElement>();
        element.MinHeight = height;
        element.PreferredHeight = height;
        element.MinWidth = small ? 120 : 200;

        var label = OneLine(node, "Label", text, small ? Theme.TextBody : Theme.TextLarge, textColor, TextAlign.Center, bold: true);

        // A label too long for the pill is set one size smaller before it would run over.
        label.OneLineFontSize = small ? Theme.TextSmall : Theme.TextBody;
        return Listen(button, onClick);
    }

    private static TabItem MakeTab(SceneObject bar, TabEntry tab)
    {
        var node = new SceneObject(tab.Name, bar);
        node.Rect.SetSize(0, Theme.TabBarHeight);
        node.AddComponent<Image>().Color = Color.Clear;
        var button = node.AddComponent<Button>();
        button.PressedScale = 1f;

        var highlight = new SceneObject("Highlight", node);
        highlight.Rect.Place(new Vector2(0.5f, 0), new Vector2(88, 56), new Vector2(0, 10));
        Surface(highlight, Theme.JadeLight, 28);

        var icon = new SceneObject("Icon", node);
        icon.Rect.Place(new Vector2(0.5f, 0), new Vector2(48, 48), new Vector2(0, 14));
        var iconImage = Glyph(icon.AddComponent<Image>(), tab.Icon);

        var label = OneLine(node, "Label", tab.Label, Theme.TextCaption, Theme.InkSoft, TextAlign.Center);
        label.Rect.TopBand(30, top: 74);

        var dot = RedDot(node);
        dot.Rect.AnchorMin = new Vector2(0.5f, 0);
        dot.Rect.AnchorMax = new Vector2(0.5f, 0);
        dot.Rect.AnchoredPosition = new Vector2(26, 16);
        dot.SetActive(false);

        var item = node.AddComponent<TabItem>();
        item.Button = button;
        item.Icon = iconImage;
        item.Label = label;
        item.Highlight = highlight;
        item.RedDot = dot;
        return item;
    }

    /// <summary>A text on one line: it never wraps, however narrow its place.</summary>
    private static Label OneLine(SceneObject parent, string name, string text, float size, Color? color, TextAlign align = TextAlign.TopLeft, bool bold = false)
    {
        var label = Text(parent, name, text, size, color, align, bold);
        label.Wrap = false;
        return label;
    }

    // Children top to bottom at the node's full width.
    private static void Stack(SceneObject node, float spacing, Padding padding)
    {
        var column = node.AddComponent<VerticalLayoutGroup>();
        column.Padding = padding;
        column.Spacing = spacing;
        column.ChildForceExpandWidth = true;
    }

    /// <summary>Makes <paramref name="node"/> a band across its column, of a fixed height.</summary>
    public static void Band(SceneObject node, float height)
    {
        node.Rect.TopBand(height);
        var element = node.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.FlexibleWidth = 1;
    }


    private static void FitToContent(SceneObject node)
    {
        var fitter = node.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
    }

    private static Image Circle(SceneObject parent, string name, float size, Color color)
    {
        var node = new SceneObject(name, parent);
        node.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        var image = Surface(node, color, size / 2f);
        return image;
    }

    // A picture in its own proportions that taps pass through.
    private static Image Glyph(Image image, Sprite sprite)
    {
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static Button Listen(Button button, Action? onClick)
    {
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }
}
