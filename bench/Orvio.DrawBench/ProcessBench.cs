using System.Diagnostics;
using System.Globalization;

namespace Orvio.DrawBench;

/// <summary>Measures the real program from outside: its idle cost and its time to the first frame.</summary>
public static class ProcessBench
{
    // Two points of the window as SDL centres it on the 1280x1024 virtual screen (518x922 at
    // 381,51), near its top-left corner and low on its right. The virtual screen is black until
    // the window shows its first frame; what the frame holds (the loading page's paper, or a
    // dialog already dimming it when no server answers) does not matter.
    private static readonly (int X, int Y)[] _windowPoints = [(384, 54), (885, 771)];

    /// <summary>CPU time of the whole process over a span of idle seconds, as a share of one core (from /proc).</summary>
    public static string Idle(int seconds, int warmUpSeconds = 5)
    {
        var data = TempFolder();
        using var program = Start("--data-dir", data);
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(warmUpSeconds));
            var before = CpuTicks(program.Id);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var after = CpuTicks(program.Id);
            var cpuSeconds = (after - before) / 100.0;
            return $"idle window: {cpuSeconds:F2} s of CPU over {clock.Elapsed.TotalSeconds:F1} s = {100 * cpuSeconds / clock.Elapsed.TotalSeconds:F2} % of one core";
        }
        finally
        {
            Stop(program);
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>From starting the process to its first frame on the screen, several times.</summary>
    public static string Startup(int runs, bool localServer)
    {
        using var screen = new X11();
        var times = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            var data = TempFolder();
            var clock = Stopwatch.StartNew();
            using var program = localServer ? Start("--data-dir", data, "--local-server") : Start("--data-dir", data);
            try
            {
                while (!ShowsFrame(screen))
                {
                    if (clock.Elapsed > TimeSpan.FromSeconds(30) || program.HasExited)
                    {
                        throw new InvalidOperationException("The first frame never showed.");
                    }

                    Thread.Sleep(2);
                }

                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            finally
            {
                Stop(program);
                Directory.Delete(data, recursive: true);
            }

            // The screen is empty again before the next run.
            while (ShowsFrame(screen))
            {
                Thread.Sleep(10);
            }
        }

        times.Sort();
        return $"process start to first frame{(localServer ? " (with --local-server)" : string.Empty)}: median {times[times.Count / 2]:F0} ms, best {times[0]:F0} ms, worst {times[^1]:F0} ms over {runs} runs";
    }

    private static bool ShowsFrame(X11 screen) => _windowPoints.All(p => (screen.Pixel(p.X, p.Y) & 0xFFFFFF) != 0);

    internal static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(ProgramPath());
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }

    internal static void Stop(Process program)
    {
        if (program.HasExited)
        {
            return;
        }

        // SIGTERM: the program closes as it would from the window.
        Process.Start("kill", ["-TERM", program.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        if (!program.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            program.Kill(entireProcessTree: true);
        }
    }

    // utime + stime of /proc/PID/stat, in clock ticks (100 a second on Linux).
    internal static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    internal static string TempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "ovb-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(path);
        return path;
    }

    // ORVIO_DESKTOP_DLL measures another build (an older one, for before-and-after figures).
    private static string ProgramPath()
    {
        if (Environment.GetEnvironmentVariable("ORVIO_DESKTOP_DLL") is { Length: > 0 } other)
        {
            return File.Exists(other) ? other : throw new FileNotFoundException("ORVIO_DESKTOP_DLL names no file: " + other);
        }

        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Orvio.slnx")))
        {
            root = root.Parent;
        }

        var configuration = here.Parent?.Name ?? "Release";
        var program = Path.Combine(root?.FullName ?? ".", "src", "Orvio.Desktop", "bin", configuration, here.Name, "Orvio.Desktop.dll");
        return File.Exists(program) ? program : throw new FileNotFoundException("Build the desktop program first: " + program);
    }
}
