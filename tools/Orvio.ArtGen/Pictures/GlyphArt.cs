/*
 * Draws each icon as white strokes, with a few solid white fills, in coordinates centred near (48,
 * 48). The methods are independent: each builds its paths, paints them on the image it is given
 * and keeps nothing. With a single colour there is no outline to hide a gap, so separate strokes
 * have to share end points or overlap to look joined. Overlaps don't show, which leaves the order
 * of calls mostly free.
 */
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>
/// Tab and interface icons: white line drawings of one stroke weight with round ends, which
/// the program tints (ink, jade when selected, white on a button).
/// </summary>
public static class GlyphArt
{
    /// <summary>
    /// Other weights are set relative to this one, from W + 1 for the bare arrows and marks down to
    /// W - 2 for the keyhole slot, so it has to stay above 2.
    /// </summary>
    private const float W = LineGlyph;
    private static readonly Rgba _white = Rgba.White;

    public static void Home(RasterImage image)
    {
        image.Stroke(Path().MoveTo(12, 46).LineTo(48, 16).LineTo(84, 46), W, _white);
        image.Stroke(Path().MoveTo(22, 40).LineTo(22, 80).LineTo(74, 80).LineTo(74, 40), W, _white);
        // The door is left open at the bottom because the floor line at y = 80 already closes it.
        image.Stroke(Path().MoveTo(40, 80).LineTo(40, 60).LineTo(56, 60).LineTo(56, 80), W, _white);
    }

    public static void Book(RasterImage image)
    {
        var left = Path().MoveTo(48, 28).CubicTo(38, 20, 24, 18, 12, 22).LineTo(12, 76).CubicTo(24, 72, 38, 74, 48, 82);
        image.Stroke(left, W, _white);
        // The page starts and ends on x = 48, the mirror axis, so both halves meet at the spine;
        // the outer edge at 12 is mirrored to 84.
        image.Stroke(left.MirroredX(48), W, _white);
        image.Stroke(Path().MoveTo(48, 28).LineTo(48, 82), W, _white);
    }

    public static void Flower(RasterImage image)
    {
        var cup = Path().MoveTo(28, 18).LineTo(38, 30).LineTo(48, 16).LineTo(58, 30).LineTo(68, 18).CubicTo(72, 42, 62, 54, 48, 54).CubicTo(34, 54, 24, 42, 28, 18).Close();
        image.Stroke(cup, W, _white);
        image.Stroke(Path().MoveTo(48, 54).LineTo(48, 84), W, _white);
        // This leaf leaves the stem at y = 78 and returns to the same point, so it needs no Close.
        image.Stroke(Path().MoveTo(48, 78).CubicTo(42, 66, 30, 62, 22, 64).CubicTo(26, 74, 36, 78, 48, 78), W, _white);
        image.Stroke(Path().MoveTo(48, 72).CubicTo(54, 62, 64, 58, 72, 60), W, _white);
    }

    public static void Team(RasterImage image)
    {
        image.Stroke(Path().Circle(36, 32, 12), W, _white);
        image.Stroke(Path().MoveTo(12, 80).CubicTo(12, 62, 22, 54, 36, 54).CubicTo(50, 54, 60, 62, 60, 80), W, _white);
        // The second head is only an arc from -100 to 100 degrees, bulging right and open towards
        // the figure in front.
        image.Stroke(Path().Arc(66, 34, 10, -100, 100), W, _white);
        image.Stroke(Path().MoveTo(68, 56).CubicTo(78, 58, 84, 66, 84, 78), W, _white);
    }

    public static void Challenge(RasterImage image)
    {
        image.Stroke(Path().MoveTo(24, 14).LineTo(24, 84), W, _white);
        image.Stroke(Path().MoveTo(24, 20).CubicTo(40, 12, 54, 28, 74, 18).LineTo(74, 52).CubicTo(54, 62, 40, 46, 24, 54), W, _white);
    }

