/*
 * Checks how WebRequests builds requests and turns replies, transport failures and time-outs into
 * a WebResult. Most tests script an answer on a recording handler, build the client with
 * CreateSut, await one call, then compare the result and the requests the handler recorded. The
 * answer has to be registered before the call, and time-outs run on a fake clock that the test
 * moves by hand. Two tests use the parameterless client against a loopback socket instead, so they
 * run in real time. xUnit builds a new instance for each test case, so recorded requests and clock
 * time do not leak between cases.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Orvio.Engine;

namespace Orvio.Tests.Web;

public sealed class WebRequestsTests
{
    /// <summary>
    /// Compared as a whole string with the URL the handler saw, so the query must arrive with the
    /// same order and spelling.
    /// </summary>
    private const string ApiUrl = "http://api.test/core/mate?v=1.2.3&u=67890";
    private static readonly TimeSpan _nineSeconds = TimeSpan.FromSeconds(9);

    private readonly RecordingHandler _handler = new();
    /// <summary>
    /// Stands still until a test calls Advance, which lets the time-out tests hit a limit to the
    /// millisecond.
    /// </summary>
    private readonly FakeTimeProvider _time = new();

    /// <summary>
    /// The form rows pin the escaping: a space becomes %20 and not "+", hex digits are lower case,
    /// "1+1" becomes 1%2b1, and an empty value keeps its "=". A form that is already encoded goes
    /// out untouched, so x%2by must not turn into x%252by.
    /// </summary>
    [Theory]
    [InlineData("get", "GET", null, null)]
    [InlineData("head", "HEAD", null, null)]
    [InlineData("formFields", "POST", "application/x-www-form-urlencoded", "name=a%20b&empty=&city=%e5%8c%97&sum=1%2b1")]
    [InlineData("encodedForm", "POST", "application/x-www-form-urlencoded", "a=1&b=x%2by")]
    [InlineData("raw", "POST", "application/json", "{\"k\":\"v\"}")]
    public async Task Send_EachOperation_SendsMethodUrlHeadersAndBody(string operation, string method, string? contentType, string? body)
    {
        using var sut = CreateSut();
        (string, string)[] headers = [("hv", "1.2.3"), ("Authorization", "Bearer "), ("sg", "0123abcd")];
        var pairs = headers.Select(h => KeyValuePair.Create(h.Item1, h.Item2)).ToList();

        var response = operation switch
        {
            "get" => await sut.GetAsync(ApiUrl, pairs),
            "head" => await sut.HeadAsync(ApiUrl, pairs),
            "formFields" => await sut.PostFormAsync(ApiUrl, [Pair("name", "a b"), Pair("empty", ""), Pair("city", "北"), Pair("sum", "1+1")], pairs),
            "encodedForm" => await sut.PostFormAsync(ApiUrl, "a=1&b=x%2by", pairs),
            _ => await sut.PostRawAsync(ApiUrl, Encoding.UTF8.GetBytes("{\"k\":\"v\"}"), "application/json", pairs),
        };

        // No answer was scripted here, so the handler's own reply, a 404, comes back. The checks
        // that follow concern only the request.
        Assert.Equal(HttpStatusCode.NotFound, (HttpStatusCode)response.StatusCode);
        var sent = Assert.Single(_handler.Requests);
        Assert.Equal(method, sent.Method);
        Assert.Equal(ApiUrl, sent.Url);
        foreach (var (name, value) in headers)
        {
            // "Bearer " ends in a space, and the exact comparison requires that the space
            // survives.
            Assert.Equal(value, sent.Header(name));
        }

        // GET and HEAD expect null here, so they must carry no content type at all.
        Assert.Equal(contentType, sent.Header("Content-Type"));
        // A request without a body must have a null Body; an empty array would take the BodyText
        // branch and fail against null.
        Assert.Equal(body, sent.Body is null ? null : sent.BodyText);
    }

    // Announced or not, short or many times the first buffer: the body arrives byte for byte.
    [Theory]
    [InlineData(10, true)]
    [InlineData(100_000, true)]
    [InlineData(100_000, false)]
    [InlineData(16 * 1024, false)]
    public async Task GetAsync_BodyOfAnyLength_ArrivesWholeInItsPooledBuffer(int length, bool announced)
    {
        // The letters repeat every 26 bytes, so a chunk that is lost, doubled or shifted by
        // anything but a multiple of 26 breaks the comparison below.
        var body = Enumerable.Range(0, length).Select(i => (byte)('a' + (i % 26))).ToArray();
        _handler.Answer("GET", ApiUrl, _ =>
        {
            var response = new HttpResponseMessage(HttpStatusCode.OK)
            {
                Content = announced ? new ByteArrayContent(body) : new StreamContent(new MemoryStream(body)),
            };
            if (!announced)
            {
                // StreamContent can work out the length of a seekable stream by itself. Setting
                // null explicitly turns that off, so the client really sees a reply without an
                // announced length.
                response.Content.Headers.ContentLength = null;
            }

            return Task.FromResult(response);
        });
        using var sut = CreateSut();

        var result = await sut.GetAsync(ApiUrl);

        // A pooled buffer can be longer than the body it holds, so Length and Body must be cut to
        // the bytes received, not to the buffer's capacity.
        Assert.Equal(length, result.Length);
        Assert.True(result.Body.Span.SequenceEqual(body));
        Assert.Equal(body, result.Bytes);
    }

    [Fact]
    public async Task ReleaseBody_AfterTheTextWasRead_KeepsTheTextAndRefusesTheBody()
    {
        _handler.Answer("GET", ApiUrl, HttpStatusCode.OK, "栗舟");
        using var sut = CreateSut();
        var result = await sut.GetAsync(ApiUrl);
        // Reading Text before the release matters: the test only promises that text already read
        // outlives the body.
        Assert.Equal("栗舟", result.Text);

        result.ReleaseBody();
        // The second release must do no harm, so callers may release a result more than once.
        result.ReleaseBody();

        Assert.Equal("栗舟", result.Text);
        Assert.Throws<InvalidOperationException>(() => result.Body);
    }

    /// <summary>
    /// The two names differ only in case. They must count as one header, so a single header goes
    /// out with the later value, "Bearer token-2".
    /// </summary>
    [Fact]
    public async Task GetAsync_HeaderGivenTwice_LaterValueWins()
    {
        using var sut = CreateSut();

        await sut.GetAsync(ApiUrl, [Pair("Authorization", "Bearer "), Pair("authorization", "Bearer token-2")]);

        var sent = Assert.Single(_handler.Requests);
        Assert.Equal("Bearer token-2", Assert.Single(sent.Headers).Value);
    }

    /// <summary>
    /// The content type is given twice, as the argument application/octet-stream and as a
    /// lower-case header. The header must replace the argument's value and not be added next to it.
    /// </summary>
    [Fact]
    public async Task PostRawAsync_ContentTypeAmongHeaders_CallerValueWins()
    {
        using var sut = CreateSut();

        await sut.PostRawAsync(ApiUrl, [1, 2], "application/octet-stream", [Pair("content-type", "application/json")]);

        Assert.Equal("application/json", Assert.Single(_handler.Requests).Header("Content-Type"));
    }

    [Fact]
    public async Task GetAsync_ReplyHeaders_ReadWithoutRegardToCaseIncludingDateAndContentHeaders()
    {
        // HttpResponseMessage keeps Date among the reply headers and Content-Type among the
        // content headers, so the result has to merge both sets into one lookup. The repeated
        // x-multi must come back joined as "a, b".
        _handler.Answer("GET", ApiUrl, HttpStatusCode.OK, "{\"code\":6000}",
            ("Date", "Tue, 14 Nov 2023 22:13:20 GMT"), ("tk", "token-1"), ("st", "c3Q="), ("Content-Type", "application/json; charset=utf-8"),
            ("x-multi", "a"), ("x-multi", "b"));
        using var sut = CreateSut();

        var response = await sut.GetAsync(ApiUrl);

        Assert.Equal(WebResultKind.Success, response.Kind);
        Assert.Equal(200, response.StatusCode);
        Assert.Equal("Tue, 14 Nov 2023 22:13:20 GMT", response.GetHeader("date"));
        Assert.Equal("Tue, 14 Nov 2023 22:13:20 GMT", response.Headers["DATE"]);
        Assert.Equal("token-1", response.GetHeader("TK"));
        Assert.Equal("c3Q=", response.GetHeader("St"));
        Assert.Equal("application/json; charset=utf-8", response.GetHeader("content-type"));
        Assert.Equal("a, b", response.GetHeader("X-Multi"));
        Assert.Null(response.GetHeader("absent"));
        Assert.Equal("{\"code\":6000}", response.Text);
    }

    /// <summary>
    /// The first row starts with the UTF-8 byte order mark, which must not show up in the text. The
    /// lone byte 0xE9 is "é" only when the announced charset is honoured, as it is not valid UTF-8.
    /// An unknown charset name must fall back to a usable decoding and not fail the call.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x7B, 0x7D }, "application/json", "{}")]
    [InlineData(new byte[] { 0xE4, 0xB8, 0xAD }, null, "中")]
    [InlineData(new byte[] { 0xE9 }, "text/plain; charset=iso-8859-1", "é")]
    [InlineData(new byte[] { 0x6F, 0x6B }, "text/plain; charset=no-such-charset", "ok")]
    public async Task Text_ReplyCharset_DecodedAndByteOrderMarkDropped(byte[] body, string? contentType, string expected)
    {
        _handler.Answer("GET", ApiUrl, _ => Task.FromResult(contentType is null
            ? RecordingHandler.Reply(HttpStatusCode.OK, body)
            : RecordingHandler.Reply(HttpStatusCode.OK, body, ("Content-Type", contentType))));
        using var sut = CreateSut();

        var response = await sut.GetAsync(ApiUrl);

        Assert.Equal(expected, response.Text);
        // Only Text drops the byte order mark; Bytes still holds the body exactly as received.
        Assert.Equal(body, response.Bytes);
    }

    /// <summary>
    /// Kind separates 2xx from other statuses, and a 302 counts as a ProtocolError. FailureReason
    /// stays None in every row, because it describes transport trouble and here a reply did arrive.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, WebResultKind.Success)]
    [InlineData(HttpStatusCode.NoContent, WebResultKind.Success)]
    [InlineData(HttpStatusCode.Found, WebResultKind.ProtocolError)]
    [InlineData(HttpStatusCode.NotFound, WebResultKind.ProtocolError)]
    [InlineData(HttpStatusCode.InternalServerError, WebResultKind.ProtocolError)]
    public async Task GetAsync_ReplyStatus_KindFollowsStatusAndKeepsBody(HttpStatusCode status, WebResultKind kind)
    {
        _handler.Answer("GET", ApiUrl, status, "body text", ("Date", "Tue, 14 Nov 2023 22:13:20 GMT"));
        using var sut = CreateSut();

        var response = await sut.GetAsync(ApiUrl);

        Assert.Equal(kind, response.Kind);
        Assert.Equal((int)status, response.StatusCode);
        Assert.Equal(WebFailureReason.None, response.FailureReason);
        Assert.Equal("body text", response.Text);
        Assert.NotNull(response.GetHeader("date"));
        if (kind == WebResultKind.ProtocolError)
        {
            // The error text has to name the status in plain digits, for example "404".
            Assert.Contains(((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture), response.ErrorText, StringComparison.Ordinal);
        }
        else
        {
            Assert.Null(response.ErrorText);
        }
    }

    /// <summary>
    /// For ConnectionError the socket code decides the reason, so refused, reset and unreachable
    /// can be told apart. The other errors are recognised without a socket code, and ResponseEnded
    /// is reported as ConnectionReset.
    /// </summary>
    public static TheoryData<HttpRequestError, SocketError?, WebFailureReason> TransportFailures => new()
    {
        { HttpRequestError.NameResolutionError, SocketError.HostNotFound, WebFailureReason.NameResolution },
        { HttpRequestError.NameResolutionError, null, WebFailureReason.NameResolution },
        { HttpRequestError.ConnectionError, SocketError.ConnectionRefused, WebFailureReason.ConnectionRefused },
        { HttpRequestError.ConnectionError, SocketError.ConnectionReset, WebFailureReason.ConnectionReset },
        { HttpRequestError.ConnectionError, SocketError.NetworkUnreachable, WebFailureReason.Unreachable },
        { HttpRequestError.SecureConnectionError, null, WebFailureReason.SecureConnection },
        { HttpRequestError.ResponseEnded, null, WebFailureReason.ConnectionReset },
        { HttpRequestError.InvalidResponse, null, WebFailureReason.InvalidResponse },
        { HttpRequestError.Unknown, null, WebFailureReason.Other },
    };

    [Theory]
    [MemberData(nameof(TransportFailures))]
    public async Task GetAsync_TransportThrows_ConnectionErrorNamesTheCause(HttpRequestError error, SocketError? socketError, WebFailureReason reason)
    {
        // Rows without a socket error get no inner exception, so the reason can come only from the
        // HttpRequestError.
        var inner = socketError is { } code ? new SocketException((int)code) : null;
        _handler.Answer("GET", ApiUrl, _ => throw new HttpRequestException(error, "transport failed", inner));
        using var sut = CreateSut();

        var response = await sut.GetAsync(ApiUrl, timeout: _nineSeconds);

        Assert.Equal(WebResultKind.ConnectionError, response.Kind);
        Assert.Equal(reason, response.FailureReason);
        // Zero means that no status line ever arrived; Headers is then empty rather than null, so
        // callers can still look things up.
        Assert.Equal(0, response.StatusCode);
        Assert.False(string.IsNullOrEmpty(response.ErrorText));
        Assert.Empty(response.Headers);
    }

    /// <summary>
    /// The status is known before the body breaks, so the result combines a ConnectionError with
    /// status 200. A status of 200 alone therefore does not mean success; Kind has to be checked.
    /// </summary>
    [Fact]
    public async Task GetAsync_BodyCutOffAfterStatus_ConnectionErrorKeepsStatus()
    {
        _handler.Answer("GET", ApiUrl, _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StreamContent(new BrokenBodyStream(stall: false)),
        }));
        using var sut = CreateSut();

        var response = await sut.GetAsync(ApiUrl);

        Assert.Equal(WebResultKind.ConnectionError, response.Kind);
        Assert.Equal(WebFailureReason.ConnectionReset, response.FailureReason);
        Assert.Equal(200, response.StatusCode);
    }

    [Fact]
    public async Task GetAsync_ReplyAnnouncesMoreThanTheLimit_ConnectionErrorWithoutReadingIt()
    {
        _handler.Answer("GET", ApiUrl, _ =>
        {
            var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new BrokenBodyStream(stall: true)) };
            // One byte over the limit, announced on a body that stalls when read: the refusal has
            // to come from the header alone, or the call would hang. The 1L makes the sum a long,
            // so it cannot overflow an int.
            response.Content.Headers.ContentLength = WebRequests.MaxReplyBytes + 1L;
            return Task.FromResult(response);
        });
        using var sut = CreateSut();

        var response = await sut.GetAsync(ApiUrl);

        Assert.Equal(WebResultKind.ConnectionError, response.Kind);
        Assert.Equal(WebFailureReason.ReplyTooLarge, response.FailureReason);
        Assert.Equal(200, response.StatusCode);
    }

    /// <summary>
    /// The two rows sit on either side of the nine-second limit: after 8999 ms the reply is still
    /// accepted, at 9000 ms the call has timed out.
    /// </summary>
    [Theory]
    [InlineData(8999, WebResultKind.Success)]
    [InlineData(9000, WebResultKind.ConnectionError)]
    public async Task GetAsync_NoAnswerYet_TimesOutOnTheInjectedClock(int advanceMs, WebResultKind kind)
    {
        // Asynchronous continuations keep TrySetResult from running the client's remaining work
        // inline on the test's thread.
        var answer = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        _handler.Answer("GET", ApiUrl, token => answer.Task.WaitAsync(token));
        using var sut = CreateSut();

        var pending = sut.GetAsync(ApiUrl, timeout: _nineSeconds);
        // This relies on GetAsync having started its timer before it returns the pending task; a
        // timer started later would miss the advance.
        _time.Advance(TimeSpan.FromMilliseconds(advanceMs));
        // In the 9000 ms row this reply comes after the time-out, and it must not turn the result
        // into a success.
        answer.TrySetResult(RecordingHandler.Reply(HttpStatusCode.OK, [1]));
        var response = await Bounded(pending);

        Assert.Equal(kind, response.Kind);
        Assert.Equal(kind == WebResultKind.Success ? WebFailureReason.None : WebFailureReason.TimedOut, response.FailureReason);
    }

    [Fact]
    public async Task GetAsync_BodyStallsAfterHeaders_TimeOutCoversTheBody()
    {
        var body = new BrokenBodyStream(stall: true);
        _handler.Answer("GET", ApiUrl, _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(body) }));
        using var sut = CreateSut();

        var pending = sut.GetAsync(ApiUrl, timeout: _nineSeconds);
        // Waiting for the first read makes sure the headers are done before the clock moves, so
        // the time-out falls in the body phase. The 200 kept in the result confirms it.
        await body.ReadStarted;
        _time.Advance(_nineSeconds);
        var response = await Bounded(pending);

        Assert.Equal(WebResultKind.ConnectionError, response.Kind);
        Assert.Equal(WebFailureReason.TimedOut, response.FailureReason);
        Assert.Equal(200, response.StatusCode);
    }

    [Fact]
    public async Task GetAsync_CallerCancels_ThrowsOperationCanceled()
    {
        // ContinueWith also runs after a cancelled delay, so this handler answers with an ordinary
        // reply once the token fires. The client must still report the cancellation and not that
        // reply.
        _handler.Answer("GET", ApiUrl, token => Task.Delay(Timeout.Infinite, token).ContinueWith(_ => new HttpResponseMessage(), TaskScheduler.Default));
        using var sut = CreateSut();
        using var cancel = new CancellationTokenSource();

        var pending = sut.GetAsync(ApiUrl, timeout: _nineSeconds, cancellationToken: cancel.Token);
        await cancel.CancelAsync();

        // A cancellation by the caller is thrown, unlike a time-out, which comes back as a
        // WebResult. ThrowsAny also accepts the derived TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
    }

    [Fact]
    public async Task GetAsync_CallerContextNeverRunsWork_StillCompletes()
    {
        // Replying from a pool thread gives the client's awaits something to wait for.
        _handler.Answer("GET", ApiUrl, _ => Task.Run(() => RecordingHandler.Reply(HttpStatusCode.OK, [1, 2, 3])));
        using var sut = CreateSut();
        var previous = SynchronizationContext.Current;
        Task<WebResult> pending;

        // Work posted to this context is dropped. If an await in the client captured it, the rest
        // of the call would never run and Bounded would end the test with a TimeoutException.
        SynchronizationContext.SetSynchronizationContext(new HeldContext());
        try
        {
            pending = sut.GetAsync(ApiUrl, timeout: _nineSeconds);
        }
        finally
        {
            // Restored before the test awaits anything, because the test's own continuation would
            // otherwise be dropped as well.
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        var response = await Bounded(pending);

        Assert.True(response.IsSuccess);
        Assert.Equal([1, 2, 3], response.Bytes);
    }

    /// <summary>
    /// Being absolute is not enough: on Unix .NET reads "/goods/a.png" as an absolute file URI, so
    /// the scheme has to be checked too. The refusal is returned as InvalidRequest, not thrown, and
    /// nothing may reach the handler.
    /// </summary>
    [Theory]
    [InlineData("file:///tmp/cache/123.png")]
    [InlineData("ftp://pictures.test/a.png")]
    [InlineData("/goods/a.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public async Task DownloadPictureAsync_NotAnAbsoluteHttpUrl_RefusedWithoutSending(string url)
    {
        using var sut = CreateSut();

        var picture = await sut.DownloadPictureAsync(url);
        var get = await sut.GetAsync(url);

        Assert.Equal(WebResultKind.InvalidRequest, picture.Kind);
        Assert.Equal(WebResultKind.InvalidRequest, get.Kind);
        Assert.Empty(_handler.Requests);
    }

    /// <summary>
    /// A line break in a value would end the header on the wire and begin another, and a space is
    /// not allowed in a header name. Content-Type belongs to a body, which a GET does not have
    /// here.
    /// </summary>
    [Theory]
    [InlineData("x-bad", "a\r\nInjected: 1")]
    [InlineData("x-bad", "a\nb")]
    [InlineData("bad name", "value")]
    [InlineData("Content-Type", "text/plain")]
    public async Task GetAsync_HeaderThatCannotBeSentSafely_RefusedWithoutSending(string name, string value)
    {
        using var sut = CreateSut();

        var response = await sut.GetAsync(ApiUrl, [Pair(name, value)]);

        Assert.Equal(WebResultKind.InvalidRequest, response.Kind);
        Assert.Empty(_handler.Requests);
    }

    [Fact]
    public async Task DownloadPictureAsync_Png_ReadsSizeAndSendsOnlyTheGivenHeaders()
    {
        const string url = "https://pictures.test/goods/1.png";
        var png = TestPng.Header(300, 120);
        _handler.Answer("GET", url, _ => Task.FromResult(RecordingHandler.Reply(HttpStatusCode.OK, png, ("Content-Type", "image/png"))));
        using var sut = CreateSut();

        var response = await sut.DownloadPictureAsync(url, [Pair("user-agent", "Mozilla/5.0 (Windows NT 10.0; Win64; x64)")]);

        Assert.True(response.IsSuccess);
        Assert.Equal(new PictureSize(300, 120), response.PngSize);
        Assert.Equal(png, response.Bytes);
        var sent = Assert.Single(_handler.Requests);
        Assert.Equal("Mozilla/5.0 (Windows NT 10.0; Win64; x64)", sent.Header("User-Agent"));
        // The single header shows that the client adds none of its own to a picture request.
        Assert.Single(sent.Headers);
    }

    /// <summary>
    /// PngSize must be null for a picture that is not a PNG, while the download still succeeds and
    /// keeps its bytes.
    /// </summary>
    [Fact]
    public async Task DownloadPictureAsync_Jpeg_BytesWithoutSize()
    {
        const string url = "http://pictures.test/goods/2.jpg";
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0xFF, 0xD9];
        _handler.Answer("GET", url, _ => Task.FromResult(RecordingHandler.Reply(HttpStatusCode.OK, jpeg)));
        using var sut = CreateSut();

        var response = await sut.DownloadPictureAsync(url);

        Assert.True(response.IsSuccess);
        Assert.Null(response.PngSize);
        Assert.Equal(jpeg, response.Bytes);
    }

    [Fact]
    public async Task GetAsync_DefaultTransportGetsRedirect_NotFollowed()
    {
        // Port 0 lets the system pick a free port, which is read back after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Location points back at this listener, which serves one connection only, so a client
        // that followed the redirect would not end up with the 302 checked below.
        var serve = ServeOnceAsync(listener, $"HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:{port}/elsewhere\r\nDate: Tue, 14 Nov 2023 22:13:20 GMT\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        using var sut = new WebRequests();

        var response = await sut.GetAsync($"http://127.0.0.1:{port}/start", timeout: TimeSpan.FromSeconds(10));
        var requestLine = await serve.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(WebResultKind.ProtocolError, response.Kind);
        Assert.Equal(302, response.StatusCode);
        Assert.Equal("Tue, 14 Nov 2023 22:13:20 GMT", response.GetHeader("date"));
        // The space after the path makes sure that the path ends there.
        Assert.StartsWith("GET /start ", requestLine, StringComparison.Ordinal);
    }

    [Fact]
    public async Task GetAsync_DefaultTransportToClosedPort_ConnectionRefused()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Stopping the listener leaves a port on which nothing listens, so the system refuses the
        // connection.
        listener.Stop();
        using var sut = new WebRequests();

        var response = await sut.GetAsync($"http://127.0.0.1:{port}/", timeout: TimeSpan.FromSeconds(10));

        Assert.Equal(WebResultKind.ConnectionError, response.Kind);
        Assert.Equal(WebFailureReason.ConnectionRefused, response.FailureReason);
    }

    /// <summary>
    /// Only the virtual clock should end these waits; the bound turns a time-out measured on the
    /// wrong clock into a failure instead of a quiet real-time wait.
    /// </summary>
    private static Task<WebResult> Bounded(Task<WebResult> pending) => pending.WaitAsync(TimeSpan.FromSeconds(5));

    private static KeyValuePair<string, string> Pair(string key, string value) => KeyValuePair.Create(key, value);

    /// <summary>Accepts one connection, answers <paramref name="reply"/> and hands back the request line.</summary>
    private static async Task<string> ServeOnceAsync(TcpListener listener, string reply)
    {
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var received = new StringBuilder();
        var buffer = new byte[4096];
        // The request may arrive in several reads, so they are gathered until the blank line that
        // ends the headers. Closing a socket with unread input can reset the connection and lose
        // the reply.
        while (!received.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer);
            // A read of zero bytes means the client closed its side; without the break the loop
            // would spin forever.
            if (read == 0)
            {
                break;
            }

            received.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
        return received.ToString().Split("\r\n")[0];
    }

    private WebRequests CreateSut() => new(_handler, _time);

    /// <summary>A caller's context that is never pumped, like the engine's between ticks.</summary>
    private sealed class HeldContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
        }

        /// <summary>
        /// Throwing makes a blocking hand-over visible at once, where silently dropping it would
        /// hide it.
        /// </summary>
        public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();
    }
}
