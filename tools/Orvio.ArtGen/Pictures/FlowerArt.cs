/*
 * Paints the flower at each stage of growth, and withered, on a 256-pixel canvas. Stage picks a
 * painter by index, and an index it does not list, even a negative one, gives the ripe flower;
 * Withered stands apart from that scale. The painters combine shared parts: Stem, LeafShape,
 * Blossom and Mound. Stems start below the top of the soil, so Mound must be painted after them to
 * hide the cut end. ContactSheet uses FootY to set a flower in its pot, so a moved mound needs a
 * new FootY.
 */
using System.Numerics;
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>
/// The time flower as it grows, each stage on the same mound of soil with its foot at the
/// bottom centre, so that any stage sits in a pot at the same place.
/// </summary>
public static class FlowerArt
{
    /// <summary>Height of the plant's foot (the middle of its mound) in the 256-pixel picture.</summary>
    public const float FootY = 228f;

    /// <summary>The six stages by growth index: 0 bare soil, 1 seed, 2 sprout, 3 bud, 4 bloom, 5 ripe.</summary>
    public static Action<RasterImage> Stage(int index) => index switch
    {
        0 => Bare,
        1 => Seed,
        2 => Sprout,
        3 => Bud,
        4 => Bloom,
        _ => Ripe,
    };

    public static void Withered(RasterImage image)
    {
        var stem = Path().MoveTo(128, 224).CubicTo(126, 170, 140, 128, 170, 116).CubicTo(186, 110, 196, 122, 196, 140);
        // The wide dark stroke under the narrow coloured one leaves an outline of (14 - 8) / 2 = 3
        // pixels on each side.
        image.Stroke(stem, 14f, Outline);
        image.Stroke(stem, 8f, Rgba.Hex("#9c9260"));
        LeafShape(image, 126, 190, -150, 40, Rgba.Hex("#b3a36a"), Rgba.Hex("#8c7c4b"));
        LeafShape(image, 132, 160, -20, 34, Rgba.Hex("#b3a36a"), Rgba.Hex("#8c7c4b"));
        var faded = Rgba.Hex("#d2aa9c");
        for (var i = 0; i < 3; i++)
        {
            // The petal centre lies below the pivot, so turns of -40, 0 and 40 degrees make the
            // petals hang from the drooping head.
            var petal = Path().Ellipse(196, 164, 11, 22).Rotated(-40 + (i * 40), 196, 146);
            image.FillAndStroke(petal, Vertical(140, 190, faded.Lighter(0.2f), faded.Darker(0.1f)), 5f, Outline);
        }

        image.FillAndStroke(Path().Circle(196, 144, 9), Rgba.Hex("#b08a4a"), 5f, Outline);
        Mound(image);
        // The fallen petals lie on the soil and so come after the mound.
        image.FillAndStroke(Path().Ellipse(86, 222, 11, 6).Rotated(-20, 86, 222), faded, 4f, Outline);
        image.FillAndStroke(Path().Ellipse(168, 226, 10, 5).Rotated(15, 168, 226), faded, 4f, Outline);
    }

    private static void Bare(RasterImage image)
    {
        Mound(image);
        // The crown of the mound is at y = 214, so this shallow curve, at most 3 pixels deep,
        // reads as a dent in its top; it has to follow the mound.
        image.Stroke(Path().MoveTo(116, 214).QuadTo(128, 220, 140, 214), 4f, SoilDeep);
    }

    private static void Seed(RasterImage image)
    {
        var seed = Path().Ellipse(128, 204, 15, 20).Rotated(18, 128, 204);
        image.FillAndStroke(seed, Vertical(184, 224, Rgba.Hex("#d89a55"), Rgba.Hex("#a06a38")), 5f, Outline);
        // Has the same turn and pivot as the seed, which keeps the highlight in place on its side.
        image.Stroke(Path().MoveTo(124, 190).QuadTo(120, 200, 124, 210).Rotated(18, 128, 204), 3f, Rgba.White.WithAlpha(0.5f));
        // The seed reaches down to about y = 224 and the mound rises to 214, so painting the soil
        // last buries its lower part.
        Mound(image);
    }

