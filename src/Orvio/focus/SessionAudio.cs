namespace Orvio.Focus;

/// <summary>
/// The focus session's sounds, by index as the focus page and the settings record use them:
/// 0 the rest-end chime (4 s), 1 the default rest music, 2 the focus-end chime (7 s), 3 the
/// silent clip played while muted, 5 the default focus music, the others more music to choose
/// from. The names are the WAV files under assets/audio, drawn by tools/Orvio.SoundGen.
/// </summary>
public static class SessionAudio
{
    public const int RestEndIndex = 0;
    public const int DefaultRestMusicIndex = 1;
    public const int FocusEndIndex = 2;
    public const int SilenceIndex = 3;
    public const int DefaultFocusMusicIndex = 5;

    /// <summary>How long the end-of-focus chime plays.</summary>
    public const int FocusEndSeconds = 7;

    /// <summary>How long the end-of-rest chime plays.</summary>
    public const int RestEndSeconds = 4;

    /// <summary>The clip names, indexed as above.</summary>
    public static IReadOnlyList<string> Clips { get; } =
    [
        "rest_end",
        "breeze",
        "focus_end",
        "silence",
        "dawn",
        "deep_tide",
        "brook",
    ];

    /// <summary>The music the settings panel offers, as (index into <see cref="Clips"/>, title), in the order shown.</summary>
    public static IReadOnlyList<KeyValuePair<int, string>> MusicChoices { get; } =
    [
        new(5, "深海静流"),
        new(1, "林间微风"),
        new(4, "晨光"),
        new(6, "溪畔"),
    ];

    /// <summary>The clip at <paramref name="index"/>, or the silent clip for an index outside the list (a stale saved choice).</summary>
    public static string ClipAt(int index) => index >= 0 && index < Clips.Count ? Clips[index] : Clips[SilenceIndex];
}
