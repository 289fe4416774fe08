/*
 * Checks that `SaveCrypto` gives back what it encrypted and reports a fitting error when it
 * cannot. The tests also fix the layout of the data: a version byte, 16 bytes of salt, 12 of
 * nonce, a tag up to byte 44, then the ciphertext. A bad length or version counts as corrupt;
 * anything that fails the authentication counts as a wrong password.
 */
using System.Text;
using Orvio.Engine;

namespace Orvio.Tests.Storage;

public sealed class SaveCryptoTests
{
    private const string Password = "k3y-for-tests-only-0123456789abc";

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(100_000)]
    public void Encrypt_ThenTryDecrypt_GivesTheSameBytes(int length)
    {
        var plain = new byte[length];
        // Seeded with the length, so a failing case gets the same bytes again.
        new Random(length).NextBytes(plain);

        var data = SaveCrypto.Encrypt(plain, Password);

        Assert.Equal(SaveCrypto.CurrentVersion, data[0]);
        // The ciphertext is exactly as long as the input, so 37 bytes become 37 plus the overhead.
        Assert.Equal(length + SaveCrypto.Overhead, data.Length);
        Assert.True(SaveCrypto.TryDecrypt(data, Password, out var decrypted).Succeeded);
        Assert.Equal(plain, decrypted);
    }

    [Fact]
    public void Encrypt_SameInputTwice_UsesFreshSaltAndNonce()
    {
        var plain = Encoding.UTF8.GetBytes("same token");

        var first = SaveCrypto.Encrypt(plain, Password);
        var second = SaveCrypto.Encrypt(plain, Password);

        // Salt and nonce are compared on their own: the ciphertexts would differ even if only one
        // of them were new.
        Assert.NotEqual(first.AsSpan(1, 16).ToArray(), second.AsSpan(1, 16).ToArray());
        Assert.NotEqual(first.AsSpan(17, 12).ToArray(), second.AsSpan(17, 12).ToArray());
        Assert.NotEqual(first.AsSpan(SaveCrypto.Overhead).ToArray(), second.AsSpan(SaveCrypto.Overhead).ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("k3y-for-tests-only-0123456789abC")]
    [InlineData("k3y-for-tests-only-0123456789ab")]
    public void TryDecrypt_WrongPassword_ReportsWrongPasswordAndNoBytes(string wrongPassword)
    {
        var data = SaveCrypto.Encrypt(Encoding.UTF8.GetBytes("secret"), Password);

        var result = SaveCrypto.TryDecrypt(data, wrongPassword, out var plain);

        Assert.Equal(SaveFileError.WrongPassword, result.Error);
        Assert.NotNull(result.Exception);
        // A failed attempt must hand out nothing, not even partly decrypted bytes.
        Assert.Null(plain);
    }

    // Positions in the salt, the nonce, the tag and the ciphertext.
    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(20)]
    [InlineData(29)]
    [InlineData(44)]
    [InlineData(45)]
    [InlineData(-1)]
    public void TryDecrypt_OneBitFlipped_ReportsWrongPassword(int position)
    {
        var data = SaveCrypto.Encrypt(Encoding.UTF8.GetBytes("secret token"), Password);
        // A negative position counts from the end: -1 is the last ciphertext byte.
        data[position < 0 ? data.Length + position : position] ^= 0x01;

        // Altered data and a wrong password both fail the same authentication, so the caller gets
        // one error for both.
        Assert.Equal(SaveFileError.WrongPassword, SaveCrypto.TryDecrypt(data, Password, out _).Error);
    }

    [Fact]
    public void TryDecrypt_UnknownVersion_ReportsCorrupt()
    {
        var data = SaveCrypto.Encrypt(Encoding.UTF8.GetBytes("secret"), Password);
        // Only the version byte changes, and the password is right, so Corrupt shows that the
        // version is judged separately.
        data[0] = 2;

        Assert.Equal(SaveFileError.Corrupt, SaveCrypto.TryDecrypt(data, Password, out _).Error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(44)]
    public void TryDecrypt_ShorterThanTheHeader_ReportsCorrupt(int length)
    {
        // Encrypting nothing gives the shortest valid data, 45 bytes, so a cut at 44 is one byte
        // short.
        var data = SaveCrypto.Encrypt([], Password)[..length];

        var result = SaveCrypto.TryDecrypt(data, Password, out var plain);

        Assert.Equal(SaveFileError.Corrupt, result.Error);
        Assert.Null(plain);
    }

    [Fact]
    public void TryDecrypt_TruncatedCiphertext_ReportsWrongPassword()
    {
        var data = SaveCrypto.Encrypt(Encoding.UTF8.GetBytes("secret token"), Password);

        // 56 of the 57 bytes remain, which is still longer than the header, so the authentication
        // has to catch the loss.
        Assert.Equal(SaveFileError.WrongPassword, SaveCrypto.TryDecrypt(data[..^1], Password, out _).Error);
    }
}
