using System.Net;
using System.Net.Sockets;
using System.Text;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

/// <summary>
/// An in-process API server for the client's tests: records every request as the transport saw
/// it (with the engine time it arrived) and answers through <see cref="Respond"/>, by default
/// an empty success envelope.
/// </summary>
/// <remarks>
/// An answer that is not ready at once (a hang ended by a time-out, a reply released later)
/// would finish on whatever thread completed it while frames race on, so virtual time would pass
/// by an unknown amount before the client saw it. Such answers are kept with their request and
/// handed over by <see cref="Flush"/>, on the test's thread, before the next frame: the client
/// then sees them exactly one frame after they happened, however busy the machine is. Drive the
/// engine with <see cref="RunUntil"/> or with a harness whose frames call <see cref="Flush"/>.
/// </remarks>
internal sealed class ApiStub : HttpMessageHandler
{
    private readonly object _gate = new();
    private readonly List<ApiCall> _calls = [];
    private readonly List<(Task<HttpResponseMessage> Answer, TaskCompletionSource<HttpResponseMessage> HandedOver)> _inFlight = [];

    public Func<ApiCall, CancellationToken, Task<HttpResponseMessage>> Respond { get; set; } = (_, _) => Task.FromResult(Envelope(6000));

    public IReadOnlyList<ApiCall> Calls
    {
        get
        {
            lock (_gate)
            {
                return [.. _calls];
            }
        }
    }

    /// <summary>An envelope reply with HTTP 200; <paramref name="recordsJson"/> is written as it is.</summary>
    public static HttpResponseMessage Envelope(int code, string msg = "ok", string recordsJson = "null", params (string Name, string Value)[] headers) =>
        Text($$"""{"code":{{code}},"msg":"{{msg}}","records":{{recordsJson}}}""", HttpStatusCode.OK, headers);

    public static HttpResponseMessage Text(string body, HttpStatusCode status = HttpStatusCode.OK, params (string Name, string Value)[] headers)
    {
        var response = new HttpResponseMessage(status) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        response.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json; charset=utf-8");
        foreach (var (name, value) in headers)
        {
            if (!response.Headers.TryAddWithoutValidation(name, value))
            {
                response.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return response;
    }

    /// <summary>The connection is refused: no HTTP status ever arrives.</summary>
    public static Task<HttpResponseMessage> Refuse() =>
        Task.FromException<HttpResponseMessage>(new HttpRequestException("Connection refused", new SocketException((int)SocketError.ConnectionRefused)));

    /// <summary>No answer until the client gives up (its time-out, or its page going away).</summary>
    public static Task<HttpResponseMessage> Hang(CancellationToken cancellationToken)
    {
        var answer = new TaskCompletionSource<HttpResponseMessage>();
        cancellationToken.Register(() => answer.TrySetCanceled(cancellationToken));
        return answer.Task;
    }

    /// <summary>Hands the answers that became ready over to the client; outside any context, so the client's transport finishes on this thread.</summary>
    /// <remarks>
    /// Readiness is read from the answers themselves, not from a continuation of theirs: a
    /// continuation of a reply the test released may still wait for a pool thread.
    /// </remarks>
    public void Flush()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            while (TakeReady() is { Count: > 0 } ready)
            {
                foreach (var (answer, handedOver) in ready)
                {
                    Copy(answer, handedOver);
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs frames, handing ready answers over before each, until <paramref name="condition"/> holds.</summary>
    public void RunUntil(EngineHarness harness, Func<bool> condition, string what, TimeSpan? max = null)
    {
        var limit = max ?? TimeSpan.FromSeconds(10);
        var elapsed = TimeSpan.Zero;
        Flush();
        while (!condition())
        {
            if (elapsed >= limit)
            {
                throw new TimeoutException($"Expected {what} within {limit.TotalSeconds:0.###} s of virtual time; it never happened.");
            }

            harness.Step();
            elapsed += harness.Frame;
            Flush();
        }
    }

    public void RunFor(EngineHarness harness, double seconds)
    {
        var end = harness.Engine.RealTimeSinceStartup + seconds;
        RunUntil(harness, () => harness.Engine.RealTimeSinceStartup >= end, "time to pass", TimeSpan.FromSeconds(seconds + 1));
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = request.Headers.NonValidated.Select(h => (h.Key, string.Join(", ", h.Value))).ToList();
        byte[]? body = null;
        if (request.Content is not null)
        {
            headers.AddRange(request.Content.Headers.NonValidated.Select(h => (h.Key, string.Join(", ", h.Value))));

            // The client's bodies are byte arrays: read at once.
            body = request.Content.ReadAsByteArrayAsync(cancellationToken).GetAwaiter().GetResult();
        }

        var call = new ApiCall(request.Method.Method, request.RequestUri!, headers, body, GameEngine.CurrentOrNull?.RealTimeSinceStartup ?? 0);
        lock (_gate)
        {
            _calls.Add(call);
        }

        var answer = Respond(call, cancellationToken);
        if (answer.IsCompleted)
        {
            return answer;
        }

        var handedOver = new TaskCompletionSource<HttpResponseMessage>();
        lock (_gate)
        {
            _inFlight.Add((answer, handedOver));
        }

        return handedOver.Task;
    }

    // In the order the requests were made, so that two answers ready by the same frame reach the
    // client in an order that does not depend on the machine.
    private List<(Task<HttpResponseMessage> Answer, TaskCompletionSource<HttpResponseMessage> HandedOver)> TakeReady()
    {
        lock (_gate)
        {
            var ready = new List<(Task<HttpResponseMessage>, TaskCompletionSource<HttpResponseMessage>)>();
            var waiting = 0;
            for (var i = 0; i < _inFlight.Count; i++)
            {
                var flight = _inFlight[i];

                // One look at each answer: one that ends meanwhile stays for the next hand-over.
                if (flight.Answer.IsCompleted)
                {
                    ready.Add(flight);
                }
                else
                {
                    _inFlight[waiting++] = flight;
                }
            }

            _inFlight.RemoveRange(waiting, _inFlight.Count - waiting);
            return ready;
        }
    }

    private static void Copy(Task<HttpResponseMessage> from, TaskCompletionSource<HttpResponseMessage> to)
    {
        if (from.IsCanceled)
        {
            to.TrySetCanceled();
        }
        else if (from.Exception is { } failure)
        {
            to.TrySetException(failure.InnerExceptions);
        }
        else
        {
            to.TrySetResult(from.Result);
        }
    }
}
