/*
 * Paints the reward icons in two families. Currencies are free shapes, mostly filled, shaded
 * inside a clip and then outlined. Attribute rewards are put together from Medal, one emblem
 * method and BoundMark, in that order, so the emblem lies on the medal and the mark overlaps its
 * lower right edge; Unknown reuses Medal with a question mark and no bound mark. Attribute returns
 * a painter, whereas the currency methods paint at once. No state is kept between calls.
 */
using System.Numerics;
using Orvio.ArtGen.Raster;
using static Orvio.ArtGen.Pictures.ArtStyle;

namespace Orvio.ArtGen.Pictures;

/// <summary>
/// One icon per reward: each currency its own shape and colour; the partner's attributes as
/// medals of one shape, told apart by colour and emblem, with a raise or a lower mark.
/// </summary>
public static class RewardArt
{
    private const float L = LineIcon;

    public static void TimeDew(RasterImage image)
    {
        var drop = Path()
            .MoveTo(64, 10)
            .CubicTo(82, 38, 106, 60, 106, 84)
            .CubicTo(106, 108, 88, 120, 64, 120)
            .CubicTo(40, 120, 22, 108, 22, 84)
            .CubicTo(22, 60, 46, 38, 64, 10)
            .Close();
        image.Fill(drop, Vertical(10, 120, Rgba.Hex("#b7ecff"), Rgba.Hex("#5bb9ec"), Rgba.Hex("#3a7fd0")));
        image.PushClip(drop);
        // The facet lines end on or near the drop's edge, and the clip trims their width there.
        // The pale triangle below uses the same corners (64, 10), (50, 70) and (84, 72), so move
        // them together.
        var facets = Path().MoveTo(64, 10).LineTo(50, 70).LineTo(64, 120).MoveTo(64, 10).LineTo(84, 72).LineTo(64, 120).MoveTo(22, 84).LineTo(50, 70).LineTo(84, 72).LineTo(106, 86);
        image.Stroke(facets, 2.5f, Rgba.White.WithAlpha(0.55f));
        image.Fill(Path().Polygon(64, 10, 50, 70, 84, 72), Rgba.White.WithAlpha(0.25f));
        image.PopClip();
        image.Stroke(drop, L, Outline);
        image.Fill(Path().Ellipse(42, 80, 6, 11).Rotated(20, 42, 80), Rgba.White.WithAlpha(0.75f));
        image.Fill(Twinkle(100, 24, 10), Rgba.White);
    }

    public static void Bonus(RasterImage image)
    {
        var cord = Path().MoveTo(64, 30).CubicTo(52, 16, 54, 6, 64, 6).CubicTo(74, 6, 76, 16, 64, 30);
        image.Stroke(cord, 9f, Outline);
        image.Stroke(cord, 4f, CarpRed);
        // The small circle lies inside the tablet, so even-odd filling counts it twice and leaves
        // it open as a hole. Stroking the same path outlines both the edge and the hole.
        var tablet = Path().RoundRect(32, 24, 64, 96, 18).Add(Path().Circle(64, 40, 6));
        image.Fill(tablet, Vertical(24, 120, Rgba.Hex("#a9e3c6"), Rgba.Hex("#5cb48d"), Rgba.Hex("#3a8f6c")), FillRule.EvenOdd);
        image.Stroke(tablet, L, Outline);
        image.Stroke(Path().RoundRect(42, 56, 44, 54, 10), 3f, Rgba.Hex("#2f7a5c").WithAlpha(0.6f));
        image.Stroke(Path().Circle(64, 83, 11), 3.5f, Rgba.Hex("#2f7a5c").WithAlpha(0.7f));
        image.Fill(Path().Circle(64, 83, 4), Rgba.Hex("#2f7a5c").WithAlpha(0.7f));
        image.Stroke(Path().MoveTo(40, 60).LineTo(40, 104), 4f, Rgba.White.WithAlpha(0.45f));
    }

