using Orvio.SoundGen.Synth;

namespace Orvio.SoundGen;

/// <summary>
/// Every sound the program ships: the calm music loops of a focus session, the chimes at the end
/// of a focus phase (7 s) and of a rest (4 s), the silent clip played while muted, and the wooden
/// fish's knock and target bell. The names are the pages' clip names. 16-bit mono at a low rate keeps the files small; the music
/// player repeats a loop for as long as its track lasts.
/// </summary>
public static class SoundCatalogue
{
    public const string Folder = "audio";
    public const int SampleRate = 11025;
    public const double LoopSeconds = Music.LoopSeconds;

    public static IReadOnlyList<SoundEntry> All { get; } =
    [
        new("rest_end", 4, false, Chimes.RestEnd),
        new("breeze", LoopSeconds, true, Music.Breeze),
        new("focus_end", 7, false, Chimes.FocusEnd),
        new("silence", 1, true, static n => new float[n]),
        new("dawn", LoopSeconds, true, Music.Dawn),
        new("deep_tide", LoopSeconds, true, Music.DeepTide),
        new("brook", LoopSeconds, true, Music.Brook),
        new("muyu_knock", 0.25, false, Knocks.WoodenKnock),
        new("muyu_target", 1.5, false, Knocks.TargetBell),
    ];
}