    public static void Share(RasterImage image)
    {
        image.Stroke(Path().MoveTo(66, 26).LineTo(30, 48).LineTo(66, 70), W, _white);
        // The discs, 12 in radius, swallow the line ends, which stop within 3 units of their
        // centres.
        foreach (var (x, y) in new[] { (68f, 24f), (28f, 48f), (68f, 72f) })
        {
            image.Fill(Path().Circle(x, y, 12), _white);
        }
    }

    public static void Back(RasterImage image) =>
        image.Stroke(Path().MoveTo(58, 18).LineTo(28, 48).LineTo(58, 78), W + 1, _white);

    public static void Chevron(RasterImage image) =>
        image.Stroke(Path().MoveTo(38, 18).LineTo(68, 48).LineTo(38, 78), W + 1, _white);

    public static void Close(RasterImage image) =>
        image.Stroke(Path().MoveTo(24, 24).LineTo(72, 72).MoveTo(72, 24).LineTo(24, 72), W + 1, _white);

    public static void Check(RasterImage image) =>
        image.Stroke(Path().MoveTo(20, 50).LineTo(40, 70).LineTo(76, 28), W + 1, _white);

    public static void Bell(RasterImage image)
    {
        var bell = Path().MoveTo(18, 70).CubicTo(26, 62, 26, 52, 26, 44).CubicTo(26, 30, 36, 20, 48, 20).CubicTo(60, 20, 70, 30, 70, 44).CubicTo(70, 52, 70, 62, 78, 70).Close();
        image.Stroke(bell, W, _white);
        image.Stroke(Path().MoveTo(48, 12).LineTo(48, 20), W, _white);
        // Angles grow clockwise from the right because y points down, so 20 to 160 passes through
        // the lowest point and gives the clapper its hanging curve.
        image.Stroke(Path().Arc(48, 76, 8, 20, 160), W, _white);
    }

    public static void Gear(RasterImage image)
    {
        var gear = Path();
        const int teeth = 8;
        // Four points make one tooth: two on the outer radius 36, then two on the inner 27, with
        // sloping flanks between them. The 32 points lie 11.25 degrees apart, starting at the top:
        // i = 0 gives (48, 12), i = 1 about (55, 12.7) and i = 2 about (58.3, 23.1). Close joins
        // the last point to the first.
        for (var i = 0; i < teeth * 4; i++)
        {
            // The 4f forces floating-point division; with whole numbers i / 32 would be 0 for
            // every point.
            var angle = (i / (teeth * 4f) * MathF.PI * 2f) - (MathF.PI / 2f);
            var r = (i % 4) is 0 or 1 ? 36f : 27f;
            var x = 48 + (r * MathF.Cos(angle));
            var y = 48 + (r * MathF.Sin(angle));
            if (i == 0)
            {
                gear.MoveTo(x, y);
            }
            else
            {
                gear.LineTo(x, y);
            }
        }

        image.Stroke(gear.Close(), W - 1, _white);
        image.Stroke(Path().Circle(48, 48, 10), W, _white);
    }

    public static void Lock(RasterImage image)
    {
        // The arc runs over the top from (32, 38) to (64, 38). One leg continues from its end and
        // the other needs its own MoveTo; both stop at y = 44, the top edge of the case.
        image.Stroke(Path().Arc(48, 38, 16, 180, 360).LineTo(64, 44).MoveTo(32, 38).LineTo(32, 44), W, _white);
        image.Stroke(Path().RoundRect(20, 44, 56, 40, 8), W, _white);
        image.Fill(Path().Circle(48, 62, 5), _white);
        image.Stroke(Path().MoveTo(48, 62).LineTo(48, 72), W - 2, _white);
    }

    /// <summary>A shield with a leaf: a flower protected for the day.</summary>
    public static void Shield(RasterImage image)
    {
        var shield = Path().MoveTo(48, 12).CubicTo(62, 20, 74, 22, 82, 22).CubicTo(82, 54, 72, 74, 48, 86).CubicTo(24, 74, 14, 54, 14, 22).CubicTo(22, 22, 34, 20, 48, 12).Close();
        image.Stroke(shield, W, _white);
        image.Fill(Path().MoveTo(48, 66).CubicTo(34, 58, 34, 40, 52, 34).CubicTo(62, 42, 60, 58, 48, 66).Close(), _white);
    }
}
