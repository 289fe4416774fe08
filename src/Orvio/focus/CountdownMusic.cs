namespace Orvio.Focus;

/// <summary>
/// The countdown's music queue: the session's playlist (focus music, its chime, rest music...)
/// and playing it from an entry some seconds in, as the bar asks when a phase starts, resumes
/// or changes. It holds no clock of its own; the bar says where the phase stands.
/// </summary>
public sealed class CountdownMusic
{
    private readonly List<MusicTrack> _tracks = [];
    private readonly Func<IAudioService> _audio;

    /// <param name="audio">The engine's audio, asked at each use.</param>
    public CountdownMusic(Func<IAudioService> audio) => _audio = audio;

    public IReadOnlyList<MusicTrack> Tracks => _tracks;

    public int Count => _tracks.Count;

    /// <summary>Replaces the playlist.</summary>
    public void Set(IEnumerable<MusicTrack> tracks)
    {
        _tracks.Clear();
        _tracks.AddRange(tracks);
    }

    /// <summary>Replaces entry <paramref name="index"/> (the bar rebuilds its focus and rest entries).</summary>
    public void Replace(int index, MusicTrack track) => _tracks[index] = track;

    /// <summary>
    /// Plays the playlist from entry <paramref name="start"/>, <paramref name="startedSecond"/>
    /// seconds in (whole entries already past are skipped); the later entries follow in full.
    /// Past the whole list the music stops.
    /// </summary>
    public void PlayFrom(int start, int startedSecond)
    {
        if (_tracks.Count == 0 || start < 0 || start >= _tracks.Count)
        {
            return;
        }

        var index = start;
        var offset = Math.Max(0, startedSecond);
        while (offset != 0 && offset >= Math.Max(0, _tracks[index].Seconds))
        {
            offset -= Math.Max(0, _tracks[index].Seconds);
            index++;
            if (index >= _tracks.Count)
            {
                // Past the whole list: nothing is left to hear.
                _audio().StopMusic();
                return;
            }
        }

        var tracks = new List<MusicTrack>(_tracks.Count - index)
        {
            new(_tracks[index].Clip, _tracks[index].Seconds - offset),
        };
        for (var i = index + 1; i < _tracks.Count; i++)
        {
            tracks.Add(_tracks[i]);
        }

        _audio().PlayMusic(tracks);
    }
}
