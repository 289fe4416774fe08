/*
 * Paints one spirit figure in several colourings, chosen by index. Variant looks up a Look in the
 * table and returns a painter that hands it to DrawLook, which does the shared work and branches
 * on the Crown. DrawLook goes from back to front: shadow, ears, arms, body, crown, face and
 * sparkles. Ears are painted before the body, while the other crowns have a helper method of their
 * own and come after it. The table is never changed, so a painter can be used again on any number
 * of images.
 */
using System.Numerics;
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>
/// The time partners: small round spirits of one shape, each with its own colours and a
/// crown of its own (sprout, blossom, cat ears, cub ears, star), so that two sides of a battle
/// or the rows of the arena tell apart at a glance. The first is the program's own jade spirit.
/// </summary>
public static class PartnerArt
{
    /// <summary>
    /// A new value needs a branch in DrawLook, either with the ears before the body or in the
    /// switch after it; otherwise the spirit is painted bare-headed.
    /// </summary>
    private enum Crown
    {
        Sprout,
        Blossom,
        CatEars,
        CubEars,
        StarAntenna,
    }

    /// <summary>
    /// Light, Middle and Deep colour the body from its highlight outwards. Arm also fills the outer
    /// ears, and Blush serves the inner ears as well as the cheeks.
    /// </summary>
    private sealed record Look(Crown Crown, Rgba Light, Rgba Middle, Rgba Deep, Rgba Arm, Rgba Belly, Rgba Blush);

    /// <summary>
    /// The position in this table is the picture's index, so inserting or reordering entries
    /// changes which spirit an index paints. Entry 0 must stay the jade one, since Draw relies on
    /// it.
    /// </summary>
    private static readonly Look[] _looks =
    [
        new(Crown.Sprout, Rgba.Hex("#f6fff9"), Rgba.Hex("#c9eddb"), Rgba.Hex("#93d4b7"), Rgba.Hex("#a9e0c6"), Rgba.Hex("#86cdaf"), Rgba.Hex("#f59d9d")),
        new(Crown.Blossom, Rgba.Hex("#fff8f6"), Rgba.Hex("#ffdcdc"), Rgba.Hex("#f2a9b3"), Rgba.Hex("#f7bcc4"), Rgba.Hex("#ec98a6"), Rgba.Hex("#f07f8c")),
        new(Crown.CatEars, Rgba.Hex("#f5fbff"), Rgba.Hex("#d2e7f7"), Rgba.Hex("#98c3e6"), Rgba.Hex("#b3d4ee"), Rgba.Hex("#86b6de"), Rgba.Hex("#f59d9d")),
        new(Crown.CubEars, Rgba.Hex("#fffaf0"), Rgba.Hex("#ffe3ad"), Rgba.Hex("#efb65a"), Rgba.Hex("#f6ca80"), Rgba.Hex("#e3a44c"), Rgba.Hex("#f08a7a")),
        new(Crown.StarAntenna, Rgba.Hex("#fbf7ff"), Rgba.Hex("#e4d6f6"), Rgba.Hex("#b9a1e0"), Rgba.Hex("#cdbbec"), Rgba.Hex("#a68bd6"), Rgba.Hex("#f59dc0")),
    ];

    /// <summary>How many partner pictures there are; picture 0 is the jade spirit.</summary>
    public static int Count => _looks.Length;

    public static void Draw(RasterImage image) => Variant(0)(image);

    /// <summary>The painter of partner picture <paramref name="index"/> (0 to <see cref="Count"/> - 1).</summary>
    public static Action<RasterImage> Variant(int index)
    {
        // The lookup happens here and not inside the painter, so an index out of range throws at
        // this call, before any image is touched.
        var look = _looks[index];
        return image => DrawLook(image, look);
    }