    public static void BonusFragment(RasterImage image)
    {
        var shard = Path().Polygon(36, 34, 70, 22, 90, 30, 82, 52, 98, 66, 88, 100, 56, 110, 34, 92, 44, 70, 30, 56);
        image.Fill(shard, Vertical(22, 110, Rgba.Hex("#a9e3c6"), Rgba.Hex("#5cb48d"), Rgba.Hex("#3a8f6c")));
        image.PushClip(shard);
        // This is the frame of the whole tablet in Bonus at the same size, 44 by 54, moved up by
        // 12. The clip breaks it off at the shard's edge, so it reads as a piece of that tablet.
        image.Stroke(Path().RoundRect(42, 44, 44, 54, 10), 3f, Rgba.Hex("#2f7a5c").WithAlpha(0.6f));
        image.PopClip();
        image.Stroke(Path().MoveTo(70, 22).LineTo(62, 50).LineTo(72, 64).LineTo(60, 86), 2.5f, Rgba.Hex("#2f7a5c").WithAlpha(0.8f));
        image.Stroke(shard, L, Outline);
        image.Stroke(Path().MoveTo(38, 58).LineTo(46, 70), 4f, Rgba.White.WithAlpha(0.5f));
        image.Fill(Twinkle(100, 30, 10), Rgba.White);
        image.Fill(Twinkle(24, 104, 7), Rgba.White);
    }

    public static void TimeSeed(RasterImage image)
    {
        var seed = Path()
            .MoveTo(64, 18)
            .CubicTo(94, 36, 98, 84, 64, 114)
            .CubicTo(30, 84, 34, 36, 64, 18)
            .Close()
            .Rotated(22, 64, 66);
        // Turning the seed moves its tip from (64, 18) to about (82, 21), close to the leaf's foot
        // at (76, 26). The leaf is painted first so that the seed covers that foot.
        var leaf = Path().MoveTo(76, 26).CubicTo(82, 10, 100, 6, 110, 10).CubicTo(106, 24, 92, 30, 76, 26).Close();
        image.FillAndStroke(leaf, Leaf, L, Outline);
        image.Fill(seed, Paint.Radial(new Vector2(56, 50), 70, Rgba.Hex("#ffe29a"), Rgba.Hex("#e6ad4f"), Rgba.Hex("#b87a32")));
        // The crease needs the seed's own angle and pivot to stay in place on it; the glint
        // further down turns by the same angle about its own centre.
        image.Stroke(Path().MoveTo(64, 30).CubicTo(72, 56, 70, 80, 62, 102).Rotated(22, 64, 66), 3f, Rgba.Hex("#9c6426").WithAlpha(0.7f));
        image.Stroke(seed, L, Outline);
        image.Fill(Path().Ellipse(52, 60, 5, 12).Rotated(22, 52, 60), Rgba.White.WithAlpha(0.6f));
    }

    public static void TimeWish(RasterImage image)
    {
        var ticket = Path()
            .RoundRect(12, 32, 104, 64, 10)
            .Add(Path().Circle(12, 64, 10))
            .Add(Path().Circle(116, 64, 10))
            .Rotated(-10, 64, 64);
        image.Fill(ticket, Vertical(20, 108, Rgba.Hex("#ffc7c0"), Rgba.Hex("#f0838a")), FillRule.EvenOdd);
        image.PushClip(ticket);
        var perforation = Path();
        // Seven dashes of 5 with gaps of 5 start at y = 34, 44 and so on to 94. The last would
        // reach 99, past the ticket's lower edge at 96, and is cut by the clip. They are laid out
        // upright, then turned about the ticket's own pivot.
        for (var y = 34; y < 96; y += 10)
        {
            perforation.MoveTo(38, y).LineTo(38, y + 5);
        }

        image.Stroke(perforation.Rotated(-10, 64, 64), 3f, Cream);
        image.PopClip();
        image.Stroke(ticket, L, Outline);
        var star = Star(76, 63, 22, 10, 5, -100);
        image.FillAndStroke(star, Vertical(40, 86, GoldPale, Gold), 4f, Outline);
    }

