using System.Numerics;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// Puts the partner's speech bubble on a picture: a tap on the picture speaks; the bubble opens to
/// the picture's right over the card, the "..." indicator sits on the picture's shoulder.
/// </summary>
public static class PartnerTipTemplate
{
    public const string ControllerName = "PartnerTip";
    public const string BubbleName = "TipBubble";
    public const string IndicatorName = "TipIndicator";
    public const float BubbleWidth = 400f;

    /// <summary>Makes <paramref name="picture"/> tappable and lays the bubble over <paramref name="card"/>, drawn above its other parts.</summary>
    public static PartnerTipController Attach(SceneObject picture, SceneObject card)
    {
        picture.GetOrAddComponent<Image>().RaycastTarget = true;
        var button = picture.AddComponent<Button>();

        // Built asleep: the controller wakes once its parts are in place.
        var holder = new SceneObject(ControllerName, card);
        holder.SetActive(false);
        holder.AddComponent<LayoutElement>().IgnoreLayout = true;
        holder.Rect.StretchFull();

        var bubble = new SceneObject(BubbleName, holder);
        bubble.Rect.AnchorMin = new Vector2(0, 0);
        bubble.Rect.AnchorMax = new Vector2(0, 0);
        bubble.Rect.Pivot = new Vector2(0, 0);
        bubble.Rect.SizeDelta = new Vector2(BubbleWidth, 0);
        bubble.Rect.AnchoredPosition = new Vector2(Theme.Space(3) + 148 + Theme.Space(1), Theme.Space(1.5f));
        Widgets.Surface(bubble, Theme.Ink.WithAlpha(0.9f), Theme.Radius);
        var column = bubble.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.Symmetric(Theme.Space(2.5f), Theme.Space(1.5f));
        column.ChildForceExpandWidth = true;
        bubble.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = Widgets.Text(bubble, "Text", string.Empty, Theme.TextSmall, Theme.OnAccent);
        text.LineSpacing = 1.2f;
        var writer = text.Owner.AddComponent<TypeWriter>();

        var indicator = new SceneObject(IndicatorName, holder);
        indicator.Rect.Place(new Vector2(0, 0), new Vector2(76, 44), new Vector2(Theme.Space(3) + 118, Theme.Space(1)));
        var dot = indicator.AddComponent<Image>();
        dot.Color = Theme.Gold;
        dot.CornerRadius = 22;
        dot.OutlineColor = Theme.Card;
        dot.OutlineWidth = Theme.LineWidth + 1;
        indicator.AddComponent<Button>();
        var dots = Widgets.Text(indicator, "Text", string.Empty, Theme.TextBody, Theme.OnAccent, TextAlign.Center, bold: true);
        dots.Wrap = false;
        var dotsWriter = dots.Owner.AddComponent<TypeWriter>();

        var controller = holder.AddComponent<PartnerTipController>();
        controller.Image = indicator;
        controller.TipTextImage = dotsWriter;
        controller.TipText = writer;
        button.OnClick.AddListener(controller.ShowTipText);
        indicator.GetComponent<Button>()!.OnClick.AddListener(controller.ShowTipText);
        holder.SetActive(true);
        return controller;
    }
}
