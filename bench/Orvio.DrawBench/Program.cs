using System.Diagnostics;
using System.Globalization;

namespace Orvio.DrawBench;

/// <summary>
/// Desktop speed figures under a virtual screen, from bench/Orvio.DrawBench:
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release -- [all|draw-window|draw-target|draw-focus|draw-board|open-chooser|open-garden|startup|idle|states|memory|smoke] [frames|seconds|minutes]</c>.
/// draw-window and draw-target draw the bench page of cards; draw-focus draws the real focus page,
/// as opened and scrolled to its end, into both (draw-focus[-end]-window and draw-focus[-end]-target,
/// one each); draw-board opens the leaderboard popup with 1,000 rows and scrolls it; open-chooser times the focus target chooser's opening, open-garden the garden page's; draw-focus-still-window draws the focus page without ticking it (the same frame over
/// and over, for memory). states holds the real program in each state a user leaves it in (seconds each,
/// default 30) and measures its CPU; memory samples its resident size on the home page (minutes,
/// default 30). smoke runs the draws, the start-up and the idle window once, briefly, judging
/// nothing. Build src/Orvio.Desktop in the same configuration first (the process benches run the
/// real program); the states and memory need xdotool.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "all";
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : mode switch
        {
            "states" or "memory" => 30,
            _ => 600,
        };
        switch (mode)
        {
            case "draw-window" or "draw-target" or "draw-focus-window" or "draw-focus-target" or "draw-focus-end-window" or "draw-focus-end-target" or "draw-focus-still-window":
                // One MonoGame game per process: the framework does not take a second one.
                var scene = mode.StartsWith("draw-focus-end", StringComparison.Ordinal) ? BenchScene.FocusEnd
                    : mode.StartsWith("draw-focus-still", StringComparison.Ordinal) ? BenchScene.FocusStill
                    : mode.StartsWith("draw-focus", StringComparison.Ordinal) ? BenchScene.Focus
                    : BenchScene.Cards;
                using (var game = new DrawBenchGame(frames, designSize: mode.EndsWith("-target", StringComparison.Ordinal), scene))
                {
                    game.Run();
                    Console.WriteLine(game.Report);
                }

                return 0;
            case "draw-focus":
                RunFocus(frames);
                return 0;
            case "draw-board":
                using (var game = new BoardOpenGame(frames))
                {
                    game.Run();
                    Console.WriteLine(game.Report);
                }

                return 0;
            case "open-chooser":
                using (var game = new ChooserOpenGame(Math.Min(frames, 200)))
                {
                    game.Run();
                    Console.WriteLine(game.Report);
                }

                return 0;
            case "open-garden":
                using (var game = new GardenOpenGame(Math.Min(frames, 200)))
                {
                    game.Run();
                    Console.WriteLine(game.Report);
                }

                return 0;
            case "startup":
                Console.WriteLine(ProcessBench.Startup(7, localServer: false));
                Console.WriteLine(ProcessBench.Startup(5, localServer: true));
                return 0;
            case "idle":
                Console.WriteLine(ProcessBench.Idle(30));
                return 0;
            case "states":
                Console.WriteLine(StateBench.Run(frames));
                return 0;
            case "memory":
                Console.WriteLine(StateBench.Memory(frames, stepSeconds: 60));
                return 0;
            case "smoke" or "--smoke":
                // A handful of frames of each draw and one start: a bench that broke fails here.
                var failed = RunSelf("draw-window", 5) | RunSelf("draw-focus-window", 5) | RunSelf("draw-focus-end-target", 5) | RunSelf("draw-board", 5);
                Console.WriteLine(ProcessBench.Startup(1, localServer: false));
                Console.WriteLine(ProcessBench.Idle(1, warmUpSeconds: 1));
                return failed ? 1 : 0;
            case "all":
                RunSelf("draw-window", frames);
                RunSelf("draw-target", frames);
                RunFocus(frames);
                RunSelf("draw-board", frames);
                RunSelf("open-chooser", frames);
                RunSelf("open-garden", frames);
                Console.WriteLine(ProcessBench.Startup(7, localServer: false));
                Console.WriteLine(ProcessBench.Startup(5, localServer: true));
                Console.WriteLine(ProcessBench.Idle(30));
                Console.WriteLine(StateBench.Run(30));
                return 0;
            default:
                Console.Error.WriteLine("usage: Orvio.DrawBench [all|draw-window|draw-target|draw-focus|draw-board|open-chooser|open-garden|startup|idle|states|memory|smoke] [frames|seconds|minutes]");
                return 2;
        }
    }

    private static void RunFocus(int frames)
    {
        RunSelf("draw-focus-window", frames);
        RunSelf("draw-focus-target", frames);
        RunSelf("draw-focus-end-window", frames);
        RunSelf("draw-focus-end-target", frames);
    }

    // Answers true when the child failed.
    private static bool RunSelf(string mode, int frames)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
        {
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        }

        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the bench did not start");
        if (!child.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            child.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"{mode}: did not end within 5 minutes");
            return true;
        }

        if (child.ExitCode != 0)
        {
            Console.Error.WriteLine($"{mode}: ended with exit code {child.ExitCode}");
            return true;
        }

        return false;
    }
}
