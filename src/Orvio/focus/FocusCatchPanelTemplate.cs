/*
 * Builds the focus page's catch panel and connects three controllers: FocusFishingController on
 * the root, CarpChestController on the row of chests and FragmentCompoundController on the footer.
 * The chests and the dial are made first, because the three bursts added last need their objects
 * as start and end of each flight. On arrival a burst calls back into FocusFishingController,
 * which adds the carp or the partner's progress. Instantiate relies on Build having put that
 * controller on the root.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The look of the focus page's catch panel: a card with the red chest, the dial of the current
/// minute over the partner's level, and the green chest; under them the jade-tally fragments
/// with their compound button and the way to the store. Caught carp fly from the dial to their
/// chest, partner points to the partner's line.
/// </summary>
public static class FocusCatchPanelTemplate
{
    public const string Name = "CatchPanel";
    public const string RedChestName = "RedChest";
    public const string GreenChestName = "GreenChest";
    public const string FishingCaptionName = "Caption";
    public const string DialName = "Dial";
    public const string CompoundButtonName = FragmentCompoundTemplate.CompoundButtonName;
    public const string FragmentsName = FragmentCompoundTemplate.FragmentsName;
    public const string StoreButtonName = FragmentCompoundTemplate.StoreButtonName;
    /// <summary>
    /// Names the state both where it is added and where it repeats itself; the two must match for
    /// the shake to go on.
    /// </summary>
    public const string ShakeState = "Shake";
    public const string CompoundTooltipText = "集齐玉符碎片即可合成玉符";
    public const string CompoundTooltipSubText = "专注垂钓、开启鲤鱼宝箱都有机会获得碎片";

    public const float Height = 318f;
    public const float ChestSize = 120f;
    public const float DialSize = 132f;

    private const float ShakeSeconds = 0.7f;
    /// <summary>
    /// Rest between two shakes. With the 0.7 seconds of movement, one full cycle takes about 1.8
    /// seconds.
    /// </summary>
    private const double ShakePauseSeconds = 1.1;
    private const float ParticleSize = 44f;

    public static Template Create() => new(Name, Build);

    /// <summary>The panel under <paramref name="parent"/>, as the focus page's template places it.</summary>
    public static FocusFishingController Instantiate(SceneObject parent) =>
        Create().Instantiate(parent).GetComponent<FocusFishingController>()!;

    private static void Build(SceneObject root)
    {
        Widgets.PanelCard(root, Height);
        var panel = root.AddComponent<FocusFishingController>();

        var chests = Widgets.Row(root, "Chests", spacing: Theme.Space(1));
        var chestsRow = chests.GetComponent<HorizontalLayoutGroup>()!;
        chestsRow.ChildAlignment = TextAlign.Top;
        chestsRow.ChildForceExpandWidth = true;
        chests.AddComponent<LayoutElement>().PreferredHeight = 190f;

        // Added before the chests are built, since their buttons are bound to this component's two
        // compound methods.
        var chestBehaviour = chests.AddComponent<CarpChestController>();
        panel.Chests = chestBehaviour;
        // The parts come back as text, mark and picture and are unpacked by position into the
        // panel's properties, so the order in Chest's result must stay in step with the
        // assignments below.
        var red = Chest(chests, RedChestName, Art.RedChest(), Art.RedCarp, Theme.CarpRed, chestBehaviour.RedCarpCompoundPop);
        var dial = Dial(chests, panel);
        var green = Chest(chests, GreenChestName, Art.GreenChest(), Art.GreenCarp, Theme.Jade, chestBehaviour.GreenCarpCompoundPop);
        (panel.RedCarpText, panel.RedCarpMark, panel.RedChestImage) = red;
        (panel.GreenCarpText, panel.GreenCarpMark, panel.GreenChestImage) = green;

        Widgets.Divider(root);
        // The controller of the fragments sits on the footer, and the panel keeps a reference to
        // it.
        var compound = Footer(root, panel);
        panel.FragmentCompound = compound;

        // Carp fly to the chest's picture, not to the whole column with its count and bar.
        // AddRedCarp is passed as the arrival action, so the catch is added when the carp lands
        // and not when it starts.
        panel.RedCarpPts = Burst(root, "RedCarpPts", Art.RedCarp, dial.Centre, red.Picture.Owner, panel.AddRedCarp);
        panel.GreenCarpPts = Burst(root, "GreenCarpPts", Art.GreenCarp, dial.Centre, green.Picture.Owner, panel.AddGreenCarp);
        // Same flight for the partner, but with sparkles, and aimed at the text of the partner's
        // line.
        panel.TimeMateUpLevelPts = Burst(root, "TimeMateUpLevelPts", Art.Sparkle, dial.Centre, dial.Partner.Owner, panel.AddTimeMateProgress);
    }

    // A tappable chest: its picture (which shakes while the chest can open), the count against the threshold and a fill bar.
    private static (Label Text, Image Mark, Image Picture) Chest(SceneObject parent, string name, Sprite closed, Sprite carp, Color colour, Action open)
    {
        var node = Widgets.Column(parent, name, spacing: Theme.Space(1));
        var nodeColumn = node.GetComponent<VerticalLayoutGroup>()!;
        nodeColumn.ChildAlignment = TextAlign.Top;
        nodeColumn.ChildForceExpandWidth = false;
        // Both chests weigh 1 and the dial 1.3, so of the row's spare width the dial gets 1.3 /
        // 3.3, about 39 percent, and each chest about 30.
        node.AddComponent<LayoutElement>().FlexibleWidth = 1;
        // Draws nothing, but spans the whole column, so the button covers the picture, the count
        // and the bar alike.
        node.AddComponent<Image>().Color = Color.Clear;
        node.AddComponent<Button>().OnClick.AddListener(open);

        // The column sizes this fixed holder, while the picture is placed freely at its centre.
        var holder = new SceneObject("PictureHolder", node);
        Widgets.Sized(holder, ChestSize, ChestSize);
        var picture = Widgets.Picture(holder, "Picture", closed, ChestSize);
        picture.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(ChestSize, ChestSize));

        var count = new SceneObject("Count", node);
        var countRow = count.AddComponent<HorizontalLayoutGroup>();
        countRow.ChildAlignment = TextAlign.Center;
        countRow.Spacing = Theme.Space(0.5f);
        count.AddComponent<LayoutElement>().PreferredHeight = 36f;
        Widgets.Picture(count, "Carp", carp, 34);
        // Placeholder until the panel's controller writes the count against the threshold.
        var text = Widgets.Text(count, "CountText", "0/0", Theme.TextBody, Theme.Ink, TextAlign.Left, bold: true);
        text.Wrap = false;

        var bar = Widgets.ProgressBar(node, "Fill", colour, 12f);
        // ProgressBar returns the fill, and the layout element sits on its parent, the track.
        // Pinning the track's width to ChestSize keeps the bar as wide as the chest instead of
        // stretching it over the column.
        bar.Owner.Parent!.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        bar.Owner.Parent!.GetComponent<LayoutElement>()!.PreferredWidth = ChestSize;

        // The shake: a few quick beats of the whole chest, then a rest, while the animator is on.
        var animator = node.AddComponent<Animator>();
        // The state plays one shake and then schedules itself again, so it loops without any
        // outside call once it has begun.
        animator.AddState(ShakeState, a =>
        {
            var target = a.Owner;
            return target.Value(0f, 1f, ShakeSeconds, t =>
            {
                // Three full waves that fade out as t goes from 0 to 1. At t = 1/12 the sine is 1
                // and the beat 0.07 × 11/12, about 0.064: the chest is 1.064 wide and 0.961 high.
                // At t = 1 the factor (1 - t) makes the beat 0, so the movement ends without a
                // jump.
                var beat = MathF.Sin(t * MathF.PI * 6f) * 0.07f * (1f - t);
                // Height moves against width at 0.6 of the beat, which makes the chest look
                // squeezed rather than merely resized.
                target.Rect.LocalScale = new Vector2(1f + beat, 1f - (beat * 0.6f));
            }).SetEase(Ease.Linear).SetDecorative().OnComplete(() =>
            {
                // Restores the exact rest size, so that nothing of the last beat stays during the
                // pause.
                target.Rect.LocalScale = Vector2.One;
                // The timer names the animator as its owner, and the repeat runs the whole state
                // again, pause included.
                a.Engine.Timers.Schedule(() => a.Repeat(ShakeState), ShakePauseSeconds, owner: a);
            });
        }, isDefault: true);
        // Off until the chest can be opened. The shake is the default state, so turning the
        // animator on is enough to start it.
        animator.Enabled = false;
        // The middle item is the bar's fill, not the small carp beside the count; it is what the
        // panel holds as RedCarpMark or GreenCarpMark.
        return (text, bar, picture);
    }

    // The dial of the current minute: a ring that fills as the minute passes, the seconds in it, the partner's line under it.
    private static (SceneObject Centre, Label Partner) Dial(SceneObject parent, FocusFishingController panel)
    {
        var node = Widgets.Column(parent, DialName, spacing: Theme.Space(1.5f));
        var nodeColumn = node.GetComponent<VerticalLayoutGroup>()!;
        nodeColumn.ChildAlignment = TextAlign.Top;
        nodeColumn.ChildForceExpandWidth = false;
        node.AddComponent<LayoutElement>().FlexibleWidth = 1.3f;

        var ring = new SceneObject("Ring", node);
        Widgets.Sized(ring, DialSize, DialSize);
        // Gives back the ring's fill, which shows the progress of the minute, and the inner face,
        // which carries the texts and later serves as the start of the bursts.
        var (fillImage, inner) = Widgets.RadialDial(ring, "Face", "Progress", DialSize, 12f, Theme.JadeLight, Theme.Jade, outlineInner: false);

        // Shown until the controller sets the seconds.
        var seconds = Widgets.Text(inner, "Seconds", "60", Theme.TextHeadline, Theme.JadeDeep, TextAlign.Center, bold: true);
        seconds.Wrap = false;
        seconds.Rect.TopBand(56, top: 16);
        var caption = Widgets.Text(inner, FishingCaptionName, FocusFishingController.FishingCaptionText, Theme.TextCaption, Theme.InkFaint, TextAlign.Center);
        caption.Wrap = false;
        caption.Rect.BottomBand(28, bottom: 16);

        var partnerRow = new SceneObject("Partner", node);
        var row = partnerRow.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlign.Center;
        row.Spacing = Theme.Space(0.5f);
        partnerRow.AddComponent<LayoutElement>().PreferredHeight = 40f;
        Widgets.Picture(partnerRow, "Icon", Art.Partner, 38);
        var partner = Widgets.Text(partnerRow, "PartnerText", "0级 (0/60)", Theme.TextSmall, Theme.InkSoft, TextAlign.Left);
        partner.Wrap = false;

        // These four are what the controller updates; the ring's own object and the partner's icon
        // stay as built.
        panel.ProgressImage = fillImage;
        panel.ProgressSecondText = seconds;
        panel.FishingCaption = caption;
        panel.TimeMateText = partner;
        // The inner face is returned as the centre, so the flights begin in the middle of the dial
        // and not at its column, which also contains the partner's line.
        return (inner, partner);
    }

    // The fragments with their compound button on the left, the store on the right.
    private static FragmentCompoundController Footer(SceneObject root, FocusFishingController panel)
    {
        var footer = Widgets.Row(root, "Footer", spacing: Theme.Space(1.5f));
        footer.AddComponent<LayoutElement>().PreferredHeight = 64f;
        // Must exist before the helpers below, which take it as an argument to connect the
        // fragments and the compound button.
        var compound = footer.AddComponent<FragmentCompoundController>();
        compound.FailureText = "获取奖励失败，服务端繁忙";
        compound.SummaryTitle = FragmentCompoundController.BizDesc;

        // The row lays its children out in the order they are added: fragments, compound button,
        // store.
        FragmentCompoundTemplate.Fragments(footer, compound);
        FragmentCompoundTemplate.CompoundButton(footer, compound);

        // The store link opens the store through the panel, and its animator goes to the panel as
        // well, not to the fragments' controller.
        panel.StoreAnimator = FragmentCompoundTemplate.StoreLink(footer, panel.OpenTimeStore);
        return compound;
    }

    /// <summary>
    /// Creates one flight effect: ParticleBurst holds the look and the timing, CatchBurstEffect the
    /// route and the action on arrival.
    /// </summary>
    private static CatchBurstEffect Burst(SceneObject root, string name, Sprite sprite, SceneObject from, SceneObject to, Action arrive)
    {
        var node = new SceneObject(name, root);
        // Without this the root's layout would reserve a slot for each of the three effects,
        // though they have no size of their own.
        node.AddComponent<LayoutElement>().IgnoreLayout = true;
        node.Rect.Place(Vector2.Zero, Vector2.Zero);
        var burst = node.AddComponent<ParticleBurst>();
        burst.Sprite = sprite;
        burst.ParticleSize = ParticleSize;
        burst.FlightSeconds = 0.7f;
        burst.Spread = 90f;
        var effect = node.AddComponent<CatchBurstEffect>();
        effect.Burst = burst;
        effect.From = from;
        effect.To = to;
        effect.OnParticleArrive = arrive;
        return effect;
    }
}
