using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Orvio.Engine;

/// <summary>
/// The engine's web requests, all over one shared <see cref="HttpClient"/>. Every operation
/// answers a <see cref="WebResult"/>: network failures and time-outs are results, not
/// exceptions. Only absolute http and https URLs are sent, and redirects are not followed by
/// the default transport, so a request reaches exactly the URL it was given.
/// </summary>
/// <remarks>
/// Time-outs run on the <see cref="TimeProvider"/> given to the constructor, so the engine can
/// measure them on its own clock. The library never needs the caller's thread: a caller that
/// awaits on the engine's context resumes there, and nothing else does. Request headers are
/// set in the order given; a name given twice keeps the later value. Argument mistakes and
/// faults of a custom transport other than transfer failures still throw.
/// </remarks>
public sealed class WebRequests : IDisposable
{
    /// <summary>Replies with a larger body end as <see cref="WebFailureReason.ReplyTooLarge"/>.</summary>
    public const int MaxReplyBytes = 64 * 1024 * 1024;

    private const string FormContentType = "application/x-www-form-urlencoded";

    private readonly HttpClient _http;
    private readonly TimeProvider _timeProvider;

    /// <param name="handler">
    /// The transport; the client owns and disposes it. Default: a pooled
    /// <see cref="SocketsHttpHandler"/> without redirects or cookies.
    /// </param>
    /// <param name="timeProvider">The clock time-outs are measured on; default <see cref="TimeProvider.System"/>.</param>
    public WebRequests(HttpMessageHandler? handler = null, TimeProvider? timeProvider = null)
    {
        _http = new HttpClient(handler ?? CreateDefaultHandler(), disposeHandler: true)
        {
            // Each request carries its own time-out on the injected clock.
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        _timeProvider = timeProvider ?? TimeProvider.System;
    }

    /// <summary>GET <paramref name="url"/> (the query already in it).</summary>
    /// <param name="timeout">Time for the whole transfer, body included; null for none.</param>
    /// <exception cref="OperationCanceledException">Only when <paramref name="cancellationToken"/> is cancelled.</exception>
    public Task<WebResult> GetAsync(
        string url,
        IEnumerable<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null,
        CancellationToken cancellationToken = default) =>
        SendAsync(HttpMethod.Get, url, headers, body: null, contentType: null, timeout, readPictureSize: false, cancellationToken);

    /// <summary>
    /// POST a form (<c>application/x-www-form-urlencoded</c>) of <paramref name="fields"/>, in
    /// their order, escaped with <see cref="WebEscaping.EncodeForm"/>. Empty values are sent as they are.
    /// </summary>
    /// <exception cref="OperationCanceledException">Only when <paramref name="cancellationToken"/> is cancelled.</exception>
    public Task<WebResult> PostFormAsync(
        string url,
        IEnumerable<KeyValuePair<string, string>> fields,
        IEnumerable<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null,
        CancellationToken cancellationToken = default) =>
        PostFormAsync(url, WebEscaping.EncodeForm(fields), headers, timeout, cancellationToken);

    /// <summary>POST a form body that is already encoded ("a=1&amp;b=2"), sent as its UTF-8 bytes.</summary>
    /// <exception cref="OperationCanceledException">Only when <paramref name="cancellationToken"/> is cancelled.</exception>
    public Task<WebResult> PostFormAsync(
        string url,
        string encodedForm,
        IEnumerable<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(encodedForm);
        return SendAsync(HttpMethod.Post, url, headers, Encoding.UTF8.GetBytes(encodedForm), FormContentType, timeout, readPictureSize: false, cancellationToken);
    }

    /// <summary>
    /// POST <paramref name="body"/> with the header "Content-Type" set to <paramref name="contentType"/>
    /// exactly as given (no charset is added). A "Content-Type" among <paramref name="headers"/> wins.
    /// </summary>
    /// <exception cref="OperationCanceledException">Only when <paramref name="cancellationToken"/> is cancelled.</exception>
    public Task<WebResult> PostRawAsync(
        string url,
        byte[] body,
        string contentType,
        IEnumerable<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentType);
        return SendAsync(HttpMethod.Post, url, headers, body, contentType, timeout, readPictureSize: false, cancellationToken);
    }

    /// <summary>HEAD <paramref name="url"/>; the answer is the reply headers (the body is always empty).</summary>
    /// <exception cref="OperationCanceledException">Only when <paramref name="cancellationToken"/> is cancelled.</exception>
    public Task<WebResult> HeadAsync(
        string url,
        IEnumerable<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null,
        CancellationToken cancellationToken = default) =>
        SendAsync(HttpMethod.Head, url, headers, body: null, contentType: null, timeout, readPictureSize: false, cancellationToken);

