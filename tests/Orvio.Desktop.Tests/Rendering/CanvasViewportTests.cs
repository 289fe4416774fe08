/*
 * Pins down how a 720 by 1280 canvas maps onto windows and displays of other shapes. Fit must
 * scale both axes alike, centre the canvas and survive a round trip from canvas to target and
 * back. The two window-size helpers are checked for their rounding and caps, and the minimum size
 * is fed back into Fit.
 */
using System.Numerics;
using Orvio.Desktop.Rendering;

namespace Orvio.Desktop.Tests.Rendering;

public sealed class CanvasViewportTests
{
    private static readonly Vector2 _canvas = new(720, 1280);

    /// <summary>
    /// At 1920 by 1080 the height limits the scale: 1080 / 1280 = 0.84375. The canvas is then 607.5
    /// wide, leaving 656.25 on each side, and the expected 656 shows the offset in whole pixels.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f, 0f, 0f)]
    [InlineData(360, 640, 0.5f, 0f, 0f)]
    [InlineData(1000, 1280, 1f, 140f, 0f)]
    [InlineData(720, 1600, 1f, 0f, 160f)]
    [InlineData(1920, 1080, 0.84375f, 656f, 0f)]
    public void Fit_AnyWindow_ScalesUniformlyAndCentres(int width, int height, float scale, float offsetX, float offsetY)
    {
        var viewport = CanvasViewport.Fit(_canvas, width, height);

        Assert.Equal(scale, viewport.Scale, 4);
        Assert.Equal(new Vector2(offsetX, offsetY), viewport.Offset);
        Assert.Equal(new Vector2(360, 640), viewport.ToCanvas(viewport.ToTarget(new Vector2(360, 640))));
    }

    /// <summary>
    /// On a 1024-high display, 90% is 921.6, giving 922 by 518. A 3000-high display stops at the
    /// canvas size, and a display reported as 0 by 0 gets that size too.
    /// </summary>
    [Theory]
    [InlineData(1280, 1024, 518, 922)]
    [InlineData(1920, 1080, 547, 972)]
    [InlineData(800, 3000, 720, 1280)]
    [InlineData(0, 0, 720, 1280)]
    public void InitialWindowSize_Display_IsNinetyPercentHighWithTheCanvasShape(int displayWidth, int displayHeight, int width, int height)
    {
        var (w, h) = CanvasViewport.InitialWindowSize(_canvas, displayWidth, displayHeight);

        Assert.Equal(width, w);
        Assert.Equal(height, h);
    }

    /// <summary>
    /// Half the canvas is 360 by 640, but a 500-high display opens at 253 by 450, so the minimum
    /// drops to that.
    /// </summary>
    [Theory]
    [InlineData(1280, 1024, 360, 640)]
    [InlineData(1920, 1080, 360, 640)]
    [InlineData(400, 500, 253, 450)]
    public void MinimumWindowSize_Display_IsHalfTheCanvasAtMostTheFirstSize(int displayWidth, int displayHeight, int width, int height)
    {
        var (w, h) = CanvasViewport.MinimumWindowSize(_canvas, displayWidth, displayHeight);

        Assert.Equal((width, height), (w, h));
        var smallest = CanvasViewport.Fit(_canvas, w, h);
        Assert.True(smallest.Scale >= CanvasViewport.MinimumScale || (w, h) == CanvasViewport.InitialWindowSize(_canvas, displayWidth, displayHeight));
    }
}
