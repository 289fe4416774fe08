using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Orvio.Desktop;

/// <summary>
/// How a second launch hands its --link to the program already running on the same data folder:
/// a Unix domain socket in a folder only the user may enter, and a check that the caller is the
/// same user. One line of text each way: the link, then "ok".
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class LinkChannel : IDisposable
{
    public const int MaxMessageBytes = 8192;

    private static readonly TimeSpan _ioTimeout = TimeSpan.FromSeconds(3);
    private static readonly byte[] _ok = "ok\n"u8.ToArray();

    private readonly Socket _listener;
    private readonly string _path;
    private readonly Action<string> _onLink;
    private readonly EngineLog _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    private LinkChannel(Socket listener, string path, Action<string> onLink, EngineLog log)
    {
        _listener = listener;
        _path = path;
        _onLink = onLink;
        _log = log;
        _loop = Task.Run(AcceptLoopAsync);
    }

    /// <summary>
    /// Hands <paramref name="message"/> (a link, or empty to ask only whether one runs) to a running
    /// program. False when none listens there.
    /// </summary>
    public static bool TrySend(string socketPath, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!File.Exists(socketPath))
        {
            return false;
        }

        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        using var timeout = new CancellationTokenSource(_ioTimeout);
        try
        {
            socket.ConnectAsync(new UnixDomainSocketEndPoint(socketPath), timeout.Token).AsTask().GetAwaiter().GetResult();
            socket.Send(Encoding.UTF8.GetBytes(message + "\n"));
            var reply = new byte[_ok.Length];
            var read = 0;
            while (read < reply.Length)
            {
                var n = socket.ReceiveAsync(reply.AsMemory(read), SocketFlags.None, timeout.Token).AsTask().GetAwaiter().GetResult();
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            return read == reply.Length && reply.AsSpan().SequenceEqual(_ok);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException or ArgumentException)
        {
            // ArgumentException: a path too long for a socket address; no program can listen there.
            return false;
        }
    }

    /// <summary>Listens for handed-over links; null (and a log line) when the socket cannot be made.</summary>
    public static LinkChannel? Listen(string socketPath, Action<string> onLink, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(onLink);
        ArgumentNullException.ThrowIfNull(log);
        var folder = Path.GetDirectoryName(socketPath)!;
        Socket? listener = null;
        try
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            // A socket file left by a program that did not end cleanly answers nobody.
            File.Delete(socketPath);
            listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(4);
            return new LinkChannel(listener, socketPath, onLink, log);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            listener?.Dispose();
            log.Warning($"Links from a second launch cannot be received ({socketPath}): {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try
        {
            _loop.Wait(_ioTimeout);
        }
        catch (AggregateException)
        {
            // The loop ends by its socket being closed under it.
        }

        try
        {
            File.Delete(_path);
        }
        catch (IOException)
        {
        }

        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                try
                {
                    await ServeAsync(client).ConfigureAwait(false);
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
                {
                    _log.Warning("A handed-over link could not be read: " + e.Message);
                }
            }
        }
    }

    private async Task ServeAsync(Socket client)
    {
        if (!IsSameUser(client))
        {
            _log.Warning("A link from another user was refused.");
            return;
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(_ioTimeout);
        var buffer = new byte[MaxMessageBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = await client.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, timeout.Token).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            length += n;
            if (buffer.AsSpan(0, length).Contains((byte)'\n'))
            {
                break;
            }
        }

        var end = buffer.AsSpan(0, length).IndexOf((byte)'\n');
        if (end < 0)
        {
            _log.Warning("A handed-over link was too long or cut short; it was ignored.");
            return;
        }

        var link = Encoding.UTF8.GetString(buffer, 0, end);
        await client.SendAsync(_ok, SocketFlags.None, timeout.Token).ConfigureAwait(false);
        if (link.Length > 0 && !link.Any(char.IsControl))
        {
            _onLink(link);
        }
    }

    private static bool IsSameUser(Socket client)
    {
        // struct ucred { pid_t pid; uid_t uid; gid_t gid; }
        const int solSocket = 1;
        const int soPeerCred = 17;
        Span<byte> credentials = stackalloc byte[12];
        try
        {
            if (client.GetRawSocketOption(solSocket, soPeerCred, credentials) < 12)
            {
                return false;
            }
        }
        catch (SocketException)
        {
            return false;
        }

        return BitConverter.ToUInt32(credentials[4..8]) == GetEffectiveUserId();
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();
}
