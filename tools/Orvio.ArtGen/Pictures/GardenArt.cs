/*
 * Paints three pictures by the painter's rule: each call covers what was laid down before it, so
 * the order of statements decides what lies in front. Shapes are built as paths in fixed image
 * coordinates with y growing downwards, then filled, shaded inside a clip where needed, and
 * outlined. The methods keep no state and don't call one another; a caller hands each one an image
 * to paint on. Colours, line weights and shape helpers come from the static import.
 */
using System.Numerics;
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>The garden's tools and treasure: the gold jar of time coins, the watering can and one time coin.</summary>
public static class GardenArt
{
    /// <summary>A round-bellied gold jar with a lid and coins peeking out.</summary>
    public static void GoldJar(RasterImage image)
    {
        GroundShadow(image, 128, 236, 84, 11);
        var belly = Path()
            .MoveTo(86, 92)
            .CubicTo(40, 112, 36, 200, 72, 224)
            .CubicTo(92, 236, 164, 236, 184, 224)
            .CubicTo(220, 200, 216, 112, 170, 92)
            .Close();
        image.Fill(belly, Horizontal(40, 216, GoldDeep, Gold, GoldPale, Gold, GoldDeep));
        // The shade and the sheen are cut off at the belly's edge by this clip. The outline waits
        // until after PopClip, because a stroke is centred on its path and the clip would remove
        // its outer half.
        image.PushClip(belly);
        image.Stroke(Path().MoveTo(40, 150).CubicTo(90, 170, 166, 170, 216, 150), 10f, GoldDeep.WithAlpha(0.55f));
        image.Stroke(Path().MoveTo(74, 120).CubicTo(66, 150, 70, 184, 84, 206), 9f, Rgba.White.WithAlpha(0.35f));
        image.PopClip();
        image.Stroke(belly, LineLarge, Outline);

        // The character for luck, as a red seal on the belly.
        var seal = Path().RoundRect(106, 150, 44, 44, 10);
        image.FillAndStroke(seal, Vertical(150, 194, CarpRed.Lighter(0.15f), CarpRed), 4f, Outline);
        image.Stroke(Path().MoveTo(116, 162).LineTo(140, 162).MoveTo(128, 156).LineTo(128, 188).MoveTo(116, 176).LineTo(140, 176), 4.5f, GoldPale);

        // Coins over the rim, then the neck and the tipped lid.
        foreach (var (x, y) in new[] { (100f, 74f), (128f, 66f), (154f, 76f) })
        {
            var coin = Path().Ellipse(x, y, 18, 12);
            image.FillAndStroke(coin, Vertical(y - 12, y + 12, GoldPale, Gold), 4f, Outline);
            image.Stroke(Path().Ellipse(x, y, 9, 5), 3f, GoldDeep);
        }

        var neck = Path().RoundRect(78, 80, 100, 22, 10);
        image.FillAndStroke(neck, Vertical(80, 102, GoldPale, GoldDeep), LineLarge, Outline);
        var lid = Path().RoundRect(150, 36, 74, 22, 11).Rotated(24, 186, 47);
        image.FillAndStroke(lid, Vertical(30, 64, GoldPale, Gold), LineLarge, Outline);
        image.FillAndStroke(Path().Circle(200, 32, 9), Vertical(22, 42, GoldPale, GoldDeep), 4f, Outline);
        image.Fill(Twinkle(60, 70, 14), GoldPale);
        image.Fill(Twinkle(214, 124, 10), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>A jade watering can, spout to the left, tipped to pour.</summary>
    public static void WateringCan(RasterImage image)
    {
        // CreateRotation takes radians, hence the conversion from degrees. Every part of the can
        // must take this same matrix to stay joined: the spout corner (40, 104) lands near (31,
        // 137), so the left side dips.
        var tilt = Matrix3x2.CreateRotation(-18f * MathF.PI / 180f, new Vector2(140, 150));
        var body = Path().RoundRect(96, 100, 116, 104, 26).Transformed(tilt);
        var spout = Path().Polygon(104, 168, 40, 104, 30, 112, 30, 96, 52, 92, 112, 144).Transformed(tilt);
        var handle = Path().Arc(154, 100, 40, 200, 340).Transformed(tilt);
        // An open curve gets its outline from two strokes: 18 wide below and 9 above leaves 4.5 of
        // outline on each side.
        image.Stroke(handle, 18f, Outline);
        image.Stroke(handle, 9f, JadeDeep);
        image.FillAndStroke(spout, Vertical(90, 170, JadeLight, Jade), LineLarge, Outline);
        image.Fill(body, Horizontal(90, 220, JadeDeep, Jade, JadeLight, Jade));
        image.PushClip(body);
        image.Stroke(Path().MoveTo(110, 120).LineTo(122, 190).Transformed(tilt), 10f, Rgba.White.WithAlpha(0.3f));
        image.PopClip();
        image.Stroke(body, LineLarge, Outline);
        image.FillAndStroke(Path().Ellipse(30, 104, 10, 16).Transformed(tilt), Cream, 4f, Outline);

        // Drops falling from the rose.
        foreach (var (x, y, r) in new[] { (34f, 150f, 9f), (54f, 176f, 7f), (22f, 190f, 8f) })
        {
            var drop = Path().MoveTo(x, y - (r * 1.8f)).CubicTo(x + r, y - r, x + r, y + r, x, y + r).CubicTo(x - r, y + r, x - r, y - r, x, y - (r * 1.8f)).Close();
            image.FillAndStroke(drop, Vertical(y - (r * 2), y + r, Rgba.Hex("#bfe6ff"), Rgba.Hex("#4aa6e8")), 3f, Outline);
        }
    }

    /// <summary>One time coin: gold with a clock face.</summary>
    public static void TimeCoin(RasterImage image)
    {
        const float c = 64;
        var rim = Path().Circle(c, c, 52);
        image.FillAndStroke(rim, Vertical(12, 116, GoldPale, Gold, GoldDeep), LineIcon, Outline);
        image.FillAndStroke(Path().Circle(c, c, 38), Vertical(26, 102, Gold, GoldPale), 3.5f, GoldDeep);
        // One path holds both hands, 26 long straight up and about 22 long to the lower right,
        // which reads as roughly four o'clock. The hub painted next covers their joint.
        image.Stroke(Path().MoveTo(c, c).LineTo(c, 38).MoveTo(c, c).LineTo(84, 74), 7f, Outline);
        image.Fill(Path().Circle(c, c, 6), Outline);
        image.Fill(Twinkle(96, 30, 12), Rgba.White.WithAlpha(0.9f));
    }
}
