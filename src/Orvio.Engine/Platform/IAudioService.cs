namespace Orvio.Engine;

/// <summary>
/// Sound, in three kinds: background music (a queue of timed clips that plays on while the
/// program is in the background), ordinary one-off sounds, and a low-latency player for one
/// clip played many times in quick succession. Where there is no sound device everything
/// stays silent and nothing fails. Main thread only.
/// </summary>
public interface IAudioService
{
    /// <summary>
    /// Sets up the music player once per run: its volume (0 to 1) and whether a clip shorter
    /// than its track's seconds repeats to fill them. False when there is no player; the
    /// program then runs silent.
    /// </summary>
    bool SetUpMusic(float volume, bool loop);

    /// <summary>
    /// Replaces whatever music plays: the first track starts now, the others follow in order,
    /// each cut when its seconds are up; a track of 0 seconds or less is skipped. An empty list
    /// stops the music.
    /// </summary>
    void PlayMusic(IReadOnlyList<MusicTrack> tracks);

    void PauseMusic();

    /// <summary>Resumes paused music where it stopped; nothing when none is paused.</summary>
    void ResumeMusic();

    /// <summary>Stops the music and forgets the queue.</summary>
    void StopMusic();

    /// <summary>Whether music is playing now (false while paused, stopped or run out).</summary>
    bool IsMusicPlaying { get; }

    /// <summary>Plays an ordinary sound once from its start, restarting it if it still plays.</summary>
    void PlaySound(string clip);

    /// <summary>
    /// Reads and decodes an ordinary sound now, so that its first <see cref="PlaySound"/> reads
    /// no file; a page calls it when it opens for the sounds a tap may play.
    /// </summary>
    void PreloadSound(string clip);

    /// <summary>
    /// Starts the low-latency player (one playback track, automatic buffer size, its resources
    /// given back while the program is in the background); nothing when it runs already.
    /// </summary>
    void StartClipPlayer();

    bool IsClipPlayerRunning { get; }

    /// <summary>Loads a clip for the low-latency player; it stays loaded until <see cref="UnloadClip"/>.</summary>
    AudioClipHandle LoadClip(string clip);

    /// <summary>Plays a loaded clip at once on the running player, cutting its previous play short if needed.</summary>
    void PlayClip(AudioClipHandle clip);

    void UnloadClip(AudioClipHandle clip);

    /// <summary>
    /// Shuts the low-latency player down (the program does so while it is in the background);
    /// loaded clips stay loaded, so a restarted player plays them again.
    /// </summary>
    void StopClipPlayer();
}
