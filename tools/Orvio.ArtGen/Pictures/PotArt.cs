/*
 * Paints a pot through one shared Draw method, which takes the four colours that set the versions
 * apart. Open only passes a palette; Locked passes a greyer one and then paints a padlock over the
 * finished pot.
 */
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>The garden pot: a terracotta pot with a cream wave, and the same pot locked.</summary>
public static class PotArt
{
    /// <summary>Where the soil lies in the pot picture: a flower picture's foot goes here.</summary>
    public const float SoilY = 84f;

    public static void Open(RasterImage image) =>
        Draw(image, Rgba.Hex("#d9825a"), Rgba.Hex("#b45f3c"), Rgba.Hex("#e69468"), Rgba.Hex("#f8e4c8"));

    public static void Locked(RasterImage image)
    {
        Draw(image, Rgba.Hex("#c5bbb0"), Rgba.Hex("#9e9388"), Rgba.Hex("#d2c9bf"), Rgba.Hex("#ece6de"));
        var shackle = Path().Arc(128, 150, 18, 180, 360).LineTo(146, 160).MoveTo(110, 150).LineTo(110, 160);
        image.Stroke(shackle, 16f, Outline);
        image.Stroke(shackle, 8f, Rgba.Hex("#b9b3ab"));
        // The case starts at y = 154 and is painted after the shackle, so it hides the legs' ends
        // at 160.
        var body = Path().RoundRect(100, 154, 56, 44, 10);
        image.FillAndStroke(body, Vertical(154, 198, GoldPale, Gold, GoldDeep), 5f, Outline);
        image.Fill(Path().Circle(128, 171, 6).Add(Path().Polygon(124, 173, 132, 173, 130.5f, 187, 125.5f, 187)), Outline);
    }

    private static void Draw(RasterImage image, Rgba clay, Rgba shade, Rgba rim, Rgba band)
    {
        GroundShadow(image, 128, 238, 84, 11);
        var body = Path()
            .MoveTo(62, 104)
            .LineTo(194, 104)
            .CubicTo(192, 160, 184, 200, 174, 226)
            .CubicTo(172, 232, 166, 236, 158, 236)
            .LineTo(98, 236)
            .CubicTo(90, 236, 84, 232, 82, 226)
            .CubicTo(72, 200, 64, 160, 62, 104)
            .Close();
        image.Fill(body, Horizontal(62, 194, shade, clay, clay.Lighter(0.1f), shade));
        image.PushClip(body);
        var wave = Path().MoveTo(50, 160);
        // Each pass adds one crest and one trough, 26 wide, and ends where the next begins. Seven
        // passes run from x = 50 to 232, past both sides of the pot, and the clip trims them. The
        // control points at 148 and 172 pull the curve only halfway, to 154 and 166.
        for (var x = 50; x < 210; x += 26)
        {
            wave.QuadTo(x + 6.5f, 148, x + 13, 160).QuadTo(x + 19.5f, 172, x + 26, 160);
        }

        image.Stroke(wave, 7f, band);
        image.Stroke(Path().MoveTo(84, 118).CubicTo(86, 160, 92, 196, 100, 222), 8f, Rgba.White.WithAlpha(0.22f));
        // The lip painted later covers this band down to y = 110, which leaves a thin shadow
        // beneath it.
        image.Fill(Path().Rect(40, 104, 180, 10), shade.WithAlpha(0.5f));
        image.PopClip();
        image.Stroke(body, LineLarge, Outline);

        var lip = Path().RoundRect(48, 80, 160, 30, 12);
        image.FillAndStroke(lip, Vertical(80, 110, rim, clay), LineLarge, Outline);
        image.FillAndStroke(Path().Ellipse(128, SoilY - 2, 78, 11), rim.Lighter(0.15f), LineLarge, Outline);
        image.Fill(Path().Ellipse(128, SoilY - 1, 64, 7), Vertical(SoilY - 8, SoilY + 6, SoilDeep.Darker(0.2f), SoilDeep));
    }
}
