using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The full-screen loading masks: a veil that keeps taps away from the page beneath, with a card
/// holding a spinner and "加载中…", and the same veil without any progress shown.
/// </summary>
public static class LoadingMaskTemplate
{
    public const string MaskName = "MaskLayer";
    public const string NoProgressName = "MaskLayerNoProgress";
    public const string LoadingText = "加载中…";

    public const float SpinnerSize = 96f;

    public static readonly Color Veil = Theme.Ink.WithAlpha(0.28f);

    public static readonly Color FaintVeil = Theme.Ink.WithAlpha(0.08f);

    public static Template Create(bool progress) =>
        new(progress ? MaskName : NoProgressName, root => Build(root, progress));

    private static void Build(SceneObject root, bool progress)
    {
        root.Rect.StretchFull();
        // The veil takes every tap, so nothing beneath reacts while work runs.
        root.AddComponent<Image>().Color = progress ? Veil : FaintVeil;
        if (!progress)
        {
            return;
        }

        var card = new SceneObject("Card", root);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 232));
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = Theme.Card;
        cardImage.CornerRadius = Theme.RadiusLarge;

        var spinner = Widgets.Spinner(card, SpinnerSize, Theme.PaperDeep, Theme.Jade, Theme.Card, 20);
        spinner.Rect.Place(new Vector2(0.5f, 0), new Vector2(SpinnerSize, SpinnerSize), new Vector2(0, Theme.Space(5)));

        var label = Widgets.Text(card, "Label", LoadingText, Theme.TextBody, Theme.InkSoft, TextAlign.Center);
        label.Wrap = false;
        label.Rect.BottomBand(48, bottom: Theme.Space(3.5f));
    }

    /// <summary>Moves the card of a mask from the middle to <paramref name="top"/> (from the top of the page).</summary>
    public static void PlaceCardAt(SceneObject mask, float top)
    {
        ArgumentNullException.ThrowIfNull(mask);
        if (mask.FindChild("Card") is { } card)
        {
            card.Rect.Place(new Vector2(0.5f, 0), card.Rect.SizeDelta, new Vector2(0, top));
        }
    }
}
