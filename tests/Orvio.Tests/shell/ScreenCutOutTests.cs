/*
 * Checks that ScreenCutOut.LowerTop shifts an object by the requested amount when the safe area is
 * inset at the top, and leaves it alone when it is not.
 */
using System.Numerics;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class ScreenCutOutTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    // a safe area that ends below the screen's top means a cut-out there
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.04f, 50f)]
    public void LowerTop_SafeAreaEnd_MovesTheTopOnlyUnderACutOut(float safeAreaInset, float expectedY)
    {
        var top = new SceneObject("Wrapper", _harness.Canvas);
        _harness.Run(() =>
        {
            GlobalPrefabManager.Instance.SafeArea.Rect.AnchorMin = new Vector2(0, safeAreaInset);
            // The 7 shows that the horizontal position survives. The expected 50 is the amount
            // passed to LowerTop, not a figure worked out from the 0.04 inset.
            top.Rect.AnchoredPosition = new Vector2(7, 0);
            ScreenCutOut.LowerTop(top, 50);
        });

        Assert.Equal(new Vector2(7, expectedY), top.Rect.AnchoredPosition);
    }
}
