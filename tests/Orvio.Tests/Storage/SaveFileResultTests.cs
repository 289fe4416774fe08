/*
 * Checks how `SaveFileResult.FromException` sorts exceptions into save file errors, and that the
 * result counts as failed and keeps the exception.
 */
using System.Security;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Orvio.Engine;

namespace Orvio.Tests.Storage;

public sealed class SaveFileResultTests
{
    /// <summary>
    /// Subtypes matter here. A missing directory and a too long path are both IOExceptions and
    /// share its error. The decoder and encoder exceptions both derive from ArgumentException, yet
    /// undecodable input means a corrupt file and unencodable text a bad argument, so the decoder
    /// case must be told apart before the general one.
    /// </summary>
    public static TheoryData<Exception, SaveFileError> Exceptions => new()
    {
        { new IOException("No space left on device"), SaveFileError.IoError },
        { new DirectoryNotFoundException(), SaveFileError.IoError },
        { new PathTooLongException(), SaveFileError.IoError },
        { new UnauthorizedAccessException(), SaveFileError.AccessDenied },
        { new SecurityException(), SaveFileError.AccessDenied },
        { new JsonException(), SaveFileError.Corrupt },
        { new FormatException(), SaveFileError.Corrupt },
        { new DecoderFallbackException(), SaveFileError.Corrupt },
        { new CryptographicException(), SaveFileError.Corrupt },
        { new ArgumentException(), SaveFileError.InvalidArgument },
        { new EncoderFallbackException(), SaveFileError.InvalidArgument },
        { new InvalidOperationException(), SaveFileError.Other },
        { new OutOfMemoryException(), SaveFileError.Other },
    };

    [Theory]
    [MemberData(nameof(Exceptions))]
    public void FromException_ByKind_SortsIntoTheFailureAndKeepsTheException(Exception exception, SaveFileError expected)
    {
        var result = SaveFileResult.FromException(exception);

        Assert.Equal(expected, result.Error);
        Assert.False(result.Succeeded);
        // The same instance, so its stack trace and message stay available.
        Assert.Same(exception, result.Exception);
    }
}
