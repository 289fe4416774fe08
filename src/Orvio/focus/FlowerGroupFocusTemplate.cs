/*
 * Lays out the focus target chooser in code and hands its pieces to controllers. Register puts the
 * template from Create into the page catalogue; Build adds the page controller first, makes the
 * dialog from top to bottom with its buttons bound to that controller, and ends by storing the
 * nodes in its fields. Slots and daily list rows are templates of their own, handed over together
 * with the parents they go under. No live data is read here: labels start with fixed or empty
 * text. The selection ring and the title block come from FlowerGroupTemplate, so the garden's pots
 * share them.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The focus target chooser's look: a card over the dimmed page with the headline, three slots
/// (a pot waiting to be filled while there is none), the start button or the way to the garden,
/// free timing with its minutes and today's list, and the garden's daily appointments below.
/// </summary>
public static class FlowerGroupFocusTemplate
{
    public const string Name = "FlowerGroupFocus";
    public const string Caption = "此刻 · 选一条鱼";
    public const string PlaceholderText = "这里还空着，去花园种下一个小目标吧";
    public const string StartText = "开始摸鱼";
    public const string PlantText = "去花园定个短期小目标";
    public const string FreeText = "随心摸鱼";
    public const string TodayText = "今日清单";
    public const string ListHeading = "花园里的每日约定";
    public const string FingerText = "点这里";

    /// <summary>
    /// Node names, not visible text. The placeholder and the daily list's frame are stored in no
    /// field of the page controller, so code that wants them from there has to look them up by
    /// name.
    /// </summary>
    public const string SlotsName = "Slots";
    public const string PlaceholderName = "Placeholder";
    public const string StartButtonName = "StartButton";
    public const string PlantButtonName = "PlantButton";
    public const string FreeButtonName = "FreeButton";
    public const string TodayButtonName = "TodayListButton";
    public const string FlowerListName = "FlowerList";
    public const string SlotName = "FlowerItemFocus";
    public const string SlotBodyName = "Body";

    /// <summary>
    /// Three slots take 3 x 188 = 564 of the dialog's width of 660, which leaves 96 for the side
    /// padding and the gaps between slots.
    /// </summary>
    public const float SlotWidth = 188f;
    public const float SlotHeight = 396f;
    /// <summary>
    /// The row is 424 - 396 = 28 taller than a slot, so the selection ring, which reaches 4 past
    /// each edge and makes 404, still fits inside.
    /// </summary>
    public const float SlotsHeight = 424f;

    public static Template Create() => new(Name, Build);

    /// <summary>Makes one slot.</summary>
    public static Template CreateSlot() => new(SlotName, BuildSlot);

    /// <summary>Gives the catalogue the chooser; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.FocusPageRouterPrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        // The controller goes on before the widgets because the buttons below bind straight to its
        // methods. Its node fields are filled at the end, once the nodes exist.
        var page = root.AddComponent<FlowerGroupFocusController>();

        var dialog = Widgets.Dialog(root, "Dialog", null, dim: false, width: 660);
        dialog.Card.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(Theme.Space(3), Theme.Space(4), Theme.Space(3), Theme.Space(4));
        var caption = Widgets.Text(dialog.Body, "Caption", Caption, Theme.TextCaption, Theme.InkFaint, TextAlign.Center);
        caption.Wrap = false;
        var tip = Widgets.Text(dialog.Body, "Tip", FlowerGroupFocusController.NoTargetTip, Theme.TextBody, Theme.Ink, TextAlign.Center, bold: true);

        var slots = Widgets.Row(dialog.Body, SlotsName, Theme.Space(1.5f));
        var slotsRow = slots.GetComponent<HorizontalLayoutGroup>()!;
        slotsRow.ChildAlignment = TextAlign.Center;
        // A fixed height keeps the dialog from changing size when slots take the place of the
        // placeholder.
        slots.AddComponent<LayoutElement>().PreferredHeight = SlotsHeight;
        // The placeholder goes into the row that becomes FlowerParent, so it is a sibling of the
        // slots. Code that clears that row's children would remove it too.
        BuildPlaceholder(slots);

        // The start and plant buttons are both built and left active. Their objects go to the
        // controller as OpenFlower and ToPlantFlower, so it can show the one that fits.
        var start = Widgets.PrimaryButton(dialog.Body, StartButtonName, StartText, page.OpenFlowerFocus);
        var startFinger = Finger(start.Owner);
        var plant = Widgets.RewardButton(dialog.Body, PlantButtonName, PlantText, page.Jump2TimeGarden);

        var more = Widgets.Row(dialog.Body, "More", Theme.Space(2));
        more.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        more.AddComponent<LayoutElement>().PreferredHeight = Theme.ButtonHeight;
        // Go by the handlers, not the captions: this button calls OpenAlone10, while the one
        // captioned as today's list calls OpenAlone25.
        var free = Widgets.SecondaryButton(more, FreeButtonName, FreeText, page.OpenAlone10);
        // The lookup relies on the button widget having put a LayoutElement on its owner. An equal
        // FlexibleWidth of 1 here and on the other button splits the spare width evenly.
        free.Owner.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var minutes = Widgets.Badge(free.Owner, "Minutes", "15分钟", Theme.Jade);
        // Badge returns the inner label, and the badge's own object is two parents up. A change to
        // how Badge nests its nodes breaks this climb and the one in Finger.
        var minutesBadge = minutes.Owner.Parent!.Parent!;
        minutesBadge.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
        // The badge keeps its size and is pinned to the corner at x = 1, pushed 6 sideways and -14
        // in y past it. The finger on the same button takes the corner at x = 0, which keeps the
        // two apart.
        minutesBadge.Rect.Place(new Vector2(1, 0), minutesBadge.Rect.SizeDelta, new Vector2(6, -14));
        var freeFinger = Finger(free.Owner);
        var today = Widgets.SecondaryButton(more, TodayButtonName, TodayText, page.OpenAlone25);
        today.Owner.GetComponent<LayoutElement>()!.FlexibleWidth = 1;

        BuildFlowerList(dialog.Body);

        // Every control sits in the body; the empty button row would only add a gap at the foot.
        dialog.Buttons.SetActive(false);

        // Scene objects are passed where a whole control is to be switched on or off, labels where
        // the text is to change. The minutes label starts at 15 and can be rewritten through
        // TimingRightText.
        page.SlotTemplate = CreateSlot();
        page.FlowerParent = slots;
        page.TipText = tip;
        page.OpenFlower = start.Owner;
        page.ToPlantFlower = plant.Owner;
        page.FlowerFingerObj = startFinger;
        page.Focus10FingerObj = freeFinger;
        page.TimingRightText = minutes;
    }

    // An empty pot waiting for a goal.
    private static void BuildPlaceholder(SceneObject slots)
    {
        var holder = Widgets.Column(slots, PlaceholderName, Theme.Space(2));
        holder.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        holder.GetComponent<VerticalLayoutGroup>()!.ChildForceExpandWidth = false;
        // As tall as a slot, so the row looks equally full either way. The two spacers share the
        // height left over and so centre the pot and its text.
        Widgets.Sized(holder, 420, SlotHeight);
        Widgets.Spacer(holder);
        Widgets.PottedFlower(holder, "Pot", 150, null);
        var text = Widgets.Text(holder, "Text", PlaceholderText, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        text.Owner.GetOrAddComponent<LayoutElement>().PreferredWidth = 420;
        Widgets.Spacer(holder);
    }

    /// <summary>
    /// The daily list runs on its own controller, and the page gets no reference to it. Frame spans
    /// heading and rows, so hiding it takes the heading away as well.
    /// </summary>
    private static void BuildFlowerList(SceneObject parent)
    {
        var frame = Widgets.Column(parent, FlowerListName, Theme.Space(1));
        var heading = Widgets.Text(frame, "Heading", ListHeading, Theme.TextCaption, Theme.InkFaint, TextAlign.Left);
        heading.Wrap = false;
        var rows = Widgets.Column(frame, "Rows", Theme.Space(1));
        var list = frame.AddComponent<FlowerList4FocusController>();
        list.RowTemplate = new Template("FlowerItem4Focus", BuildListRow);
        list.FlowerObjectParent = rows;
        list.Frame = frame;
    }

    private static void BuildListRow(SceneObject root)
    {
        Widgets.Band(root, 72);
        var back = root.AddComponent<Image>();
        back.Color = Theme.Paper;
        back.CornerRadius = Theme.RadiusSmall;
        var group = root.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(Theme.Space(1.5f), 0, Theme.Space(2), 0);
        group.Spacing = Theme.Space(1.5f);
        group.ChildAlignment = TextAlign.Center;
        var row = root.AddComponent<FlowerItem4Focus>();

        var picture = Widgets.Picture(root, "Picture", Art.Flower(1), 56);
        var texts = Widgets.Column(root, "Texts", 2);
        // The text column takes the spare width while the count keeps a fixed 110, so counts line
        // up from row to row whatever the length of the title.
        Widgets.Grow(texts);
        var title = Widgets.Text(texts, "Title", string.Empty, Theme.TextSmall, Theme.Ink, TextAlign.Left, bold: true);
        title.Wrap = false;
        var appointment = Widgets.Text(texts, "Appointment", string.Empty, Theme.TextCaption, Theme.InkSoft, TextAlign.Left);
        appointment.Wrap = false;
        var count = Widgets.Text(root, "Today", string.Empty, Theme.TextCaption, Theme.JadeDeep, TextAlign.Right);
        count.Wrap = false;
        count.Owner.GetOrAddComponent<LayoutElement>().PreferredWidth = 110;

        row.Picture = picture;
        row.TitleText = title;
        row.AppointmentText = appointment;
        row.TodayText = count;
    }

    /// <summary>
    /// Builds a slot in two layers: the root keeps the fixed size and the controller, and Body
    /// fills it with the card, the tap and the column. The speech bubble hangs from the root
    /// because Body's column would otherwise lay it out as one more line.
    /// </summary>
    private static void BuildSlot(SceneObject root)
    {
        Widgets.Sized(root, SlotWidth, SlotHeight);
        var slot = root.AddComponent<FlowerItemFocusController>();

        var body = new SceneObject(SlotBodyName, root);
        body.Rect.StretchFull();
        Widgets.Outlined(body.AddComponent<Image>(), Theme.Card, Theme.Radius);
        var tap = body.AddComponent<Button>();
        tap.OnClick.AddListener(slot.Select);
        var column = body.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(Theme.Space(1.5f), Theme.Space(2), Theme.Space(1.5f), Theme.Space(2));
        column.Spacing = Theme.Space(1);
        column.ChildForceExpandWidth = true;
        column.ChildAlignment = TextAlign.Top;

        var ring = FlowerGroupTemplate.SelectedMark(body, 4, 0.35f);
        // Here the ring is a child of Body, whose column would give it a place in the stack unless
        // it opts out. A garden pot needs no such step, as its ring hangs from a root without a
        // layout group.
        ring.AddComponent<LayoutElement>().IgnoreLayout = true;

        var tagRow = Widgets.Row(body, "TagRow", 0);
        tagRow.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        tagRow.AddComponent<LayoutElement>().PreferredHeight = 40;
        var chipImage = Plates.Rounded(tagRow, "Tag", 128, 40, Theme.JadeLight, 20);
        var tag = Widgets.Text(chipImage.Owner, "Label", FlowerItemFocusController.GardenTag, Theme.TextCaption, Theme.JadeDeep, TextAlign.Center, bold: true);
        tag.Wrap = false;
        tag.Rect.StretchFull();

        var stage = new SceneObject("Stage", body);
        stage.AddComponent<LayoutElement>().PreferredHeight = 168;
        var protect = new SceneObject("Protect", stage);
        protect.AddComponent<LayoutElement>().IgnoreLayout = true;
        protect.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, -6));
        var protectImage = Widgets.Surface(protect, Theme.JadeLight, 75);
        var plant = Widgets.PottedFlower(stage, "Plant", 128, Art.Flower(1));
        plant.Rect.Place(new Vector2(0.5f, 1), plant.Rect.SizeDelta);
        // Depends on PottedFlower naming its picture "Flower"; under another name this line fails
        // with a null reference. The controller gets the picture apart from the pot, so its sprite
        // can change alone.
        var flower = plant.FindChild("Flower")!.GetComponent<Image>()!;

        var (title, progress) = FlowerGroupTemplate.TitleAndProgress(body, 32, Theme.TextSmall);

        var today = Widgets.Text(body, "Today", FlowerItemFocusController.NotYetText, Theme.TextCaption, Theme.InkFaint, TextAlign.Center);
        today.Wrap = false;

        var (bubble, group, bubbleText) = Widgets.SpeechBubble(root, "Dialog");
        bubble.Rect.Place(new Vector2(0.5f, 0), new Vector2(SlotWidth + 24, 0), new Vector2(0, -12));

        slot.Protect = protect;
        slot.ProtectImage = protectImage;
        slot.DialogObj = bubble;
        slot.DialogCanvasGroup = group;
        slot.DialogText = bubbleText;
        slot.SelectedMark = ring;
        slot.BodyImage = flower;
        slot.ProgressText = progress;
        slot.BodyWrapperTransform = body;
        slot.MiddleText = tag;
        slot.MiddleBack = chipImage;
        slot.TitleText = title;
        slot.TodayText = today;
    }

    // A guide finger: a small gold note on the control it points at, hidden until the guide shows it.
    private static SceneObject Finger(SceneObject control)
    {
        // Climbs from the label to the whole badge, so that switching the returned object hides
        // the note and its background together. As a child of the control, it also vanishes while
        // the control is inactive.
        var badge = Widgets.Badge(control, "Finger", FingerText, Theme.Gold).Owner.Parent!.Parent!;
        badge.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
        badge.Rect.Place(new Vector2(0, 0), badge.Rect.SizeDelta, new Vector2(-6, -14));
        badge.SetActive(false);
        return badge;
    }
}
