using System.Numerics;
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>The time partner: a small round jade spirit with a sprout on its head.</summary>
public static class PartnerArt
{
    public static void Draw(RasterImage image)
    {
        GroundShadow(image, 128, 234, 60, 9);

        var body = Path()
            .MoveTo(128, 70)
            .CubicTo(180, 70, 208, 118, 208, 162)
            .CubicTo(208, 202, 174, 220, 128, 220)
            .CubicTo(82, 220, 48, 202, 48, 162)
            .CubicTo(48, 118, 76, 70, 128, 70)
            .Close();
        var armLeft = Path().Ellipse(52, 176, 15, 11).Rotated(-30, 52, 176);
        var armRight = Path().Ellipse(204, 176, 15, 11).Rotated(30, 204, 176);
        foreach (var arm in new[] { armLeft, armRight })
        {
            image.FillAndStroke(arm, Rgba.Hex("#a9e0c6"), LineLarge, Outline);
        }

        image.Fill(body, Paint.Radial(new Vector2(112, 126), 120, Rgba.Hex("#f6fff9"), Rgba.Hex("#c9eddb"), Rgba.Hex("#93d4b7")));
        image.PushClip(body);
        image.Fill(Path().Ellipse(128, 232, 96, 40), Rgba.Hex("#86cdaf").WithAlpha(0.5f));
        image.PopClip();
        image.Stroke(body, LineLarge, Outline);

        // The sprout: a short stem and two leaves.
        var stem = Path().MoveTo(128, 72).CubicTo(126, 60, 128, 50, 134, 42);
        image.Stroke(stem, 12f, Outline);
        image.Stroke(stem, 6f, LeafDeep);
        var big = Path().MoveTo(134, 44).CubicTo(144, 24, 172, 20, 186, 28).CubicTo(176, 48, 152, 56, 134, 44).Close();
        var small = Path().MoveTo(130, 50).CubicTo(118, 34, 98, 34, 88, 40).CubicTo(98, 56, 116, 58, 130, 50).Close();
        image.FillAndStroke(big, Vertical(22, 52, Rgba.Hex("#7fd0a4"), Leaf), 5f, Outline);
        image.FillAndStroke(small, Vertical(34, 56, Rgba.Hex("#7fd0a4"), Leaf), 5f, Outline);
        image.Stroke(Path().MoveTo(140, 42).QuadTo(158, 34, 176, 30), 2.5f, LeafDeep.WithAlpha(0.8f));

        // Face: big eyes with highlights, blush and a small smile.
        foreach (var x in new[] { 102f, 154f })
        {
            image.Fill(Path().Ellipse(x, 148, 9, 12), Outline);
            image.Fill(Path().Circle(x + 3, 143, 3.6f), Rgba.White);
            image.Fill(Path().Circle(x - 3, 153, 1.8f), Rgba.White.WithAlpha(0.8f));
        }

        image.Fill(Path().Ellipse(84, 170, 13, 7.5f), Rgba.Hex("#f59d9d").WithAlpha(0.65f));
        image.Fill(Path().Ellipse(172, 170, 13, 7.5f), Rgba.Hex("#f59d9d").WithAlpha(0.65f));
        image.Stroke(Path().Arc(128, 160, 10, 25, 155), 4.5f, Outline);

        image.Fill(Twinkle(206, 88, 12), Gold);
        image.Fill(Twinkle(52, 102, 8), Gold);
    }
}