    private static void Sprout(RasterImage image)
    {
        Stem(image, 150);
        LeafShape(image, 128, 158, -160, 40, Leaf, LeafDeep);
        LeafShape(image, 128, 156, -25, 44, Leaf, LeafDeep);
        Mound(image);
    }

    private static void Bud(RasterImage image)
    {
        Stem(image, 108);
        LeafShape(image, 128, 184, -155, 46, Leaf, LeafDeep);
        LeafShape(image, 128, 176, -25, 50, Leaf, LeafDeep);
        LeafShape(image, 128, 142, -145, 32, Leaf, LeafDeep);
        var bud = Path().MoveTo(128, 62).CubicTo(150, 80, 150, 106, 128, 112).CubicTo(106, 106, 106, 80, 128, 62).Close();
        image.FillAndStroke(bud, Vertical(62, 112, PetalLight, Petal), 5f, Outline);
        image.Stroke(Path().MoveTo(128, 74).QuadTo(136, 90, 130, 108), 3f, Petal.Darker(0.15f).WithAlpha(0.7f));
        // The sepals span y 100 to 116 and cover the joint where the stem, ending at 108, meets
        // the base of the bud at 112.
        var sepals = Path().MoveTo(110, 100).QuadTo(118, 116, 128, 116).QuadTo(138, 116, 146, 100).QuadTo(138, 106, 128, 104).QuadTo(118, 106, 110, 100).Close();
        image.FillAndStroke(sepals, Leaf, 4.5f, Outline);
        Mound(image);
    }

    private static void Bloom(RasterImage image)
    {
        Stem(image, 104);
        LeafShape(image, 128, 188, -155, 48, Leaf, LeafDeep);
        LeafShape(image, 128, 176, -25, 52, Leaf, LeafDeep);
        LeafShape(image, 128, 144, -150, 34, Leaf, LeafDeep);
        // The stem ends at y = 104, behind the lower petals, so the blossom must come after it.
        Blossom(image, 128, 88, 1f, Petal, PetalLight);
        Mound(image);
    }

    private static void Ripe(RasterImage image)
    {
        // The glow goes first, or it would wash over the plant.
        image.Fill(Path().Circle(128, 88, 96), Paint.Radial(new Vector2(128, 88), 96, GoldPale, GoldPale.WithAlpha(0.5f), GoldPale.WithAlpha(0f)));
        Stem(image, 104);
        LeafShape(image, 128, 188, -155, 48, Leaf, LeafDeep);
        LeafShape(image, 128, 176, -25, 52, Leaf, LeafDeep);
        LeafShape(image, 128, 144, -150, 34, Leaf, LeafDeep);
        LeafShape(image, 128, 136, -30, 30, Leaf, LeafDeep);
        Blossom(image, 128, 86, 1.15f, Rgba.Hex("#ef6f7e"), Rgba.Hex("#ffe1cf"), ripe: true);
        Mound(image);
        // The twinkles come last, to stay bright above leaves and petals.
        image.Fill(Twinkle(58, 56, 14), Gold);
        image.Fill(Twinkle(200, 44, 11), Gold);
        image.Fill(Twinkle(206, 130, 8), Gold);
        image.Fill(Twinkle(48, 126, 7), Gold);
    }

