namespace Orvio.Desktop.Tests;

/// <summary>How long the window's loop waits between ticks.</summary>
public sealed class FramePacerTests
{
    [Theory]
    [InlineData(false, 0.0, true, 250)]
    [InlineData(false, null, false, 250)]
    [InlineData(true, null, false, 100)]
    [InlineData(true, 0.0, false, 16.667)]
    [InlineData(true, 0.05, false, 50)]
    [InlineData(true, 0.9, false, 100)]
    [InlineData(true, 0.9, true, 16.667)]
    public void NextTickAfter_WindowStateAndWhatTheEngineAsks_IsTheWait(bool visible, double? engineWaitSeconds, bool changedLastTick, double expectedMs)
    {
        Assert.Equal(expectedMs, FramePacer.NextTickAfter(visible, engineWaitSeconds, changedLastTick).TotalMilliseconds, 2);
    }
}
