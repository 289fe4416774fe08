/*
 * Exercises LinkChannel, which passes a link from one program to another over a Unix socket, here
 * with a socket under a temporary folder. A test usually listens through CreateSut, sends with the
 * static TrySend and then waits on a semaphore that the receiving callback releases. The callback
 * runs off the test's thread, so it adds to the shared list under a lock and releases the
 * semaphore only afterwards; the list is read once that wait has succeeded.
 */
using System.Runtime.Versioning;
using Orvio.Desktop.Services;
using Orvio.Desktop.Tests.Support;

namespace Orvio.Desktop.Tests;

/// <summary>Real Unix sockets in a temporary folder; every wait is bounded.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class LinkChannelTests : IDisposable
{
    /// <summary>
    /// Wait returns as soon as a link arrives, so only a failing test spends the ten seconds.
    /// </summary>
    private static readonly TimeSpan _cap = TimeSpan.FromSeconds(10);

    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new();
    private readonly List<string> _received = [];
    /// <summary>
    /// Starts at zero and is released once per link raised, so a wait that times out means none
    /// came.
    /// </summary>
    private readonly SemaphoreSlim _arrived = new(0);

    public void Dispose()
    {
        _folder.Dispose();
        _arrived.Dispose();
    }

    [Fact]
    public void TrySend_ToAListeningProgram_DeliversTheLink()
    {
        using var sut = CreateSut();

        var handed = LinkChannel.TrySend(SocketPath, "orvio://c?code=AB12&from=分享");

        Assert.True(handed);
        Assert.True(_arrived.Wait(_cap), "the link arrived");
        Assert.Equal(["orvio://c?code=AB12&from=分享"], _received);
    }

    [Fact]
    public void TrySend_IntoTheDeepLinkSource_ReachesItsSubscribersOffTheCallersThread()
    {
        // As the desktop host wires it: --link is the launch link, a second launch's link is raised.
        var source = new DesktopDeepLinkSource("orvio://biz?z=Focus&time=25");
        var threads = new List<int>();
        source.LinkActivated += link =>
        {
            // One lock covers both lists, so a link and the thread it came on are recorded
            // together.
            lock (_received)
            {
                _received.Add(link);
                threads.Add(Environment.CurrentManagedThreadId);
            }

            _arrived.Release();
        };
        using var channel = LinkChannel.Listen(SocketPath, source.Raise, _log);

        Assert.True(LinkChannel.TrySend(SocketPath, "http://s.orvio.example/jil5h?z=d&k=DRCD8M3Q&s=U9"));

        Assert.True(_arrived.Wait(_cap), "the link arrived");
        // The launch link stays as the constructor set it; raising a second link does not replace
        // it.
        Assert.Equal("orvio://biz?z=Focus&time=25", source.LaunchUrl);
        Assert.Equal(["http://s.orvio.example/jil5h?z=d&k=DRCD8M3Q&s=U9"], _received);

        // So the application must post it to its main thread before it touches anything.
        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(threads));
    }

    [Fact]
    public void TrySend_Empty_OnlyAsksWhetherOneRuns()
    {
        using var sut = CreateSut();

        Assert.True(LinkChannel.TrySend(SocketPath, string.Empty));
        // This wait must time out, so a passing run spends it in full; hence 200 ms and not the
        // cap.
        Assert.False(_arrived.Wait(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void TrySend_LinkWithControlCharacters_IsAnsweredButNotRaised()
    {
        using var sut = CreateSut();

        // A true result means that a listener answered, not that it accepted the link.
        Assert.True(LinkChannel.TrySend(SocketPath, "orvio://a\u0007b"));
        Assert.False(_arrived.Wait(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public void TrySend_NobodyListening_IsFalse()
    {
        Assert.False(LinkChannel.TrySend(SocketPath, "orvio://x"));

        // The call above had no file at the path; from here a plain file sits there, which must
        // not pass for a listener.
        Directory.CreateDirectory(Path.GetDirectoryName(SocketPath)!);
        File.WriteAllText(SocketPath, "left behind");

        Assert.False(LinkChannel.TrySend(SocketPath, "orvio://x"));
    }

    [Fact]
    public void Listen_SocketFileLeftBehind_ListensAnywayForTheUserAlone()
    {
        // The folder is made with default permissions, so the owner-only mode asserted below must
        // hold even for a folder that Listen found in place.
        Directory.CreateDirectory(Path.GetDirectoryName(SocketPath)!);
        File.WriteAllText(SocketPath, "left behind");

        using var sut = CreateSut();

        Assert.True(LinkChannel.TrySend(SocketPath, "orvio://after"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(SocketPath)!));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocketPath));
    }

    [Fact]
    public void Dispose_Listener_RemovesItsSocket()
    {
        var sut = CreateSut();

        sut.Dispose();

        Assert.False(File.Exists(SocketPath));
        Assert.False(LinkChannel.TrySend(SocketPath, "orvio://late"));
    }

    private string SocketPath => _folder.File("ipc/link.sock");

    /// <summary>
    /// Listen may return null; throwing here stops the test at the cause.
    /// </summary>
    private LinkChannel CreateSut() => LinkChannel.Listen(SocketPath, link =>
    {
        lock (_received)
        {
            _received.Add(link);
        }

        _arrived.Release();
    }, _log) ?? throw new InvalidOperationException("the channel did not listen");
}
