/*
 * Builds the scene objects of a reward cell and hands the parts that change to a
 * TimeRewardItemController, whose DataInit later fills them from a catalogue entry. Create only
 * wraps Build in a template, with the chosen showRate captured for when the cell is built. Build
 * places the pieces downwards from the top edge: tile, name, then chances. The tooltip's texts are
 * not handed over, since the controller looks for them among the cell's children in Awake.
 */
using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The reward cell's look: a rounded tile on the item's gradient with its picture and an amount
/// pill, a soft shine behind valuable items, the name under the tile, the two chances when the
/// template shows them, and a dark tooltip bubble over the tile.
/// </summary>
public static class TimeRewardItemTemplate
{
    public const string Name = "TimeRewardItem";
    public const string ShineState = "Shine";
    public const float TileSize = 140f;
    public const float NameHeight = 40f;
    public const float RateHeight = 64f;
    public const float TooltipWidth = 300f;

    /// <summary>
    /// Half of one breath: the tween lasts twice this, 3.2 seconds, growing for 1.6 and shrinking
    /// for 1.6.
    /// </summary>
    private const float ShinePulseSeconds = 1.6f;

    /// <summary>A cell template; <paramref name="showRate"/> adds the chances under the name.</summary>
    public static Template Create(bool showRate = false) => new(Name, root => Build(root, showRate));

    private static void Build(SceneObject root, bool showRate)
    {
        // 140 + 40 = 180 without chances, 244 with them. The offsets of the name and the chances
        // below rest on the same constants, so change them together.
        var height = TileSize + NameHeight + (showRate ? RateHeight : 0);
        Widgets.Sized(root, TileSize, height);
        var controller = root.AddComponent<TimeRewardItemController>();
        controller.ShowRate = showRate;

        var shine = new SceneObject("RadialShine", root);
        shine.AddComponent<LayoutElement>().IgnoreLayout = true;
        // The shine is 196 wide and high, 56 more than the tile; moving it up by 28, half of that,
        // centres it on the tile.
        shine.Rect.Place(new Vector2(0.5f, 0), new Vector2(TileSize * 1.4f, TileSize * 1.4f), new Vector2(0, -TileSize * 0.2f));
        var shineImage = shine.AddComponent<Image>();
        shineImage.Sprite = Art.Shine;
        shineImage.Color = Theme.Gold;
        // The shine reaches past the tile, so it must not catch taps meant for its surroundings.
        shineImage.RaycastTarget = false;
        controller.RadialShineAnimator = AddShinePulse(shine);

        var tile = new SceneObject("Tile", root);
        tile.Rect.Place(new Vector2(0.5f, 0), new Vector2(TileSize, TileSize));
        var tileImage = tile.AddComponent<Image>();
        tileImage.Color = Theme.PaperDeep;
        tileImage.CornerRadius = Theme.Radius;
        var gradient = tile.AddComponent<OrvioGradient>();
        gradient.PlainColor = Theme.PaperDeep;
        // Off until DataInit meets an entry with a gradient; DataInit also switches it off again
        // for an entry without one.
        gradient.Enabled = false;
        controller.Gradient = gradient;

        var icon = Widgets.Picture(tile, "Icon", Art.UnknownReward, TileSize * 0.62f);
        icon.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(TileSize * 0.62f, TileSize * 0.62f), new Vector2(0, -Theme.Space(1)));
        controller.IconImage = icon;

        var amountPill = new SceneObject("AmountPill", tile);
        // Anchors and pivot share the bottom right corner, so a longer amount widens the pill to
        // the left and it stays inside the tile.
        amountPill.Rect.AnchorMin = new Vector2(1, 1);
        amountPill.Rect.AnchorMax = new Vector2(1, 1);
        amountPill.Rect.Pivot = new Vector2(1, 1);
        amountPill.Rect.AnchoredPosition = new Vector2(-Theme.Space(1), -Theme.Space(1));
        Widgets.Surface(amountPill, Theme.Ink.WithAlpha(0.55f), 999f);
        var pillRow = amountPill.AddComponent<HorizontalLayoutGroup>();
        pillRow.Padding = Padding.Symmetric(Theme.Space(1.5f), Theme.Space(0.25f));
        pillRow.ChildAlignment = TextAlign.Center;
        var fitter = amountPill.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var amount = Widgets.Text(amountPill, "Amount", "0", Theme.TextSmall, Theme.OnAccent, TextAlign.Center, bold: true);
        // The pill takes its width from this text, so the number has to stay on one line.
        amount.Wrap = false;
        controller.ItemAmount = amount;

        var name = Widgets.Text(root, "ItemName", string.Empty, Theme.TextSmall, Theme.Ink, TextAlign.Center);
        name.Wrap = false;
        name.Rect.Place(new Vector2(0.5f, 0), new Vector2(TileSize + Theme.Space(4), NameHeight), new Vector2(0, TileSize + Theme.Space(0.5f)));
        controller.ItemName = name;

        var rate = new SceneObject("RateDesc", root);
        rate.Rect.Place(new Vector2(0.5f, 0), new Vector2(TileSize + Theme.Space(4), RateHeight), new Vector2(0, TileSize + NameHeight));
        var rateColumn = rate.AddComponent<VerticalLayoutGroup>();
        rateColumn.ChildForceExpandWidth = true;
        rateColumn.Spacing = Theme.Space(0.25f);
        controller.RateText = RateLine(rate, "Rate", "概率");
        controller.MakeUpRateText = RateLine(rate, "MakeUpRate", "加成");
        controller.RateDesc = rate;
        // The rows are built and wired even when hidden, but DataInit writes the chances only if
        // ShowRate is set, and the cell's height leaves no room for them otherwise.
        rate.SetActive(showRate);

        var tooltip = Widgets.TooltipBubble(root, 0.5f, TooltipWidth);
        var tip = root.AddComponent<OrvioToolTipController>();
        tip.Tooltip = tooltip;
    }

    // A gentle breathing of the shine: one tween grows and shrinks it, and starts again while the shine shows.
    private static Animator AddShinePulse(SceneObject shine)
    {
        var animator = shine.AddComponent<Animator>();
        animator.AddState(ShineState, a =>
        {
            var node = a.Owner;
            return node.Value(0f, 1f, ShinePulseSeconds * 2f, t =>
            {
                // Goes from 0.92 at t = 0 to 1.08 at t = 0.5 and back to 0.92 at t = 1; ending
                // where it began lets the repeat start without a jump.
                var scale = 0.92f + (0.16f * (1f - Math.Abs((2f * t) - 1f)));
                node.Rect.LocalScale = new Vector2(scale, scale);
            }).SetEase(Ease.Linear).SetDecorative().OnComplete(() => a.Repeat(ShineState));
        }, isDefault: true);
        return animator;
    }

    /// <summary>
    /// Returns only the value label, empty until DataInit fills it; the caption stays as built.
    /// </summary>
    private static Label RateLine(SceneObject parent, string name, string caption)
    {
        var row = Widgets.Row(parent, name + "Row", spacing: Theme.Space(1));
        row.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        // 64 / 2 - 1 = 31, so two rows take 62 and leave 2 for the column's spacing.
        row.AddComponent<LayoutElement>().PreferredHeight = RateHeight / 2f - 1f;
        var label = Widgets.Text(row, name + "Caption", caption, Theme.TextCaption, Theme.InkFaint, TextAlign.Right);
        label.Wrap = false;
        var value = Widgets.Text(row, name + "Text", string.Empty, Theme.TextCaption, Theme.JadeDeep, TextAlign.Left, bold: true);
        value.Wrap = false;
        return value;
    }
}
