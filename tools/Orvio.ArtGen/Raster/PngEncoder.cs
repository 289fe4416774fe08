/*
 * Builds a PNG file in memory from 8-bit RGBA rows. Encode writes the signature and then three
 * chunks in the order the format demands: header, compressed pixels, end. Compress filters and
 * deflates the rows, and WriteChunk frames each chunk with its length and a checksum from the
 * table built once at type initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Orvio.ArtGen.Raster;

/// <summary>Writes 8-bit RGBA pictures as PNG files.</summary>
public static class PngEncoder
{
    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] _crcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel data does not match the size.", nameof(rgba));
        }

        using var output = new MemoryStream();
        output.Write(_signature);

        // Bytes 10 to 12 stay 0, which selects the standard compression and filter methods and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(width, height, rgba));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>The CRC-32 of the PNG format (and of zip), over <paramref name="data"/>.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting here undoes the inversion at the end of an earlier call, so passing that
        // result as crc continues the checksum as if both pieces were one.
        crc = ~crc;
        foreach (var b in data)
        {
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    private static byte[] Compress(int width, int height, byte[] rgba)
    {
        // Each row is stored with the "up" filter: flat artwork repeats rows, which compress to almost nothing.
        var stride = width * 4;
        var filtered = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            // Each row starts with its filter type. The first has no row above it and is stored as
            // it is.
            filtered[row] = (byte)(y == 0 ? 0 : 2);
            for (var i = 0; i < stride; i++)
            {
                var value = rgba[(y * stride) + i];
                var above = y == 0 ? 0 : rgba[((y - 1) * stride) + i];
                // The difference wraps modulo 256: 10 below 250 is stored as 16, and a reader gets
                // 250 + 16 = 266, which is 10 again.
                filtered[row + 1 + i] = (byte)(value - above);
            }
        }

        using var buffer = new MemoryStream();
        // Disposing the stream writes the last compressed data and the zlib checksum, so it has to
        // end before the buffer is read.
        using (var zlib = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(filtered);
        }

        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers the type and the data but not the length, so the type's CRC is fed
        // in as the start.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(data, Crc32(typeBytes)));
        output.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Works from the low bit up, with the CRC-32 polynomial in its bit-reversed form.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
