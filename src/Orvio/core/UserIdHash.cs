using System.Security.Cryptography;
using System.Text;

namespace Orvio.Core;

/// <summary>
/// What outside services (the crash reporter, product events) are told instead of the user id:
/// a stable one-way hash, the same for the same id on every run, from which the id cannot be read.
/// </summary>
public static class UserIdHash
{
    private const int Characters = 16;

    /// <summary>16 lower-case hexadecimal digits of the id's SHA-256; null for no id.</summary>
    public static string? Of(string? userId) =>
        string.IsNullOrEmpty(userId) ? null : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(userId)))[..Characters];
}
