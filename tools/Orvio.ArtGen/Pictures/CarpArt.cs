/*
 * Paints the two carp pictures from one drawing that differs only in its five colours. Red and
 * Green each pass a palette to Draw, which builds the outlines for a level fish on a 256-pixel
 * canvas and tilts them with a single rotation. Painting runs from back to front: rear fins, body
 * with its clipped markings, near fin, then the face. FinRays and Scales receive the same tilt as
 * a function, so their marks stay aligned with the shapes they decorate.
 */
using System.Numerics;
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>The red and the green carp: a chubby koi swimming up to the right.</summary>
public static class CarpArt
{
    public static void Red(RasterImage image) => Draw(image, new CarpColors(
        Back: Rgba.Hex("#d6463a"),
        Side: Rgba.Hex("#f07a4c"),
        Belly: Rgba.Hex("#fff0dc"),
        Fin: Rgba.Hex("#f7a27d"),
        Ray: Rgba.Hex("#d65a40")));

    public static void Green(RasterImage image) => Draw(image, new CarpColors(
        Back: Rgba.Hex("#2c8566"),
        Side: Rgba.Hex("#52ad88"),
        Belly: Rgba.Hex("#e9f7e8"),
        Fin: Rgba.Hex("#8fd0ad"),
        Ray: Rgba.Hex("#3d9472")));

    private static void Draw(RasterImage image, CarpColors c)
    {
        // With y growing downwards a negative angle lifts the right side: the nose at (226, 128)
        // lands near (223, 108).
        var tilt = Matrix3x2.CreateRotation(-12f * MathF.PI / 180f, new Vector2(128, 132));
        // Shapes below are written in level coordinates and must pass through T exactly once; a
        // part that skips it would sit 12 degrees off the rest.
        VectorPath T(VectorPath p) => p.Transformed(tilt);

        var body = T(Path()
            .MoveTo(226, 128)
            .CubicTo(222, 96, 176, 84, 130, 91)
            .CubicTo(104, 95, 88, 107, 76, 120)
            .LineTo(76, 138)
            .CubicTo(90, 153, 110, 167, 144, 168)
            .CubicTo(188, 170, 224, 156, 226, 128)
            .Close());
        var tail = T(Path()
            .MoveTo(84, 120)
            .CubicTo(68, 108, 48, 88, 22, 80)
            .CubicTo(28, 100, 36, 117, 48, 129)
            .CubicTo(36, 142, 28, 160, 22, 180)
            .CubicTo(48, 170, 68, 150, 84, 138)
            .Close());
        var dorsal = T(Path()
            .MoveTo(172, 90)
            .CubicTo(164, 68, 134, 58, 102, 64)
            .CubicTo(112, 76, 114, 90, 108, 104)
            .Close());
        var pelvic = T(Path()
            .MoveTo(128, 160)
            .CubicTo(126, 178, 112, 190, 94, 192)
            .CubicTo(100, 180, 104, 168, 106, 158)
            .Close());
        var pectoral = T(Path()
            .MoveTo(178, 150)
            .CubicTo(186, 170, 172, 196, 140, 200)
            .CubicTo(136, 186, 148, 162, 166, 150)
            .QuadTo(172, 147, 178, 150)
            .Close());

        // Fins lie behind the body, all but the near pectoral fin.
        foreach (var fin in new[] { tail, dorsal, pelvic })
        {
            image.Fill(fin, c.Fin);
        }

        // The fin is already tilted, but the root and tips are level coordinates that FinRays
        // tilts itself.
        FinRays(image, tail, T, c.Ray, new Vector2(84, 129), [new(26, 86), new(34, 104), new(46, 126), new(34, 154), new(26, 174)]);
        FinRays(image, dorsal, T, c.Ray, new Vector2(140, 100), [new(112, 66), new(132, 62), new(152, 68)]);
        // Outlines come after the rays so that they cover the ray ends at the rim; the body,
        // painted next, hides the inner ends of these fins.
        foreach (var fin in new[] { tail, dorsal, pelvic })
        {
            image.Stroke(fin, LineLarge, Outline);
        }

        // The gradient is not tilted: it runs straight down the image from 88 to 168 whatever the
        // angle of the body.
        image.Fill(body, Vertical(88, 168, c.Back, c.Side, c.Side.Mix(c.Belly, 0.5f)));
        // The belly shape reaches far below the fish, to y = 210, and relies on this clip to be
        // cut to the body.
        image.PushClip(body);
        // A pale belly with a soft wave.
        image.Fill(T(Path().MoveTo(60, 150).CubicTo(110, 156, 150, 138, 232, 132).LineTo(232, 210).LineTo(60, 210).Close()), c.Belly);
        Scales(image, T, c.Back.WithAlpha(0.28f));
        image.Stroke(T(Path().MoveTo(186, 100).CubicTo(198, 116, 200, 140, 190, 160)), 4f, c.Back.WithAlpha(0.55f));
        image.Stroke(T(Path().MoveTo(134, 99).CubicTo(154, 93, 180, 94, 200, 103)), 5f, Rgba.White.WithAlpha(0.35f));
        image.PopClip();
        // Stroked after PopClip, since the clip would cut away the outer half of the line.
        image.Stroke(body, LineLarge, Outline);

        // The near fin follows the body outline because it lies across the flank; painted earlier,
        // it would vanish under the body fill.
        image.Fill(pectoral, c.Fin);
        FinRays(image, pectoral, T, c.Ray, new Vector2(166, 154), [new(148, 196), new(162, 190), new(176, 174)]);
        image.Stroke(pectoral, LineLarge, Outline);

        // Eye with a highlight, mouth and the two barbels.
        image.Fill(T(Path().Circle(206, 118, 8f)), Outline);
        image.Fill(T(Path().Circle(208.5f, 115.5f, 2.8f)), Rgba.White);
        image.Stroke(T(Path().MoveTo(224, 136).QuadTo(219, 140, 213, 139)), 3.5f, Outline);
        image.Stroke(T(Path().MoveTo(218, 140).CubicTo(224, 150, 230, 156, 240, 158)), 3.5f, Outline);
        image.Stroke(T(Path().MoveTo(210, 141).CubicTo(212, 152, 214, 160, 220, 166)), 3.5f, Outline);
    }

    private static void FinRays(RasterImage image, VectorPath fin, Func<VectorPath, VectorPath> transform, Rgba color, Vector2 root, Vector2[] tips)
    {
        image.PushClip(fin);
        foreach (var tip in tips)
        {
            // The control point sits 4 below the midpoint, which bends the ray by half of that, 2
            // pixels, before the tilt.
            var mid = Vector2.Lerp(root, tip, 0.5f);
            image.Stroke(transform(Path().MoveTo(root).QuadTo(mid.X, mid.Y + 4, tip.X, tip.Y)), 2.5f, color.WithAlpha(0.55f));
        }

        image.PopClip();
    }

    private static void Scales(RasterImage image, Func<VectorPath, VectorPath> transform, Rgba color)
    {
        var scales = Path();
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 5; col++)
            {
                // Odd rows shift by 8, half the 16-pixel step, so scales interlock: row 0 starts
                // at x = 104 and row 1 at 112.
                var x = 104 + (col * 16) + (row % 2 * 8);
                var y = 104 + (row * 13);
                scales.Arc(x, y, 8, 90, 270);
            }
        }

        image.Stroke(transform(scales), 2.5f, color);
    }

    private readonly record struct CarpColors(Rgba Back, Rgba Side, Rgba Belly, Rgba Fin, Rgba Ray);
}