    private static void DrawLook(RasterImage image, Look look)
    {
        GroundShadow(image, 128, 234, 60, 9);

        var body = Path()
            .MoveTo(128, 70)
            .CubicTo(180, 70, 208, 118, 208, 162)
            .CubicTo(208, 202, 174, 220, 128, 220)
            .CubicTo(82, 220, 48, 202, 48, 162)
            .CubicTo(48, 118, 76, 70, 128, 70)
            .Close();

        // Ears sit behind the body, so its outline closes their foot.
        if (look.Crown == Crown.CatEars)
        {
            // The factor side mirrors one set of offsets about the middle line x = 128: the ear's
            // tip lies at 66 for -1 and at 190 for 1.
            foreach (var side in new[] { -1f, 1f })
            {
                var ear = Path().MoveTo(128 + (side * 22), 82).LineTo(128 + (side * 62), 40).LineTo(128 + (side * 70), 104).Close();
                image.FillAndStroke(ear, look.Arm, LineLarge, Outline);
                var inner = Path().MoveTo(128 + (side * 36), 84).LineTo(128 + (side * 59), 58).LineTo(128 + (side * 62), 94).Close();
                image.Fill(inner, look.Blush.WithAlpha(0.7f));
            }
        }
        else if (look.Crown == Crown.CubEars)
        {
            foreach (var x in new[] { 80f, 176f })
            {
                image.FillAndStroke(Path().Circle(x, 86, 24), look.Arm, LineLarge, Outline);
                image.Fill(Path().Circle(x, 88, 12), look.Blush.WithAlpha(0.6f));
            }
        }

        // The arms turn by opposite angles about their own centres to mirror each other. They are
        // painted before the body, which hides their inner parts: the left one is centred at x =
        // 52, near the body's edge at 48.
        var armLeft = Path().Ellipse(52, 176, 15, 11).Rotated(-30, 52, 176);
        var armRight = Path().Ellipse(204, 176, 15, 11).Rotated(30, 204, 176);
        foreach (var arm in new[] { armLeft, armRight })
        {
            image.FillAndStroke(arm, look.Arm, LineLarge, Outline);
        }

        image.Fill(body, Paint.Radial(new Vector2(112, 126), 120, look.Light, look.Middle, look.Deep));
        // The belly ellipse reaches down to y = 272 while the body ends at 220, so the clip keeps
        // only its upper part. The outline follows PopClip to keep its full width.
        image.PushClip(body);
        image.Fill(Path().Ellipse(128, 232, 96, 40), look.Belly.WithAlpha(0.5f));
        image.PopClip();
        image.Stroke(body, LineLarge, Outline);

        switch (look.Crown)
        {
            case Crown.Sprout:
                Sprout(image);
                break;
            case Crown.Blossom:
                Blossom(image);
                break;
            case Crown.StarAntenna:
                StarAntenna(image);
                break;
            // Both kinds of ears were already painted behind the body, so nothing is left to add
            // here.
            case Crown.CatEars:
            case Crown.CubEars:
            default:
                break;
        }

        // Face: big eyes with highlights, blush and a small smile.
        foreach (var x in new[] { 102f, 154f })
        {
            image.Fill(Path().Ellipse(x, 148, 9, 12), Outline);
            // The highlights are shifted the same way in both eyes, not mirrored, so the light
            // seems to come from one side.
            image.Fill(Path().Circle(x + 3, 143, 3.6f), Rgba.White);
            image.Fill(Path().Circle(x - 3, 153, 1.8f), Rgba.White.WithAlpha(0.8f));
        }

        image.Fill(Path().Ellipse(84, 170, 13, 7.5f), look.Blush.WithAlpha(0.65f));
        image.Fill(Path().Ellipse(172, 170, 13, 7.5f), look.Blush.WithAlpha(0.65f));
        image.Stroke(Path().Arc(128, 160, 10, 25, 155), 4.5f, Outline);
        if (look.Crown == Crown.CatEars)
        {
            // Whiskers.
            foreach (var side in new[] { -1f, 1f })
            {
                // The whiskers run from 58 to 84 units off the middle line, so their tips pass the
                // body's edge, 80 units out at its widest.
                image.Stroke(Path().MoveTo(128 + (side * 58), 160).LineTo(128 + (side * 84), 154), 3f, Outline.WithAlpha(0.7f));
                image.Stroke(Path().MoveTo(128 + (side * 58), 168).LineTo(128 + (side * 84), 170), 3f, Outline.WithAlpha(0.7f));
            }
        }

        image.Fill(Twinkle(206, 88, 12), Gold);
        image.Fill(Twinkle(52, 102, 8), Gold);
    }

