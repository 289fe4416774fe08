/*
 * Checks the gradient pictures by decoding the PNG bytes they are made of and looking at single
 * pixels. Decode walks the chunks, unpacks the image data and returns plain RGBA rows, from which
 * At picks one pixel. The tests cover the direction of the gradient, the rounded corners and the
 * key that equal gradients share.
 */
using System.IO.Compression;
using Orvio.ArtGen.Raster;
using Orvio.Engine;
using Orvio.Shell;

namespace Orvio.Tests.Shell;

public sealed class GradientPictureTests
{
    // angle, the pixel expected to be nearest "from", the one nearest "to" (as fractions of the picture)
    [Theory]
    [InlineData(-90f, 0.5f, 0.02f, 0.5f, 0.98f)]
    [InlineData(90f, 0.5f, 0.98f, 0.5f, 0.02f)]
    [InlineData(0f, 0.02f, 0.5f, 0.98f, 0.5f)]
    public void Create_Angle_RunsFromTheFirstColourToTheSecond(float angle, float fromX, float fromY, float toX, float toY)
    {
        // Width and height differ, so swapped axes would show. At -90 the samples are (32, 0) and
        // (32, 47), so red is expected at the top and blue at the bottom.
        var (width, height, pixels) = Decode(GradientPicture.Create(64, 48, 0, Color.FromHex("#ff0000"), Color.FromHex("#0000ff"), angle));

        var (r1, _, b1, _) = At(pixels, width, (int)(fromX * width), (int)(fromY * height));
        var (r2, _, b2, _) = At(pixels, width, (int)(toX * width), (int)(toY * height));
        // The limits of 240 and 15 leave room for blending, as the sampled pixels need not be pure
        // end colours.
        Assert.True(r1 > 240 && b1 < 15, $"start {r1},{b1}");
        Assert.True(b2 > 240 && r2 < 15, $"end {r2},{b2}");
        Assert.Equal((64, 48), (width, height));
    }

    [Fact]
    public void Create_Radius_LeavesTheCornersClearAndTheMiddleSolid()
    {
        // Both colours are white, so alpha is what the radius changes.
        var (width, height, pixels) = Decode(GradientPicture.Create(64, 64, 16, Color.White, Color.White, -90));

        Assert.Equal(0, At(pixels, width, 0, 0).A);
        Assert.Equal(0, At(pixels, width, width - 1, height - 1).A);
        Assert.Equal(255, At(pixels, width, 32, 32).A);
        // The left edge is solid halfway down, because a radius of 16 rounds only the first and
        // last 16 of the 64 rows.
        Assert.Equal(255, At(pixels, width, 0, 32).A);
    }

    [Fact]
    public void Create_SameGradient_SharesOneKey()
    {
        var a = GradientPicture.Create(10, 10, 2, Color.White, Color.Black, -90);
        var b = GradientPicture.Create(10, 10, 2, Color.White, Color.Black, -90);
        // Only the angle differs from the first two, so the key has to include it.
        var c = GradientPicture.Create(10, 10, 2, Color.White, Color.Black, 0);

        Assert.Equal(a.Key, b.Key);
        Assert.NotEqual(a.Key, c.Key);
        Assert.Equal((10, 10), (a.Width, a.Height));
    }

    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int width, int x, int y)
    {
        // Four bytes to a pixel, rows from the top: with a width of 64, pixel (0, 1) starts at
        // byte 256.
        var i = ((y * width) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    // Reads back what the picture maker writes (chunk checksums checked), filter 0 on every row.
    private static (int Width, int Height, byte[] Rgba) Decode(Sprite sprite)
    {
        var data = sprite.Data!;
        var width = sprite.Width;
        var height = sprite.Height;
        // Skips the eight-byte PNG signature; the first chunk follows it.
        var offset = 8;
        using var packed = new MemoryStream();
        while (offset < data.Length)
        {
            // PNG stores its numbers with the highest byte first.
            var length = (data[offset] << 24) | (data[offset + 1] << 16) | (data[offset + 2] << 8) | data[offset + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, offset + 4, 4);
            var crc = (uint)((data[offset + 8 + length] << 24) | (data[offset + 9 + length] << 16) | (data[offset + 10 + length] << 8) | data[offset + 11 + length]);
            // The checksum covers the four type bytes and the data, but not the length field,
            // hence length + 4.
            Assert.Equal(PngEncoder.Crc32(data.AsSpan(offset + 4, length + 4)), crc);
            if (type == "IDAT")
            {
                // Image data may be split over several chunks that form one zlib stream, so they
                // are joined before unpacking.
                packed.Write(data, offset + 8, length);
            }

            // Besides its data a chunk has 12 bytes: 4 of length, 4 of type and 4 of checksum.
            offset += 12 + length;
        }

        packed.Position = 0;
        using var zlib = new ZLibStream(packed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each row begins with a filter byte, so a row 64 pixels wide takes 257 bytes. Filter
            // 0 means the bytes are stored unchanged and can be copied directly.
            Assert.Equal(0, rows[y * ((width * 4) + 1)]);
            Array.Copy(rows, (y * ((width * 4) + 1)) + 1, rgba, y * width * 4, width * 4);
        }

        return (width, height, rgba);
    }
}