    /// <summary>
    /// GET a picture's bytes. On success <see cref="WebResult.PngSize"/> holds the size when the
    /// bytes are a PNG; other formats (JPEG) come back as bytes only.
    /// </summary>
    /// <exception cref="OperationCanceledException">Only when <paramref name="cancellationToken"/> is cancelled.</exception>
    public Task<WebResult> DownloadPictureAsync(
        string url,
        IEnumerable<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null,
        CancellationToken cancellationToken = default) =>
        SendAsync(HttpMethod.Get, url, headers, body: null, contentType: null, timeout, readPictureSize: true, cancellationToken);

    public void Dispose() => _http.Dispose();

    private static SocketsHttpHandler CreateDefaultHandler() => new()
    {
        // A request goes to the URL it names and nowhere else.
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.All,
        // Recycle pooled connections now and then so a changed DNS answer is picked up.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
        MaxConnectionsPerServer = 16,
    };

    private async Task<WebResult> SendAsync(
        HttpMethod method,
        string url,
        IEnumerable<KeyValuePair<string, string>>? headers,
        byte[]? body,
        string? contentType,
        TimeSpan? timeout,
        bool readPictureSize,
        CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (timeout is { } span && span <= TimeSpan.Zero && span != System.Threading.Timeout.InfiniteTimeSpan)
        {
            throw new ArgumentOutOfRangeException(nameof(timeout), timeout, "A time-out must be positive.");
        }

        cancellationToken.ThrowIfCancellationRequested();

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return WebResult.Invalid(url, "Only absolute http and https URLs are requested: " + url);
        }

