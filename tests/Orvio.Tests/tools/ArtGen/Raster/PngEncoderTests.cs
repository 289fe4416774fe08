/*
 * Checks PngEncoder by its checksum, by a round trip through PngReader, and by its refusal of a
 * buffer that does not fit the picture size.
 */
using System.Text;
using Orvio.ArtGen.Raster;

namespace Orvio.Tests.Tools.ArtGen.Raster;

public sealed class PngEncoderTests
{
    [Fact]
    public void Crc32_OfTheEndChunkType_IsTheKnownValue()
    {
        // An IEND chunk carries no data, so its checksum covers these four type bytes alone.
        Assert.Equal(0xAE426082u, PngEncoder.Crc32(Encoding.ASCII.GetBytes("IEND")));
    }

    [Fact]
    public void Encode_Picture_DecodesToTheSamePixels()
    {
        // Alpha values of 128, 40 and 0 show that colour survives under partial and zero alpha.
        byte[] pixels =
        [
            255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0,
            10, 20, 30, 40, 10, 20, 30, 40, 250, 251, 252, 253,
        ];

        var png = PngEncoder.Encode(3, 2, pixels);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        Assert.Equal(["IHDR", "IDAT", "IEND"], PngReader.Chunks(png).Select(c => c.Type));
        var (width, height, decoded) = PngReader.Decode(png);
        Assert.Equal((3, 2), (width, height));
        Assert.Equal(pixels, decoded);
    }

    [Fact]
    public void Encode_WrongPixelCount_IsRefused()
    {
        // Four RGBA pixels need 2 * 2 * 4 = 16 bytes.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
    }
}
