using System.Runtime.InteropServices;
using Orvio.Desktop.Services;
using Orvio.Desktop.Text;
using Orvio.LocalServer;
using Orvio.LocalServer.Storage;

namespace Orvio.Desktop;

/// <summary>
/// Puts the program together: the data folder, the hand-over of links to a running program, the
/// fonts, the stand-in server, the engine with the desktop services, and the window; then calls
/// the application's entry and runs until the window closes.
/// </summary>
public static class DesktopHost
{
    /// <summary>The design resolution every page is laid out in: a portrait phone screen.</summary>
    public static readonly System.Numerics.Vector2 DesignSize = new(720, 1280);

    private static readonly TimeSpan _serverStopCap = TimeSpan.FromSeconds(5);

    /// <summary>Runs the program; answers the process exit code (0, or 1 when it could not run).</summary>
    public static int Run(LaunchOptions launch, IApplicationEntry entry, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(entry);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(launch.DataPath);
            }
            else
            {
                DataFolder.Prepare(launch.DataPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"Orvio.Desktop: cannot use the data folder {launch.DataPath}: {e.Message}");
            return 1;
        }

        // One program per data folder: two would write the same save file.
        var socketPath = Path.Combine(launch.DataPath, "ipc", "link.sock");
        if (!OperatingSystem.IsWindows() && LinkChannel.TrySend(socketPath, launch.Link ?? string.Empty))
        {
            if (launch.Link is null)
            {
                error.WriteLine($"Orvio.Desktop: Orvio already runs with the data folder {launch.DataPath}");
                return 1;
            }

            output.WriteLine("Orvio.Desktop: the link was handed to the running program");
            return 0;
        }

        var files = new FontLocator().Locate(launch.FontPath, out var fontError);
        if (files is null)
        {
            error.WriteLine("Orvio.Desktop: " + fontError);
            return 1;
        }

        try
        {
            FontLibrary.Check(files);
        }
        catch (InvalidDataException e)
        {
            error.WriteLine("Orvio.Desktop: " + e.Message);
            return 1;
        }

        // Without a display SDL falls back to drivers that show nothing and the program would run unseen.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            error.WriteLine("Orvio.Desktop: there is no display to open the window on (DISPLAY is not set; xvfb-run gives a virtual one)");
            return 1;
        }

        // A display that cannot be reached must fail, not fall back to a driver that shows nothing.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
        {
            SdlNative.SetHint("SDL_VIDEODRIVER", string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "wayland" : "x11");
        }

        // The fonts load and the server starts while the window opens.
        var fontsLoading = Task.Run(() => FontLibrary.Load(files));
        var server = launch.LocalServer ? StartServer(launch.DataPath) : null;
        var log = new EngineLog();
        var overlay = new DesktopOverlay();
        var services = new DesktopServices(launch, log, TimeProvider.System, overlay, Path.Combine(AppContext.BaseDirectory, "assets", "audio"));
        using var channel = OperatingSystem.IsWindows() ? null : LinkChannel.Listen(socketPath, services.DesktopDeepLinks.Raise, log);
        using var heapTrim = NativeHeapTrim.Start();
        GameEngine? engine = null;
        LocalServerHost? host = null;
        OrvioGame? game = null;
        try
        {
            game = new OrvioGame(DesignSize, launch, window =>
            {
                var fonts = fontsLoading.GetAwaiter().GetResult();
                var options = launch;
                if (server is not null)
                {
                    try
                    {
                        host = server.GetAwaiter().GetResult();
                        options = launch with { ApiHost = host.BaseAddress };
                    }
                    catch (Exception e) when (e is DatabaseStartException or InvalidDataException or IOException or UnauthorizedAccessException)
                    {
                        error.WriteLine("Orvio.Desktop: the stand-in server cannot start: " + e.Message.ReplaceLineEndings(" "));
                        return null;
                    }
                }

                engine = new GameEngine(new EngineOptions
                {
                    Services = services,
                    TextMeasurer = fonts,
                    Log = log,
                    DataPath = launch.DataPath,
                    PhoneClock = TimeProvider.System,
                    ScreenSize = DesignSize,
                    SaveInBackground = true,
                });
                overlay.Attach(engine);
                engine.Run(services.DesktopAlarms.Resume);
                engine.Run(() => entry.Start(engine, options, window.ExitNow));
                return new WindowContent(engine, fonts, services.Clipboard);
            });
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            game.Run();
            return game.ExitCode;

            void Stop(PosixSignalContext signal)
            {
                // Closing through the game runs the quit callbacks, so the stores save.
                signal.Cancel = true;
                game.ExitNow();
            }
        }
        catch (Exception e) when (game is not { IsRunning: true } && IsWindowFailure(e))
        {
            error.WriteLine($"Orvio.Desktop: cannot open the window on the display '{Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}': {e.Message}");
            return 1;
        }
        finally
        {
            game?.Dispose();
            engine?.Dispose();
            services.DesktopAudio.Dispose();
            if (fontsLoading.IsCompletedSuccessfully)
            {
                fontsLoading.Result.Dispose();
            }

            // A server that started while the window failed to open is stopped too.
            if (host is null && server is { IsCompletedSuccessfully: true })
            {
                host = server.Result;
            }

            host?.DisposeAsync().AsTask().Wait(_serverStopCap);
        }
    }

    private static Task<LocalServerHost> StartServer(string dataPath)
    {
        // Kept in the data folder beside the save file, so the user the program registered is still known next time;
        // the earlier version's state file is imported into it once.
        return Task.Run(() => LocalServerHost.StartAsync(new LocalServerOptions
        {
            Port = 0,
            Database = ServerDatabase.Sqlite(Path.Combine(dataPath, "server.db")),
            ImportStateFile = Path.Combine(dataPath, "local-server", "state.json"),
            AppId = Orvio.Core.Settings.AppId,
        }));
    }

    // What SDL and the graphics device throw when no window or OpenGL context can be had.
    private static bool IsWindowFailure(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or DllNotFoundException or InvalidOperationException or PlatformNotSupportedException;
}
