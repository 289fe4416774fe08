/*
 * Checks which tracks and how many seconds CountdownMusic hands to the audio service when it
 * starts partway through a list. CreateSut loads the list with Set before PlayFrom is called.
 */
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class CountdownMusicTests
{
    private readonly FakeAudioService _audio = new();

    // The playlist: focus 60 s, chime 8 s, rest 30 s.
    [Theory]
    [InlineData(0, 0, "focus:60 chime:8 rest:30")]
    [InlineData(0, 25, "focus:35 chime:8 rest:30")]
    [InlineData(0, 60, "chime:8 rest:30")]
    [InlineData(0, 65, "chime:3 rest:30")]
    [InlineData(2, 10, "rest:20")]
    [InlineData(1, -4, "chime:8 rest:30")]
    public void PlayFrom_EntryAndSecondsIn_PlaysTheRestOfTheListFromThere(int start, int startedSecond, string expected)
    {
        var sut = CreateSut();

        // Seconds are counted from the chosen entry and carry over: 65 uses up the focus's 60 and
        // 5 of the chime's 8, leaving chime:3. At exactly 60 the focus is dropped, and -4 counts
        // as 0.
        sut.PlayFrom(start, startedSecond);

        Assert.Equal(expected, string.Join(" ", _audio.CurrentPlaylist.Select(t => t.Clip + ":" + t.Seconds)));
    }

    [Fact]
    public void PlayFrom_PastTheWholeList_StopsTheMusic()
    {
        var sut = CreateSut();

        // 98 is 60 + 8 + 30, so nothing is left to play.
        sut.PlayFrom(0, 98);

        Assert.Equal(1, _audio.StopCount);
        Assert.Empty(_audio.Playlists);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void PlayFrom_EntryOutsideTheList_PlaysNothing(int start)
    {
        var sut = CreateSut();

        sut.PlayFrom(start, 0);

        Assert.Empty(_audio.Playlists);
        Assert.Equal(0, _audio.StopCount);
    }

    private CountdownMusic CreateSut()
    {
        var music = new CountdownMusic(() => _audio);
        music.Set([new MusicTrack("focus", 60), new MusicTrack("chime", 8), new MusicTrack("rest", 30)]);
        return music;
    }
}
