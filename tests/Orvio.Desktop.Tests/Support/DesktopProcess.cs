/*
 * Finds the built desktop program, starts it through dotnet with its output redirected, and
 * collects exit code and output. Run is Start followed by Finish; a test that must act while the
 * program runs calls the two itself and hands the process to Finish, which disposes it. Failures
 * are raised as test assertions with a sentence saying what is missing.
 */
using System.Diagnostics;

namespace Orvio.Desktop.Tests.Support;

/// <summary>Runs the real desktop program as a child process, every wait bounded.</summary>
public static class DesktopProcess
{
    public static readonly TimeSpan DefaultCap = TimeSpan.FromSeconds(90);

    /// <summary>The program as this build made it: src/Orvio.Desktop/bin/(this configuration)/net10.0.</summary>
    public static string ProgramPath
    {
        get
        {
            // The test folder ends in configuration and framework, as in bin/Debug/net10.0, so the
            // parent's name gives "Debug" and its own name "net10.0". Both are reused to pick the
            // program from the same kind of build.
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            var configuration = here.Parent?.Name ?? "Debug";
            var root = here;
            // Climbs until a folder holds the solution file; above the file system's root the
            // parent is null, which ends the loop and fails the assertion below.
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Orvio.slnx")))
            {
                root = root.Parent;
            }

            Assert.True(root is not null, "The repository root (Orvio.slnx) was not found above " + AppContext.BaseDirectory);
            var program = Path.Combine(root!.FullName, "src", "Orvio.Desktop", "bin", configuration, here.Name, "Orvio.Desktop.dll");
            Assert.True(File.Exists(program), "The desktop program is not built: " + program);
            return program;
        }
    }

    /// <summary>Fails with a sentence when there is no display, instead of hanging or skipping.</summary>
    public static void RequireDisplay() =>
        Assert.False(string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")), "The window tests need a display: DISPLAY is not set. Run them through ./test, which wraps them in xvfb-run.");

    public static Process Start(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The program's path must come first: dotnet takes what follows it as the program's own
        // arguments. ArgumentList also spares the callers any quoting.
        start.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // The dictionary already holds this process's variables, so the callback can add, change
        // or remove some; it has to run before the start to take effect.
        environment?.Invoke(start.Environment);
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    /// <summary>Waits for the process to end (killing it after <paramref name="cap"/>) and answers its exit code and output.</summary>
    public static (int ExitCode, string Output, string Error) Finish(Process process, TimeSpan? cap = null)
    {
        ArgumentNullException.ThrowIfNull(process);
        using (process)
        {
            // Both reads begin before the wait. A child that fills an unread pipe blocks on
            // writing and would never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(cap ?? DefaultCap))
            {
                // Kills the children too, since one left alive could hold the output pipes open
                // and keep the read of the errors below from ending.
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                Assert.Fail($"The desktop program did not end within {(cap ?? DefaultCap).TotalSeconds} s. Its errors: {error.GetAwaiter().GetResult()}");
            }

            return (process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
        }
    }

    /// <summary>
    /// The cap starts counting in Finish, once the process has been started.
    /// </summary>
    public static (int ExitCode, string Output, string Error) Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, TimeSpan? cap = null) =>
        Finish(Start(args, environment), cap);
}
