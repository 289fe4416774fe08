using System.Globalization;
using System.Text;

namespace Orvio.Engine;

/// <summary>
/// The markup of labels: <c>&lt;b&gt;</c>, <c>&lt;size=+n&gt;</c> / <c>&lt;size=-n&gt;</c> (relative),
/// <c>&lt;size=n&gt;</c> (pixels), <c>&lt;color=#rgb|#rrggbb|#rrggbbaa|name&gt;</c>,
/// <c>&lt;line-indent=p%&gt;</c> and their closings. Tag names are case-insensitive; an unclosed tag
/// runs to the end; anything else in angle brackets, a malformed tag or a closing with nothing
/// open is text, exactly as written.
/// </summary>
public static class RichText
{
    // In TagKind order.
    private static readonly string[] _tagNames = ["b", "size", "color", "line-indent"];

    private static readonly (string Name, Color Color)[] _colorNames =
    [
        ("black", Color.FromBytes(0x00, 0x00, 0x00)),
        ("white", Color.FromBytes(0xFF, 0xFF, 0xFF)),
        ("red", Color.FromBytes(0xFF, 0x00, 0x00)),
        ("green", Color.FromBytes(0x00, 0xFF, 0x00)),
        ("blue", Color.FromBytes(0x00, 0x00, 0xFF)),
        ("yellow", Color.FromBytes(0xFF, 0xFF, 0x00)),
        ("orange", Color.FromBytes(0xFF, 0x80, 0x00)),
        ("purple", Color.FromBytes(0xA0, 0x20, 0xF0)),
        ("cyan", Color.FromBytes(0x00, 0xFF, 0xFF)),
        ("magenta", Color.FromBytes(0xFF, 0x00, 0xFF)),
        ("grey", Color.FromBytes(0x80, 0x80, 0x80)),
        ("gray", Color.FromBytes(0x80, 0x80, 0x80)),
    ];

    private enum TagKind
    {
        Bold,
        Size,
        Color,
        LineIndent,
    }

    /// <summary>Parses markup into spans whose styles derive from <paramref name="baseStyle"/>. Never throws.</summary>
    public static IReadOnlyList<TextSpan> Parse(string? markup, TextStyle baseStyle)
    {
        var spans = new List<TextSpan>();
        Parse(markup, baseStyle, spans, null);
        return spans;
    }

    /// <summary>Parses markup into <paramref name="into"/>, which is cleared first.</summary>
    public static void Parse(string? markup, TextStyle baseStyle, List<TextSpan> into) =>
        Parse(markup, baseStyle, into, null);

    /// <summary>
    /// Parses markup into <paramref name="into"/>, which is cleared first. Bracketed texts that are
    /// no tag go to <paramref name="unknownTag"/>, which may take them out of the text.
    /// </summary>
    public static void Parse(string? markup, TextStyle baseStyle, List<TextSpan> into, RichTextTagHandler? unknownTag)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (string.IsNullOrEmpty(markup))
        {
            return;
        }

        if (!markup.Contains('<', StringComparison.Ordinal))
        {
            into.Add(new TextSpan(markup, baseStyle));
            return;
        }

