/*
 * Builds the schedule page around SchedulePageController and supplies the two factories that make
 * its rows. Build lays out the tabs, motto, scroll list and foot, and stores them on the
 * controller, which shows or hides them in SwitchTab. No rows are made here: ApplyContent clears
 * the list and calls TodayRow or ScheduleRow for each entry, then fills the row through its own
 * controller. Both factories start from RowBase and Labels, then add their own controls on the
 * right.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The schedule page's look: a title bar with the way back, two tabs (today and all plans) as a
/// segmented pill, the motto, then the rows as cards (texts on the left, the time and the action
/// on the right) and, on the plans tab, the add button at the foot.
/// </summary>
public static class SchedulePageTemplate
{
    public const string Name = "SchedulePage";
    public const string PageTitle = "我的安排";
    public const string TodayText = "今日";
    public const string ScheduleText = "全部安排";
    public const string AddText = "添加安排";
    public const string TodayTabName = "TodayTab";
    public const string TodayDisableTabName = "TodayDisableTab";
    public const string ScheduleTabName = "ScheduleTab";
    public const string ScheduleDisableTabName = "ScheduleDisableTab";
    public const string AddButtonName = "AddButton";
    public const string TodayItemName = "TodayItem";
    public const string ScheduleItemName = "ScheduleItem";
    public const string OperateButtonName = "OperateButton";
    public const string StatusSwitchName = "StatusSwitch";
    public const string EditButtonName = "EditButton";
    public const string DeleteButtonName = "DeleteButton";
    public const string EditText = "编辑";
    public const string DeleteText = "删除";

    /// <summary>
    /// Also sets the rounding: the track's radius is half of this, 36, and the pill inside it
    /// derives its own in Tab.
    /// </summary>
    public const float TabHeight = 72f;
    public const float SwitchWidth = 76f;
    public const float SwitchHeight = 44f;

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        var page = root.AddComponent<SchedulePageController>();

        var wrapper = Widgets.TitledColumn(root, PageTitle, page.Close).Wrapper;

        var head = Widgets.Column(wrapper, "Head", Theme.Space(1.5f), new Padding(Theme.PageMargin, Theme.Space(2), Theme.PageMargin, 0));
        head.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var tabs = new SceneObject("Tabs", head);
        Widgets.Sized(tabs, 0, TabHeight).GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var track = tabs.AddComponent<Image>();
        track.Color = Theme.PaperDeep;
        track.CornerRadius = TabHeight / 2f;
        // Each half of the pill has two nodes in the same place, an active and an inactive look.
        // SwitchTab shows one of each pair, for today TodayTab with ScheduleDisableTab. Only the
        // inactive looks get a click handler, so the argumentless SwitchTab, which merely toggles,
        // always leads to the tab that was tapped.
        page.TodayTab = Tab(tabs, TodayTabName, TodayText, left: true, active: true, null);
        page.TodayDisableTab = Tab(tabs, TodayDisableTabName, TodayText, left: true, active: false, page.SwitchTab);
        page.ScheduleTab = Tab(tabs, ScheduleTabName, ScheduleText, left: false, active: true, null);
        page.ScheduleDisableTab = Tab(tabs, ScheduleDisableTabName, ScheduleText, left: false, active: false, page.SwitchTab);
        var motto = Widgets.Text(head, "Motto", SchedulePageController.Motto, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        motto.Wrap = false;
        // The controller's Title is this motto line, not the title bar: SwitchTab writes Motto
        // into it on every switch, so a page heading assigned here would be overwritten.
        page.Title = motto;

        page.Content = Widgets.ScrollList(wrapper, "Body", Theme.Space(2));

        var foot = Widgets.Column(wrapper, "Foot", Theme.Space(1.5f), new Padding(Theme.PageMargin, Theme.Space(2), Theme.PageMargin, Theme.Space(4)));
        // Button height plus the column's own padding, two units above and four below.
        foot.AddComponent<LayoutElement>().PreferredHeight = Theme.ButtonHeight + Theme.Space(6);
        Widgets.PrimaryButton(foot, AddButtonName, AddText, page.OpenAdd);
        // The whole foot is stored rather than the button, so hiding it on the today tab takes its
        // padding away as well.
        page.AddButton = foot;

        // Both factories only create an empty row under the given parent; the page controller has
        // to call DataInit, or InitNoSomething for the hint row, afterwards.
        page.TodayItemPrefab = TodayRow;
        page.ScheduleItemPrefab = ScheduleRow;
    }

    // One half of the segmented pill: the active look is a jade pill, the inactive one a bare text that taps.
    private static SceneObject Tab(SceneObject tabs, string name, string text, bool left, bool active, Action? onClick)
    {
        var node = new SceneObject(name, tabs);
        node.Rect.StretchFull(4, 4, 4, 4);
        // Set after StretchFull so that the half-width anchors win over the full stretch, while
        // the inset of 4 on each side remains.
        node.Rect.AnchorMin = new Vector2(left ? 0 : 0.5f, 0);
        node.Rect.AnchorMax = new Vector2(left ? 0.5f : 1, 1);
        var image = node.AddComponent<Image>();
        image.Color = active ? Theme.Jade : Color.Clear;
        // The insets of 4 at top and bottom leave 72 - 8 = 64 of height, so a radius of 32 gives
        // fully round ends.
        image.CornerRadius = (TabHeight - 8) / 2f;
        var label = Widgets.Text(node, "Label", text, Theme.TextBody, active ? Theme.OnAccent : Theme.InkSoft, TextAlign.Center, bold: active);
        label.Wrap = false;
        if (onClick is not null)
        {
            node.AddComponent<Button>().OnClick.AddListener(onClick);
        }

        return node;
    }

    /// <summary>
    /// Common frame of both row kinds: a coloured strip, then the texts, which take the free width,
    /// then a fixed side column. The strip's colour tells the kinds apart, jade for today and gold
    /// for plans.
    /// </summary>
    private static (SceneObject Card, SceneObject Texts, SceneObject Side) RowBase(SceneObject parent, string name, Color mark)
    {
        var card = new SceneObject(name, parent);
        Widgets.CardItem(card, new Padding(Theme.Space(2), Theme.Space(2), Theme.Space(2.5f), Theme.Space(2)));

        Plates.Rounded(card, "Mark", 8, 88, mark, 4);

        var texts = Widgets.Column(card, "Texts", Theme.Space(1));
        texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
        texts.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The side column's 176 has to hold the widest control placed in it, the 168 wide button
        // of a today row.
        var side = CardItemSide.Add(card, TextAlign.Right, 176);
        return (card, texts, side);
    }

    // The labels both kinds of row fill: title and subtitle on the left, the time first on the right.
    private static void Labels(SceneObject texts, SceneObject side, out Label title, out Label subTitle, out Label time)
    {
        title = Widgets.Text(texts, "Title", string.Empty, Theme.TextLarge, Theme.Ink, bold: true);
        subTitle = Widgets.Text(texts, "SubTitle", string.Empty, Theme.TextSmall, Theme.InkSoft);
        // Call Labels before adding buttons or the switch to the side, since children are laid out
        // in the order they are created and the time belongs on top.
        time = Widgets.Text(side, "Time", string.Empty, Theme.TextSmall, Theme.GoldDeep, TextAlign.Right, bold: true);
        time.Wrap = false;
    }

    private static TodayItemController TodayRow(SceneObject parent)
    {
        var (card, texts, side) = RowBase(parent, TodayItemName, Theme.Jade);
        var row = card.AddComponent<TodayItemController>();
        Labels(texts, side, out var title, out var subTitle, out var time);
        row.Title = title;
        row.SubTitle = subTitle;
        row.Time = time;
        // Starts with no text and no action, because one row design serves several kinds of entry;
        // the button is handed to TodayItemController through OperateBtn.
        var button = Widgets.PrimaryButton(side, OperateButtonName, string.Empty, null, small: true);
        Widgets.Sized(button.Owner, 168, Theme.ButtonHeightSmall);
        row.OperateBtn = button;
        return row;
    }

    private static ScheduleItemController ScheduleRow(SceneObject parent)
    {
        var (card, texts, side) = RowBase(parent, ScheduleItemName, Theme.Gold);
        var row = card.AddComponent<ScheduleItemController>();
        card.AddComponent<Button>().PressedScale = 0.99f;
        // Binds the overload without arguments, which toggles edit mode and makes the other rows
        // leave it.
        card.GetComponent<Button>()!.OnClick.AddListener(row.ChangeEditMode);
        Labels(texts, side, out var title, out var subTitle, out var time);
        row.Title = title;
        row.SubTitle = subTitle;
        row.Time = time;

        var status = Switch(side);
        // The new value is ignored because ChangeStatus reads the toggle itself. It may also turn
        // the switch back off; like DataInit, it does so without notifying, so this listener is
        // not called again.
        status.OnValueChanged.AddListener(_ => row.ChangeStatus());
        row.ClockStatus = status;
        var edit = Widgets.SecondaryButton(side, EditButtonName, EditText, row.EditClockPage, small: true);
        Widgets.Sized(edit.Owner, 120, 52);
        var delete = Widgets.RewardButton(side, DeleteButtonName, DeleteText, row.DeleteClock, small: true);
        Widgets.Sized(delete.Owner, 120, 52);
        // Recolours the reward button's background to mark deletion.
        delete.Owner.GetComponent<Image>()!.Color = Theme.CarpRed;
        row.EditButton = edit.Owner;
        row.DeleteButton = delete.Owner;
        // Shows the switch and hides the edit and delete buttons. It has to follow the assignments
        // above, because ChangeEditMode skips parts that are still null and would hide nothing.
        row.ChangeEditMode(bool.FalseString, sendCallback: false);
        return row;
    }

    // A sliding on/off switch: a jade track with the knob right while on.
    private static Toggle Switch(SceneObject parent)
    {
        var node = new SceneObject(StatusSwitchName, parent);
        var on = Widgets.SwitchTrack(node, SwitchWidth, SwitchHeight, hitTarget: true);
        var toggle = node.AddComponent<Toggle>();
        toggle.PressedScale = 1f;
        // Ties the track's "on" part to the toggle's state, so the look follows IsOn even when it
        // is set without notifying.
        toggle.Checkmark = on;
        return toggle;
    }
}
