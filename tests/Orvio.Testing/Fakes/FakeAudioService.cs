using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// Records what was played and keeps the players' state. The music queue runs on the engine's
/// timers as the desktop's does: each track for its seconds, then the next, and the music ends
/// when the last one is over; a pause holds the time left of the track. Playing a clip that is
/// not loaded, or on a stopped low-latency player, throws: the real player would stay silent,
/// and the test should hear about it.
/// </summary>
public sealed class FakeAudioService : IAudioService
{
    private readonly Dictionary<AudioClipHandle, string> _loaded = [];
    private int _lastHandle;
    private List<MusicTrack> _queue = [];
    private int _track = -1;
    private TimerHandle _trackEnd;
    private double _trackEndsAt;
    private double _pausedRemaining = -1;

    /// <summary>What <see cref="SetUpMusic"/> answers; scripted by the test.</summary>
    public bool SetUpResult { get; set; } = true;

    public List<(float Volume, bool Loop)> MusicSetUps { get; } = [];

    /// <summary>Every list handed to <see cref="PlayMusic"/>, copied, in order.</summary>
    public List<IReadOnlyList<MusicTrack>> Playlists { get; } = [];

    /// <summary>The queue now playing or paused; empty after a stop.</summary>
    public IReadOnlyList<MusicTrack> CurrentPlaylist { get; private set; } = [];

    public bool IsMusicPlaying { get; private set; }

    /// <summary>The track of the queue that plays (or is paused), by its clip; null when none.</summary>
    public string? CurrentClip => _track >= 0 ? _queue[_track].Clip : null;

    public int PauseCount { get; private set; }

    public int ResumeCount { get; private set; }

    public int StopCount { get; private set; }

    public List<string> Sounds { get; } = [];

    /// <summary>The engine frame in which each of <see cref="Sounds"/> was played.</summary>
    public List<long> SoundFrames { get; } = [];

    public List<string> PreloadedSounds { get; } = [];

    public bool IsClipPlayerRunning { get; private set; }

    public int ClipPlayerStarts { get; private set; }

    public int ClipPlayerStops { get; private set; }

    public IReadOnlyDictionary<AudioClipHandle, string> LoadedClips => _loaded;

    /// <summary>The clips played on the low-latency player, by name, in order.</summary>
    public List<string> PlayedClips { get; } = [];

    /// <summary>The engine frame in which each of <see cref="PlayedClips"/> was played.</summary>
    public List<long> PlayedClipFrames { get; } = [];

    public bool SetUpMusic(float volume, bool loop)
    {
        MusicSetUps.Add((volume, loop));
        return SetUpResult;
    }

    public void PlayMusic(IReadOnlyList<MusicTrack> tracks)
    {
        Playlists.Add([.. tracks]);
        EndQueue();
        CurrentPlaylist = Playlists[^1];
        _queue = [.. tracks.Where(t => t.Seconds > 0)];
        if (_queue.Count > 0)
        {
            StartTrack(0);
        }
    }

    public void PauseMusic()
    {
        PauseCount++;
        if (!IsMusicPlaying)
        {
            return;
        }

        _trackEnd.Cancel();
        _pausedRemaining = GameEngine.CurrentOrNull is { } engine ? Math.Max(0, _trackEndsAt - engine.RealTimeSinceStartup) : 0;
        IsMusicPlaying = false;
    }

    public void ResumeMusic()
    {
        ResumeCount++;
        if (_pausedRemaining < 0 || _track < 0)
        {
            return;
        }

        var remaining = _pausedRemaining;
        _pausedRemaining = -1;
        IsMusicPlaying = true;
        ScheduleTrackEnd(remaining);
    }

    public void StopMusic()
    {
        StopCount++;
        EndQueue();
        CurrentPlaylist = [];
    }

    public void PlaySound(string clip)
    {
        Sounds.Add(clip);
        SoundFrames.Add(GameEngine.CurrentOrNull?.FrameCount ?? -1);
    }

    public void PreloadSound(string clip) => PreloadedSounds.Add(clip);

    public void StartClipPlayer()
    {
        if (!IsClipPlayerRunning)
        {
            ClipPlayerStarts++;
            IsClipPlayerRunning = true;
        }
    }

    public AudioClipHandle LoadClip(string clip)
    {
        var handle = new AudioClipHandle(++_lastHandle);
        _loaded[handle] = clip;
        return handle;
    }

    public void PlayClip(AudioClipHandle clip)
    {
        if (!IsClipPlayerRunning)
        {
            throw new InvalidOperationException("The low-latency player is not running.");
        }

        if (!_loaded.TryGetValue(clip, out var name))
        {
            throw new InvalidOperationException($"Clip {clip.Value} is not loaded.");
        }

        PlayedClips.Add(name);
        PlayedClipFrames.Add(GameEngine.CurrentOrNull?.FrameCount ?? -1);
    }

    public void UnloadClip(AudioClipHandle clip) => _loaded.Remove(clip);

    public void StopClipPlayer()
    {
        ClipPlayerStops++;
        IsClipPlayerRunning = false;
    }

    private void StartTrack(int index)
    {
        _track = index;
        IsMusicPlaying = true;
        ScheduleTrackEnd(_queue[index].Seconds);
    }

    // Without a running engine nothing moves time, so the track plays on.
    private void ScheduleTrackEnd(double seconds)
    {
        if (GameEngine.CurrentOrNull is not { } engine)
        {
            return;
        }

        _trackEndsAt = engine.RealTimeSinceStartup + seconds;
        _trackEnd = engine.Timers.Schedule(NextTrack, seconds, owner: this);
    }

    private void NextTrack()
    {
        if (_track + 1 < _queue.Count)
        {
            StartTrack(_track + 1);
            return;
        }

        // The queue ran out.
        IsMusicPlaying = false;
        _track = -1;
    }

    private void EndQueue()
    {
        _trackEnd.Cancel();
        _queue = [];
        _track = -1;
        _pausedRemaining = -1;
        IsMusicPlaying = false;
    }
}
