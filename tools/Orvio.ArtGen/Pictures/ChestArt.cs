/*
 * Paints the red and green chests, closed or open, on a 256-pixel canvas. The four public painters
 * pass a palette to Closed or Open, which share the lower box, planks, gold bands and lock but
 * draw their own lid. Both work from back to front, so the order of calls decides what hides what.
 * Planks and Bands draw past the sides of the chest and need the caller to set a clip first.
 */
using System.Numerics;
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>The carp chests: a painted wooden chest with gold bands, closed or opened with treasure.</summary>
public static class ChestArt
{
    private static readonly ChestColors _red = new(Rgba.Hex("#e0664f"), Rgba.Hex("#b8412f"), Rgba.Hex("#6e2a22"));
    private static readonly ChestColors _green = new(Rgba.Hex("#4fae88"), Rgba.Hex("#2f8063"), Rgba.Hex("#1f4d3d"));

    public static void RedClosed(RasterImage image) => Closed(image, _red);

    public static void RedOpen(RasterImage image) => Open(image, _red);

    public static void GreenClosed(RasterImage image) => Closed(image, _green);

    public static void GreenOpen(RasterImage image) => Open(image, _green);

    /// <summary>
    /// Spans x 40 to 216 and y 122 to 220; the gradients, bands and lock positions below are fixed
    /// numbers chosen against these edges.
    /// </summary>
    private static VectorPath Base() => Path().RoundRect(40, 122, 176, 98, 6, 6, 16, 16);

    private static void Closed(RasterImage image, ChestColors c)
    {
        GroundShadow(image, 128, 226, 104, 14);
        // The lid ends at y = 128, six pixels below the top of the box, so no gap shows between
        // them; it is filled second and covers that overlap.
        var lid = Path()
            .MoveTo(40, 128)
            .LineTo(40, 94)
            .CubicTo(40, 66, 70, 52, 128, 52)
            .CubicTo(186, 52, 216, 66, 216, 94)
            .LineTo(216, 128)
            .Close();
        var chest = Path().Add(lid).Add(Base());

        image.Fill(Base(), Vertical(122, 220, c.Paint, c.Shade));
        image.Fill(lid, Vertical(52, 128, c.Paint.Lighter(0.15f), c.Paint));
        // One clip over lid and box lets the bands run unbroken across both.
        image.PushClip(chest);
        Planks(image, c, 150, 185);
        image.Stroke(Path().MoveTo(60, 70).CubicTo(90, 60, 150, 58, 190, 66), 6f, Rgba.White.WithAlpha(0.3f));
        Bands(image, 48, 228);
        image.PopClip();
        // The outlines wait until the clip is gone, or only the inner half of each line would
        // remain.
        image.Stroke(lid, LineLarge, Outline);
        image.Stroke(Base(), LineLarge, Outline);
        // The plate spans y 114 to 160 and so bridges the joint between lid and box, which is why
        // it comes last.
        Lock(image, 128, 128);
    }

