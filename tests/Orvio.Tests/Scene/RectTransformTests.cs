/*
 * Checks that `TopBand` and `BottomBand` give a canvas child the right world rectangle once a step
 * has laid it out.
 */
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Scene;

public sealed class RectTransformTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    // On the 720 x 1280 canvas: a band keeps its height, its side margins and its distance from its own edge.
    [Theory]
    [InlineData(true, 60, 0, 0, 0, 0, 0, 720)]
    [InlineData(true, 60, 100, 20, 40, 20, 100, 660)]
    [InlineData(false, 60, 0, 0, 0, 0, 1220, 720)]
    [InlineData(false, 60, 100, 20, 40, 20, 1120, 660)]
    public void Band_AtTopOrBottom_SpansTheWidthBetweenItsMarginsAtItsDistanceFromTheEdge(
        bool top, float height, float distance, float left, float right, float x, float y, float width)
    {
        var band = new SceneObject("Band", _harness.Canvas);
        if (top)
        {
            band.Rect.TopBand(height, distance, left, right);
        }
        else
        {
            // The distance counts up from the bottom edge: 1280 - 100 - 60 puts the top at 1120,
            // and margins of 20 and 40 leave 660 of the 720 width.
            band.Rect.BottomBand(height, distance, left, right);
        }

        _harness.Step();

        Assert.Equal(new RectF(x, y, width, height), band.Rect.WorldRect);
    }

    public void Dispose() => _harness.Dispose();
}
