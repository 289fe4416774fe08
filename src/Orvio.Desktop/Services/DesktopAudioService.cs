/*
 * Plays sound along three paths that share one cache of decoded effects: a timed music queue,
 * one-shot sounds by name, and clips by handle. All of them reach a file through Effect, which
 * first asks IsAvailable for a device and returns null when there is nothing to play, so callers
 * carry on silently. Music moves from StartTrack to ScheduleTrackEnd, whose timer calls NextTrack;
 * the timer, not the end of the clip, decides when a track is over. Volume and looping are read
 * when a track starts, so SetUpMusic belongs before PlayMusic. Handle clips sound only after
 * StartClipPlayer.
 */
using Microsoft.Xna.Framework.Audio;

namespace Orvio.Desktop.Services;

/// <summary>
/// Sound through MonoGame: clips are WAV files in the audio folder (the name, ".wav" optional).
/// The music queue plays each track for its seconds on the engine's timers, looping a shorter clip
/// when asked; sounds restart when played again; the low-latency player keeps one instance per
/// loaded clip. Without a sound device (audio set-up fails) everything stays silent, said once in
/// the log. Main thread only.
/// </summary>
public sealed class DesktopAudioService : IAudioService, IDisposable
{
    private readonly EngineLog _log;
    private readonly string _folder;
    private readonly DesktopOverlay _overlay;
    /// <summary>
    /// Keyed by the name as passed in, so "click" and "click.wav" are two entries. A null value
    /// marks a clip that failed to load.
    /// </summary>
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundEffectInstance> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioClipHandle, (string Clip, SoundEffectInstance? Instance)> _clips = new();
    /// <summary>
    /// Null until the first attempt to open the device; after that the answer is kept and not tried
    /// again.
    /// </summary>
    private bool? _available;
    private float _volume = 1f;
    private bool _loop;
    private List<MusicTrack> _queue = [];
    /// <summary>
    /// Index into the queue, or -1 when no track is current.
    /// </summary>
    private int _track = -1;
    private SoundEffectInstance? _music;
    private TimerHandle _trackEnd;
    private double _trackEndsAt;
    /// <summary>
    /// Seconds left of a paused track. Negative means not paused, because 0 is a valid remainder.
    /// </summary>
    private double _pausedRemaining = -1;
    private int _lastHandle;

    public DesktopAudioService(EngineLog log, string folder, DesktopOverlay overlay)
    {
        _log = log;
        _folder = folder;
        _overlay = overlay;
    }

    public bool IsMusicPlaying { get; private set; }

    public bool IsClipPlayerRunning { get; private set; }

    public bool SetUpMusic(float volume, bool loop)
    {
        _volume = Math.Clamp(volume, 0f, 1f);
        _loop = loop;
        return IsAvailable();
    }

    public void PlayMusic(IReadOnlyList<MusicTrack> tracks)
    {
        ArgumentNullException.ThrowIfNull(tracks);
        // Cancels the old track's timer first; left running, it would call NextTrack in the middle
        // of the new queue.
        StopMusic();
        // Tracks without a positive length are dropped, since the timer would end them at once.
        _queue = [.. tracks.Where(t => t.Seconds > 0)];
        if (_queue.Count > 0)
        {
            StartTrack(0, _queue[0].Seconds);
        }
    }

    public void PauseMusic()
    {
        if (!IsMusicPlaying || _overlay.Engine is not { } engine)
        {
            return;
        }

        _trackEnd.Cancel();
        // The rest is worked out from the planned end: a 30-second track started at 100 ends at
        // 130, so a pause at 112 leaves 18. The floor of 0 keeps a late pause from producing a
        // negative value, which would read as not paused.
        _pausedRemaining = Math.Max(0, _trackEndsAt - engine.RealTimeSinceStartup);
        _music?.Pause();
        IsMusicPlaying = false;
    }

    public void ResumeMusic()
    {
        // Does nothing unless PauseMusic left a remainder and a track is still current, so a
        // second call cannot schedule a second timer.
        if (_pausedRemaining < 0 || _track < 0)
        {
            return;
        }

        var remaining = _pausedRemaining;
        _pausedRemaining = -1;
        _music?.Resume();
        IsMusicPlaying = true;
        ScheduleTrackEnd(remaining);
    }

    public void StopMusic()
    {
        _trackEnd.Cancel();
        _music?.Stop();
        _music?.Dispose();
        _music = null;
        _queue = [];
        _track = -1;
        _pausedRemaining = -1;
        IsMusicPlaying = false;
    }

    public void PlaySound(string clip)
    {
        if (SoundInstance(clip) is { } instance)
        {
            instance.Stop();
            instance.Play();
        }
    }

    public void PreloadSound(string clip) => SoundInstance(clip);

    public void StartClipPlayer() => IsClipPlayerRunning = true;

