/*
 * Builds the home page as a tree of scene objects in one pass and returns the controller that
 * serves it. Build puts a vertical column on the page and adds the sections top to bottom, so the
 * order of its calls is the order on screen. The controller is created before any section, because
 * every section passes its methods as tap handlers. Header and MateCard also store in it the parts
 * that change later: mail mark, bell animator, partner picture, level label and progress bar.
 * WideCard and Tile both start from TileBase and differ in layout and picture.
 */
using System.Numerics;
using Orvio.Player;

namespace Orvio.Shell;

/// <summary>
/// The home tab's page: a greeting with the mail bell, the partner card, the free-focus button,
/// the focus router and today's list, and a row for the store, the wooden fish, the schedule and sharing.
/// </summary>
public static class HomePageTemplate
{
    public const string Greeting = "认真摸鱼，认真生活";
    public const string GreetingHint = "今天也来一段正经的摸鱼吧";
    public const string MateTitle = "时光伙伴";
    public const string MateHint = "专注越久，伙伴成长越快";
    public const string FocusText = "开始摸鱼";
    public const string RouterTitle = "专注目标";
    public const string RouterHint = "挑战、小队与花园";
    public const string TodayTitle = "今日待办";
    public const string TodayHint = "记下今天要做的事";
    public const string StoreTitle = "时光商店";
    public const string MuyuTitle = "敲木鱼";
    public const string ShareTitle = "分享好友";
    public const string ScheduleTitle = "我的安排";

    /// <summary>
    /// These name scene objects and are not shown to the user. Objects can be looked up by name, as
    /// Header does with FindChild, so a changed value must also change wherever the text is written
    /// out.
    /// </summary>
    public const string EmailButtonName = "EmailButton";
    public const string MateCardName = "MateCard";
    public const string FocusButtonName = "FocusButton";
    public const string RouterButtonName = "FocusRouterButton";
    public const string TodayButtonName = "FocusTodayButton";
    public const string StoreButtonName = "StoreButton";
    public const string MuyuButtonName = "MuyuButton";
    public const string ShareButtonName = "ShareButton";
    public const string ScheduleButtonName = "ScheduleButton";

    /// <summary>
    /// Used twice in Header, as the bell's size and as the room kept free beside the greeting, so
    /// both change together.
    /// </summary>
    private const float BellSize = 80f;
    private const float MatePictureSize = 148f;
    private const float MateCardHeight = 208f;
    private const float WideCardHeight = 212f;
    private const float TileHeight = 196f;
    /// <summary>
    /// One burst lasts 0.9 s and the rest after it 1.6 s, so a new burst starts about every 2.5 s.
    /// </summary>
    private const float RingSeconds = 0.9f;
    private const double RingPauseSeconds = 1.6;

    /// <summary>Builds the page under <paramref name="parent"/>, hidden until its tab is selected.</summary>
    public static HomeController Build(SceneObject parent, string name)
    {
        var page = new SceneObject(name, parent);
        page.Rect.StretchFull();
        page.AddComponent<Image>().Color = Theme.Paper;
        var column = page.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(Theme.PageMargin, Theme.Space(3), Theme.PageMargin, Theme.Space(3));
        column.Spacing = Theme.Space(3);
        column.ChildForceExpandWidth = true;

        var guide = page.AddComponent<FirstRunGuide>();
        guide.RegisterPrefab = RegisterTemplate.Create();
        // Must come before the sections below: they bind its methods to their buttons and fill its
        // properties.
        var home = page.AddComponent<HomeController>();
        home.Guide = guide;

        Header(page, home);
        MateCard(page, home);

        var focus = Widgets.PrimaryButton(page, FocusButtonName, FocusText, home.OpenFocus);
        // The button already carries a LayoutElement and an Image, so they are fetched and
        // adjusted, not added a second time.
        var focusElement = focus.Owner.GetComponent<LayoutElement>()!;
        focusElement.PreferredHeight = 104f;
        focusElement.MinHeight = 104f;
        // Half the height of 104, which makes both ends full half circles; change the two
        // together.
        focus.Owner.GetComponent<Image>()!.CornerRadius = 52f;

        var wide = Widgets.Row(page, "Targets", spacing: Theme.Gap);
        var wideRow = wide.GetComponent<HorizontalLayoutGroup>()!;
        wideRow.ChildForceExpandWidth = true;
        wideRow.ChildForceExpandHeight = true;
        // The page's column reads the row's height from this element, and the row's forced
        // expansion then stretches both cards to it.
        wide.AddComponent<LayoutElement>().PreferredHeight = WideCardHeight;
        WideCard(wide, RouterButtonName, Art.Flower(4), RouterTitle, RouterHint, home.OpenFocusRouter);
        WideCard(wide, TodayButtonName, Art.Pot, TodayTitle, TodayHint, home.OpenFocusToday);

        var tiles = Widgets.Row(page, "Tiles", spacing: Theme.Gap);
        var tileRow = tiles.GetComponent<HorizontalLayoutGroup>()!;
        tileRow.ChildForceExpandWidth = true;
        tileRow.ChildForceExpandHeight = true;
        tiles.AddComponent<LayoutElement>().PreferredHeight = TileHeight;
        Tile(tiles, StoreButtonName, Art.Coin("Bonus"), StoreTitle, home.OpenStore);
        Tile(tiles, MuyuButtonName, Art.WoodenFish, MuyuTitle, home.OpenClickMuyu);
        // Without a sprite the tile draws a glyph on a disc: the check mark here, and the share
        // glyph for the next tile, which names none.
        Tile(tiles, ScheduleButtonName, null, ScheduleTitle, home.OpenSchedule, Art.Check);
        Tile(tiles, ShareButtonName, null, ShareTitle, home.ToShare);

        page.SetActive(false);
        return home;
    }