    private static void Open(RasterImage image, ChestColors c)
    {
        GroundShadow(image, 128, 226, 104, 14);
        image.Fill(Path().Circle(128, 104, 116), Paint.Radial(new Vector2(128, 104), 116, Gold.WithAlpha(0.55f), GoldPale.WithAlpha(0.45f), GoldPale.WithAlpha(0f)));
        foreach (var ray in new[] { -64f, -32f, 0f, 32f, 64f })
        {
            // A triangle with its tip at (128, 112) and its base 108 higher, turned about the tip.
            // It is about 17 degrees wide, so steps of 32 degrees leave dark gaps between beams.
            var beam = Path().Polygon(128, 112, 112, 4, 144, 4).Rotated(ray, 128, 112);
            image.Fill(beam, Paint.Radial(new Vector2(128, 112), 108, GoldPale, GoldPale.WithAlpha(0f)));
        }

        // The lid stands open behind the chest: its inside faces us.
        var lid = Path()
            .MoveTo(46, 120)
            .LineTo(54, 50)
            .CubicTo(58, 34, 90, 28, 128, 28)
            .CubicTo(166, 28, 198, 34, 202, 50)
            .LineTo(210, 120)
            .Close();
        image.Fill(lid, Vertical(28, 120, c.Shade, c.Inside));
        image.PushClip(lid);
        // A plain rectangle becomes a curved gold rim because the lid clip trims its top corners.
        image.Fill(Path().Rect(40, 26, 176, 14), Gold);
        image.PopClip();
        image.Stroke(lid, LineLarge, Outline);

        // Treasure heaped in the opening.
        image.Fill(Path().RoundRect(48, 108, 160, 30, 12), c.Inside);
        var gem = Path().Polygon(150, 76, 166, 92, 150, 112, 134, 92);
        image.FillAndStroke(gem, Vertical(76, 112, Rgba.Hex("#a8ecd0"), Jade), 4f, Outline);
        image.Stroke(Path().MoveTo(134, 92).LineTo(166, 92), 2.5f, JadeDeep.WithAlpha(0.6f));
        // Later coins overlap earlier ones, and the coins at 120 and 150 cover the bottom tip of
        // the gem.
        GoldCoin(image, 92, 108, 20, 4f);
        GoldCoin(image, 176, 110, 18, 4f);
        GoldCoin(image, 120, 114, 19, 4f);
        GoldCoin(image, 150, 118, 17, 4f);
        GoldCoin(image, 70, 120, 16, 4f);

        // The box is painted over the treasure to make it look sunk inside: the coin at y = 118
        // reaches down to about 131.6, and all of it below 122 is hidden.
        image.Fill(Base(), Vertical(122, 220, c.Paint, c.Shade));
        image.PushClip(Base());
        Planks(image, c, 152, 186);
        Bands(image, 118, 228);
        image.PopClip();
        image.Stroke(Base(), LineLarge, Outline);
        // Lower than on the closed chest, so that the plate, from y 126 to 172, stays on the box.
        Lock(image, 128, 140);

        image.Fill(Twinkle(62, 58, 14), Rgba.White);
        image.Fill(Twinkle(200, 70, 10), Rgba.White);
        image.Fill(Twinkle(186, 26, 8), Rgba.White.WithAlpha(0.9f));
    }

    private static void Planks(RasterImage image, ChestColors c, float y1, float y2)
    {
        // The seams run from x 30 to 226, ten pixels past the box on either side, so the clip
        // gives them clean ends.
        var seams = Path().MoveTo(30, y1).LineTo(226, y1).MoveTo(30, y2).LineTo(226, y2);
        image.Stroke(seams, 3f, c.Shade.Darker(0.3f).WithAlpha(0.45f));
    }

    private static void Bands(RasterImage image, float top, float bottom)
    {
        foreach (var x in new[] { 66f, 172f })
        {
            var band = Path().Rect(x, top, 18, bottom - top);
            image.Fill(band, Horizontal(x, x + 18, GoldPale, Gold, GoldDeep));
            // Only the long sides are stroked, as the ends lie outside the caller's clip.
            image.Stroke(Path().MoveTo(x, top).LineTo(x, bottom).MoveTo(x + 18, top).LineTo(x + 18, bottom), 3f, Outline.WithAlpha(0.8f));
        }

        image.Fill(Path().Rect(30, 204, 196, 20), Vertical(204, 224, Gold, GoldDeep));
        image.Stroke(Path().MoveTo(30, 204).LineTo(226, 204), 3f, Outline.WithAlpha(0.8f));
    }

    private static void Lock(RasterImage image, float cx, float top)
    {
        var plate = Path().RoundRect(cx - 20, top - 14, 40, 46, 10);
        // The plate starts 14 above the given top and ends 32 below it, 46 in all.
        image.FillAndStroke(plate, Vertical(top - 14, top + 32, GoldPale, Gold, GoldDeep), 5f, Outline);
        // The disc reaches down to top + 9.5 and the wedge starts at top + 6, so the two join into
        // one keyhole.
        var hole = Path().Circle(cx, top + 4, 5.5f).Add(Path().Polygon(cx - 4, top + 6, cx + 4, top + 6, cx + 2.5f, top + 20, cx - 2.5f, top + 20));
        image.Fill(hole, Outline);
    }

    private readonly record struct ChestColors(Rgba Paint, Rgba Shade, Rgba Inside);
}