    /// <summary>A short stem and two leaves.</summary>
    private static void Sprout(RasterImage image)
    {
        // The stem starts at y = 72, just below the head's top at 70, so it overlaps the body's
        // outline and leaves no gap. The strokes of 12 and 6 leave 3 of outline on each side.
        var stem = Path().MoveTo(128, 72).CubicTo(126, 60, 128, 50, 134, 42);
        image.Stroke(stem, 12f, Outline);
        image.Stroke(stem, 6f, LeafDeep);
        var big = Path().MoveTo(134, 44).CubicTo(144, 24, 172, 20, 186, 28).CubicTo(176, 48, 152, 56, 134, 44).Close();
        var small = Path().MoveTo(130, 50).CubicTo(118, 34, 98, 34, 88, 40).CubicTo(98, 56, 116, 58, 130, 50).Close();
        image.FillAndStroke(big, Vertical(22, 52, Rgba.Hex("#7fd0a4"), Leaf), 5f, Outline);
        image.FillAndStroke(small, Vertical(34, 56, Rgba.Hex("#7fd0a4"), Leaf), 5f, Outline);
        image.Stroke(Path().MoveTo(140, 42).QuadTo(158, 34, 176, 30), 2.5f, LeafDeep.WithAlpha(0.8f));
    }

    /// <summary>A five-petal blossom tucked on one side of the head, with a leaf.</summary>
    private static void Blossom(RasterImage image)
    {
        const float cx = 160;
        const float cy = 70;
        var leaf = Path().MoveTo(146, 80).CubicTo(130, 60, 106, 60, 96, 68).CubicTo(108, 86, 130, 88, 146, 80).Close();
        image.FillAndStroke(leaf, Vertical(60, 88, Rgba.Hex("#7fd0a4"), Leaf), 5f, Outline);
        for (var i = 0; i < 5; i++)
        {
            // The ellipse is centred 17 above the flower's middle and is 17 tall each way, so one
            // end sits on the pivot. Turns of 0, 72, 144, 216 and 288 degrees then spread five
            // petals evenly, and the gold disc covers the point where they meet.
            var petal = Path().Ellipse(cx, cy - 17, 12, 17).Rotated(i * 72, cx, cy);
            // Only the path is turned, not the paint, so a petal's shade follows its height in the
            // picture.
            image.FillAndStroke(petal, Vertical(cy - 34, cy + 10, PetalLight, Petal), 4.5f, Outline);
        }

        image.FillAndStroke(Path().Circle(cx, cy, 9), Vertical(cy - 9, cy + 9, GoldPale, Gold), 4f, Outline);
    }

    /// <summary>A springy antenna ending in a gold star.</summary>
    private static void StarAntenna(RasterImage image)
    {
        var stalk = Path().MoveTo(128, 72).CubicTo(120, 56, 140, 48, 134, 34);
        image.Stroke(stalk, 10f, Outline);
        // This repeats the Belly colour of the star spirit's entry in the table, as the helper
        // isn't given the Look; change the two together.
        image.Stroke(stalk, 4.5f, Rgba.Hex("#a68bd6"));
        // The star is painted last and covers the end of the stalk at (134, 34). Its gradient
        // spans the centre's y of 26 plus and minus the outer radius of 22.
        image.FillAndStroke(Star(136, 26, 22, 10), Vertical(4, 48, GoldPale, Gold), 5f, Outline);
    }
}
