using System.Numerics;

namespace Orvio.Engine;

/// <summary>What an engine is made with; the host and the test harness fill it.</summary>
public sealed class EngineOptions
{
    public TimeProvider? PhoneClock { get; init; }

    public ITextMeasurer? TextMeasurer { get; init; }

    public EngineLog? Log { get; init; }

    public string? DataPath { get; init; }

    public PlatformServices? Services { get; init; }

    /// <summary>The HTTP transport; tests give an in-process handler. Default: sockets.</summary>
    public HttpMessageHandler? WebHandler { get; init; }

    /// <summary>
    /// Whether the program's save file is written by a background writer (the desktop program)
    /// rather than inside the saving call (tests, which step time and read the disk at once).
    /// </summary>
    public bool SaveInBackground { get; init; }

    public Vector2 ScreenSize { get; init; } = new(720, 1280);

    /// <summary>
    /// Between frames, a caller on another thread becomes the main thread instead of failing the
    /// main-thread check. For tests whose asynchronous set-up resumes on another thread; inside a
    /// frame the check stays strict.
    /// </summary>
    public bool MainThreadFollowsCaller { get; init; }
}
