using System.Security.Cryptography;

namespace Orvio.Engine;

/// <summary>
/// Password encryption of byte values: AES-GCM under a key derived from the password with
/// PBKDF2 (HMAC-SHA256), with a fresh random salt and nonce for every value.
/// </summary>
/// <remarks>
/// Layout of version 1: version byte, 16-byte salt, 12-byte nonce, 16-byte tag, ciphertext.
/// The version byte, salt and nonce are authenticated together with the ciphertext. A later
/// version can change any of the sizes or the iteration count; decryption picks by the first byte.
/// </remarks>
public static class SaveCrypto
{
    /// <summary>The format version written by <see cref="Encrypt"/>.</summary>
    public const byte CurrentVersion = 1;

    /// <summary>
    /// PBKDF2 iterations of version 1. One derive costs about 16 ms on the development machine,
    /// under the 20 ms a credential write may spend on the main thread.
    /// </summary>
    public const int Iterations = 50_000;

    private const int SaltSize = 16;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;
    private const int HeaderSize = 1 + SaltSize + NonceSize;

    /// <summary>Number of bytes <see cref="Encrypt"/> adds to the plain bytes.</summary>
    public const int Overhead = HeaderSize + TagSize;

    /// <summary>Encrypts <paramref name="plain"/> under <paramref name="password"/>.</summary>
    public static byte[] Encrypt(byte[] plain, string password)
    {
        ArgumentNullException.ThrowIfNull(plain);
        ArgumentNullException.ThrowIfNull(password);

        var data = new byte[Overhead + plain.Length];
        data[0] = CurrentVersion;
        var salt = data.AsSpan(1, SaltSize);
        var nonce = data.AsSpan(1 + SaltSize, NonceSize);
        RandomNumberGenerator.Fill(salt);
        RandomNumberGenerator.Fill(nonce);

        Span<byte> key = stackalloc byte[KeySize];
        try
        {
            DeriveKey(password, salt, key);
            using var aes = new AesGcm(key, TagSize);
            aes.Encrypt(
                nonce,
                plain,
                data.AsSpan(Overhead),
                data.AsSpan(HeaderSize, TagSize),
                data.AsSpan(0, HeaderSize));
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }

        return data;
    }

    /// <summary>
    /// Decrypts bytes made by <see cref="Encrypt"/>. A wrong password or altered bytes give
    /// <see cref="SaveFileError.WrongPassword"/>; bytes too short or of an unknown version give
    /// <see cref="SaveFileError.Corrupt"/>. <paramref name="plain"/> is set only on success.
    /// </summary>
    public static SaveFileResult TryDecrypt(byte[] data, string password, out byte[]? plain)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(password);
        plain = null;

        if (data.Length < Overhead)
        {
            return SaveFileResult.Failure(
                SaveFileError.Corrupt,
                new CryptographicException($"An encrypted value needs at least {Overhead} bytes, got {data.Length}."));
        }

        if (data[0] != CurrentVersion)
        {
            return SaveFileResult.Failure(
                SaveFileError.Corrupt,
                new CryptographicException($"Unknown encrypted value version {data[0]}."));
        }

        var output = new byte[data.Length - Overhead];
        Span<byte> key = stackalloc byte[KeySize];
        try
        {
            DeriveKey(password, data.AsSpan(1, SaltSize), key);
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(
                data.AsSpan(1 + SaltSize, NonceSize),
                data.AsSpan(Overhead),
                data.AsSpan(HeaderSize, TagSize),
                output,
                data.AsSpan(0, HeaderSize));
        }
        catch (CryptographicException exception)
        {
            // GCM cannot tell a wrong password from altered bytes: both fail the tag.
            CryptographicOperations.ZeroMemory(output);
            return SaveFileResult.Failure(SaveFileError.WrongPassword, exception);
        }
        catch (Exception exception)
        {
            return SaveFileResult.FromException(exception);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }

        plain = output;
        return SaveFileResult.Success;
    }

    private static void DeriveKey(string password, ReadOnlySpan<byte> salt, Span<byte> key) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, key, Iterations, HashAlgorithmName.SHA256);
}
