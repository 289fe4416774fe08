using Orvio.Desktop.Tests.Support;

namespace Orvio.Desktop.Tests;

/// <summary>The program as a user starts it: the command line in-process, the window as a child process on the virtual screen.</summary>
public sealed class ProgramTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--api-host", "javascript:alert(1)")]
    [InlineData("--after", "2")]
    public void Run_BadArguments_ExitWithTwoAndOneLineOfError(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(args, output, error, new PlaceholderScene());

        Assert.Equal(2, code);
        Assert.StartsWith("Orvio.Desktop: ", error.ToString());
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Run_Help_PrintsTheUsageAndExitsWithZero()
    {
        var output = new StringWriter();

        var code = Program.Run(["--help"], output, new StringWriter(), new PlaceholderScene());

        Assert.Equal(0, code);
        Assert.Contains("--local-server", output.ToString());
        Assert.Contains("--screenshot FILE", output.ToString());
    }

    [Theory]
    [InlineData("no-such-font.ttf", "there is no file")]
    [InlineData("collection.ttc", "font collection (.ttc)")]
    [InlineData("garbage.ttf", "is not a TrueType font")]
    public void Run_FontThatCannotBeUsed_ExitsWithOneNamingTheProblem(string fontName, string expected)
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("collection.ttc"), [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 2, 0, 0, 0, 0, 0, 0]);
        File.WriteAllBytes(folder.File("garbage.ttf"), [.. Enumerable.Range(0, 100).Select(i => (byte)i)]);
        var error = new StringWriter();

        var code = Program.Run(["--data-dir", folder.File("data"), "--font", folder.File(fontName)], new StringWriter(), error, new PlaceholderScene());

        Assert.Equal(1, code);
        Assert.Contains(expected, error.ToString());
    }

    [Fact]
    public void Main_LocalServerAndScreenshot_DrawsTheLoadingPageAndQuits()
    {
        DesktopProcess.RequireDisplay();
        using var folder = new TempFolder();
        var shot = folder.File("shot.png");

        var (code, _, error) = DesktopProcess.Run(["--local-server", "--data-dir", folder.File("data"), "--screenshot", shot, "--after", "2"]);

        Assert.True(code == 0, $"exit code {code}: {error}");
        Assert.True(File.Exists(folder.File("data/local-server/state.json")), "the stand-in server ran and kept its state in the data folder");
        var picture = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((720, 1280), (picture.Width, picture.Height));
        foreach (var (x, y) in new[] { (2, 2), (717, 2), (2, 1277), (717, 1277), (360, 1000) })
        {
            Assert.True(picture.Is(x, y, "#F5EFE3"), "paper at " + picture.Describe(x, y));
        }

        // The title: dark ink, in runs the width of strokes, over a band the height of 72-pixel characters.
        var inkRows = Enumerable.Range(500, 200).Where(y => picture.Count(40, y, 640, 1, c => Picture.Luma(c) < 90) > 0).ToList();
        Assert.NotEmpty(inkRows);
        Assert.InRange(inkRows[^1] - inkRows[0], 45, 110);
        var strokes = Runs(picture, (inkRows[0] + inkRows[^1]) / 2, c => Picture.Luma(c) < 90);
        Assert.True(strokes.Count >= 6, $"{strokes.Count} strokes across the title");
        Assert.All(strokes, run => Assert.InRange(run, 1, 60));

        // The status line below it, lighter than the title.
        Assert.True(picture.Count(200, inkRows[^1] + 20, 320, 80, c => Picture.Luma(c) < 200) > 100, "the status line is drawn");
    }

    [Fact]
    public void Main_SecondLaunch_HandsItsLinkToTheRunningProgramOrRefusesToRunTwice()
    {
        DesktopProcess.RequireDisplay();
        using var folder = new TempFolder();
        var data = folder.File("data");
        var first = DesktopProcess.Start(["--data-dir", data, "--screenshot", folder.File("first.png"), "--after", "8"]);
        var socket = Path.Combine(data, "ipc", "link.sock");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(socket) && waited.Elapsed < TimeSpan.FromSeconds(30) && !first.HasExited)
        {
            Thread.Sleep(50);
        }

        var withLink = DesktopProcess.Run(["--data-dir", data, "--link", "orvio://focus?time=25"], cap: TimeSpan.FromSeconds(30));
        var withoutLink = DesktopProcess.Run(["--data-dir", data], cap: TimeSpan.FromSeconds(30));
        var (firstCode, _, firstError) = DesktopProcess.Finish(first);

        Assert.True(withLink.ExitCode == 0, $"exit code {withLink.ExitCode}: {withLink.Error}");
        Assert.Contains("handed to the running program", withLink.Output);
        Assert.Equal(1, withoutLink.ExitCode);
        Assert.Contains("already runs", withoutLink.Error);
        Assert.True(firstCode == 0, $"the first program: exit code {firstCode}: {firstError}");
        Assert.False(File.Exists(socket), "the first program removed its socket when it ended");
    }

    [Fact]
    public void Main_WithoutADisplay_ExitsWithOneAndSaysWhy()
    {
        using var folder = new TempFolder();

        var (code, _, error) = DesktopProcess.Run(["--data-dir", folder.File("data")], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            env.Remove("SDL_VIDEODRIVER");
        }, TimeSpan.FromSeconds(30));

        Assert.Equal(1, code);
        Assert.Contains("no display", error);
    }

    // Widths of the runs of matching pixels across one row.
    private static List<int> Runs(Picture picture, int y, Func<(byte R, byte G, byte B), bool> test)
    {
        var runs = new List<int>();
        var length = 0;
        for (var x = 0; x < picture.Width; x++)
        {
            if (test(picture.At(x, y)))
            {
                length++;
            }
            else if (length > 0)
            {
                runs.Add(length);
                length = 0;
            }
        }

        return runs;
    }
}
