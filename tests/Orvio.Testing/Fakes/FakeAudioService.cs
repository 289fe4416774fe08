using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>
/// Records what was played and keeps the players' state. Playing a clip that is not loaded, or
/// on a stopped low-latency player, throws: the real player would stay silent, and the test
/// should hear about it.
/// </summary>
public sealed class FakeAudioService : IAudioService
{
    private readonly Dictionary<AudioClipHandle, string> _loaded = [];
    private int _lastHandle;
    private bool _isPaused;

    /// <summary>What <see cref="SetUpMusic"/> answers; scripted by the test.</summary>
    public bool SetUpResult { get; set; } = true;

    public List<(float Volume, bool Loop)> MusicSetUps { get; } = [];

    /// <summary>Every list handed to <see cref="PlayMusic"/>, copied, in order.</summary>
    public List<IReadOnlyList<MusicTrack>> Playlists { get; } = [];

    /// <summary>The queue now playing or paused; empty after a stop.</summary>
    public IReadOnlyList<MusicTrack> CurrentPlaylist { get; private set; } = [];

    public bool IsMusicPlaying { get; private set; }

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
        CurrentPlaylist = Playlists[^1];
        IsMusicPlaying = tracks.Any(t => t.Seconds > 0);
        _isPaused = false;
    }

    public void PauseMusic()
    {
        PauseCount++;
        if (IsMusicPlaying)
        {
            IsMusicPlaying = false;
            _isPaused = true;
        }
    }

    public void ResumeMusic()
    {
        ResumeCount++;
        if (_isPaused)
        {
            IsMusicPlaying = true;
            _isPaused = false;
        }
    }

    public void StopMusic()
    {
        StopCount++;
        CurrentPlaylist = [];
        IsMusicPlaying = false;
        _isPaused = false;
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
}