    // The greeting on the left, the mail bell on the right.
    private static void Header(SceneObject page, HomeController home)
    {
        var header = new SceneObject("Header", page);
        header.AddComponent<LayoutElement>().PreferredHeight = 96f;
        var texts = Widgets.Column(header, "Texts", spacing: Theme.Space(0.5f));
        // The right inset is the bell's width plus one gap, so the unwrapped greeting's area ends
        // before the bell.
        texts.Rect.StretchFull(right: BellSize + Theme.Gap);
        var title = Widgets.Text(texts, "Title", Greeting, Theme.TextHeadline, Theme.Ink, bold: true);
        title.Wrap = false;
        var hint = Widgets.Text(texts, "Hint", GreetingHint, Theme.TextBody, Theme.InkSoft);
        hint.Wrap = false;

        var bell = Widgets.IconButton(header, EmailButtonName, Art.Bell, home.OpenEmail, Theme.GoldDeep, BellSize);
        // Anchored to the right edge at half height, in the space the texts leave free.
        bell.Rect.Place(new Vector2(1, 0.5f), new Vector2(BellSize, BellSize));
        var ring = bell.Owner.GetComponent<Image>()!;
        ring.Color = Theme.GoldLight;
        // The red dot and the animator both go on the glyph, not on the button, so the icon and
        // its dot move while the gold disc stays still.
        var glyph = bell.Owner.FindChild("Icon")!;
        home.EmailMark = Widgets.RedDot(glyph, size: Theme.RedDotSize + 2);
        home.EmailMark.SetActive(false);
        home.EmailAnimator = Ringing(glyph);
    }

    // A bell that rings in short bursts while mail waits, and stands still otherwise.
    private static Animator Ringing(SceneObject glyph)
    {
        var animator = glyph.AddComponent<Animator>();
        // Plays one burst and, on completion, schedules the next, so the ringing is a chain of
        // single plays and not an endless tween.
        animator.AddState(HomeController.StartTrigger, a => a.Owner.Value(0f, 1f, RingSeconds, t =>
        {
            // Eight half turns give four swings that fade to nothing at t = 1. At t = 1/16 the
            // sine is 1, so beat is 0.12 * 0.9375 = 0.1125 and the scale is about 1.11 wide by
            // 0.94 high. Linear easing keeps the swings evenly timed.
            var beat = MathF.Sin(t * MathF.PI * 8f) * 0.12f * (1f - t);
            a.Owner.Rect.LocalScale = new Vector2(1f + beat, 1f - (beat * 0.5f));
        }).SetEase(Ease.Linear).SetDecorative().OnComplete(() =>
        {
            a.Owner.Rect.LocalScale = Vector2.One;
            a.Engine.Timers.Schedule(() => a.Repeat(HomeController.StartTrigger), RingPauseSeconds, owner: a);
        }));
        animator.AddState(HomeController.IdleTrigger, a =>
        {
            // A burst can be interrupted mid-swing, so the scale is reset here; null means there
            // is no tween to play.
            a.Owner.Rect.LocalScale = Vector2.One;
            return null;
        });
        return animator;
    }

