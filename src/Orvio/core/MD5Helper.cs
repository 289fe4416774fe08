using System.Security.Cryptography;
using System.Text;

namespace Orvio.Core;

/// <summary>MD5 digests as hexadecimal text, for the request signature.</summary>
public static class MD5Helper
{
    /// <summary>The digest of the UTF-8 bytes of <paramref name="str"/>, in upper-case hexadecimal.</summary>
    public static string CalcMD5(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return CalcMD5(Encoding.UTF8.GetBytes(str));
    }

    /// <summary>The digest of <paramref name="buffer"/>, in upper-case hexadecimal.</summary>
    public static string CalcMD5(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
#pragma warning disable CA5351 // The server's signature check fixes MD5; it guards requests, it stores no password.
        return BytesToString(MD5.HashData(buffer));
#pragma warning restore CA5351
    }

    /// <summary>Each byte as two upper-case hexadecimal digits, in order.</summary>
    public static string BytesToString(byte[] md5Bytes)
    {
        ArgumentNullException.ThrowIfNull(md5Bytes);
        return Convert.ToHexString(md5Bytes);
    }
}
