/*
 * Checks that AndroidSystemUtil hands on the media volume unchanged and turns a failing read into
 * -1, by setting the fake service's answer or replacing the service with one that throws.
 */
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class AndroidSystemUtilTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    // -1 (not readable, as on the desktop) must stay apart from 0 (silent).
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(9)]
    public void GetCurrentVolume_ServiceAnswers_PassesItOn(int volume)
    {
        _harness.Services.FakeMediaVolume.Volume = volume;

        Assert.Equal(volume, AndroidSystemUtil.GetCurrentVolume());
    }

    [Fact]
    public void GetCurrentVolume_ReadFails_AnswersMinusOneAndLogsAtInformationLevel()
    {
        _harness.Services.MediaVolume = new FailingVolume();

        // The exception must not reach the caller. Its message is logged at the plain level, so
        // the harness's error list stays empty.
        Assert.Equal(-1, AndroidSystemUtil.GetCurrentVolume());

        Assert.Contains(_harness.LogLines, l => l.Type == LogType.Log && l.Message.Contains("音频服务不可用", StringComparison.Ordinal));
        Assert.Empty(_harness.Errors);
    }

    private sealed class FailingVolume : IMediaVolumeService
    {
        public int GetMusicVolume() => throw new InvalidOperationException("音频服务不可用");
    }
}
