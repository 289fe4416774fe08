/*
 * Builds the battle report's object tree and binds it to a MessageBattlePopup, which does all
 * later updates. Register files the template in the page catalogue, and the template carries Build
 * as its builder. Build lays out the dialog, calls Side once for each fighter, then adds the popup
 * and hands it the widgets. The popup uses most of these references without null checks, and its
 * Awake already touches the buttons, floating texts and failure marks, so they must be assigned
 * before Awake runs.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The battle report's look: a card over the dimmed page, the two sides on dark panels with the
/// "VS" between them (name, life line and bar, props, a floating text over each and the failure
/// stamp), the report on a sunken scrolling well, and the end buttons at the foot.
/// </summary>
public static class MessageBattleTemplate
{
    public const string Name = "BattleMessage";
    public const string Title = "对战战报";
    public const string SubmitButtonName = "SubmitButton";
    public const string CancelButtonName = "CancelButton";
    public const string OurSideName = "OurPart";
    public const string EnemySideName = "EnemyPart";
    public const string FailureText = "败";

    private const float SideHeight = 250f;
    /// <summary>
    /// Fixed height: a longer report scrolls inside the well, and the popup moves to the newest
    /// line after each append.
    /// </summary>
    private const float ReportHeight = 420f;
    private static readonly Color _sideColor = Color.FromHex("#2f3a48");

    public static Template Create() => new(Name, Build);

    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.BattleMessagePrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        // No close action is passed, so closing is wired here only through the two end buttons.
        var dialog = Widgets.Dialog(root, "Dialog", Title, dim: false, width: 660);
        dialog.Card.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(Theme.Space(3), Theme.Space(4), Theme.Space(3), Theme.Space(3));

        // Both fighters and the "VS" share this one row, so the popup can hide them together when
        // a report comes as lines only.
        var sides = Widgets.Row(dialog.Body, "Sides", Theme.Space(1));
        sides.AddComponent<LayoutElement>().PreferredHeight = SideHeight;
        var row = sides.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildForceExpandHeight = true;
        row.ChildAlignment = TextAlign.Center;
        var our = Side(sides, OurSideName, TextAlign.Left, Theme.Jade);
        var vs = Widgets.Text(sides, "Versus", "VS", Theme.TextHeadline, Theme.CarpRed, TextAlign.Center, bold: true);
        vs.Wrap = false;
        // With two sides of 240 the row needs 240 + 72 + 240 = 552 of the card's 660 before gaps
        // and padding; check that sum when widening any of them.
        Widgets.Sized(vs.Owner, 72, SideHeight);
        var enemy = Side(sides, EnemySideName, TextAlign.Right, Theme.Gold);

        var content = Widgets.ScrollWell(dialog.Body, "Report", ReportHeight, "Scroll", 0, Theme.Space(2.5f));
        // Starts empty; the popup rewrites the whole text from its Content with each line it adds.
        var message = Widgets.Text(content, "Message", string.Empty, Theme.TextSmall, Theme.InkSoft);
        message.LineSpacing = 1.35f;

        // Both captions are placeholders: Awake hides the buttons, and SetEnd shows one only after
        // replacing its caption with a text that is not blank.
        var cancel = Widgets.SecondaryButton(dialog.Buttons, CancelButtonName, "结束");
        var submit = Widgets.RewardButton(dialog.Buttons, SubmitButtonName, "领取奖励");

        var popup = root.AddComponent<MessageBattlePopup>();
        cancel.OnClick.AddListener(popup.Cancel);
        submit.OnClick.AddListener(popup.Submit);
        popup.Message = message;
        popup.Sides = sides;
        // SetInfo swaps this title for the exploration one when neither side was set.
        popup.TitleText = dialog.Title;
        // ScrollWell returns the content object; the ScrollView sits on its parent, hence the step
        // up.
        popup.Scrollbar = content.Parent!.GetComponent<ScrollView>()!;
        popup.SubmitButton = submit.Owner;
        popup.SubmitButtonText = Label(submit.Owner);
        popup.CancelButton = cancel.Owner;
        popup.CancelButtonText = Label(cancel.Owner);
        (popup.OurNameText, popup.OurBloodText, popup.OurBloodSlicedImage, popup.OurPropsText, popup.OurFloaterText, popup.OurFailureObj, popup.OurPicture) = our;
        (popup.EnemyNameText, popup.EnemyBloodText, popup.EnemyBloodSlicedImage, popup.EnemyPropsText, popup.EnemyFloaterText, popup.EnemyFailureObj, popup.EnemyPicture) = enemy;
    }

    /// <summary>
    /// Makes one fighter's panel and returns its widgets as a tuple that Build takes apart by
    /// position. Name, Blood, Props and Floater are all Labels, so a changed order here would still
    /// compile and put texts in the wrong places.
    /// </summary>
    private static (Label Name, Label Blood, Image Bar, Label Props, Label Floater, SceneObject Failure, Image Picture) Side(SceneObject parent, string name, TextAlign align, Color barColor)
    {
        var side = Widgets.Column(parent, name, Theme.Space(1), Padding.All(Theme.Space(2)));
        // The lookup below relies on the side having a LayoutElement by this point.
        Widgets.Grow(side);

        // Both sides as wide, whatever their texts.
        var width = side.GetComponent<LayoutElement>()!;
        width.PreferredWidth = 240;
        width.MinWidth = 240;
        var back = side.AddComponent<Image>();
        back.Color = _sideColor;
        back.CornerRadius = Theme.Radius;

        // The partner picture stands in until the popup sets the sprite for the fighter's user id.
        var picture = Widgets.Picture(side, "Picture", Art.Partner, 84);
        picture.Owner.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        var nameText = Widgets.Text(side, "Name", string.Empty, Theme.TextBody, Theme.OnAccent, align, bold: true);
        nameText.Wrap = false;
        var blood = Widgets.Text(side, "Blood", string.Empty, Theme.TextSmall, Theme.OnAccent.WithAlpha(0.85f), align);
        blood.Wrap = false;
        var bar = Widgets.ProgressBar(side, "BloodBar", barColor, 14f);
        // The returned image is the fill, whose FillAmount the popup drives; its parent is the
        // track, coloured here.
        bar.Owner.Parent!.GetComponent<Image>()!.Color = Color.FromHex("#4a5666");
        var props = Widgets.Text(side, "Props", string.Empty, Theme.TextCaption, Theme.OnAccent.WithAlpha(0.7f), align);

        // The floating text flies inside a holder of its own, over the picture.
        var holder = new SceneObject("Floater", side);
        // Kept out of the column's layout, since the popup's flight moves this holder by its
        // position: from an offset of 24 it goes to 4, then -26, and back to 24.
        holder.AddComponent<LayoutElement>().IgnoreLayout = true;
        holder.Rect.Place(new Vector2(0.5f, 0), new Vector2(220, 56), new Vector2(0, 24));
        var floater = Widgets.Text(holder, "FloaterText", string.Empty, Theme.TextHeadline, Color.FromHex("#ff5f4d"), TextAlign.Center, bold: true);
        floater.Wrap = false;

        var failure = new SceneObject("Failure", side);
        // Also outside the layout, so the stamp lies centred over the panel and showing it 1.5 s
        // after life runs out shifts nothing.
        failure.AddComponent<LayoutElement>().IgnoreLayout = true;
        failure.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(112, 112));
        var stamp = Widgets.Surface(failure, Theme.CarpRed.WithAlpha(0.88f), 56);
        stamp.OutlineColor = Theme.OnAccent;
        stamp.OutlineWidth = 4;
        var mark = Widgets.Text(failure, "Text", FailureText, Theme.TextDisplay * 0.8f, Theme.OnAccent, TextAlign.Center, bold: true);
        mark.Wrap = false;
        return (nameText, blood, bar, props, floater, failure, picture);
    }

    /// <summary>
    /// Finds the caption by the child name "Label"; a button built without that child fails here
    /// while the page is being built.
    /// </summary>
    private static Label Label(SceneObject button) => button.FindChild("Label")!.GetComponent<Label>()!;
}
