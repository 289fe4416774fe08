using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The parts of the jade-tally footer that the reward panel and the catch panel share: the
/// fragments with their tooltip, the compound button with its glow, the way to the time store,
/// and the soft breathing the panels' attention effects use.
/// </summary>
internal static class FragmentCompoundTemplate
{
    public const string FragmentsName = "Fragments";
    public const string CompoundButtonName = "CompoundButton";
    public const string StoreButtonName = "StoreButton";

    /// <summary>The fragments' icon, caption and amount under <paramref name="footer"/>, with the tooltip a tap shows.</summary>
    public static void Fragments(SceneObject footer, FragmentCompoundController compound)
    {
        var fragments = new SceneObject(FragmentsName, footer);
        var fragmentsRow = fragments.AddComponent<HorizontalLayoutGroup>();
        fragmentsRow.ChildAlignment = TextAlign.Left;
        fragmentsRow.Spacing = Theme.Space(1);
        var fitter = fragments.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        fragments.AddComponent<Image>().Color = Color.Clear;
        Widgets.Picture(fragments, "Icon", Art.Coin("BonusFragment"), 44);
        var caption = Widgets.Text(fragments, "Caption", "玉符碎片", Theme.TextSmall, Theme.InkSoft, TextAlign.Left);
        caption.Wrap = false;
        var amount = Widgets.Text(fragments, "Amount", "0", Theme.TextLarge, Theme.Ink, TextAlign.Left, bold: true);
        amount.Wrap = false;
        var tip = fragments.AddComponent<OrvioToolTipController>();
        tip.Tooltip = Widgets.TooltipBubble(fragments, 0, 420, FocusCatchPanelTemplate.CompoundTooltipText, FocusCatchPanelTemplate.CompoundTooltipSubText);
        compound.BonusFragmentAmountText = amount;
        compound.ToolTipController = tip;
    }

    /// <summary>The compound button under <paramref name="footer"/>; the glow behind it breathes while a compound is possible.</summary>
    public static void CompoundButton(SceneObject footer, FragmentCompoundController compound)
    {
        var holder = new SceneObject("CompoundHolder", footer);
        Widgets.Sized(holder, 128, Theme.ButtonHeightSmall);
        var glow = new SceneObject("CompoundGlow", holder);
        glow.Rect.StretchFull(-6, -6, -6, -6);
        Widgets.Surface(glow, Theme.GoldLight, (Theme.ButtonHeightSmall / 2f) + 6f);
        Pulse(glow, 0.08f);
        var button = Widgets.RewardButton(holder, CompoundButtonName, "合成", small: true);
        button.Rect.StretchFull();
        button.Owner.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        compound.BfAnimator = glow;
        compound.BfButton = button;
    }

    /// <summary>The time store's link at the end of <paramref name="row"/>, with the red cue that breathes while something in the store can be bought.</summary>
    public static SceneObject StoreLink(SceneObject row, Action openStore)
    {
        Widgets.Spacer(row);
        var store = Widgets.TextButton(row, StoreButtonName, "时光商店 ›", openStore, Theme.JadeDeep);
        var cue = Widgets.RedDot(store.Owner, "StoreCue");
        Pulse(cue, 0.08f);
        return cue;
    }

    /// <summary>A soft breathing for the attention effects, <paramref name="depth"/> of the size deep; it runs while the effect shows.</summary>
    public static void Pulse(SceneObject node, float depth)
    {
        var animator = node.AddComponent<Animator>();
        animator.AddState("Pulse", a => a.Owner.Value(0f, 1f, 1.6f, t =>
        {
            var scale = 1f + (depth * MathF.Sin(t * MathF.PI));
            a.Owner.Rect.LocalScale = new Vector2(scale, scale);
        }).SetEase(Ease.Linear).SetDecorative().OnComplete(() =>
        {
            a.Owner.Rect.LocalScale = Vector2.One;
            a.Engine.Timers.Schedule(() => a.Repeat("Pulse"), 0.4, owner: a);
        }), isDefault: true);
    }
}
