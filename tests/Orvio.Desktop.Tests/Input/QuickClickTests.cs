using System.Diagnostics;
using Orvio.Desktop.Tests.Support;

namespace Orvio.Desktop.Tests.Input;

/// <summary>
/// The real window on the virtual screen, clicked with xdotool: a press and release one
/// millisecond apart, well inside one frame, still taps. The window is 518x922 at the virtual
/// screen's centre, so its pixels are the canvas's at 0.72.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class QuickClickTests
{
    private const string Jade = "#3F9A7A";

    [Fact]
    public void Click_OneMillisecondLong_AgreesToTheUserAgreement()
    {
        DesktopProcess.RequireDisplay();
        using var folder = new TempFolder();
        var shot = folder.File("after-click.png");
        var program = DesktopProcess.Start(["--local-server", "--data-dir", folder.File("data"), "--screenshot", shot, "--after", "9"]);

        // The agreement is up about a second after the window opens; the click lands on its agree button.
        var window = Xdotool(TimeSpan.FromSeconds(30), "search", "--sync", "--onlyvisible", "--name", "^Orvio$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Thread.Sleep(TimeSpan.FromSeconds(5));
        Xdotool(TimeSpan.FromSeconds(10), "mousemove", "--window", window, "380", "596", "mousedown", "1", "sleep", "0.001", "mouseup", "1");
        var (code, _, error) = DesktopProcess.Finish(program);

        Assert.True(code == 0, $"exit code {code}: {error}");
        var picture = Png.Decode(File.ReadAllBytes(shot));

        // Agreed: the new user's home guide is up, its jade name badge where the agreement had its outlined "disagree".
        Assert.True(picture.Is(230, 834, Jade, 8), "the home guide after agreeing: " + picture.Describe(230, 834));
    }

    private static string Xdotool(TimeSpan cap, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(cap))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not end within {cap.TotalSeconds} s");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit code {process.ExitCode}: {process.StandardError.ReadToEnd()}");
        return output.GetAwaiter().GetResult();
    }
}
