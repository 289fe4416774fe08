/*
 * Checks Base64Helper in both directions with its default encoding, then with strict encodings
 * that throw, to show which failures surface and which give the input back.
 */
using System.Text;
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class Base64HelperTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foobar", "Zm9vYmFy")]
    [InlineData("栗舟", "5qCX6Iif")]
    public void Base64Encode_Text_IsStandardPaddedBase64OfItsUtf8BytesAndDecodesBack(string text, string base64)
    {
        Assert.Equal(base64, Base64Helper.Base64Encode(text));
        Assert.Equal(text, Base64Helper.Base64Decode(base64));
    }

    /// <summary>
    /// Malformed Base64 throws; "Zg=" fails because its length is not a multiple of four.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("Zg=")]
    public void Base64Decode_NotBase64_Throws(string text) =>
        Assert.Throws<FormatException>(() => Base64Helper.Base64Decode(text));

    [Fact]
    public void Base64Encode_TextTheEncodingCannotHold_AnswersTheTextUnchanged()
    {
        // The exception fallback makes the encoder fail on "栗舟" where it would otherwise write
        // question marks.
        var strictAscii = Encoding.GetEncoding("us-ascii", EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);

        Assert.Equal("栗舟", Base64Helper.Base64Encode(strictAscii, "栗舟"));
        Assert.Equal("YWI=", Base64Helper.Base64Encode(strictAscii, "ab"));
    }

    [Fact]
    public void Base64Decode_BytesThatAreNoTextInTheEncoding_AnswersTheInputUnchanged()
    {
        var strictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        // This is valid Base64 whose bytes are not UTF-8, so only the step from bytes to text
        // fails.
        var notUtf8 = Convert.ToBase64String([0xff, 0xfe, 0x00]);

        Assert.Equal(notUtf8, Base64Helper.Base64Decode(strictUtf8, notUtf8));
    }
}
