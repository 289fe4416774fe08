using System.Numerics;
using Orvio.ArtGen.Raster;

namespace Orvio.ArtGen.Pictures;

/// <summary>
/// The colours and line weights every picture shares, so that carp, chests, flowers and
/// coins look like one set and sit well on the application's warm paper.
/// </summary>
public static class ArtStyle
{
    /// <summary>The outline of every picture: a warm dark brown, softer than black on paper.</summary>
    public static readonly Rgba Outline = Rgba.Hex("#4b3a2f");

    public static readonly Rgba Paper = Rgba.Hex("#f6efe3");
    public static readonly Rgba Ink = Rgba.Hex("#2f2a24");
    public static readonly Rgba Cream = Rgba.Hex("#fff6e6");

    public static readonly Rgba Jade = Rgba.Hex("#3f9a7a");
    public static readonly Rgba JadeLight = Rgba.Hex("#8fd3b3");
    public static readonly Rgba JadeDeep = Rgba.Hex("#2c7a5f");

    public static readonly Rgba CarpRed = Rgba.Hex("#d9503f");
    public static readonly Rgba Gold = Rgba.Hex("#f2c14e");
    public static readonly Rgba GoldDeep = Rgba.Hex("#c98f2a");
    public static readonly Rgba GoldPale = Rgba.Hex("#ffe9a8");

    public static readonly Rgba Soil = Rgba.Hex("#8a5d3b");
    public static readonly Rgba SoilDeep = Rgba.Hex("#664330");
    public static readonly Rgba Leaf = Rgba.Hex("#5cb585");
    public static readonly Rgba LeafDeep = Rgba.Hex("#358e65");
    public static readonly Rgba Petal = Rgba.Hex("#f28b8f");
    public static readonly Rgba PetalLight = Rgba.Hex("#ffd9d2");

    /// <summary>Outline width of the 256-pixel pictures.</summary>
    public const float LineLarge = 6f;

    /// <summary>Outline width of the 128-pixel reward icons.</summary>
    public const float LineIcon = 4.5f;

    /// <summary>Stroke width of the 96-pixel glyphs (tab and interface icons).</summary>
    public const float LineGlyph = 7f;

    public static VectorPath Path() => new();

    /// <summary>A soft shadow on the ground under an object.</summary>
    public static void GroundShadow(RasterImage image, float cx, float cy, float rx, float ry)
    {
        var shadow = Path().Ellipse(cx, cy, rx, ry);
        image.Fill(shadow, Paint.Radial(new Vector2(cx, cy), rx, Outline.WithAlpha(0.22f), Outline.WithAlpha(0.12f), Outline.WithAlpha(0f)));
    }

    /// <summary>A vertical gradient through <paramref name="colors"/> from height <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    public static Paint Vertical(float y0, float y1, params Rgba[] colors) => Paint.Linear(new Vector2(0, y0), new Vector2(0, y1), colors);

    public static Paint Horizontal(float x0, float x1, params Rgba[] colors) => Paint.Linear(new Vector2(x0, 0), new Vector2(x1, 0), colors);

    /// <summary>A four-pointed twinkle centred on (cx, cy).</summary>
    public static VectorPath Twinkle(float cx, float cy, float r)
    {
        var w = r * 0.28f;
        return Path()
            .MoveTo(cx, cy - r)
            .QuadTo(cx + w, cy - w, cx + r, cy)
            .QuadTo(cx + w, cy + w, cx, cy + r)
            .QuadTo(cx - w, cy + w, cx - r, cy)
            .QuadTo(cx - w, cy - w, cx, cy - r)
            .Close();
    }

    /// <summary>A regular star of <paramref name="points"/> points.</summary>
    public static VectorPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDegrees = -90)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (rotationDegrees * MathF.PI / 180f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(cx + (r * MathF.Cos(angle)), cy + (r * MathF.Sin(angle)));
        }

        return Path().Polygon(corners);
    }

    /// <summary>A gold coin seen a little from above: a thick disc with a rim.</summary>
    public static void GoldCoin(RasterImage image, float cx, float cy, float r, float line)
    {
        var edge = Path().Ellipse(cx, cy + (r * 0.18f), r, r * 0.62f);
        image.FillAndStroke(edge, GoldDeep, line, Outline);
        var face = Path().Ellipse(cx, cy, r, r * 0.62f);
        image.FillAndStroke(face, Vertical(cy - r, cy + r, GoldPale, Gold), line, Outline);
        image.Stroke(Path().Ellipse(cx, cy, r * 0.62f, r * 0.36f), line * 0.6f, GoldDeep.WithAlpha(0.8f));
    }
}
