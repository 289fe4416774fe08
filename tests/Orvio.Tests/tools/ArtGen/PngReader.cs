/*
 * Turns a PNG back into raw RGBA bytes for comparison. Decode splits the file into chunks, reads
 * the size from the first, joins and inflates the IDAT data, and undoes the row filters. Input
 * outside the expected format fails through an assert in the running test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Orvio.ArtGen.Raster;

namespace Orvio.Tests.Tools.ArtGen;

/// <summary>Reads back the PNG files our encoder writes (8-bit RGBA, rows filtered with none or "up"), checking each chunk's CRC.</summary>
internal static class PngReader
{
    public static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        // Starts after the 8-byte signature. A chunk is 4 bytes of length, 4 of type, the data and
        // 4 of CRC, hence the step of 12 + length.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            // The CRC covers type and data but not the length.
            Assert.Equal(PngEncoder.Crc32(typeAndData), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            chunks.Add((Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + length;
        }

        return chunks;
    }

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        var chunks = Chunks(png);
        var header = chunks[0].Data;
        var width = BinaryPrimitives.ReadInt32BigEndian(header);
        var height = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
        Assert.Equal((8, 6), ((int)header[8], (int)header[9]));
        // The IDAT chunks are pieces of one zlib stream, so they must be joined in file order
        // before inflating.
        var data = chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Data).ToArray();
        return (width, height, Unfilter(Inflate(data), width, height));
    }

    private static byte[] Inflate(byte[] data)
    {
        using var input = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Unfilter(byte[] rows, int width, int height)
    {
        var stride = width * 4;
        // Each row starts with a filter byte: 2 by 3 pixels need (8 + 1) * 3 = 27 bytes.
        Assert.Equal((stride + 1) * height, rows.Length);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = rows[y * (stride + 1)];
            Assert.Contains(filter, new byte[] { 0, 2 });
            for (var i = 0; i < stride; i++)
            {
                // "Up" adds the decoded byte above, so rows must go from top to bottom; the first
                // row has zero above it.
                var above = y == 0 || filter == 0 ? 0 : pixels[((y - 1) * stride) + i];
                // The sum wraps at 256, as the filter requires: 250 + 10 gives 4.
                pixels[(y * stride) + i] = (byte)(rows[(y * (stride + 1)) + 1 + i] + above);
            }
        }

        return pixels;
    }
}