    public static void Power(RasterImage image)
    {
        var bolt = Path().Polygon(76, 8, 26, 72, 58, 72, 46, 120, 102, 50, 70, 50, 84, 8);
        image.Fill(bolt, Vertical(8, 120, Rgba.Hex("#ffe27a"), Rgba.Hex("#f9b233"), Rgba.Hex("#ef8a24")));
        image.PushClip(bolt);
        // The sheen shares the bolt's left edge from (76, 8) to (26, 72), so these corners must
        // move with the bolt's.
        image.Fill(Path().Polygon(76, 8, 26, 72, 46, 72, 84, 8), Rgba.White.WithAlpha(0.3f));
        image.PopClip();
        image.Stroke(bolt, L, Outline);
    }

    public static void Unknown(RasterImage image)
    {
        Medal(image, Rgba.Hex("#b6aea4"));
        // The arc starts at the left, passes over the top and ends at 390 degrees, 30 past the
        // right-hand side, from where the curve leads down to the stem. Strokes of 14 and 7 leave
        // 3.5 of outline on each side, the same width as the dot's stroke.
        var mark = Path().Arc(64, 52, 14, 180, 390).CubicTo(70, 68, 64, 70, 64, 80);
        image.Stroke(mark, 14f, Outline);
        image.Stroke(mark, 7f, Cream);
        image.FillAndStroke(Path().Circle(64, 96, 6), Cream, 3.5f, Outline);
    }

    /// <summary>The partner's attribute rewards, by emblem and whether they raise the upper or the lower bound.</summary>
    public static Action<RasterImage> Attribute(string attribute, bool upper) => image =>
    {
        var (color, emblem) = attribute switch
        {
            "Attack" => (Rgba.Hex("#e2674f"), (Action<RasterImage>)Sword),
            "Defense" => (Rgba.Hex("#5b8bd0"), Shield),
            "Blood" => (Rgba.Hex("#e4587c"), Heart),
            "Hit" => (Rgba.Hex("#ee9a3a"), Target),
            "Miss" => (Rgba.Hex("#47b2a3"), Feather),
            "Speed" => (Rgba.Hex("#8f78d6"), Swift),
            _ => throw new ArgumentOutOfRangeException(nameof(attribute), attribute, "No such attribute."),
        };
        Medal(image, color);
        emblem(image);
        BoundMark(image, upper);
    };

    /// <summary>
    /// The disc is centred at (60, 62), up and to the left, which leaves room for the bound mark at
    /// (100, 100). All shades derive from one colour, lighter at the top and darker at the foot.
    /// The gloss arc at radius 44 lies on the ring between the inner disc, 40, and the rim, 50.
    /// </summary>
    private static void Medal(RasterImage image, Rgba color)
    {
        var rim = Path().Circle(60, 62, 50);
        image.FillAndStroke(rim, Vertical(12, 112, color.Lighter(0.25f), color.Darker(0.15f)), L, Outline);
        image.Fill(Path().Circle(60, 62, 40), Vertical(22, 102, color.Lighter(0.1f), color));
        image.Stroke(Path().Circle(60, 62, 40), 3f, color.Darker(0.25f).WithAlpha(0.7f));
        image.Stroke(Path().Arc(60, 62, 44, 200, 250), 4f, Rgba.White.WithAlpha(0.5f));
    }

    private static void Emblem(RasterImage image, VectorPath shape) => image.FillAndStroke(shape, Cream, 3.5f, Outline);

    private static void Sword(RasterImage image)
    {
        // The parts are drawn upright, then turned by 45 degrees and shrunk about the medal's
        // centre. The tip, 50 above that centre, ends up 43 away from it and so stays within the
        // rim's radius of 50.
        VectorPath Tilt(VectorPath p) => p.Rotated(45, 60, 62).Scaled(0.86f, 0.86f, 60, 62);
        Emblem(image, Tilt(Path().Polygon(60, 12, 68, 24, 68, 74, 52, 74, 52, 24)));
        Emblem(image, Tilt(Path().RoundRect(54, 82, 12, 18, 4).Add(Path().Circle(60, 106, 7))));
        // The guard comes after the blade and grip because it covers both joints, at y = 74 and
        // 82.
        Emblem(image, Tilt(Path().RoundRect(40, 72, 40, 11, 5)));
        image.Stroke(Tilt(Path().MoveTo(60, 26).LineTo(60, 68)), 3f, Outline.WithAlpha(0.45f));
    }

