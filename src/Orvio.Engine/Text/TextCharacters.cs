using System.Buffers;

namespace Orvio.Engine;

/// <summary>Character classes shared by measuring and line breaking.</summary>
internal static class TextCharacters
{
    public const char ZeroWidthSpace = '\u200B';

    // Never at the start of a line.
    private static readonly SearchValues<char> _closing = SearchValues.Create(
        "，。！？、；：」』）》〉】〕〗］｝”’…％．,.!?;:)]}%");

    // Never at the end of a line.
    private static readonly SearchValues<char> _opening = SearchValues.Create("（《「『〈【〔〖［｛“‘([{");

    /// <summary>Full-width characters: CJK ideographs, kana, Hangul, CJK punctuation, full-width forms, wide emoji.</summary>
    public static bool IsWide(int codePoint) => codePoint switch
    {
        >= 0x1100 and <= 0x115F => true,
        >= 0x2E80 and <= 0x303E => true,
        >= 0x3041 and <= 0x33FF => true,
        >= 0x3400 and <= 0x4DBF => true,
        >= 0x4E00 and <= 0x9FFF => true,
        >= 0xA000 and <= 0xA4CF => true,
        >= 0xAC00 and <= 0xD7A3 => true,
        >= 0xF900 and <= 0xFAFF => true,
        >= 0xFE10 and <= 0xFE19 => true,
        >= 0xFE30 and <= 0xFE6F => true,
        >= 0xFF00 and <= 0xFF60 => true,
        >= 0xFFE0 and <= 0xFFE6 => true,
        >= 0x1F300 and <= 0x1F64F => true,
        >= 0x1F900 and <= 0x1F9FF => true,
        >= 0x20000 and <= 0x3FFFD => true,
        _ => false,
    };

    public static bool IsSpace(char c) => c is ' ' or '\t';

    public static bool IsHardBreak(char c) => c is '\n' or '\r';

    public static bool IsClosing(int codePoint) => codePoint < 0x10000 && _closing.Contains((char)codePoint);

    public static bool IsOpening(int codePoint) => codePoint < 0x10000 && _opening.Contains((char)codePoint);

    /// <summary>The code point at index and how many UTF-16 units it takes; a lone surrogate stands for itself.</summary>
    public static int CodePointAt(ReadOnlySpan<char> text, int index, out int length)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }

        length = 1;
        return c;
    }

    /// <summary>Whether a line may break between two neighbouring non-space characters.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsClosing(after) || IsOpening(before))
        {
            return false;
        }

        return before == ZeroWidthSpace || IsWide(before) || IsWide(after);
    }
}
