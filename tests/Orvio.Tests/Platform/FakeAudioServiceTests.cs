/*
 * Drives the fake audio service through an engine harness and checks which clip it reports as
 * engine time passes. Each test gives its commands through `_harness.Run`, moves time on with
 * `RunFor`, and then reads `CurrentClip` and `IsMusicPlaying`. A finished or stopped queue shows
 * as a null clip.
 */
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Platform;

public sealed class FakeAudioServiceTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    private FakeAudioService Audio => _harness.Services.FakeAudio;

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void PlayMusic_Queue_EachTrackPlaysItsSecondsAndTheMusicEndsAfterTheLast()
    {
        _harness.Run(() => Audio.PlayMusic([new MusicTrack("focus", 2), new MusicTrack("skipped", 0), new MusicTrack("chime", 3)]));

        var heard = new List<(double Seconds, string? Clip)>();
        // Half-second samples stay clear of the track boundaries: focus fills 0 to 2, the
        // zero-second track takes no time, chime fills 2 to 5, so 5.5 finds nothing.
        for (var second = 0.5; second < 6; second += 1)
        {
            _harness.RunFor(second - _harness.Engine.RealTimeSinceStartup);
            heard.Add((second, Audio.CurrentClip));
        }

        Assert.Equal([(0.5, "focus"), (1.5, "focus"), (2.5, "chime"), (3.5, "chime"), (4.5, "chime"), (5.5, null)], heard);
        Assert.False(Audio.IsMusicPlaying);
    }

    [Fact]
    public void PauseMusic_HoldsTheTimeLeftOfTheTrackUntilResumed()
    {
        _harness.Run(() => Audio.PlayMusic([new MusicTrack("focus", 2)]));
        _harness.RunFor(1.5);

        _harness.Run(Audio.PauseMusic);
        _harness.RunFor(10);
        Assert.Equal(("focus", false), (Audio.CurrentClip, Audio.IsMusicPlaying));
        _harness.Run(Audio.ResumeMusic);
        // The pause came at 1.5 of 2 seconds, so 0.5 is left: 0.4 keeps it playing and 0.2 more
        // ends it.
        _harness.RunFor(0.4);
        Assert.True(Audio.IsMusicPlaying);
        _harness.RunFor(0.2);

        Assert.Equal((null, false), (Audio.CurrentClip, Audio.IsMusicPlaying));
    }

    [Fact]
    public void StopMusic_EndsTheQueueAtOnce()
    {
        _harness.Run(() => Audio.PlayMusic([new MusicTrack("focus", 2), new MusicTrack("chime", 3)]));

        _harness.Run(Audio.StopMusic);
        _harness.RunFor(3);

        Assert.Equal((null, false), (Audio.CurrentClip, Audio.IsMusicPlaying));
        Assert.Empty(Audio.CurrentPlaylist);
    }
}
