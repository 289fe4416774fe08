using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The reward-reveal popup's look: a warm card over a dark veil, a gold crest over its top edge,
/// the reason text as its title, a spinner while the claim is out, the reward cells in rows of
/// three, the tip line and a gold close button that wakes up once the popup may close. A golden
/// glow rises behind the card at the first reward.
/// </summary>
public static class RewardRevealTemplate
{
    public const string Name = "DrawRewardPage";
    public const string WinState = "Win";
    public const string CloseButtonText = "确定";

    public const float CardWidth = 600f;
    public const float CrestSize = 112f;
    public const float SpinnerSize = 88f;
    public const float GlowSize = 980f;

    /// <summary>The veil under the popup: the ink colour, so the glow reads warm rather than blue.</summary>
    public static readonly Color Veil = Theme.Ink;

    public const float VeilAlpha = 0.82f;

    private const float GlowInSeconds = 0.45f;
    private const float GlowBreathSeconds = 3.2f;
    private const int CellColumns = 3;
    private const float CellHeight = TimeRewardItemTemplate.TileSize + TimeRewardItemTemplate.NameHeight;
    private const float RowHeight = CellHeight + (2 * Theme.SpaceUnit);

    public static Template Create() => new(Name, Build);

    /// <summary>Gives the catalogue its reward-reveal popup; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.DrawRewardPagePrefab, Create());

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);

        // Its one button takes the rewards in; the back key must not stand for it.
        popup.BackKeyTapsControls = false;
        popup.BackgroundColor = Veil;
        popup.BgAlpha = VeilAlpha;
        var controller = root.AddComponent<RewardGainTimeController>();
        var burst = root.AddComponent<ParticleBurst>();
        burst.Sprite = Art.Sparkle;
        burst.Color = Theme.GoldLight;
        burst.ParticleSize = 28f;
        burst.Spread = 0f;
        burst.Stagger = 0f;
        burst.FlightSeconds = 0.55f;

        var glow = BuildGlow(root);

        var card = new SceneObject("Card", root);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, 0), new Vector2(0, Theme.Space(3)));
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = Theme.Card;
        cardImage.CornerRadius = Theme.RadiusLarge;
        cardImage.OutlineColor = Theme.Gold.WithAlpha(0.55f);
        cardImage.OutlineWidth = Theme.LineWidth + 1;
        var column = card.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(Theme.Space(4), (CrestSize / 2f) + Theme.Space(2), Theme.Space(4), Theme.Space(4));
        column.Spacing = Theme.Space(2.5f);
        column.ChildForceExpandWidth = true;
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        BuildCrest(card);

        var title = Widgets.Text(card, "Title", string.Empty, Theme.TextHeadline, Theme.Ink, TextAlign.Center, bold: true);
        title.Wrap = false;
        var ornament = new SceneObject("Ornament", card);
        var ornamentRow = ornament.AddComponent<HorizontalLayoutGroup>();
        ornamentRow.ChildAlignment = TextAlign.Center;
        ornamentRow.Spacing = Theme.Space(1.5f);
        ornament.AddComponent<LayoutElement>().PreferredHeight = 16f;
        Bar(ornament, "Left");
        Plates.Rounded(ornament, "Diamond", 12f, 12f, Theme.Gold, 3f);
        Bar(ornament, "Right");

        var loading = BuildSpinner(card);

        var rewards = new SceneObject("Rewards", card);
        var grid = rewards.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(TimeRewardItemTemplate.TileSize, CellHeight);
        grid.GridSpacing = new Vector2(Theme.Space(4), Theme.Space(3));
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = CellColumns;
        grid.ChildAlignment = TextAlign.Top;
        grid.Padding = new Padding(0, (RowHeight - CellHeight) / 2f, 0, (RowHeight - CellHeight) / 2f);
        rewards.SetActive(false);

        var tips = Widgets.Text(card, "Tips", string.Empty, Theme.TextBody, Theme.InkSoft, TextAlign.Top);
        tips.LineSpacing = 1.25f;
        tips.Owner.SetActive(false);

        var buttons = Widgets.Row(card, "Buttons");
        var buttonRow = buttons.GetComponent<HorizontalLayoutGroup>()!;
        buttonRow.ChildAlignment = TextAlign.Center;
        buttons.AddComponent<LayoutElement>().PreferredHeight = Theme.ButtonHeight + Theme.Space(1);
        var close = Widgets.RewardButton(buttons, "CloseButton", CloseButtonText, controller.Close);
        close.Interactable = false;

        controller.TitleText = title;
        controller.Loading = loading;
        controller.TipsText = tips;
        controller.RewardParent = rewards;
        controller.RewardPrefab = TimeRewardItemTemplate.Create();
        controller.WinParticle = glow;
        controller.Burst = burst;
        controller.CloseButton = close;
    }

    // The glow behind the card: a large gold shine that fades in and then breathes slowly.
    private static SceneObject BuildGlow(SceneObject root)
    {
        var glow = new SceneObject("WinParticle", root);
        glow.AddComponent<LayoutElement>().IgnoreLayout = true;
        glow.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(GlowSize, GlowSize), new Vector2(0, -Theme.Space(6)));
        var image = glow.AddComponent<Image>();
        image.Sprite = Art.Shine;
        image.Color = Theme.Gold;
        image.RaycastTarget = false;
        var animator = glow.AddComponent<Animator>();
        animator.AddState(WinState, a =>
        {
            image.Color = Theme.Gold.WithAlpha(0f);
            image.FadeTo(1f, GlowInSeconds);
            return Breathe(a, Animator.DecorativeCycles);
        });
        glow.SetActive(false);
        return glow;
    }

    private static Tween Breathe(Animator animator, int cycles)
    {
        var node = animator.Owner;
        return node.Value(0f, 1f, GlowBreathSeconds, t =>
        {
            var scale = 0.94f + (0.1f * (1f - Math.Abs((2f * t) - 1f)));
            node.Rect.LocalScale = new Vector2(scale, scale);
        }).SetEase(Ease.Linear).SetDecorative().OnComplete(() =>
        {
            if (animator.IsActiveAndEnabled && cycles > 1)
            {
                Breathe(animator, cycles - 1);
            }
        });
    }

    // A gold medallion with a sparkle, half over the card's top edge.
    private static void BuildCrest(SceneObject card)
    {
        var crest = new SceneObject("Crest", card);
        crest.AddComponent<LayoutElement>().IgnoreLayout = true;
        crest.Rect.Place(new Vector2(0.5f, 0), new Vector2(CrestSize, CrestSize), new Vector2(0, -CrestSize / 2f));
        Widgets.Surface(crest, Theme.Card, CrestSize / 2f);

        var coin = new SceneObject("Coin", crest);
        coin.Rect.StretchFull(8, 8, 8, 8);
        var coinImage = Widgets.Surface(coin, Theme.Gold, (CrestSize - 16f) / 2f);
        coinImage.OutlineColor = Theme.GoldDeep.WithAlpha(0.5f);
        coinImage.OutlineWidth = Theme.LineWidth;

        var sparkle = new SceneObject("Sparkle", crest);
        sparkle.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(CrestSize * 0.52f, CrestSize * 0.52f));
        var sparkleImage = sparkle.AddComponent<Image>();
        sparkleImage.Sprite = Art.Sparkle;
        sparkleImage.Color = Theme.OnAccent;
        sparkleImage.PreserveAspect = true;
        sparkleImage.RaycastTarget = false;
    }

    private static SceneObject BuildSpinner(SceneObject card)
    {
        var holder = new SceneObject("Loading", card);
        // As tall as a row of cells, so the card keeps its place when the first reward replaces the spinner.
        holder.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        Widgets.Spinner(holder, SpinnerSize, Theme.GoldLight, Theme.Gold, Theme.Card, 18f);
        holder.SetActive(false);
        return holder;
    }

    private static void Bar(SceneObject parent, string name) => Plates.Rounded(parent, name, 96f, 3f, Theme.Gold.WithAlpha(0.6f), 1.5f);
}
