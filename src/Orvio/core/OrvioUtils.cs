using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Orvio.Core;

/// <summary>Small text and collection helpers.</summary>
public static class OrvioUtils
{
    private static readonly (string Full, string Half)[] _halfWidthMarks = [("，", ","), ("。", "."), ("！", "!"), ("？", "?"), ("（", "("), ("）", ")")];

    /// <summary>
    /// A title as the server takes it: trimmed, with full-width commas, stops, marks and brackets
    /// made plain; a blank one comes back as it is (none as empty).
    /// </summary>
    public static string HalfWidthMarks(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return text ?? string.Empty;
        }

        var converted = text.Trim();
        foreach (var (full, half) in _halfWidthMarks)
        {
            converted = converted.Replace(full, half, StringComparison.Ordinal);
        }

        return converted;
    }

    /// <summary>True when there is no collection or it holds nothing.</summary>
    public static bool IsEmpty<T>([NotNullWhen(false)] IEnumerable<T>? collection) => collection is null || !collection.Any();

    /// <summary>
    /// A blank text as it came; otherwise trimmed, with runs of empty lines shrunk to single
    /// line breaks ("\n\n" and then "\r\n\r\n" replaced until none is left).
    /// </summary>
    [return: NotNullIfNotNull(nameof(original))]
    public static string? PreClearString(string? original)
    {
        if (string.IsNullOrWhiteSpace(original))
        {
            return original;
        }

        var text = original.Trim();
        while (text.Contains("\n\n", StringComparison.Ordinal))
        {
            text = text.Replace("\n\n", "\n", StringComparison.Ordinal);
        }

        while (text.Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            text = text.Replace("\r\n\r\n", "\r\n", StringComparison.Ordinal);
        }

        return text;
    }

    /// <summary>"be_null" for no text, else the text.</summary>
    public static string NullToBeNull(string? value) => value ?? "be_null";

    /// <summary>
    /// A whole number as a user typed it: blanks around it and a sign allowed, full-width digits
    /// (as a Chinese input method gives them) taken as digits. Never throws; false refuses the text.
    /// </summary>
    public static bool TryParseUserInt(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        Span<char> normal = text.Length <= 64 ? stackalloc char[text.Length] : new char[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            normal[i] = c switch
            {
                >= '０' and <= '９' => (char)('0' + (c - '０')),
                '－' => '-',
                '＋' => '+',
                '\u3000' => ' ',
                _ => c,
            };
        }

        return int.TryParse(normal, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
