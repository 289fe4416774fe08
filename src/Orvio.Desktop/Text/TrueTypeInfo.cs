using System.Buffers.Binary;

namespace Orvio.Desktop.Text;

/// <summary>
/// The few numbers of a TrueType file the text layer needs: the em and the vertical metrics. The
/// rasteriser sizes a font by its ascent minus descent, while our font sizes are em sizes, as on
/// the phone; <see cref="PixelHeightPerEm"/> converts between the two.
/// </summary>
public sealed record TrueTypeInfo(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    private const uint HeadTag = 0x68656164u;
    private const uint HheaTag = 0x68686561u;
    private const int HeadLength = 54;
    private const int HheaLength = 36;

    public float PixelHeightPerEm => (Ascender - Descender) / (float)UnitsPerEm;

    /// <summary>True for a font collection (.ttc), which the rasteriser cannot read.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && data[0] == (byte)'t' && data[1] == (byte)'t' && data[2] == (byte)'c' && data[3] == (byte)'f';

    /// <summary>Reads the 'head' and 'hhea' tables of a whole font file; null when it is no usable TrueType or OpenType font.</summary>
    public static TrueTypeInfo? TryRead(ReadOnlySpan<byte> data)
    {
        if (!TryFindTables(data, out var head, out var hhea)
            || head + HeadLength > data.Length || hhea + HheaLength > data.Length)
        {
            return null;
        }

        return FromTables(data.Slice((int)head, HeadLength), data.Slice((int)hhea, HheaLength));
    }

    /// <summary>
    /// Checks a font file without reading all of it: its table directory and the two tables.
    /// Throws <see cref="InvalidDataException"/> with a sentence naming the file.
    /// </summary>
    public static TrueTypeInfo ReadFile(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            var start = new byte[12];
            if (file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length)
            {
                throw NotAFont(path);
            }

            if (IsCollection(start))
            {
                throw new InvalidDataException($"{path} is a font collection (.ttc), which cannot be read; give a .ttf file");
            }

            var directory = new byte[12 + (BinaryPrimitives.ReadUInt16BigEndian(start.AsSpan(4)) * 16)];
            start.CopyTo(directory, 0);
            file.ReadAtLeast(directory.AsSpan(12), directory.Length - 12, throwOnEndOfStream: false);
            if (!TryFindTables(directory, out var head, out var hhea))
            {
                throw NotAFont(path);
            }

            var headBytes = new byte[HeadLength];
            var hheaBytes = new byte[HheaLength];
            file.Position = head;
            var headRead = file.ReadAtLeast(headBytes, HeadLength, throwOnEndOfStream: false);
            file.Position = hhea;
            var hheaRead = file.ReadAtLeast(hheaBytes, HheaLength, throwOnEndOfStream: false);
            return headRead == HeadLength && hheaRead == HheaLength
                ? FromTables(headBytes, hheaBytes) ?? throw NotAFont(path)
                : throw NotAFont(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read the font {path}: {e.Message}", e);
        }
    }

    private static InvalidDataException NotAFont(string path) => new($"{path} is not a TrueType font");

    private static bool TryFindTables(ReadOnlySpan<byte> data, out long head, out long hhea)
    {
        head = -1;
        hhea = -1;
        if (data.Length < 12 || IsCollection(data))
        {
            return false;
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
        {
            return false;
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (i * 16);
            if (record + 16 > data.Length)
            {
                return false;
            }

            var name = BinaryPrimitives.ReadUInt32BigEndian(data[record..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
            if (name == HeadTag)
            {
                head = offset;
            }
            else if (name == HheaTag)
            {
                hhea = offset;
            }
        }

        return head >= 0 && hhea >= 0;
    }

    private static TrueTypeInfo? FromTables(ReadOnlySpan<byte> head, ReadOnlySpan<byte> hhea)
    {
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        return unitsPerEm == 0 || ascender <= descender ? null : new TrueTypeInfo(unitsPerEm, ascender, descender, lineGap);
    }
}
