using System.Numerics;

namespace Orvio.Shell;

/// <summary>The tip marquee's look: a pale gold pill with a bell at its left, the tip running through a clipped lane beside it.</summary>
public static class ScrollTextTemplate
{
    public const float Height = 60f;
    public const float Speed = 120f;

    /// <summary>Builds the marquee under <paramref name="parent"/> as a band of <see cref="Height"/> across it.</summary>
    public static ScrollTextController Create(SceneObject parent, string name, UserTipsEnum tipsEnum)
    {
        var root = new SceneObject(name, parent);
        // Woken only once its parts are in place: showing it starts the first run.
        root.SetActive(false);
        root.Rect.TopBand(Height);
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = Height;
        element.FlexibleWidth = 1;

        var band = new SceneObject("Mask", root);
        band.Rect.StretchFull();
        Widgets.Surface(band, Theme.GoldLight, Height / 2f);

        var bell = Widgets.Picture(band, "Bell", Art.Bell, Height * 0.5f);
        bell.Color = Theme.GoldDeep;
        bell.Rect.Place(new Vector2(0, 0.5f), new Vector2(Height * 0.5f, Height * 0.5f), new Vector2(Theme.Space(2.5f), 0));

        var lane = new SceneObject("Lane", band);
        lane.Rect.StretchFull(left: Height * 0.5f + Theme.Space(4), right: Theme.Space(3));
        lane.AddComponent<RectMask>();

        var text = Widgets.Text(lane, "Text", string.Empty, Theme.TextSmall, Theme.GoldDeep, TextAlign.Left);
        text.Wrap = false;
        text.Rect.AnchorMin = new Vector2(0, 0);
        text.Rect.AnchorMax = new Vector2(0, 1);
        text.Rect.Pivot = new Vector2(0, 0.5f);
        text.Rect.SizeDelta = new Vector2(0, 0);
        text.Rect.AnchoredPosition = Vector2.Zero;
        band.SetActive(false);

        var controller = root.AddComponent<ScrollTextController>();
        controller.Speed = Speed;
        controller.MaskRect = band;
        controller.TextRect = text.Owner;
        controller.Text = text;
        controller.UserTipsEnum = tipsEnum;
        root.SetActive(true);
        return controller;
    }
}
