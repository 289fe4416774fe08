/*
 * Paints two glows that fade to full transparency, so they blend into whatever lies behind: a
 * wheel of rays for a 256-pixel image and a twinkle for a 64-pixel one.
 */
using System.Numerics;
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>Light effects: the shine behind a valuable reward and the twinkle of a burst.</summary>
public static class EffectArt
{
    public static void Shine(RasterImage image)
    {
        var centre = new Vector2(128, 128);
        var rays = Path();
        const int count = 12;
        for (var i = 0; i < count; i++)
        {
            // Turned in steps of 30 degrees; each ray is about 11 degrees wide, which leaves gaps
            // between them.
            rays.Add(Path().Polygon(128, 128, 116, 2, 140, 2).Rotated(i * 360f / count, 128, 128));
        }

        image.Fill(rays, Paint.Radial(centre, 126, GoldPale.WithAlpha(0.95f), GoldPale.WithAlpha(0.5f), GoldPale.WithAlpha(0f)));
        image.Fill(Path().Circle(128, 128, 70), Paint.Radial(centre, 70, Rgba.White.WithAlpha(0.8f), GoldPale.WithAlpha(0.4f), GoldPale.WithAlpha(0f)));
    }

    public static void Sparkle(RasterImage image)
    {
        image.Fill(Path().Circle(32, 32, 30), Paint.Radial(new Vector2(32, 32), 30, GoldPale.WithAlpha(0.7f), GoldPale.WithAlpha(0f)));
        // Painted over the glow; its points reach 4 and 60, within the 64-pixel canvas.
        image.Fill(Twinkle(32, 32, 28), Vertical(4, 60, Rgba.White, GoldPale));
    }
}