    private static void Shield(RasterImage image)
    {
        var shield = Path().MoveTo(60, 24).CubicTo(72, 32, 84, 34, 90, 34).CubicTo(90, 68, 80, 90, 60, 102).CubicTo(40, 90, 30, 68, 30, 34).CubicTo(36, 34, 48, 32, 60, 24).Close();
        Emblem(image, shield);
        image.Stroke(Path().MoveTo(60, 36).LineTo(60, 90).MoveTo(40, 54).LineTo(80, 54), 3.5f, Outline.WithAlpha(0.6f));
    }

    private static void Heart(RasterImage image)
    {
        var heart = Path().MoveTo(60, 98).CubicTo(24, 74, 24, 40, 44, 36).CubicTo(52, 34, 58, 40, 60, 46).CubicTo(62, 40, 68, 34, 76, 36).CubicTo(96, 40, 96, 74, 60, 98).Close();
        Emblem(image, heart);
        image.Fill(Path().Ellipse(44, 52, 4, 7).Rotated(-30, 44, 52), Rgba.White);
    }

    private static void Target(RasterImage image)
    {
        // Even-odd filling makes the rings: the band from 30 to 20 lies in one circle and is
        // filled, the band from 20 to 10 lies in two and shows the medal, and the middle lies in
        // three and is filled again. Emblem passes no fill rule, so it isn't used here.
        var rings = Path().Circle(60, 62, 30).Add(Path().Circle(60, 62, 20)).Add(Path().Circle(60, 62, 10));
        image.Fill(rings, Cream, FillRule.EvenOdd);
        image.Stroke(rings, 3.5f, Outline);
        image.Fill(Path().Circle(60, 62, 5), Outline);
    }

    private static void Feather(RasterImage image)
    {
        var feather = Path().MoveTo(84, 24).CubicTo(92, 50, 72, 82, 44, 92).CubicTo(34, 70, 54, 34, 84, 24).Close();
        Emblem(image, feather);
        // The quill runs on to (34, 102), past the vane's end at (44, 92), to form the bare shaft.
        image.Stroke(Path().MoveTo(82, 28).CubicTo(70, 52, 54, 76, 34, 102), 3.5f, Outline);
        image.Stroke(Path().MoveTo(66, 52).LineTo(76, 56).MoveTo(58, 66).LineTo(68, 72), 3f, Outline.WithAlpha(0.6f));
    }

    private static void Swift(RasterImage image)
    {
        var chevrons = Path().MoveTo(42, 40).LineTo(62, 62).LineTo(42, 84).MoveTo(62, 40).LineTo(82, 62).LineTo(62, 84);
        // The chevrons are open lines with no area to fill, so two strokes stand in for Emblem: 15
        // under 8 leaves 3.5 of outline on each side.
        image.Stroke(chevrons, 15f, Outline);
        image.Stroke(chevrons, 8f, Cream);
        var trails = Path().MoveTo(20, 54).LineTo(32, 54).MoveTo(16, 70).LineTo(30, 70);
        image.Stroke(trails, 5f, Cream.WithAlpha(0.9f));
    }

    private static void BoundMark(RasterImage image, bool upper)
    {
        var disc = Path().Circle(100, 100, 20);
        image.FillAndStroke(disc, upper ? Vertical(80, 120, GoldPale, Gold) : Vertical(80, 120, Rgba.Hex("#c3cad6"), Rgba.Hex("#8892a6")), L, Outline);
        // The two arrows mirror each other about the disc's middle, y = 100, so 88 pairs with 112
        // and 101 with 99. A change to one shape belongs in the other too.
        var arrow = upper
            ? Path().Polygon(100, 88, 111, 101, 104, 101, 104, 112, 96, 112, 96, 101, 89, 101)
            : Path().Polygon(100, 112, 111, 99, 104, 99, 104, 88, 96, 88, 96, 99, 89, 99);
        image.FillAndStroke(arrow, Rgba.White, 3f, Outline);
    }
}
