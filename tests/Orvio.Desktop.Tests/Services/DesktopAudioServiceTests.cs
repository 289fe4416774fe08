/*
 * Drives the audio service against an empty sound folder, so what is tested is its timing and its
 * tolerance of missing files. The harness advances engine time, and IsMusicPlaying reports where
 * the queue stands.
 */
using Orvio.Desktop.Services;
using Orvio.Desktop.Tests.Support;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Services;

/// <summary>The music queue runs on engine time whether or not there is a sound device to hear it.</summary>
public sealed class DesktopAudioServiceTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly DesktopOverlay _overlay = new();
    private readonly TempFolder _sounds = new();
    private readonly DesktopAudioService _sut;

    public DesktopAudioServiceTests()
    {
        _overlay.Attach(_harness.Engine);
        _sut = new DesktopAudioService(_harness.Engine.Log, _sounds.Path, _overlay);
    }

    /// <summary>
    /// The service goes first, while the engine log and the folder it was given still exist.
    /// </summary>
    public void Dispose()
    {
        _sut.Dispose();
        _harness.Dispose();
        _sounds.Dispose();
    }

    /// <summary>
    /// The zero-second track adds nothing, so the queue lasts 2 + 3 = 5 seconds: still playing at
    /// 4.5, over at 5.5.
    /// </summary>
    [Fact]
    public void PlayMusic_Queue_PlaysEachTrackForItsSecondsThenStops()
    {
        _sut.PlayMusic([new MusicTrack("rain", 2), new MusicTrack("skipped", 0), new MusicTrack("forest", 3)]);

        _harness.RunFor(4.5);
        Assert.True(_sut.IsMusicPlaying);
        _harness.RunFor(1);

        Assert.False(_sut.IsMusicPlaying);
    }

    /// <summary>
    /// One second is left at the pause, and the 10 paused seconds do not use it up. After resuming,
    /// 0.8 is within it and 1.2 is past it.
    /// </summary>
    [Fact]
    public void PauseMusic_ThenResume_TheTrackKeepsItsRemainingSeconds()
    {
        _sut.PlayMusic([new MusicTrack("rain", 2)]);
        _harness.RunFor(1);

        _sut.PauseMusic();
        _harness.RunFor(10);
        Assert.False(_sut.IsMusicPlaying);
        _sut.ResumeMusic();
        _harness.RunFor(0.8);
        Assert.True(_sut.IsMusicPlaying);
        _harness.RunFor(0.4);

        Assert.False(_sut.IsMusicPlaying);
    }

    [Fact]
    public void Players_SoundsThatAreMissing_StaySilentWithoutFailing()
    {
        var error = Record.Exception(() =>
        {
            _sut.SetUpMusic(0.5f, loop: true);
            // A name that points outside the sound folder must be handled as quietly as a missing
            // one.
            _sut.PlaySound("../outside");
            _sut.PreloadSound("muyu_target");
            _sut.PlaySound("muyu_target");
            _sut.StartClipPlayer();
            var clip = _sut.LoadClip("muyu");
            _sut.PlayClip(clip);
            _sut.StopClipPlayer();
            _sut.UnloadClip(clip);
        });

        Assert.Null(error);
        Assert.False(_sut.IsClipPlayerRunning);
    }
}
