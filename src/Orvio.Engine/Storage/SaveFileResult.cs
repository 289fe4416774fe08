using System.Security;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Orvio.Engine;

/// <summary>
/// Outcome of a save-file operation. Failures carry the exception that caused them, for the
/// log; the library itself never lets one escape.
/// </summary>
public readonly struct SaveFileResult
{
    private SaveFileResult(SaveFileError error, Exception? exception)
    {
        Error = error;
        Exception = exception;
    }

    public static SaveFileResult Success => default;

    public SaveFileError Error { get; }

    /// <summary>What went wrong, when something did and an exception was involved.</summary>
    public Exception? Exception { get; }

    public bool Succeeded => Error == SaveFileError.None;

    public static SaveFileResult Failure(SaveFileError error, Exception? exception) => new(error, exception);

    /// <summary>Sorts an exception from file, text or crypto work into a failure kind.</summary>
    public static SaveFileResult FromException(Exception exception) => new(Classify(exception), exception);

    public override string ToString() =>
        Exception is null ? Error.ToString() : $"{Error}: {Exception.GetType().Name}: {Exception.Message}";

    private static SaveFileError Classify(Exception exception) => exception switch
    {
        UnauthorizedAccessException or SecurityException => SaveFileError.AccessDenied,
        IOException => SaveFileError.IoError,
        // Decoder failures and JSON errors are damaged content; checked before ArgumentException,
        // which the decoder failure derives from.
        DecoderFallbackException or JsonException or FormatException or CryptographicException => SaveFileError.Corrupt,
        ArgumentException or NotSupportedException => SaveFileError.InvalidArgument,
        _ => SaveFileError.Other,
    };
}