        var parser = new Parser(baseStyle, into);
        parser.Run(markup, unknownTag);
    }

    /// <summary>The plain text a user reads: tags taken out, literal brackets kept.</summary>
    public static string Strip(string? markup)
    {
        if (string.IsNullOrEmpty(markup))
        {
            return string.Empty;
        }

        if (!markup.Contains('<', StringComparison.Ordinal))
        {
            return markup;
        }

        var parser = new Parser(default, null);
        return parser.Run(markup, null);
    }

    /// <summary>
    /// Makes outside text (nicknames, titles, server text) safe to insert into markup: a "&lt;" that
    /// would open a tag gets an invisible zero-width space after it, which the parser drops again.
    /// Everything else is unchanged; escaping twice changes nothing more.
    /// </summary>
    public static string Escape(string? outside)
    {
        if (string.IsNullOrEmpty(outside))
        {
            return string.Empty;
        }

        StringBuilder? builder = null;
        var copied = 0;
        for (var i = outside.IndexOf('<', StringComparison.Ordinal); i >= 0; i = outside.IndexOf('<', i + 1))
        {
            if (!CouldOpenTag(outside.AsSpan(i + 1)))
            {
                continue;
            }

            builder ??= new StringBuilder(outside.Length + 8);
            builder.Append(outside, copied, i + 1 - copied).Append(TextCharacters.ZeroWidthSpace);
            copied = i + 1;
        }

        if (builder is null)
        {
            return outside;
        }

        return builder.Append(outside, copied, outside.Length - copied).ToString();
    }

    /// <summary>
    /// Decodes backslash escapes written as text: \n, \r, \t, \uXXXX (a surrogate only as a whole
    /// pair) and a backslash before ASCII punctuation. A malformed sequence stays as written. Never throws.
    /// </summary>
    public static string Unescape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var first = text.IndexOf('\\', StringComparison.Ordinal);
        if (first < 0)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length);
        builder.Append(text, 0, first);
        var i = first;
        while (i < text.Length)
        {
            var consumed = text[i] == '\\' ? TryDecode(text, i, builder) : 0;
            if (consumed > 0)
            {
                i += consumed;
            }
            else
            {
                builder.Append(text[i]);
                i++;
            }
        }

        return builder.ToString();
    }

    // Decodes the escape at text[start] (a backslash) into builder; answers the units read, 0 when malformed.
    private static int TryDecode(string text, int start, StringBuilder builder)
    {
        if (start + 1 >= text.Length)
        {
            return 0;
        }

        var code = text[start + 1];
        switch (code)
        {
            case 'n':
                builder.Append('\n');
                return 2;
            case 'r':
                builder.Append('\r');
                return 2;
            case 't':
                builder.Append('\t');
                return 2;
            case 'u':
                return TryDecodeUnit(text, start, builder);
            default:
                if (code is > ' ' and < (char)0x7F && !char.IsAsciiLetterOrDigit(code))
                {
                    builder.Append(code);
                    return 2;
                }

                return 0;
        }
    }

    private static int TryDecodeUnit(string text, int start, StringBuilder builder)
    {
        if (!TryReadHex4(text, start + 2, out var unit) || char.IsLowSurrogate(unit))
        {
            return 0;
        }

        if (!char.IsHighSurrogate(unit))
        {
            builder.Append(unit);
            return 6;
        }

        // A lone surrogate is never produced: the high half decodes only with its low half.
        var next = start + 6;
        if (next + 1 < text.Length && text[next] == '\\' && text[next + 1] == 'u'
            && TryReadHex4(text, next + 2, out var low) && char.IsLowSurrogate(low))
        {
            builder.Append(unit).Append(low);
            return 12;
        }

        return 0;
    }

    private static bool TryReadHex4(string text, int start, out char unit)
    {
        unit = default;
        if (start + 4 > text.Length)
        {
            return false;
        }

        var digits = text.AsSpan(start, 4);
        foreach (var digit in digits)
        {
            if (!char.IsAsciiHexDigit(digit))
            {
                return false;
            }
        }

        unit = (char)ushort.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return true;
    }

    // rest is everything after a "<" of outside text. Besides whole tags, a "<" near the end that the
    // surrounding markup could complete into a tag counts, and so does the typing label's pause tag ("<1.5>").
    private static bool CouldOpenTag(ReadOnlySpan<char> rest)
    {
        if (rest.IsEmpty || char.IsAsciiDigit(rest[0]))
        {
            return true;
        }

        if (rest[0] == '/')
        {
            rest = rest[1..];
        }

        foreach (var name in _tagNames)
        {
            if (rest.Length <= name.Length)
            {
                if (name.AsSpan().StartsWith(rest, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
            else if (rest.StartsWith(name, StringComparison.OrdinalIgnoreCase) && rest[name.Length] is '>' or '=')
            {
                return true;
            }
        }

        return false;
    }

    private static bool TryOpen(ReadOnlySpan<char> tag, TextStyle current, out TagKind kind, out TextStyle next)
    {
        next = current;
        kind = default;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Bold;
            next = current with { Bold = true };
            return true;
        }

        if (TryValue(tag, "size=", out var value) && TryReadSize(value, current.Size, out var size))
        {
            kind = TagKind.Size;
            next = current with { Size = size };
            return true;
        }

        if (TryValue(tag, "color=", out value) && TryReadColor(value, out var color))
        {
            kind = TagKind.Color;
            next = current with { Color = color };
            return true;
        }

        if (TryValue(tag, "line-indent=", out value) && value.Length > 1 && value[^1] == '%'
            && TryReadNumber(value[..^1], out var percent))
        {
            kind = TagKind.LineIndent;
            next = current with { LineIndentPercent = percent };
            return true;
        }

        return false;
    }

    private static bool TryClosingKind(ReadOnlySpan<char> tag, out TagKind kind)
    {
        kind = default;
        if (tag.Length < 2 || tag[0] != '/')
        {
            return false;
        }

        var name = tag[1..];
        for (var i = 0; i < _tagNames.Length; i++)
        {
            if (name.Equals(_tagNames[i], StringComparison.OrdinalIgnoreCase))
            {
                kind = (TagKind)i;
                return true;
            }
        }

        return false;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string prefix, out ReadOnlySpan<char> value)
    {
        if (tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            value = tag[prefix.Length..];
            return true;
        }

        value = default;
        return false;
    }

    private static bool TryReadSize(ReadOnlySpan<char> value, float current, out float size)
    {
        size = current;
        if (value.IsEmpty)
        {
            return false;
        }

        var sign = value[0] switch
        {
            '+' => 1f,
            '-' => -1f,
            _ => 0f,
        };
        if (!TryReadNumber(sign == 0f ? value : value[1..], out var number))
        {
            return false;
        }

        size = sign == 0f ? number : Math.Max(0f, current + (sign * number));
        return true;
    }

    private static bool TryReadNumber(ReadOnlySpan<char> text, out float number) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number)
        && float.IsFinite(number);

    private static bool TryReadColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 1 && value[0] == '#')
        {
            return TryReadHexColor(value[1..], out color);
        }

        foreach (var (name, named) in _colorNames)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = named;
                return true;
            }
        }

        return false;
    }

    private static bool TryReadHexColor(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length is not (3 or 6 or 8))
        {
            return false;
        }

        foreach (var digit in hex)
        {
            if (!char.IsAsciiHexDigit(digit))
            {
                return false;
            }
        }

        Span<byte> channels = [0, 0, 0, 0xFF];
        var width = hex.Length == 3 ? 1 : 2;
        for (var i = 0; i < hex.Length / width; i++)
        {
            var channel = byte.Parse(hex.Slice(i * width, width), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
            channels[i] = width == 1 ? (byte)(channel * 17) : channel;
        }

        color = Color.FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    // One pass over the markup. All plain text collects in one builder; spans are cut from it
    // whenever the style changes between two pieces of text.
    private struct Parser(TextStyle baseStyle, List<TextSpan>? spans)
    {
        private readonly StringBuilder _text = new();
        private readonly List<TextSpan>? _spans = spans;
        private List<(TagKind Kind, TextStyle Before)>? _open;
        private TextStyle _style = baseStyle;
        private TextStyle _pendingStyle = baseStyle;
        private int _pendingStart;

        public string Run(string markup, RichTextTagHandler? unknownTag)
        {
            var literalStart = 0;
            var i = markup.IndexOf('<', StringComparison.Ordinal);
            while (i >= 0)
            {
                var next = i + 1;
                if (next < markup.Length && markup[next] == TextCharacters.ZeroWidthSpace)
                {
                    // An escaped "<": keep it, drop the mark.
                    Append(markup, literalStart, next);
                    literalStart = next + 1;
                }
                else
                {
                    var end = markup.AsSpan(next).IndexOfAny('<', '>');
                    if (end >= 0 && markup[next + end] == '>')
                    {
                        var close = next + end;
                        var tag = markup.AsSpan(next, end);

                        // The text before the tag keeps the style it was written in.
                        Append(markup, literalStart, i);
                        literalStart = TryApply(tag) || (unknownTag is not null && unknownTag(tag, _text.Length)) ? close + 1 : i;

                        next = close + 1;
                    }
                }

                i = next < markup.Length ? markup.IndexOf('<', next) : -1;
            }

            Append(markup, literalStart, markup.Length);
            Flush();
            return _spans is null ? _text.ToString() : string.Empty;
        }

        // Style changes are applied to _style only; they take effect when text follows.
        private bool TryApply(ReadOnlySpan<char> tag)
        {
            if (TryClosingKind(tag, out var kind))
            {
                var index = _open is null ? -1 : _open.Count - 1;
                while (index >= 0 && _open![index].Kind != kind)
                {
                    index--;
                }

                if (index < 0)
                {
                    return false;
                }

                var before = _open![index].Before;
                _open.RemoveAt(index);
                _style = kind switch
                {
                    TagKind.Bold => _style with { Bold = before.Bold },
                    TagKind.Size => _style with { Size = before.Size },
                    TagKind.Color => _style with { Color = before.Color },
                    _ => _style with { LineIndentPercent = before.LineIndentPercent },
                };
                return true;
            }

            if (!TryOpen(tag, _style, out kind, out var next))
            {
                return false;
            }

            (_open ??= []).Add((kind, _style));
            _style = next;
            return true;
        }

        private void Append(string markup, int start, int end)
        {
            if (end <= start)
            {
                return;
            }

            if (_text.Length > _pendingStart && _pendingStyle != _style)
            {
                Flush();
            }

            _pendingStyle = _style;
            _text.Append(markup, start, end - start);
        }

        private void Flush()
        {
            if (_spans is not null && _text.Length > _pendingStart)
            {
                _spans.Add(new TextSpan(_text.ToString(_pendingStart, _text.Length - _pendingStart), _pendingStyle));
            }

            _pendingStart = _text.Length;
        }
    }
}
