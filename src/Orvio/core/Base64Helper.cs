using System.Text;

namespace Orvio.Core;

/// <summary>Standard Base64 (with padding) of texts, for the request signature and the signing header.</summary>
public static class Base64Helper
{
    /// <summary>Base64 of the UTF-8 bytes of <paramref name="source"/>.</summary>
    public static string Base64Encode(string source) => Base64Encode(Encoding.UTF8, source);

    /// <summary>Base64 of <paramref name="source"/> in <paramref name="encodeType"/>; the text itself when it cannot be encoded so.</summary>
    public static string Base64Encode(Encoding encodeType, string source)
    {
        ArgumentNullException.ThrowIfNull(encodeType);
        ArgumentNullException.ThrowIfNull(source);
        try
        {
            return Convert.ToBase64String(encodeType.GetBytes(source));
        }
        catch (EncoderFallbackException)
        {
            return source;
        }
    }

    /// <summary>The UTF-8 text of Base64 <paramref name="result"/>.</summary>
    /// <exception cref="FormatException"><paramref name="result"/> is not valid Base64.</exception>
    public static string Base64Decode(string result) => Base64Decode(Encoding.UTF8, result);

    /// <summary>The text of Base64 <paramref name="result"/> in <paramref name="encodeType"/>; the input itself when the bytes are no text in it.</summary>
    /// <exception cref="FormatException"><paramref name="result"/> is not valid Base64.</exception>
    public static string Base64Decode(Encoding encodeType, string result)
    {
        ArgumentNullException.ThrowIfNull(encodeType);
        ArgumentNullException.ThrowIfNull(result);
        var bytes = Convert.FromBase64String(result);
        try
        {
            return encodeType.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return result;
        }
    }
}
