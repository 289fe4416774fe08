using System.Buffers.Binary;

namespace Orvio.Engine;

/// <summary>Reads a PNG's size from its header chunk, without decoding the picture.</summary>
public static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static ReadOnlySpan<byte> HeaderChunkType => "IHDR"u8;

    /// <summary>
    /// True when <paramref name="bytes"/> start like a PNG (signature, then an IHDR chunk of 13
    /// bytes) with a width and height of at least 1; <paramref name="size"/> then holds them.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out PictureSize size)
    {
        size = default;

        // Signature (8), chunk length (4), chunk type (4), width (4), height (4).
        if (bytes.Length < 24 || !bytes[..8].SequenceEqual(Signature))
        {
            return false;
        }

        if (BinaryPrimitives.ReadUInt32BigEndian(bytes[8..12]) != 13 || !bytes[12..16].SequenceEqual(HeaderChunkType))
        {
            return false;
        }

        // The format caps both at 2^31 - 1, which also keeps them in an int.
        var width = BinaryPrimitives.ReadUInt32BigEndian(bytes[16..20]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(bytes[20..24]);
        if (width is 0 or > int.MaxValue || height is 0 or > int.MaxValue)
        {
            return false;
        }

        size = new PictureSize((int)width, (int)height);
        return true;
    }
}
