/*
 * Builds the object tree of the garden's records page and gives it to the page catalogue. Build
 * lays the sheet out from top to bottom and fills the properties of FlowerRecordsPageController,
 * which holds the behaviour and creates no look itself. Series cards are not made while the page
 * is built: Row is passed on as RecordItemPrefab, and the controller calls it on each ListRecords.
 * Register has to run before FlowerRecordsPageController.Open, which throws when the opened page
 * has no such controller.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The records' look: a tall sheet rising from the foot of the screen over the dimmed garden,
/// its title with a close mark, a counter card (habits and micro targets, growing and rounds
/// done), the two type filters as pills, and the series as cards: a jade stripe for a running
/// series, a grey one for an ended series, the "再种一轮" button opening under an ended card.
/// </summary>
public static class FlowerRecordsTemplate
{
    public const string Name = "FlowerRecordsPage";
    public const string PageTitle = "时光花记录";
    public const string RowName = "FlowerRecordItem";
    public const string ContinueButtonName = "ContinueButton";
    public const string ContinueText = "再种一轮";
    public const string EmptyText = "还没有种下过时光花，去花园播下第一颗种子吧";
    public const string RunningCaption = "进行中";
    public const string CompleteCaption = "已完成";

    public const float SheetHeight = 1060f;
    public const float ChipWidth = 180f;
    public const float ChipHeight = 60f;

    public static Template Create() => new(Name, Build);

    /// <summary>Gives the catalogue the records page; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.FlowerRecordsPrefab, Create());

    /// <summary>
    /// The controller's properties are null until they are set here, and its Start reads the four
    /// counter labels, both toggles, RecordContent, RecordItemPrefab and Popup. A property added to
    /// the controller must therefore be assigned in this method too, before Start runs.
    /// </summary>
    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var page = root.AddComponent<FlowerRecordsPageController>();

        var sheet = new SceneObject("Sheet", root);
        // The negative offset sets the foot of the sheet one corner radius below the screen's
        // edge, so only the upper rounded corners show. The part left in view is SheetHeight less
        // that radius.
        sheet.Rect.BottomBand(SheetHeight, bottom: -Theme.RadiusLarge);
        var face = sheet.AddComponent<Image>();
        face.Color = Theme.Paper;
        face.CornerRadius = Theme.RadiusLarge;
        var column = sheet.AddComponent<VerticalLayoutGroup>();
        // The bottom padding equals the radius by which the sheet is sunk; without it the end of
        // the list would lie below the screen's edge. Change both together.
        column.Padding = new Padding(0, Theme.Space(1), 0, Theme.RadiusLarge);
        column.ChildForceExpandWidth = true;

        var head = new SceneObject("Head", sheet);
        head.AddComponent<LayoutElement>().PreferredHeight = Theme.TitleBarHeight;
        var title = Widgets.Text(head, "Title", PageTitle, Theme.TextTitle, Theme.Ink, TextAlign.Center, bold: true);
        title.Wrap = false;
        var close = Widgets.IconButton(head, "CloseButton", Art.Close, popup.Close, Theme.InkSoft, 64);
        // Anchored to the middle of the head's right edge and moved in by two spacing units.
        // Passing the button's own SizeDelta back keeps the size IconButton gave it.
        close.Rect.Place(new Vector2(1, 0.5f), close.Rect.SizeDelta, new Vector2(-Theme.Space(2), 0));

        var body = Widgets.Column(sheet, "Body", Theme.Space(2), new Padding(Theme.PageMargin, 0, Theme.PageMargin, 0));
        // The body takes only the height of its counters and filters, which leaves the rest of the
        // sheet to the list.
        body.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var counters = Widgets.Row(body, "Counters", Theme.Space(2));
        // Lets the two counter cards spread over the full width instead of shrinking to their
        // texts.
        counters.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        counters.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        (page.HabitRunningText, page.HabitCompleteText) = CounterCard(counters, "HabitCounts", FlowerTypeEnum.Habit.ToDescription(), Theme.Jade);
        (page.TargetRunningText, page.TargetCompleteText) = CounterCard(counters, "TargetCounts", FlowerTypeEnum.MicroTarget.ToDescription(), Theme.Gold);

        var filters = Widgets.Row(body, "Filters", Theme.Space(2));
        filters.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Left;
        filters.AddComponent<LayoutElement>().PreferredHeight = ChipHeight;
        // Habit comes first on screen, in the same order in which ActiveToggles lists the filters.
        page.HabitToggle = Filter(filters, FlowerTypeEnum.Habit, page);
        page.TargetToggle = Filter(filters, FlowerTypeEnum.MicroTarget, page);

        // ListRecords destroys every child of this object before it builds the rows again, so
        // nothing that should last, such as a header, may be put inside it.
        page.RecordContent = Widgets.ScrollList(sheet, "Records", Theme.Space(2));
        // The method itself is the prefab: each call builds a fresh card under the parent it is
        // given, so rows share no objects.
        page.RecordItemPrefab = Row;
        page.Popup = popup;
    }

    /// <summary>
    /// Returns the two number labels in the order running, complete, which the caller unpacks by
    /// position; swapping them would compile and show the wrong counts. With 2 habits growing and 3
    /// rounds done, the controller's Start writes "2 个" and "3 轮" into them.
    /// </summary>
    private static (Label Running, Label Complete) CounterCard(SceneObject parent, string name, string type, Color accent)
    {
        var card = Widgets.Card(parent, name, Theme.Space(2.5f), Theme.Space(1.5f));
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var heading = Widgets.Text(card, "Type", type, Theme.TextBody, accent, bold: true);
        heading.Wrap = false;
        var numbers = Widgets.Row(card, "Numbers", Theme.Space(2));
        numbers.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        numbers.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return (Counter(numbers, "Running", RunningCaption), Counter(numbers, "Complete", CompleteCaption));
    }

    private static Label Counter(SceneObject parent, string name, string caption)
    {
        var cell = Widgets.Column(parent, name, Theme.Space(0.5f));
        cell.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Widgets.Text(cell, "Caption", caption, Theme.TextCaption, Theme.InkFaint).Wrap = false;
        // Stays empty until the controller's Start writes the count; only this label is returned,
        // as the caption never changes.
        var value = Widgets.Text(cell, "Value", string.Empty, Theme.TextTitle, Theme.Ink, bold: true);
        value.Wrap = false;
        return value;
    }

    /// <summary>
    /// The chip is named after the enum member because ListRecords parses the toggle's object name
    /// back into a type. With only "Habit" on it lists habits; with both on, no single type is
    /// chosen and every series is listed. A translated or decorated name would fail to parse and
    /// drop the filter.
    /// </summary>
    private static Toggle Filter(SceneObject parent, FlowerTypeEnum type, FlowerRecordsPageController page)
    {
        // The null group leaves the chips independent of each other, so both can be on at once.
        var chip = Widgets.Chip(parent, type.ToString(), type.ToDescription(), null, ChipWidth, ChipHeight);
        // Keeps the chip at ChipWidth instead of letting it take a share of the row's free width.
        chip.Owner.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        // Turned on silently, and before the listener is added, because ChangeToggle would call
        // ListRecords while the other toggle, RecordContent and RecordItemPrefab may still be
        // null. The first list comes from the controller's Start.
        chip.SetIsOnWithoutNotify(true);
        chip.OnValueChanged.AddListener(page.ChangeToggle);
        return chip;
    }

    // The status and rounds sit on a deep jade strip, where the yellow "running" label reads well.
    private static Label StatusStrip(SceneObject parent)
    {
        // Two nested objects are needed: the column sizes the holder, while the strip inside fits
        // itself to its text in both directions, so the jade ends with the words and does not have
        // to span the card.
        var holder = new SceneObject("Status", parent);
        var row = holder.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlign.Left;
        holder.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var strip = new SceneObject("Strip", holder);
        Widgets.Surface(strip, Theme.JadeDeep, Theme.RadiusSmall);
        var group = strip.AddComponent<HorizontalLayoutGroup>();
        group.Padding = Padding.Symmetric(Theme.Space(1.5f), Theme.Space(0.5f));
        var fitter = strip.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var label = Widgets.Text(strip, "Subtitle", string.Empty, Theme.TextSmall, Theme.OnAccent);
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// Builds a card that carries both looks, with the empty one showing. When there is no series
    /// at all, ListRecords calls this without DataInit, so the state left here is just what the
    /// user sees: the pot and the invitation to sow.
    /// </summary>
    private static FlowerRecordItemController Row(SceneObject parent)
    {
        var card = new SceneObject(RowName, parent);
        card.AddComponent<LayoutElement>().FlexibleWidth = 1;
        Widgets.Outlined(card.AddComponent<Image>(), Theme.Card, Theme.Radius);
        var stack = card.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new Padding(Theme.Space(3), Theme.Space(2.5f), Theme.Space(3), Theme.Space(2.5f));
        stack.Spacing = Theme.Space(1);
        stack.ChildForceExpandWidth = true;
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var button = card.AddComponent<Button>();
        // The card is almost as wide as the sheet, so a press shrinks it by one percent only.
        button.PressedScale = 0.99f;
        var row = card.AddComponent<FlowerRecordItemController>();

        var empty = Widgets.Column(card, "Empty", Theme.Space(2));
        empty.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        empty.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        var pot = Widgets.PottedFlower(empty, "EmptyPot", 120f, null);
        // Holds the pot at its own width so that the column can centre it.
        pot.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        Widgets.Text(empty, "EmptyText", EmptyText, Theme.TextBody, Theme.InkSoft, TextAlign.Center);

        var filled = Widgets.Column(card, "Filled", Theme.Space(1));
        filled.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Hidden from the start, so a row that gets no data never shows blank titles.
        filled.SetActive(false);
        row.Title = Widgets.Text(filled, "Title", string.Empty, Theme.TextLarge, Theme.Ink, bold: true);
        row.Subtitle = StatusStrip(filled);
        row.TimeDesc = Widgets.Text(filled, "TimeDesc", string.Empty, Theme.TextSmall, Theme.InkSoft);
        row.StatusDesc = Widgets.Text(filled, "StatusDesc", string.Empty, Theme.TextSmall, Theme.GoldDeep, bold: true);
        // Hides the label's whole object and not just its text, so anything that fills the text
        // must also switch the object on.
        row.StatusDesc.Owner.SetActive(false);

        var buttons = Widgets.Row(filled, "Buttons", Theme.Space(2), new Padding(0, Theme.Space(1), 0, 0));
        buttons.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Right;
        // The extra spacing unit matches the row's top padding, which leaves the button its full
        // small height.
        buttons.AddComponent<LayoutElement>().PreferredHeight = Theme.ButtonHeightSmall + Theme.Space(1);
        Widgets.PrimaryButton(buttons, ContinueButtonName, ContinueText, row.ContinueFlower, small: true);
        // The button is wired to ContinueFlower but stays out of sight until the row's controller
        // opens the group.
        buttons.SetActive(false);

        // The row's controller gets the objects it switches, not their names, so objects may be
        // renamed here without touching it.
        row.ButtonGroup = buttons;
        row.ItemButton = button;
        row.EmptyLook = empty;
        row.FilledLook = filled;
        return row;
    }
}
