/*
 * Checks that AnimatorUtils.GetClipLength turns the seconds held in an AnimationClipTable next to
 * the animator into whole milliseconds, and gives 0 when anything is missing.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class AnimatorUtilsTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Theory]
    [InlineData("watering", 1234)]
    [InlineData("Open", 500)]
    [InlineData("missing", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void GetClipLength_ClipName_GivesWholeMillisecondsOrZero(string? clip, int expected)
    {
        var can = new SceneObject("Can", _harness.Canvas);
        var animator = can.AddComponent<Animator>();
        // 1.2349 s is 1234.9 ms and must give 1234, so the fraction is cut off; rounding would
        // give 1235.
        can.AddComponent<AnimationClipTable>().Set("watering", 1.2349).Set("Open", 0.5);

        Assert.Equal(expected, AnimatorUtils.GetClipLength(animator, clip));
    }

    [Fact]
    public void GetClipLength_NoAnimatorOrNoTable_GivesZero()
    {
        // This object gets an animator but no clip table.
        var animator = new SceneObject("Bare", _harness.Canvas).AddComponent<Animator>();

        Assert.Equal(0, AnimatorUtils.GetClipLength(null, "watering"));
        Assert.Equal(0, AnimatorUtils.GetClipLength(animator, "watering"));
    }

    public void Dispose() => _harness.Dispose();
}
