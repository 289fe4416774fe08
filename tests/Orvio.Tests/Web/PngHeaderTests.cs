/*
 * Checks PngHeader.TryReadSize against headers built by TestPng: valid ones must give their size,
 * and cut or altered ones must give false and a default size.
 */
using Orvio.Engine;

namespace Orvio.Tests.Web;

public sealed class PngHeaderTests
{
    [Theory]
    [InlineData(1u, 1u)]
    [InlineData(720u, 1280u)]
    [InlineData(2147483647u, 3u)]
    public void TryReadSize_PngHeader_AnswersWidthAndHeight(uint width, uint height)
    {
        Assert.True(PngHeader.TryReadSize(TestPng.Header(width, height), out var size));
        Assert.Equal(new PictureSize((int)width, (int)height), size);
    }

    /// <summary>
    /// Each entry breaks one rule. The height fills bytes 20 to 23, so 23 bytes lack its last one;
    /// offset 11 is the low byte of the big-endian chunk length, turning 13 into 14.
    /// </summary>
    public static TheoryData<string, byte[]> NotPngHeaders => new()
    {
        { "empty", [] },
        { "cut off in the height", TestPng.Header(10, 10)[..23] },
        { "JPEG", [0xFF, 0xD8, 0xFF, 0xE0, .. new byte[30]] },
        { "zero width", TestPng.Header(0, 10) },
        { "height above 2^31-1", TestPng.Header(10, 2147483648u) },
        { "first chunk not IHDR", Patch(TestPng.Header(10, 10), 12, "IDAT"u8.ToArray()) },
        { "wrong header length", Patch(TestPng.Header(10, 10), 11, [14]) },
    };

    [Theory]
    [MemberData(nameof(NotPngHeaders))]
    public void TryReadSize_NotAPngHeader_False(string name, byte[] bytes)
    {
        Assert.False(PngHeader.TryReadSize(bytes, out var size), name);
        Assert.Equal(default, size);
    }

    /// <summary>
    /// Changes the given array in place, which is fine here because Header returns a new one on
    /// each call.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int offset, byte[] replacement)
    {
        replacement.CopyTo(bytes, offset);
        return bytes;
    }
}
