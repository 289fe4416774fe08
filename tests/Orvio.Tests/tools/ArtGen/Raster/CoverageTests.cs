/*
 * Checks the masks from Coverage.Fill and Coverage.Stroke against areas and positions worked out
 * by geometry. A mask is a flat array read as row times Size plus column, where 1 is a fully
 * covered pixel and 0 an untouched one. Its sum is therefore the painted area in pixels, so the
 * sums catch errors of size and the single cells errors of place.
 */
using Orvio.ArtGen.Raster;

namespace Orvio.Tests.Tools.ArtGen.Raster;

public sealed class CoverageTests
{
    private const int Size = 128;

    [Theory]
    [InlineData(64f, 64f, 40f)]
    [InlineData(50.3f, 61.7f, 12.5f)]
    [InlineData(64f, 64f, 3f)]
    public void Fill_Circle_CoversItsArea(float cx, float cy, float r)
    {
        var mask = Coverage.Fill(new VectorPath().Circle(cx, cy, r), Size, Size);

        Assert.Equal(MathF.PI * r * r, mask.Sum(), MathF.PI * r * r * 0.005f);
    }

    [Fact]
    public void Fill_Circle_IsSolidInsideClearOutsideAndSoftOnItsEdge()
    {
        var mask = Coverage.Fill(new VectorPath().Circle(64, 64, 40), Size, Size);

        Assert.Equal(1f, mask[(64 * Size) + 64]);
        Assert.Equal(0f, mask[(64 * Size) + 110]);
        Assert.All(mask, c => Assert.InRange(c, 0f, 1f));
        // Every pixel the rim crosses is partly covered, so the edge is smooth.
        var edge = mask.Where(c => c is > 0f and < 1f).ToArray();
        // The rim is about 251 pixels long, so 201 to 502 soft pixels pass: a hard edge gives too
        // few, a blurred one too many.
        Assert.InRange(edge.Length, (int)(2 * MathF.PI * 40 * 0.8f), (int)(2 * MathF.PI * 40 * 2));
        Assert.Contains(edge, c => c is > 0.3f and < 0.7f);
    }

    [Fact]
    public void Fill_RectOnHalfPixels_CoversTheEdgePixelsByHalf()
    {
        // Spans 10.5 to 30.5 across and 20.5 to 30.5 down, so the corner pixel keeps 0.5 * 0.5 =
        // 0.25.
        var mask = Coverage.Fill(new VectorPath().Rect(10.5f, 20.5f, 20, 10), Size, Size);

        Assert.Equal(0.5f, mask[(25 * Size) + 10], 3);
        Assert.Equal(1f, mask[(25 * Size) + 11], 3);
        Assert.Equal(0.5f, mask[(25 * Size) + 30], 3);
        Assert.Equal(0.5f, mask[(20 * Size) + 20], 3);
        Assert.Equal(0.25f, mask[(20 * Size) + 10], 3);
        Assert.Equal(200f, mask.Sum(), 2);
    }

    [Theory]
    [InlineData(FillRule.EvenOdd, 40f * 40f - (20f * 20f))]
    [InlineData(FillRule.NonZero, 40f * 40f)]
    public void Fill_NestedFigures_LeaveAHoleOnlyUnderEvenOdd(FillRule rule, float area)
    {
        // The areas above leave out pi: 1600 - 400 = 1200 with the hole, 1600 without.
        var ring = new VectorPath().Circle(64, 64, 40).Circle(64, 64, 20);

        var mask = Coverage.Fill(ring, Size, Size, rule);

        Assert.Equal(MathF.PI * area, mask.Sum(), MathF.PI * area * 0.005f);
        Assert.Equal(rule == FillRule.NonZero ? 1f : 0f, mask[(64 * Size) + 64]);
    }

    [Fact]
    public void Stroke_Line_CoversItsWidthAlongItsLengthWithRoundEnds()
    {
        const float width = 8f;
        var mask = Coverage.Stroke(new VectorPath().MoveTo(20, 64.5f).LineTo(100, 64.5f), width, Size, Size);

        // A body of 80 by 8 plus two half discs of radius 4: 640 + 50.3 = 690.3.
        var expected = (80 * width) + (MathF.PI * width * width / 4);
        Assert.Equal(expected, mask.Sum(), expected * 0.01f);
        Assert.Equal(1f, mask[(64 * Size) + 60]);
        Assert.Equal(0f, mask[(70 * Size) + 60]);
        // The stroke spans 60.5 to 68.5, which halves row 60.
        Assert.Equal(0.5f, mask[(60 * Size) + 60], 3);
    }

    [Fact]
    public void Stroke_OverlappingPieces_MergeWithoutDoubleCover()
    {
        // Simply adding the two bars would give 2 where they cross.
        var cross = new VectorPath().MoveTo(20, 64).LineTo(108, 64).MoveTo(64, 20).LineTo(64, 108);

        var mask = Coverage.Stroke(cross, 6, Size, Size);

        Assert.All(mask, c => Assert.InRange(c, 0f, 1f));
        Assert.Equal(1f, mask[(64 * Size) + 64]);
    }
}