    // The partner: its picture, its level line and progress; a tap opens its page.
    private static void MateCard(SceneObject page, HomeController home)
    {
        var card = new SceneObject(MateCardName, page);
        var element = card.AddComponent<LayoutElement>();
        element.PreferredHeight = MateCardHeight;
        element.FlexibleWidth = 1;
        Widgets.Outlined(card.AddComponent<Image>(), Theme.Card, Theme.RadiusLarge);
        var row = card.AddComponent<HorizontalLayoutGroup>();
        row.Padding = Padding.Symmetric(Theme.Space(3), Theme.Space(2));
        row.Spacing = Theme.Space(3);
        row.ChildAlignment = TextAlign.Left;
        var button = card.AddComponent<Button>();
        button.PressedScale = 0.98f;
        button.OnClick.AddListener(home.OpenMateDetail);

        var halo = Widgets.RoundBadge(card, "Halo", MatePictureSize, Theme.JadeLight);
        // 12 less than the halo, which leaves a ring of 6 around the centred picture.
        home.MatePicture = Widgets.CentredPicture(halo.Owner, "Picture", Art.Partner, MatePictureSize - 12, Color.White);

        var texts = Widgets.Column(card, "Texts", spacing: Theme.Space(1.5f));
        // The texts take the width left over in the row, which pushes the chevron added after them
        // to the right edge.
        texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
        texts.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(0, Theme.Space(1), 0, 0);
        var title = Widgets.Text(texts, "Title", MateTitle, Theme.TextTitle, Theme.Ink, bold: true);
        title.Wrap = false;
        // Starts empty; the level is written later through the controller's property.
        home.TimeMateLevelText = Widgets.Text(texts, "Level", string.Empty, Theme.TextLarge, Theme.JadeDeep, bold: true);
        home.TimeMateLevelText.Wrap = false;
        home.TimeMateProgress = Widgets.ProgressBar(texts, "Progress", Theme.Jade, 14f);
        var hint = Widgets.Text(texts, "Hint", MateHint, Theme.TextSmall, Theme.InkFaint);
        hint.Wrap = false;

        var chevron = Widgets.Picture(card, "Chevron", Art.Chevron, 32);
        chevron.Color = Theme.InkFaint;
        Social.PartnerTipTemplate.Attach(halo.Owner, card);
    }

    // A half-width card: a picture on the right, a title and a hint on the left.
    private static void WideCard(SceneObject parent, string name, Sprite sprite, string title, string hint, Action onClick)
    {
        var card = TileBase(parent, name, onClick);
        var column = card.GetComponent<VerticalLayoutGroup>()!;
        column.Padding = new Padding(Theme.Space(3), Theme.Space(3), Theme.Space(2), Theme.Space(2));
        column.ChildAlignment = TextAlign.TopLeft;
        var titleLabel = Widgets.Text(card, "Title", title, Theme.TextLarge, Theme.Ink, bold: true);
        titleLabel.Wrap = false;
        var hintLabel = Widgets.Text(card, "Hint", hint, Theme.TextSmall, Theme.InkSoft);
        hintLabel.Wrap = false;
        var picture = Widgets.Picture(card, "Picture", sprite, 104);
        // Taken out of the column, which would otherwise stack the picture under the hint. Place
        // then pins it to the bottom right corner, and the negative offsets move it inward.
        picture.Owner.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        picture.Rect.Place(new Vector2(1, 1), new Vector2(104, 104), new Vector2(-Theme.Space(1.5f), -Theme.Space(1)));
    }

    // A third-width square: a picture (or, without one, the share glyph on a jade disc) over its title.
    private static void Tile(SceneObject parent, string name, Sprite? sprite, string title, Action onClick, Sprite? glyphSprite = null)
    {
        var card = TileBase(parent, name, onClick);
        var column = card.GetComponent<VerticalLayoutGroup>()!;
        column.Padding = new Padding(Theme.Space(1), Theme.Space(2.5f), Theme.Space(1), Theme.Space(2));
        column.Spacing = Theme.Space(1.5f);
        column.ChildAlignment = TextAlign.Top;
        // Keeps the picture at its own 84 instead of stretching it across the card.
        column.ChildForceExpandWidth = false;
        if (sprite is not null)
        {
            Widgets.Picture(card, "Picture", sprite, 84);
        }
        else
        {
            // Same size as the plain picture, so titles line up across the row. A glyphSprite
            // counts only in this branch.
            var disc = Widgets.RoundBadge(card, "Picture", 84, Theme.JadeLight);
            Widgets.CentredPicture(disc.Owner, "Glyph", glyphSprite ?? Art.TabShare, 48, Theme.Jade);
        }

        var label = Widgets.Text(card, "Title", title, Theme.TextBody, Theme.Ink, TextAlign.Center, bold: true);
        label.Wrap = false;
    }

    /// <summary>
    /// The shared start of wide cards and tiles: a rounded card that reacts to taps. Its layout
    /// group is left for the caller to set.
    /// </summary>
    private static SceneObject TileBase(SceneObject parent, string name, Action onClick)
    {
        var card = Widgets.Card(parent, name);
        card.GetComponent<Image>()!.CornerRadius = Theme.RadiusLarge;

        // Cards of a row share its width equally, whatever their texts measure.
        var element = card.GetComponent<LayoutElement>()!;
        // Each card asks for the same 1 unit and the row's forced expansion shares out the rest.
        // Sized by its texts, a card with a longer title would come out wider.
        element.PreferredWidth = 1;
        element.MinWidth = 1;
        var button = card.AddComponent<Button>();
        button.PressedScale = 0.97f;
        button.OnClick.AddListener(onClick);
        return card;
    }
}
