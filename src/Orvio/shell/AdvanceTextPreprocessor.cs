using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvio.Shell;

/// <summary>
/// Takes the pause tags out of a typing label's text: "&lt;1.5&gt;" after a character makes the
/// reveal wait 1.5 seconds after it. The pauses are kept by character index in the text a
/// reader sees (other tags left out, a surrogate pair one character); a tag at the very start
/// pauses nothing. Everything else in angle brackets stays as written.
/// </summary>
public sealed partial class AdvanceTextPreprocessor
{
    /// <summary>Pause seconds by the index of the character they follow.</summary>
    public Dictionary<int, float> IntervalDic { get; } = new();

    /// <summary>Fills <see cref="IntervalDic"/> from <paramref name="text"/> and answers the text without its pause tags.</summary>
    public string PreprocessText(string? text)
    {
        IntervalDic.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        // The rich-text parser reports every bracketed text it does not know with the number of
        // plain characters before it, which is just where a pause belongs.
        var unitsBefore = new List<(int PlainUnits, float Seconds)>();
        RichText.Parse(text, default, [], (tag, plainIndex) =>
        {
            if (!PauseTag().IsMatch(tag) || !float.TryParse(tag, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds))
            {
                return false;
            }

            unitsBefore.Add((plainIndex, seconds));
            return true;
        });

        if (unitsBefore.Count == 0)
        {
            return text;
        }

        var cleaned = PauseTagInText().Replace(text, string.Empty);
        var plain = RichText.Strip(cleaned);
        foreach (var (units, seconds) in unitsBefore)
        {
            if (units <= 0)
            {
                continue;
            }

            var index = CharacterIndex(plain, units) - 1;
            // Two tags after one character pause for both.
            IntervalDic[index] = IntervalDic.GetValueOrDefault(index) + seconds;
        }

        return cleaned;
    }

    /// <summary>How many characters the first <paramref name="units"/> UTF-16 units of <paramref name="plain"/> hold.</summary>
    internal static int CharacterIndex(string plain, int units)
    {
        var count = 0;
        for (var i = 0; i < units && i < plain.Length; i++)
        {
            if (!(char.IsLowSurrogate(plain[i]) && i > 0 && char.IsHighSurrogate(plain[i - 1])))
            {
                count++;
            }
        }

        return count;
    }

    [GeneratedRegex(@"^\d+(\.\d+)?$", RegexOptions.CultureInvariant)]
    private static partial Regex PauseTag();

    // The same tags as the parser sees them: an escaped "<" carries a zero-width space and never matches.
    [GeneratedRegex(@"<\d+(\.\d+)?>", RegexOptions.CultureInvariant)]
    private static partial Regex PauseTagInText();
}
