using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Orvio.DrawBench;

/// <summary>
/// The process's CPU in the states a user leaves the window in, from /proc over a held span:
/// the home page of a returning user after start-up, the focus page with the countdown running,
/// the window hidden during that focus, and the focus page in the rest after it. The user is made
/// as a person would make one, by clicking through the first start with xdotool (window pixels
/// of the 518x922 window SDL opens on the 1280x1024 virtual screen), against the stand-in server.
/// </summary>
public static class StateBench
{
    // The first start: the agreement, the nickname, the guide's start.
    private static readonly (int X, int Y) _agree = (380, 596);
    private static readonly (int X, int Y) _nicknameField = (258, 470);
    private static readonly (int X, int Y) _register = (258, 580);
    private static readonly (int X, int Y) _startGuide = (260, 556);

    // The second start asks about the guided focus the first one left running: "not for 3 days".
    private static readonly (int X, int Y) _notAgain = (160, 540);

    // The home page's focus button, the length field of its dialog and its start button.
    private static readonly (int X, int Y) _focusButton = (260, 440);
    private static readonly (int X, int Y) _minutesField = (258, 464);
    private static readonly (int X, int Y) _startFocus = (258, 544);

    /// <summary>Holds each state for <paramref name="holdSeconds"/>; answers one line per state.</summary>
    public static string Run(int holdSeconds)
    {
        var data = ProcessBench.TempFolder();
        var report = new StringBuilder();
        try
        {
            MakeReturningUser(data);
            using var program = ProcessBench.Start("--local-server", "--data-dir", data);
            var window = FindWindow(program);

            // Start-up settles (loading page, sync, the home page's opening).
            Thread.Sleep(TimeSpan.FromSeconds(10));
            report.AppendLine(Hold(program, "home page, returning user, idle after start-up", holdSeconds));

            // A focus long enough for the held spans: the countdown, then the hidden window.
            var focusMinutes = Math.Max(1, (int)Math.Ceiling(((2 * holdSeconds) + 10) / 60.0));
            Click(window, _focusButton);
            Thread.Sleep(1500);
            Click(window, _minutesField);
            Thread.Sleep(300);
            Xdotool("type", "--delay", "50", focusMinutes.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(300);
            Click(window, _startFocus);
            var focusStarted = Stopwatch.StartNew();
            Thread.Sleep(2000);
            report.AppendLine(Hold(program, "focus page, countdown running", holdSeconds));

            Xdotool("windowunmap", window);
            Thread.Sleep(1000);
            report.AppendLine(Hold(program, "window hidden (unmapped) during the focus", holdSeconds));
            Xdotool("windowmap", window);

            // The rest follows the focus's end.
            var restAt = TimeSpan.FromMinutes(focusMinutes) + TimeSpan.FromSeconds(4);
            if (focusStarted.Elapsed < restAt)
            {
                Thread.Sleep(restAt - focusStarted.Elapsed);
            }

            report.AppendLine(Hold(program, "focus page, in the rest", holdSeconds));
            ProcessBench.Stop(program);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        return report.ToString().TrimEnd();
    }

    /// <summary>Resident memory of the program on the home page, sampled every <paramref name="stepSeconds"/> for <paramref name="minutes"/>.</summary>
    public static string Memory(double minutes, int stepSeconds)
    {
        var data = ProcessBench.TempFolder();
        var report = new StringBuilder();
        try
        {
            MakeReturningUser(data);
            using var program = ProcessBench.Start("--local-server", "--data-dir", data);
            FindWindow(program);
            var clock = Stopwatch.StartNew();
            var samples = new List<(double Minutes, double Mb)>();
            while (clock.Elapsed < TimeSpan.FromMinutes(minutes))
            {
                Thread.Sleep(TimeSpan.FromSeconds(stepSeconds));
                var sample = (clock.Elapsed.TotalMinutes, Resident(program.Id) / 1024.0);
                samples.Add(sample);
                var line = string.Create(CultureInfo.InvariantCulture, $"home page after {clock.Elapsed.TotalSeconds:F0} s: resident {sample.Item2:F1} MB");
                report.AppendLine(line);

                // Shown as it comes: a long run can be followed, and a cut-short one still says something.
                Console.Error.WriteLine(line);
            }

            // Flat means the later part of the run: the first minutes still load pages and compile.
            var settled = samples.Where(s => s.Minutes >= 5).ToList();
            if (settled.Count >= 2)
            {
                report.AppendLine(CultureInfo.InvariantCulture,
                    $"from {settled[0].Minutes:F0} to {settled[^1].Minutes:F0} min: {settled[^1].Mb - settled[0].Mb:+0.0;-0.0} MB (lowest {settled.Min(s => s.Mb):F1}, highest {settled.Max(s => s.Mb):F1} MB)");
            }

            ProcessBench.Stop(program);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        return report.ToString().TrimEnd();
    }

    private static void MakeReturningUser(string data)
    {
        using (var first = ProcessBench.Start("--local-server", "--data-dir", data))
        {
            var window = FindWindow(first);
            Thread.Sleep(4000);
            Click(window, _agree);
            Thread.Sleep(4000);
            Click(window, _nicknameField);
            Thread.Sleep(300);
            Xdotool("type", "--delay", "50", "qinghe");
            Thread.Sleep(300);
            Click(window, _register);
            Thread.Sleep(3000);
            Click(window, _startGuide);
            Thread.Sleep(3000);
            ProcessBench.Stop(first);
        }

        using var second = ProcessBench.Start("--local-server", "--data-dir", data);
        var again = FindWindow(second);
        Thread.Sleep(8000);
        Click(again, _notAgain);
        Thread.Sleep(2000);
        ProcessBench.Stop(second);
    }

    private static string Hold(Process program, string what, int seconds)
    {
        if (program.HasExited)
        {
            throw new InvalidOperationException($"The program ended before: {what}.");
        }

        var before = ProcessBench.CpuTicks(program.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var cpuSeconds = (ProcessBench.CpuTicks(program.Id) - before) / 100.0;
        return string.Create(CultureInfo.InvariantCulture, $"{what}: {cpuSeconds:F2} s of CPU over {clock.Elapsed.TotalSeconds:F1} s = {100 * cpuSeconds / clock.Elapsed.TotalSeconds:F2} % of one core");
    }

    private static string FindWindow(Process program)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !program.HasExited)
        {
            var found = Xdotool("search", "--onlyvisible", "--name", "^Orvio$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
            {
                return found[0];
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException("The program's window never showed.");
    }

    // Held for a tenth of a second, as a person clicks.
    private static void Click(string window, (int X, int Y) at) =>
        Xdotool("mousemove", "--window", window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    private static long Resident(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }
}
