/*
 * Checks the picture sizes OrvioFitImage works out and where it places the resulting quad. The
 * QuadSize tests call the static calculation directly. The Layout tests go through CreateSut,
 * which puts a 100 × 150 element in a scalable holder and steps a frame so that the quad is laid
 * out before its world rectangle is read.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;
using static Orvio.Shell.OrvioFitImage;

namespace Orvio.Tests.Shell;

public sealed class OrvioFitImageTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    // A 256 × 128 picture (twice as wide as tall) in rectangles of several shapes.
    [Theory]
    [InlineData(AspectType.ScaleToFill, 100, 100, 100, 100)]
    [InlineData(AspectType.AspectFit, 100, 100, 100, 50)]
    [InlineData(AspectType.AspectFit, 400, 100, 200, 100)]
    [InlineData(AspectType.AspectFill, 100, 100, 200, 100)]
    [InlineData(AspectType.AspectFill, 400, 100, 400, 200)]
    public void QuadSize_AspectAndRectangle_KeepsThePicturesProportionsWhereAsked(AspectType aspect, float width, float height, float quadWidth, float quadHeight)
    {
        var sprite = Wide();

        // AspectFit takes the smaller of the two scales and AspectFill the larger. For 400 × 100
        // they are 400/256 = 1.5625 and 100/128 = 0.78125, so fit gives 200 × 100 and fill gives
        // 400 × 200.
        Assert.Equal(new Vector2(quadWidth, quadHeight), QuadSize(aspect, sprite, width, height));
    }

    /// <summary>
    /// Without a sprite there are no proportions to keep, so even AspectFit returns the whole
    /// rectangle.
    /// </summary>
    [Fact]
    public void QuadSize_NoSprite_IsTheRectangle() => Assert.Equal(new Vector2(80, 30), QuadSize(AspectType.AspectFit, null, 80, 30));

    [Theory]
    [InlineData(0.5f, 0.5f, 50, 75)]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(1f, 1f, 100, 150)]
    public void Layout_Pivot_SitsAtTheSameRelativePointOfTheQuad(float px, float py, float expectedX, float expectedY)
    {
        var sut = CreateSut(new Vector2(px, py), scale: 1f);

        var element = sut.Owner.Rect.WorldRect;
        var quad = sut.Image.Rect.WorldRect;
        // Width is the tighter side: 100/256 is less than 150/128, which makes the quad 100 × 50.
        Assert.Equal(new Vector2(100, 50), new Vector2(quad.Width, quad.Height));
        Assert.Equal(element.X + expectedX, quad.X + (px * quad.Width), 2);
        // With pivot (0.5, 0.5) the shared point lies 75 into the element and 25 into the quad, so
        // the quad begins 50 into the element.
        Assert.Equal(element.Y + expectedY, quad.Y + (py * quad.Height), 2);
    }

    [Fact]
    public void Layout_InAScaledContainer_StaysInsideTheElement()
    {
        var sut = CreateSut(new Vector2(0.5f, 0.5f), scale: 0.5f);

        var element = sut.Owner.Rect.WorldRect;
        var quad = sut.Image.Rect.WorldRect;
        Assert.Equal(element.Width, quad.Width, 2);
        // At scale 0.5 the element is 50 × 75 in world units and the quad 50 × 25. Applying the
        // container's scale twice, or not at all, would break this.
        Assert.Equal(element.Width / 2f, quad.Height, 2);
    }

    private OrvioFitImage CreateSut(Vector2 pivot, float scale)
    {
        OrvioFitImage? sut = null;
        _harness.Run(() =>
        {
            var holder = new SceneObject("Holder", _harness.Canvas);
            holder.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300));
            holder.Rect.LocalScale = new Vector2(scale, scale);
            var node = new SceneObject("Picture", holder);
            // Both anchors sit on one point, so SizeDelta is the element's full size and not an
            // addition to a stretched one.
            node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
            node.Rect.Pivot = pivot;
            node.Rect.SizeDelta = new Vector2(100, 150);
            sut = node.AddComponent<OrvioFitImage>();
            sut.Aspect = AspectType.AspectFit;
            sut.Sprite = Wide();
        });
        _harness.Step();
        return sut!;
    }

    private static Sprite Wide() => GradientPicture.Create(256, 128, 0, Color.White, Color.Black, 0);
}