        using var request = new HttpRequestMessage(method, uri);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            if (!IsSafeHeaderValue(contentType) || !request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType))
            {
                return WebResult.Invalid(url, "Content type not allowed: " + contentType);
            }
        }

        var headerError = AddHeaders(request, headers);
        if (headerError is not null)
        {
            return WebResult.Invalid(url, headerError);
        }

        // The time-out is a token source on the injected clock, so a virtual clock can run it out.
        using var timeoutSource = timeout is { } t && t != System.Threading.Timeout.InfiniteTimeSpan
            ? new CancellationTokenSource(t, _timeProvider)
            : null;
        using var linkedSource = timeoutSource is null
            ? null
            : CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeoutSource.Token);
        var token = linkedSource?.Token ?? cancellationToken;

        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        catch (Exception exception) when (IsTransportFailure(exception))
        {
            return Failed(url, 0, null, exception, cancellationToken, timeoutSource);
        }

        using (response)
        {
            var status = (int)response.StatusCode;
            var replyHeaders = ReadHeaders(response);
            var charset = response.Content.Headers.ContentType?.CharSet;
            var isSuccess = response.IsSuccessStatusCode;

            var reply = Body.Empty;
            if (method != HttpMethod.Head)
            {
                try
                {
                    reply = await ReadBodyAsync(response.Content, token).ConfigureAwait(false);
                }
                catch (Exception exception) when (IsTransportFailure(exception) || exception is ReplyTooLargeException)
                {
                    // A refusal's body is only there for the log; the status already says what happened.
                    if (isSuccess || cancellationToken.IsCancellationRequested)
                    {
                        return Failed(url, status, replyHeaders, exception, cancellationToken, timeoutSource);
                    }
                }
            }

            if (!isSuccess)
            {
                var errorText = string.Create(
                    CultureInfo.InvariantCulture,
                    $"HTTP/{response.Version.ToString(2)} {status} {response.ReasonPhrase}").TrimEnd();
                return new WebResult(url, WebResultKind.ProtocolError, status, WebFailureReason.None, errorText, replyHeaders, reply.Buffer, reply.Length, pooled: true, charset);
            }

            if (readPictureSize)
            {
                // A picture's bytes are kept by the caller, so they get an array of their own.
                var bytes = reply.Buffer.AsSpan(0, reply.Length).ToArray();
                reply.Return();
                PictureSize? pngSize = PngHeader.TryReadSize(bytes, out var size) ? size : null;
                return new WebResult(url, WebResultKind.Success, status, WebFailureReason.None, null, replyHeaders, bytes, charset, pngSize);
            }

            return new WebResult(url, WebResultKind.Success, status, WebFailureReason.None, null, replyHeaders, reply.Buffer, reply.Length, pooled: true, charset);
        }
    }

    private static string? AddHeaders(HttpRequestMessage request, IEnumerable<KeyValuePair<string, string>>? headers)
    {
        if (headers is null)
        {
            return null;
        }

        foreach (var (name, value) in headers)
        {
            if (!IsSafeHeaderValue(value))
            {
                return "Header value not allowed: " + name;
            }

            // Content headers ("Content-Type") live on the body, where the caller's value replaces ours.
            if (TryReplaceHeader(request.Headers, name, value)
                || (request.Content is not null && TryReplaceHeader(request.Content.Headers, name, value)))
            {
                continue;
            }

            return "Header not allowed on this request: " + name;
        }

        return null;
    }

    // Line breaks in a value would let it smuggle in headers of its own.
    private static bool IsSafeHeaderValue(string? value) => value is not null && value.AsSpan().IndexOfAny('\r', '\n', '\0') < 0;

    /// <summary>Sets a header, replacing an earlier value; false for a bad name or one that belongs elsewhere.</summary>
    private static bool TryReplaceHeader(HttpHeaders target, string name, string value)
    {
        try
        {
            target.Remove(name);
            return target.TryAddWithoutValidation(name, value);
        }
        catch (Exception exception) when (exception is FormatException or InvalidOperationException)
        {
            return false;
        }
    }

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers.NonValidated);
        Add(response.Content.Headers.NonValidated);
        return headers;

        void Add(HttpHeadersNonValidated source)
        {
            foreach (var (name, values) in source)
            {
                var joined = string.Join(", ", values);
                headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + ", " + joined : joined;
            }
        }
    }

    // The body goes into one pooled buffer, sized from the length the reply announces and grown
    // only when it says none or too little: no copies, no garbage for each reply.
    private static async Task<Body> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        var announced = content.Headers.ContentLength;
        if (announced > MaxReplyBytes)
        {
            throw new ReplyTooLargeException();
        }

        var buffer = ArrayPool<byte>.Shared.Rent(announced is > 0 and var n ? (int)n + 1 : 16 * 1024);
        var length = 0;
        try
        {
            var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                int read;
                while ((read = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false)) > 0)
                {
                    length += read;
                    if (length > MaxReplyBytes)
                    {
                        throw new ReplyTooLargeException();
                    }

                    if (length == buffer.Length)
                    {
                        var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, MaxReplyBytes + 1));
                        buffer.AsSpan(0, length).CopyTo(larger);
                        ArrayPool<byte>.Shared.Return(buffer);
                        buffer = larger;
                    }
                }
            }

            return new Body(buffer, length);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    private static bool IsTransportFailure(Exception exception) =>
        exception is HttpRequestException or IOException or SocketException or OperationCanceledException;

    private static WebResult Failed(
        string url,
        int status,
        IReadOnlyDictionary<string, string>? headers,
        Exception exception,
        CancellationToken callerToken,
        CancellationTokenSource? timeoutSource)
    {
        // The caller's own cancellation is the one thing that surfaces as an exception.
        callerToken.ThrowIfCancellationRequested();

        var (reason, text) = timeoutSource?.IsCancellationRequested == true
            ? (WebFailureReason.TimedOut, "Request timeout")
            : (Classify(exception), exception.Message);
        return new WebResult(url, WebResultKind.ConnectionError, status, reason, text, headers, null, null);
    }

    private static WebFailureReason Classify(Exception exception)
    {
        if (exception is ReplyTooLargeException)
        {
            return WebFailureReason.ReplyTooLarge;
        }

        for (var inner = exception; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
            {
                return socket.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused => WebFailureReason.ConnectionRefused,
                    SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.Shutdown or SocketError.NotConnected
                        => WebFailureReason.ConnectionReset,
                    SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => WebFailureReason.NameResolution,
                    SocketError.NetworkUnreachable or SocketError.HostUnreachable or SocketError.NetworkDown or SocketError.HostDown
                        => WebFailureReason.Unreachable,
                    SocketError.TimedOut => WebFailureReason.TimedOut,
                    _ => WebFailureReason.Other,
                };
            }
        }

        var error = exception switch
        {
            HttpRequestException request => request.HttpRequestError,
            HttpIOException io => io.HttpRequestError,
            _ => HttpRequestError.Unknown,
        };
        return error switch
        {
            HttpRequestError.NameResolutionError => WebFailureReason.NameResolution,
            HttpRequestError.SecureConnectionError => WebFailureReason.SecureConnection,
            HttpRequestError.ResponseEnded => WebFailureReason.ConnectionReset,
            HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError => WebFailureReason.InvalidResponse,
            _ => exception is IOException ? WebFailureReason.ConnectionReset : WebFailureReason.Other,
        };
    }

    /// <summary>A body read into a pooled buffer.</summary>
    private readonly record struct Body(byte[]? Buffer, int Length)
    {
        public static Body Empty => default;

        public void Return()
        {
            if (Buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(Buffer);
            }
        }
    }

    private sealed class ReplyTooLargeException : Exception
    {
        public ReplyTooLargeException()
            : base($"The reply is larger than {MaxReplyBytes} bytes.")
        {
        }
    }
}