    /// <summary>Five round petals around a golden heart; a ripe flower has a second ring behind.</summary>
    private static void Blossom(RasterImage image, float cx, float cy, float scale, Rgba petal, Rgba light, bool ripe = false)
    {
        // Every measure of the flower scales with r, while outlines stay 5 wide: r is 34 in bloom
        // and 39.1 when ripe.
        var r = 34f * scale;
        if (ripe)
        {
            for (var i = 0; i < 5; i++)
            {
                // A turn of 36 degrees, half the 72-degree step, puts these petals in the gaps of
                // the front ring. They reach 1.57 r against 1.32 r in front, so their tips show
                // behind it.
                var back = Path().Ellipse(cx, cy - (r * 0.95f), r * 0.5f, r * 0.62f).Rotated(36 + (i * 72), cx, cy);
                image.FillAndStroke(back, petal.Darker(0.12f), 5f, Outline);
            }
        }

        for (var i = 0; i < 5; i++)
        {
            var front = Path().Ellipse(cx, cy - (r * 0.72f), r * 0.48f, r * 0.6f).Rotated(i * 72, cx, cy);
            // The gradient is centred on the flower, not on the petal, so all five petals are
            // light at the heart and darken towards the tip.
            image.FillAndStroke(front, Paint.Radial(new Vector2(cx, cy), r * 1.3f, light, petal), 5f, Outline);
        }

        // Covers the inner ends of the petals, which start 0.12 r from the centre, well inside its
        // radius of 0.38 r.
        var heart = Path().Circle(cx, cy, r * 0.38f);
        image.FillAndStroke(heart, Paint.Radial(new Vector2(cx - 3, cy - 3), r * 0.42f, GoldPale, Gold), 5f, Outline);
        for (var i = 0; i < 6; i++)
        {
            // Six dots, 60 degrees apart: at scale 1 they sit 6.8 pixels from the centre and stay
            // inside the heart's 12.9.
            var angle = i * MathF.PI / 3f;
            image.Fill(Path().Circle(cx + (MathF.Cos(angle) * r * 0.2f), cy + (MathF.Sin(angle) * r * 0.2f), 2.2f * scale), GoldDeep);
        }
    }

    private static void Stem(RasterImage image, float top)
    {
        // The foot at y = 222 lies below the crown of the mound at 214. The two control points
        // pull 4 pixels left, then right, for a slight sway.
        var stem = Path().MoveTo(128, 222).CubicTo(124, 190, 132, top + 40, 128, top);
        image.Stroke(stem, 14f, Outline);
        image.Stroke(stem, 8f, LeafDeep);
    }

    /// <summary>A pointed leaf growing from (x, y) towards <paramref name="degrees"/> (0 to the right, clockwise).</summary>
    private static void LeafShape(RasterImage image, float x, float y, float degrees, float length, Rgba color, Rgba vein)
    {
        // This is the control point offset; the leaf itself is three quarters as wide. A length of
        // 40 gives 14.4 here and 10.8 on each side of the middle.
        var w = length * 0.36f;
        var leaf = Path()
            .MoveTo(x, y)
            .CubicTo(x + (length * 0.3f), y - w, x + (length * 0.8f), y - w, x + length, y)
            .CubicTo(x + (length * 0.8f), y + w, x + (length * 0.3f), y + w, x, y)
            .Close()
            .Rotated(degrees, x, y);
        image.FillAndStroke(leaf, color, 5f, Outline);
        // Drawn level like the leaf and turned about the same foot, so the vein follows it; it
        // stops at 0.8 of the length, short of the tip.
        image.Stroke(Path().MoveTo(x + 4, y).QuadTo(x + (length * 0.5f), y - 2, x + (length * 0.8f), y).Rotated(degrees, x, y), 2.5f, vein.WithAlpha(0.8f));
    }

    private static void Mound(RasterImage image)
    {
        // Symmetric about x = 128, where the stems stand. The curve peaks at y = 214, halfway
        // along, not at its control height of 206.
        var mound = Path().MoveTo(58, 238).CubicTo(70, 206, 186, 206, 198, 238).Close();
        image.FillAndStroke(mound, Vertical(212, 238, Soil, SoilDeep), 5f, Outline);
        // The specks are painted on top of the soil, so they would be lost if the fill came later.
        image.Fill(Path().Circle(92, 228, 3), Soil.Lighter(0.3f));
        image.Fill(Path().Circle(160, 224, 2.5f), Soil.Lighter(0.3f));
        image.Fill(Path().Circle(140, 232, 2), Soil.Lighter(0.3f));
    }
}
