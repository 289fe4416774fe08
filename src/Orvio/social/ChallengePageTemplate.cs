/*
 * Builds the challenge tab's objects in code and hands them to a ChallengePageController. Build
 * makes the head band and the scroll list at once, while the rows and tiles are only registered as
 * templates, which the controller instantiates round by round. Both round tiles start from Face,
 * which adds the background, the text stack, the tile's controller and the tap; the tile builders
 * then fill in that controller's labels and badges, which its Show method later writes to.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The challenge tab's look: a head band with the two titles and the switch between the public
/// and the own list, a help mark, and the list. A running round is a dark ticket-like tile half
/// the list's width, so the public list can zig-zag; a finished round is a wide tile with its win
/// or lose seal; the own list ends with a tile to find or start more challenges.
/// </summary>
public static class ChallengePageTemplate
{
    public const string PageName = "ChallengePage";
    public const string SwitchName = "SwitchButton";
    public const string HelpName = "HelpButton";
    public const string ListName = "ChallengeList";
    public const string WrapperName = "ChallengeRow";
    public const string TileName = "ChallengeItem";
    public const string OldTileName = "ChallengeItemOld";
    public const string AddTileName = "ChallengeAdd";
    public const string FindMoreName = "FindMoreButton";
    public const string CreateName = "CreateButton";
    public const float HeadHeight = 112f;
    public const float TileWidth = 520f;
    public const float TileHeight = 300f;
    public const float OldTileHeight = 220f;

    public static readonly Color TileColor = Color.FromHex("#2f3b36");
    public static readonly Color TileInk = Color.FromHex("#f4efe4");
    public static readonly Color TileSoft = Color.FromHex("#c9c2b4");

    /// <summary>Builds the tab page into <paramref name="parent"/>; its controller starts when the tab is first shown.</summary>
    public static ChallengePageController Build(SceneObject parent, string name = PageName)
    {
        var page = new SceneObject(name, parent);
        page.Rect.StretchFull();
        page.AddComponent<Image>().Color = Theme.Paper;
        var column = page.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandWidth = true;

        var head = Widgets.Row(page, "Head", spacing: Theme.Space(2), padding: Padding.Symmetric(Theme.PageMargin, Theme.Space(2)));
        head.AddComponent<LayoutElement>().PreferredHeight = HeadHeight;
        head.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        // This text and the arrow's match the public side only as a start; the controller's
        // ShowTitles rewrites them when the tab is first shown.
        var left = OneLine(head, "LeftTitle", ChallengePageController.PublicTitle, Theme.TextHeadline, Theme.JadeDeep, bold: true);
        var switchButton = new SceneObject(SwitchName, head);
        Widgets.Sized(switchButton, 72, 72);
        var switchBack = switchButton.AddComponent<Image>();
        switchBack.Color = Theme.JadeLight;
        // Half of the 72 side, which makes the button round.
        switchBack.CornerRadius = 36;
        var button = switchButton.AddComponent<Button>();
        var arrows = Widgets.Text(switchButton, "Arrow", ChallengePageController.PublicArrow, Theme.TextHeadline, Theme.JadeDeep, TextAlign.Center, bold: true);
        arrows.Wrap = false;
        var right = OneLine(head, "RightTitle", ChallengePageController.RightTitle, Theme.TextHeadline, Theme.Ink, bold: true);
        Widgets.Spacer(head);
        var help = Widgets.TextButton(head, HelpName, "玩法", null, Theme.InkSoft);

        var listHolder = new SceneObject("ListHolder", page);
        Widgets.Grow(listHolder);
        // Clips rows that scroll past the holder, so they do not draw over the head band.
        listHolder.AddComponent<RectMask>();
        var content = Widgets.ScrollList(listHolder, ListName, Theme.Space(2));

        // ScrollList returns the content object, whose parent carries the scroll view. A missing
        // one stops the build here instead of failing later in the controller's Awake, which
        // listens to its scrolling.
        var scroll = content.Parent?.GetComponent<ScrollView>() ?? throw new InvalidOperationException("The list has no scroll view.");

        // Asleep until the tab first shows it, so the controller wakes with its parts in place.
        page.SetActive(false);
        var controller = page.AddComponent<ChallengePageController>();
        controller.NowLiftTitle = left;
        controller.NowRightTitle = right;
        controller.SwitchImage = arrows;
        controller.RecordContent = content;
        controller.Scroll = scroll;
        controller.UserTipsOpenObj = help.Owner;
        // Each template pairs an object name with the method that builds its parts: the look is
        // set here, while the controller decides when and where a tile appears.
        controller.ItemWrapperPrefab = new Template(WrapperName, BuildWrapper);
        controller.RecordPrefab = new Template(TileName, BuildTile);
        controller.OldRecordPrefab = new Template(OldTileName, BuildOldTile);
        controller.AddDaoRangePrefab = new Template(AddTileName, BuildAddTile);
        // The list behind ChangeContent is looked up at the tap, so this can be wired before Awake
        // has built it.
        button.OnClick.AddListener(controller.ChangeContent);
        return controller;
    }

    /// <summary>
    /// The row spans the list and is as tall as a running tile. AddRound puts one tile inside and
    /// realigns only odd public rows, so the centre set here is what own rounds and even public
    /// rows keep.
    /// </summary>
    private static void BuildWrapper(SceneObject root)
    {
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = TileHeight;
        element.FlexibleWidth = 1;
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlign.Center;
        // Without forced expansion the tile keeps its 520 width and leaves free room on the row,
        // which the left and right alignment needs to have an effect.
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
    }

    /// <summary>
    /// Parts are created from top to bottom because the stack from Face lays its children out in
    /// that order. The preferred heights 44, 64 and 72 take 180 of the tile's 300, which leaves 120
    /// for the EndStatus line, three gaps and the padding, so a taller part needs a taller tile.
    /// </summary>
    private static void BuildTile(SceneObject root)
    {
        Widgets.Sized(root, TileWidth, TileHeight);
        var tile = Face<ChallengeItemController>(root, TileColor, Theme.Space(3));

        var top = Widgets.Row(root, "Top", spacing: Theme.Space(1));
        top.AddComponent<LayoutElement>().PreferredHeight = 44;
        tile.ItemStatus = OneLine(top, "ItemStatus", string.Empty, Theme.TextSmall, TileInk);
        tile.Title = OneLine(top, "Title", string.Empty, Theme.TextLarge, TileInk, bold: true);
        // The title takes the width that the status leaves over.
        Widgets.Grow(tile.Title.Owner);
        tile.EndStatus = OneLine(root, "EndStatus", string.Empty, Theme.TextCaption, TileSoft);
        // Not a OneLine label, because the own form holds two lines, progress and deadline. The
        // height of 64 is reserved for both, even when the public form uses one.
        tile.Subtitle = Widgets.Text(root, "Subtitle", string.Empty, Theme.TextCaption, TileSoft, TextAlign.Left);
        tile.Subtitle.Owner.AddComponent<LayoutElement>().PreferredHeight = 64;

        var foot = Widgets.Row(root, "Foot", spacing: Theme.Space(1));
        foot.AddComponent<LayoutElement>().PreferredHeight = 72;
        foot.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        var texts = Widgets.Column(foot, "Texts", spacing: Theme.Space(0.5f));
        Widgets.Grow(texts);
        tile.TimeDesc = OneLine(texts, "TimeDesc", string.Empty, Theme.TextSmall, Theme.GoldLight, bold: true);
        tile.ActiveDesc = OneLine(texts, "ActiveDesc", string.Empty, Theme.TextCaption, TileSoft);
        tile.SubUpper = Widgets.Text(foot, "SubUpper", string.Empty, Theme.TextSmall, TileInk, TextAlign.Center, bold: true);
        tile.SubUpper.Owner.AddComponent<LayoutElement>().PreferredWidth = 170;

        // Both badges hang on the same corner at different heights, as a joined public round with
        // a focus counted today shows the two together.
        tile.JoinImage = Seal(root, "JoinImage", "已报名", Theme.Jade, new Vector2(-Theme.Space(2), Theme.Space(2)));
        tile.CompleteImage = Seal(root, "CompleteImage", "今日已打卡", Theme.Gold, new Vector2(-Theme.Space(2), Theme.Space(7)));
    }

    private static void BuildOldTile(SceneObject root)
    {
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = OldTileHeight;
        element.FlexibleWidth = 1;
        var tile = Face<ChallengeItemOldController>(root, TileColor.WithAlpha(0.85f), Theme.Space(16));

        tile.Title = OneLine(root, "Title", string.Empty, Theme.TextLarge, TileInk, bold: true);
        tile.Subtitle = Widgets.Text(root, "Subtitle", string.Empty, Theme.TextCaption, TileSoft, TextAlign.Left);
        tile.Subtitle.Owner.AddComponent<LayoutElement>().PreferredHeight = 64;
        var foot = Widgets.Row(root, "Foot", spacing: Theme.Space(3));
        foot.AddComponent<LayoutElement>().PreferredHeight = 40;
        tile.ActiveDesc = OneLine(foot, "ActiveDesc", string.Empty, Theme.TextCaption, TileSoft);
        tile.TimeDesc = OneLine(foot, "TimeDesc", string.Empty, Theme.TextCaption, TileSoft);
        tile.SubUpper = OneLine(foot, "SubUpper", string.Empty, Theme.TextCaption, Theme.GoldLight);

        var mark = new SceneObject("Mark", root);
        // Keeps the stack from laying the seal out as one more row; it is placed by its anchor
        // instead.
        mark.AddComponent<LayoutElement>().IgnoreLayout = true;
        // Right edge, vertical middle. The side of 104 and the radius of 52 below make a circle.
        mark.Rect.Place(new Vector2(1, 0.5f), new Vector2(104, 104), new Vector2(-Theme.Space(3), 0));
        var markImage = Widgets.Surface(mark, Theme.GoldLight, 52);
        markImage.OutlineColor = Theme.GoldDeep;
        markImage.OutlineWidth = 4;
        tile.MarkText = Widgets.Text(mark, "Text", string.Empty, Theme.TextHeadline, Theme.Ink, TextAlign.Center, bold: true);
        tile.MarkObj = mark;
        // The controller switches this badge off without a null check, so it has to be built even
        // though the tile keeps it off.
        tile.JoinImage = Seal(root, "JoinImage", "已报名", Theme.Jade, new Vector2(-Theme.Space(2), Theme.Space(2)));
        // Takes the seal's anchor and offset, which works only because the controller shows one of
        // the two at a time.
        tile.CompleteImage = Seal(root, "CompleteImage", "今日已打卡", Theme.Gold, new Vector2(-Theme.Space(3), 0), new Vector2(1, 0.5f));
    }

    // A round tile's face: its colour, the text stack (the finished tile keeps room on the right
    // for its mark) and the tap that opens the round.
    private static T Face<T>(SceneObject root, Color color, float rightPadding)
        where T : ChallengeTileController, new()
    {
        var back = root.AddComponent<Image>();
        back.Color = color;
        back.CornerRadius = Theme.RadiusLarge;
        var stack = root.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new Padding(Theme.Space(3), Theme.Space(2.5f), rightPadding, Theme.Space(2));
        stack.Spacing = Theme.Space(0.75f);
        stack.ChildForceExpandWidth = true;
        // The controller comes back with its labels unset; the calling builder must set them
        // before the tile is filled with a round.
        var tile = root.AddComponent<T>();
        var tap = root.AddComponent<Button>();
        tap.PressedScale = 0.98f;
        tap.OnClick.AddListener(tile.ShowDetail);
        return tile;
    }

    private static void BuildAddTile(SceneObject root)
    {
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = 200;
        element.FlexibleWidth = 1;
        var back = root.AddComponent<Image>();
        back.Color = Theme.Card;
        back.CornerRadius = Theme.RadiusLarge;
        back.OutlineColor = Theme.Line;
        back.OutlineWidth = Theme.LineWidth;
        var stack = root.AddComponent<VerticalLayoutGroup>();
        stack.Padding = Padding.All(Theme.Space(3));
        stack.Spacing = Theme.Space(2);
        stack.ChildForceExpandWidth = true;
        var text = Widgets.Text(root, "Text", "找个公开挑战加入，或者自己发起一个", Theme.TextSmall, Theme.InkSoft, TextAlign.Center);
        text.Owner.AddComponent<LayoutElement>().PreferredHeight = 40;
        var buttons = Widgets.Row(root, "Buttons", spacing: Theme.Space(2));
        var row = buttons.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildForceExpandWidth = true;
        buttons.AddComponent<LayoutElement>().PreferredHeight = Theme.ButtonHeight;
        // Left without a click, because this static builder has no page to switch; AddListEnd
        // finds the button by this name and adds it.
        Widgets.SecondaryButton(buttons, FindMoreName, "去摸鱼挑战看看");
        // A null round makes ShowDetail open the create form, and the flag beside it is then not
        // read.
        Widgets.PrimaryButton(buttons, CreateName, "＋ 发起挑战", () => ChallengeItemController.ShowDetail(null, false));
    }

    // A small label badge at a corner of its tile, outside the layout.
    private static SceneObject Seal(SceneObject tile, string name, string text, Color color, Vector2 offset, Vector2? anchor = null)
    {
        var seal = new SceneObject(name, tile);
        seal.AddComponent<LayoutElement>().IgnoreLayout = true;
        Widgets.Surface(seal, color, 20);
        // The width grows with the text, 24 a character plus 28: "已报名" has 3 characters and gets
        // 100, "今日已打卡" has 5 and gets 148. Without an anchor the badge hangs on the corner (1, 0).
        seal.Rect.Place(anchor ?? new Vector2(1, 0), new Vector2(text.Length * 24 + 28, 40), offset);
        var label = Widgets.Text(seal, "Label", text, Theme.TextCaption, Theme.OnAccent, TextAlign.Center, bold: true);
        label.Wrap = false;
        seal.SetActive(false);
        return seal;
    }

    private static Label OneLine(SceneObject parent, string name, string text, float size, Color color, bool bold = false)
    {
        var label = Widgets.Text(parent, name, text, size, color, TextAlign.Left, bold);
        label.Wrap = false;
        return label;
    }
}
