/*
 * Checks the MD5 digests of MD5Helper against known values, the text encoding they rest on and the
 * way bytes are written as hexadecimal.
 */
using System.Text;
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class MD5HelperTests
{
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    public void CalcMD5_KnownText_AnswersTheRfcDigestInUpperCase(string text, string digest) =>
        Assert.Equal(digest, MD5Helper.CalcMD5(text));

    [Fact]
    public void CalcMD5_Text_HashesItsUtf8Bytes()
    {
        const string text = "专注 time";

        Assert.Equal(MD5Helper.CalcMD5(Encoding.UTF8.GetBytes(text)), MD5Helper.CalcMD5(text));
        // UTF-16 bytes must give another digest, which proves the sample text can tell the
        // encodings apart.
        Assert.NotEqual(MD5Helper.CalcMD5(Encoding.Unicode.GetBytes(text)), MD5Helper.CalcMD5(text));
    }

    /// <summary>
    /// 0x00 and 0x0f show that leading zeros are kept.
    /// </summary>
    [Fact]
    public void BytesToString_WritesTwoUpperCaseDigitsPerByteInOrder() =>
        Assert.Equal("000FA0FF", MD5Helper.BytesToString([0x00, 0x0f, 0xa0, 0xff]));
}
