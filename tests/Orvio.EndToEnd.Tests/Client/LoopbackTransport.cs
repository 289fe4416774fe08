using System.Diagnostics;

namespace Orvio.EndToEnd.Tests.Client;

/// <summary>
/// The client's transport for tests on virtual time against the real stand-in server: real
/// sockets underneath, but a finished transfer is handed to the client only between frames
/// (<see cref="BeforeFrame"/>), and while a request is young the frames wait for it. So virtual
/// time does not race ahead of a reply that is merely on its way, and a time-out on engine
/// time fires only for a request the server really holds back.
/// </summary>
internal sealed class LoopbackTransport : DelegatingHandler
{
    private readonly object _gate = new();
    private readonly List<InFlight> _inFlight = [];
    private readonly Queue<Action> _ready = new();
    private readonly List<SentRequest> _sent = [];

    public LoopbackTransport()
        : base(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
    }

    /// <summary>A request unanswered for this long (real time) is taken as held by the server, and frames go on without it.</summary>
    public TimeSpan HeldAfter { get; init; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Every try the client made, in order.</summary>
    public IReadOnlyList<SentRequest> Sent
    {
        get
        {
            lock (_gate)
            {
                return [.. _sent];
            }
        }
    }

    /// <summary>The server went back to work on what it held (a delay of its own ended): every open request counts as young again.</summary>
    public void ServerWoke()
    {
        lock (_gate)
        {
            var now = Stopwatch.GetTimestamp();
            foreach (var request in _inFlight)
            {
                request.SinceTimestamp = now;
            }
        }
    }

    /// <summary>Waits (bounded) for young transfers to finish, then hands every finished one to the client.</summary>
    public void BeforeFrame()
    {
        lock (_gate)
        {
            while (true)
            {
                var now = Stopwatch.GetTimestamp();
                var wait = TimeSpan.MaxValue;
                foreach (var request in _inFlight)
                {
                    var left = HeldAfter - Stopwatch.GetElapsedTime(request.SinceTimestamp, now);
                    if (left > TimeSpan.Zero && left < wait)
                    {
                        wait = left;
                    }
                }

                if (wait == TimeSpan.MaxValue)
                {
                    break;
                }

                Monitor.Wait(_gate, wait);
            }
        }

        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            while (true)
            {
                Action next;
                lock (_gate)
                {
                    if (!_ready.TryDequeue(out next!))
                    {
                        return;
                    }
                }

                next();
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = request.Headers.NonValidated.ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
        var entry = new InFlight(Stopwatch.GetTimestamp());
        lock (_gate)
        {
            _sent.Add(new SentRequest(request.Method.Method, request.RequestUri!, headers, GameEngineSeconds()));
            _inFlight.Add(entry);
        }

        // Once the client gives up on it, the request is expected to end promptly again.
        var restart = cancellationToken.Register(() =>
        {
            lock (_gate)
            {
                entry.SinceTimestamp = Stopwatch.GetTimestamp();
            }
        });

        var handedOver = new TaskCompletionSource<HttpResponseMessage>();
        Transfer().ContinueWith(static _ => { }, TaskScheduler.Default);
        return handedOver.Task;

        async Task Transfer()
        {
            Action deliver;
            try
            {
                var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
                await response.Content.LoadIntoBufferAsync(cancellationToken).ConfigureAwait(false);
                deliver = () => handedOver.TrySetResult(response);
            }
            catch (OperationCanceledException)
            {
                deliver = () => handedOver.TrySetCanceled();
            }
            catch (Exception exception)
            {
                deliver = () => handedOver.TrySetException(exception);
            }

            await restart.DisposeAsync().ConfigureAwait(false);
            lock (_gate)
            {
                _inFlight.Remove(entry);
                _ready.Enqueue(deliver);
                Monitor.PulseAll(_gate);
            }
        }
    }

    private static double GameEngineSeconds() => Orvio.Engine.GameEngine.CurrentOrNull?.RealTimeSinceStartup ?? 0;

    private sealed class InFlight(long sinceTimestamp)
    {
        public long SinceTimestamp { get; set; } = sinceTimestamp;
    }
}
