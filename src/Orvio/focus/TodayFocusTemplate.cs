/*
 * Builds the scene objects of today's focus popup and of its rows, and wires them to their
 * controllers. The page builder hands its controller a row template, which the controller
 * instantiates for stored items, the suggestion and inserted rows. Both builders add the
 * controllers early, because buttons take their methods as callbacks, and fill in the references
 * last. Those references must be set before the controllers' start-up methods run, since these use
 * them without a null check.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// Today's focus list's look: a card over the dimmed page with the title and its close mark, the
/// hideable tip, the rows on a sunken list, and at the foot the start-up toggle and the insert
/// button. A row is a card that slides right over a red band saying it will be deleted.
/// </summary>
public static class TodayFocusTemplate
{
    public const string Name = "TodayFocus";
    public const string Title = "今日摸鱼清单";
    public const string Caption = "今天想摸哪几条鱼？写下来，一条一条来";
    /// <summary>
    /// The 25 minutes repeat TodayFocusItemController.FocusMinutes as plain text, so a change there
    /// must be made here too.
    /// </summary>
    public const string TipText = "向右滑动一条即可删除；点「开始」专注25分钟，也可仅标记完成";
    public const string ShowOnStartText = "启动时显示";
    public const string InsertText = "添加一条";
    public const string StartText = "开始";
    public const string DeleteText = "删除";

    /// <summary>
    /// Names given to scene objects, not text on screen.
    /// </summary>
    public const string TipName = "Tip";
    public const string TipCloseName = "TipCloseButton";
    public const string ListName = "List";
    public const string ShowOnStartName = "ShowOnStartToggle";
    public const string InsertButtonName = "InsertButton";
    public const string RowName = "TodayFocusItem";
    public const string TopName = "Top";
    public const string InputName = "Input";
    public const string StartName = "StartButton";
    public const string EndName = "DoneMark";

    public const float ListHeight = 560f;
    public const float RowHeight = 104f;
    /// <summary>
    /// The suggestion put into an empty list's row has 15 characters, so it fits.
    /// </summary>
    public const int InputMaxLength = 30;

    public static Template Create() => new(Name, Build);

    /// <summary>Makes one row of the list.</summary>
    public static Template CreateItem() => new(RowName, BuildItem);

    /// <summary>Gives the catalogue today's focus list; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.TodayFocusPrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        var page = root.AddComponent<TodayFocusController>();

        var dialog = Widgets.PopupDialog(root, Title, page.Close, 640);
        var caption = Widgets.Text(dialog.Body, "Caption", Caption, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        caption.Wrap = false;

        var tip = BuildTip(dialog.Body, page);

        var content = Widgets.ScrollWell(dialog.Body, ListName, ListHeight, "Scroll", Theme.Space(1.5f), Theme.Space(2));

        var foot = dialog.Buttons;
        foot.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = false;
        var toggle = Widgets.CheckToggle(foot, ShowOnStartName, ShowOnStartText);
        // Hidden until the controller's Start shows it and sets the saved choice without
        // notifying, so opening the list does not write the setting back.
        toggle.Owner.SetActive(false);
        Widgets.Spacer(foot);
        var insert = Widgets.PrimaryButton(foot, InsertButtonName, "＋ " + InsertText, page.Insert, small: true);
        Widgets.Sized(insert.Owner, 200, Theme.ButtonHeightSmall);

        // Rows become children of this object; a swipe climbs from its row through the parents to
        // find the ScrollView it passes upward drags to.
        page.ItemContent = content;
        page.ItemTemplate = CreateItem();
        page.TipObj = tip;
        page.ShowOnStart = toggle;
    }

    /// <summary>
    /// The close mark only asks; the strip disappears once the question is confirmed. The strip is
    /// returned because the controller shows or hides it by the saved setting, and a row's removal
    /// repeats the question while it is visible.
    /// </summary>
    private static SceneObject BuildTip(SceneObject parent, TodayFocusController page)
    {
        var tip = Widgets.Row(parent, TipName, Theme.Space(1), new Padding(Theme.Space(2), Theme.Space(1), Theme.Space(1), Theme.Space(1)));
        tip.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        tip.AddComponent<LayoutElement>().PreferredHeight = 72f;
        var back = tip.AddComponent<Image>();
        back.Color = Theme.GoldLight;
        back.CornerRadius = Theme.RadiusSmall;
        var text = Widgets.Text(tip, "Text", TipText, Theme.TextCaption, Theme.GoldDeep, TextAlign.Left);
        Widgets.Grow(text.Owner);
        var close = Widgets.IconButton(tip, TipCloseName, Art.Close, page.CloseTip, Theme.GoldDeep, 48);
        close.Owner.GetComponent<LayoutElement>()!.PreferredWidth = 48;
        return tip;
    }

    private static void BuildItem(SceneObject root)
    {
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = RowHeight;
        element.FlexibleWidth = 1;
        root.Rect.TopBand(RowHeight);
        // Sits on the row's root, so a removed row's band and card fade together and stop taking
        // input together.
        var group = root.AddComponent<CanvasGroup>();
        var row = root.AddComponent<TodayFocusItemController>();
        var drag = root.AddComponent<TodayFocusItemDragController>();

        // What the slide uncovers: the row is about to go.
        var under = new SceneObject("Under", root);
        under.Rect.StretchFull();
        Widgets.Surface(under, Theme.CarpRedLight, Theme.Radius);
        var delete = Widgets.Text(under, "Label", DeleteText, Theme.TextCaption, Theme.CarpRed, TextAlign.Left, bold: true);
        delete.Wrap = false;
        // A swipe uncovers at most 61 units (HorDragMaxDis), so a label starting at 10 has 51 left
        // to show in.
        delete.Rect.StretchFull(left: 10);

        var top = Widgets.Row(root, TopName, Theme.Space(1.5f), new Padding(Theme.Space(2.5f), 0, Theme.Space(2), 0));
        top.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        Widgets.Outlined(top.AddComponent<Image>(), Theme.Card, Theme.Radius);

        Widgets.RoundBadge(top, "Dot", 14, Theme.Jade);

        var input = Widgets.Input(top, InputName, string.Empty, InputMaxLength);
        var box = input.Owner.GetComponent<Image>()!;
        // The input's own box is made invisible so that the text appears to lie directly on the
        // card.
        box.Color = Color.Clear;
        box.OutlineColor = Color.Clear;
        Widgets.Grow(input.Owner);
        input.TextLabel!.Rect.StretchFull(left: Theme.Space(1), right: Theme.Space(1));
        input.Placeholder!.Rect.StretchFull(left: Theme.Space(1), right: Theme.Space(1));

        var strike = new SceneObject("Strike", input.Owner);
        // Starts with no width, as FitStrike sets it to the text's width when the item is done.
        // Its left offset equals the text's inset above; change both together or the line no
        // longer begins at the text.
        strike.Rect.Place(new Vector2(0, 0.5f), new Vector2(0, 2), new Vector2(Theme.Space(1), 0));
        var strikeImage = strike.AddComponent<Image>();
        strikeImage.Color = Theme.InkSoft.WithAlpha(TodayFocusItemController.DoneTextAlpha);
        // Taps on struck text must pass through to the input beneath, so a done item can still be
        // edited.
        strikeImage.RaycastTarget = false;
        strike.SetActive(false);

        var end = Widgets.RoundBadge(top, EndName, 48, Theme.JadeLight).Owner;
        var endText = Widgets.Text(end, "Count", "0", Theme.TextSmall, Theme.JadeDeep, TextAlign.Center, bold: true);
        endText.Wrap = false;
        endText.Rect.StretchFull();
        // The "0" is never meant to be seen: SetTaskActive writes the count whenever it shows the
        // mark, which needs at least one session today.
        end.SetActive(false);

        var start = Widgets.PrimaryButton(top, StartName, StartText, row.Switch, small: true);
        Widgets.Sized(start.Owner, 112, Theme.ButtonHeightSmall);
        // A row with a stored item shows this as it is filled; an empty or suggestion row waits
        // for its first counted edit that leaves text.
        start.Owner.SetActive(false);

        row.InputText = input;
        row.StartObj = start.Owner;
        row.EndObj = end;
        row.EndText = endText;
        row.StrikeObj = strike;
        row.TopView = top;
        row.CanvasGroup = group;
        drag.TodayFocusItemController = row;
        // The same object the row flies out, so a removal continues from where the swipe left the
        // card.
        drag.TopView = top;
    }
}
