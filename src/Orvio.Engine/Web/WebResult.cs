using System.Buffers;
using System.Text;

namespace Orvio.Engine;

/// <summary>
/// The outcome of one web request. Network failures end up here as
/// <see cref="WebResultKind.ConnectionError"/> rather than as exceptions.
/// </summary>
public sealed class WebResult
{
    private readonly string? _charset;
    private readonly int _length;
    private byte[]? _buffer;
    private bool _pooled;
    private byte[]? _bytes;
    private string? _text;

    internal WebResult(
        string url,
        WebResultKind kind,
        int statusCode,
        WebFailureReason failureReason,
        string? errorText,
        IReadOnlyDictionary<string, string>? headers,
        byte[]? bytes,
        string? charset,
        PictureSize? pngSize = null)
        : this(url, kind, statusCode, failureReason, errorText, headers, bytes, bytes?.Length ?? 0, pooled: false, charset, pngSize)
    {
    }

    /// <param name="buffer">The body in its first <paramref name="length"/> bytes.</param>
    /// <param name="pooled">The buffer was rented from <see cref="ArrayPool{T}.Shared"/>; <see cref="ReleaseBody"/> returns it.</param>
    internal WebResult(
        string url,
        WebResultKind kind,
        int statusCode,
        WebFailureReason failureReason,
        string? errorText,
        IReadOnlyDictionary<string, string>? headers,
        byte[]? buffer,
        int length,
        bool pooled,
        string? charset,
        PictureSize? pngSize = null)
    {
        Url = url;
        Kind = kind;
        StatusCode = statusCode;
        FailureReason = failureReason;
        ErrorText = errorText;
        Headers = headers ?? System.Collections.ObjectModel.ReadOnlyDictionary<string, string>.Empty;
        _buffer = buffer;
        _length = buffer is null ? 0 : length;
        _pooled = pooled && buffer is not null;
        if (!_pooled)
        {
            _bytes = buffer is null ? [] : buffer.Length == length ? buffer : buffer.AsSpan(0, length).ToArray();
        }

        _charset = charset;
        PngSize = pngSize;
    }

    /// <summary>The URL the request was sent to.</summary>
    public string Url { get; }

    public WebResultKind Kind { get; }

    public bool IsSuccess => Kind == WebResultKind.Success;

    /// <summary>
    /// The HTTP status of the reply; 0 when no status arrived. A connection error after the
    /// status line (a body cut off or too large) keeps the status that was received.
    /// </summary>
    public int StatusCode { get; }

    /// <summary>What went wrong for a <see cref="WebResultKind.ConnectionError"/>; otherwise <see cref="WebFailureReason.None"/>.</summary>
    public WebFailureReason FailureReason { get; }

    /// <summary>A short description of the failure (for example "HTTP/1.1 404 Not Found"); null on success.</summary>
    public string? ErrorText { get; }

    /// <summary>
    /// Every reply header, content headers included, by name without regard to case. A header
    /// sent several times holds its values joined with ", ". Empty when no reply arrived.
    /// </summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The reply body as received, as an array of its own (a copy, made once, of a pooled body); empty for HEAD and when no reply arrived.</summary>
    public byte[] Bytes => _bytes ??= Body.ToArray();

    /// <summary>
    /// The reply body as received, without a copy. A pooled body is valid until
    /// <see cref="ReleaseBody"/>; read it (or <see cref="Bytes"/> or <see cref="Text"/>) before.
    /// </summary>
    public ReadOnlyMemory<byte> Body =>
        _bytes ?? (_buffer is { } buffer ? buffer.AsMemory(0, _length)
            : throw new InvalidOperationException("The body of " + Url + " was released."));

    /// <summary>The body's length in bytes.</summary>
    public int Length => _length;

    /// <summary>The body as text, in the charset the reply names (UTF-8 when it names none or an unknown one).</summary>
    public string Text => _text ??= DecodeText(Body.Span, _charset);

    /// <summary>
    /// Hands a pooled body back to the pool; the one reader of the reply calls it once done. The
    /// text and a copy already taken stay readable; the body itself does not.
    /// </summary>
    public void ReleaseBody()
    {
        if (!_pooled || _buffer is not { } buffer)
        {
            return;
        }

        _pooled = false;
        _buffer = null;
        ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>For a successful picture download of a PNG: its size from the header chunk; otherwise null.</summary>
    public PictureSize? PngSize { get; }

    /// <summary>The value of a reply header, or null when the reply has none of that name.</summary>
    public string? GetHeader(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    public override string ToString() => Kind switch
    {
        WebResultKind.Success => $"{Url}: {StatusCode}",
        WebResultKind.ConnectionError => $"{Url}: {Kind} ({FailureReason}) {ErrorText}",
        _ => $"{Url}: {Kind} {ErrorText}",
    };

    internal static WebResult Invalid(string url, string errorText) =>
        new(url, WebResultKind.InvalidRequest, 0, WebFailureReason.None, errorText, null, null, null);

    private static string DecodeText(ReadOnlySpan<byte> bytes, string? charset)
    {
        if (bytes.Length == 0)
        {
            return string.Empty;
        }

        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset: UTF-8 is what the server speaks anyway.
            }
        }

        // A byte-order mark would otherwise end up as the first character and upset JSON readers.
        var preamble = encoding.Preamble;
        var start = bytes.StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes[start..]);
    }
}
