/*
 * Paints two pictures onto images the caller supplies, as shapes layered from back to front. Each
 * call composites over the earlier ones, so the order of the statements decides what hides what.
 * Both methods share the two wood colours and work in fixed pixel coordinates, with y growing
 * downwards.
 */
using System.Numerics;
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>The wooden fish on its cushion, and the mallet that strikes it.</summary>
public static class WoodenFishArt
{
    private static readonly Rgba _wood = Rgba.Hex("#d49a5c");
    private static readonly Rgba _woodDeep = Rgba.Hex("#9a6233");

    public static void Fish(RasterImage image)
    {
        GroundShadow(image, 128, 232, 100, 12);
        var cushion = Path().RoundRect(36, 192, 184, 34, 17);
        image.FillAndStroke(cushion, Vertical(192, 226, Rgba.Hex("#e5705c"), Rgba.Hex("#b9463a")), LineLarge, Outline);
        image.Stroke(Path().MoveTo(56, 209).LineTo(200, 209), 3f, Gold.WithAlpha(0.8f));

        var body = Path()
            .MoveTo(128, 56)
            .CubicTo(192, 56, 222, 100, 222, 142)
            .CubicTo(222, 184, 184, 204, 128, 204)
            .CubicTo(72, 204, 34, 184, 34, 142)
            .CubicTo(34, 100, 64, 56, 128, 56)
            .Close();
        // The three stops spread over 140 pixels: lightened wood at (104, 104), plain wood 70
        // pixels out and the deep tone at 140. The centre lies up and left of the body's middle,
        // which puts the light there.
        image.Fill(body, Paint.Radial(new Vector2(104, 104), 140, _wood.Lighter(0.25f), _wood, _woodDeep));
        // Keeps the scales and the highlight inside the body. It has to be popped before the
        // outline is drawn, because half of that line lies outside the body's edge.
        image.PushClip(body);
        // Carved scales on the back and the grain's highlight.
        var scales = Path();
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < 4; i++)
            {
                // Row 0 has centres at x = 104, 128, 152 and 176; row 1 is shifted by half a step,
                // to 116 through 188.
                var x = 104 + (i * 24) + (row * 12);
                var y = 92 + (row * 20);
                scales.Arc(x, y, 11, 0, 180);
            }
        }

        image.Stroke(scales, 3.5f, _woodDeep.WithAlpha(0.7f));
        image.Stroke(Path().MoveTo(70, 96).CubicTo(84, 76, 110, 66, 138, 66), 7f, Rgba.White.WithAlpha(0.3f));
        image.PopClip();
        image.Stroke(body, LineLarge, Outline);

        // The mouth: a long slit ending in a round hollow.
        var slit = Path().MoveTo(58, 156).CubicTo(90, 170, 150, 172, 196, 156);
        // The 8-pixel line drawn over this 16-pixel one leaves a 4-pixel rim on each side.
        image.Stroke(slit, 16f, Outline);
        image.Stroke(slit, 8f, Rgba.Hex("#5a3820"));
        image.FillAndStroke(Path().Circle(58, 152, 12), Rgba.Hex("#5a3820"), 5f, Outline);

        // The eye.
        image.FillAndStroke(Path().Circle(76, 116, 14), _wood.Lighter(0.2f), 5f, Outline);
        image.Fill(Path().Circle(76, 116, 6), Outline);
        image.Fill(Path().Circle(78, 113, 2.2f), Rgba.White);
    }

    public static void Mallet(RasterImage image)
    {
        var handle = Path().MoveTo(64, 212).LineTo(168, 92);
        image.Stroke(handle, 20f, Outline);
        image.Stroke(handle, 10f, Vertical(92, 212, _wood.Lighter(0.2f), _woodDeep));
        // Drawn after the handle to cover its upper end, which is about 18 pixels from this centre
        // and so well inside the radius of 34.
        var head = Path().Circle(180, 78, 34);
        image.FillAndStroke(head, Paint.Radial(new Vector2(168, 66), 44, Rgba.Hex("#f07f68"), Rgba.Hex("#c4493a")), LineLarge, Outline);
        image.Stroke(Path().Arc(180, 78, 22, 200, 260), 5f, Rgba.White.WithAlpha(0.45f));
        image.FillAndStroke(Path().Circle(60, 216, 10), _woodDeep, 5f, Outline);
    }
}