    public AudioClipHandle LoadClip(string clip)
    {
        // Handles count up from 1 and are not reused after UnloadClip. One is returned even when
        // the clip cannot be loaded; its instance is then null and PlayClip stays silent.
        var handle = new AudioClipHandle(++_lastHandle);
        _clips[handle] = (clip, Effect(clip)?.CreateInstance());
        return handle;
    }

    public void PlayClip(AudioClipHandle clip)
    {
        if (IsClipPlayerRunning && _clips.TryGetValue(clip, out var loaded) && loaded.Instance is { } instance)
        {
            instance.Stop();
            instance.Play();
        }
    }

    public void UnloadClip(AudioClipHandle clip)
    {
        if (_clips.Remove(clip, out var loaded))
        {
            loaded.Instance?.Dispose();
        }
    }

    // Loaded clips stay loaded, so a restarted player plays them again.
    public void StopClipPlayer() => IsClipPlayerRunning = false;

    public void Dispose()
    {
        // Instances go before the effects they were created from. Clearing the maps afterwards
        // makes a repeated call harmless.
        StopMusic();
        foreach (var instance in _sounds.Values)
        {
            instance.Dispose();
        }

        foreach (var loaded in _clips.Values)
        {
            loaded.Instance?.Dispose();
        }

        foreach (var effect in _effects.Values)
        {
            effect?.Dispose();
        }

        _sounds.Clear();
        _clips.Clear();
        _effects.Clear();
    }

    private void StartTrack(int index, double seconds)
    {
        _track = index;
        _music?.Stop();
        _music?.Dispose();
        _music = Effect(_queue[index].Clip)?.CreateInstance();
        if (_music is not null)
        {
            _music.IsLooped = _loop;
            _music.Volume = _volume;
            _music.Play();
        }

        // Set even when the clip failed to load: a silent track still takes up its seconds, so the
        // queue keeps its timing.
        IsMusicPlaying = true;
        ScheduleTrackEnd(seconds);
    }

    private void ScheduleTrackEnd(double seconds)
    {
        if (_overlay.Engine is not { } engine)
        {
            return;
        }

        _trackEndsAt = engine.RealTimeSinceStartup + seconds;
        _trackEnd = engine.Timers.Schedule(NextTrack, seconds, owner: this);
    }

    private void NextTrack()
    {
        // With three tracks the index goes 0, 1, 2; at 2 the test 3 < 3 fails and the music ends.
        // Setting the index to -1 then makes ResumeMusic do nothing.
        if (_track + 1 < _queue.Count)
        {
            StartTrack(_track + 1, _queue[_track + 1].Seconds);
            return;
        }

        // The queue ran out.
        _music?.Stop();
        IsMusicPlaying = false;
        _track = -1;
    }

    /// <summary>
    /// One instance per name is created on first use and kept, which is why PreloadSound only needs
    /// to call this, and why playing a sound again restarts it instead of overlapping.
    /// </summary>
    private SoundEffectInstance? SoundInstance(string clip)
    {
        if (!_sounds.TryGetValue(clip, out var instance))
        {
            var effect = Effect(clip);
            if (effect is null)
            {
                return null;
            }

            instance = effect.CreateInstance();
            _sounds[clip] = instance;
        }

        return instance;
    }

    private SoundEffect? Effect(string clip)
    {
        if (!IsAvailable() || string.IsNullOrWhiteSpace(clip))
        {
            return null;
        }

        if (_effects.TryGetValue(clip, out var known))
        {
            return known;
        }

        SoundEffect? effect = null;
        var path = PathOf(clip);
        if (path is null)
        {
            _log.Warning($"The sound '{clip}' is not among the program's sounds.");
        }
        else
        {
            try
            {
                effect = SoundEffect.FromFile(path);
            }
            catch (Exception e)
            {
                // A damaged file stays silent like a missing device; the decoder's exceptions vary.
                _log.Warning($"The sound {path} cannot be played: {e.Message}");
            }
        }

        // A failure is stored as null too, so a missing or damaged clip is looked up and logged
        // once, not at each play.
        _effects[clip] = effect;
        return effect;
    }

    private string? PathOf(string clip)
    {
        // Clip names are the program's own; still, none may leave the audio folder.
        if (Path.IsPathRooted(clip) || clip.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }

        // "click" becomes "click.wav", while "click.WAV" is kept as it is.
        var name = clip.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? clip : clip + ".wav";
        var path = Path.Combine(_folder, name);
        return File.Exists(path) ? path : null;
    }

    private bool IsAvailable()
    {
        if (_available is { } known)
        {
            return known;
        }

        try
        {
            SoundEffect.Initialize();
            _available = true;
        }
        catch (Exception e)
        {
            // No sound device (as on a build machine): the program runs silent.
            _available = false;
            _log.Warning("No sound device; the program runs silent: " + e.Message);
        }

        return _available.Value;
    }
}
