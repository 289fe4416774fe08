/*
 * Covers the program's start in two ways. Cases that end before a window is needed call
 * Program.Run in-process with string writers, so exit code, output and error can be read directly:
 * 0 for success, 2 for bad arguments, 1 for a start that fails. The others run the program as a
 * child process through DesktopProcess and judge it by exit code, error text and, where a
 * screenshot was asked for, by its pixels. Runs that get as far as using a data folder are given
 * one inside a TempFolder, so they share nothing unless a test passes the same folder twice.
 */
using Orvio.Desktop.Tests.Support;
using Orvio.Shell;

namespace Orvio.Desktop.Tests;

/// <summary>The program as a user starts it: the command line in-process, the window as a child process on the virtual screen.</summary>
public sealed class ProgramTests
{
    private const string Paper = "#F6EFE3";
    private const string Jade = "#3F9A7A";

    /// <summary>
    /// Three kinds of bad input: an unknown option, a known option with a value it rejects, and
    /// --after without the --screenshot that the other tests pair it with. Each row's strings are
    /// gathered into the one params array.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--api-host", "javascript:alert(1)")]
    [InlineData("--after", "2")]
    public void Run_BadArguments_ExitWithTwoAndOneLineOfError(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(args, output, error, new OrvioEntry());

        Assert.Equal(2, code);
        Assert.StartsWith("Orvio.Desktop: ", error.ToString());
        // The trailing line break is trimmed before splitting, as it would otherwise count as a
        // second, empty line: "a\n" gives one entry, "a\nb\n" gives two.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        // Errors go to the error writer alone, so a script reading the output gets nothing.
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Run_Help_PrintsTheUsageAndExitsWithZero()
    {
        var output = new StringWriter();

        var code = Program.Run(["--help"], output, new StringWriter(), new OrvioEntry());

        Assert.Equal(0, code);
        Assert.Contains("--local-server", output.ToString());
        Assert.Contains("--screenshot FILE", output.ToString());
    }

    /// <summary>
    /// Well-formed arguments naming an unusable font end with 1, not with the 2 kept for bad
    /// arguments. The first name is never written to the folder, which makes it the missing file.
    /// </summary>
    [Theory]
    [InlineData("no-such-font.ttf", "there is no file")]
    [InlineData("collection.ttc", "font collection (.ttc)")]
    [InlineData("garbage.ttf", "is not a TrueType font")]
    public void Run_FontThatCannotBeUsed_ExitsWithOneNamingTheProblem(string fontName, string expected)
    {
        using var folder = new TempFolder();
        // Twelve bytes that start with the tag "ttcf", by which a font collection is known, so the
        // collection must be recognised from its header alone.
        File.WriteAllBytes(folder.File("collection.ttc"), [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 2, 0, 0, 0, 0, 0, 0]);
        // The bytes 0 to 99 in order. A TrueType file starts with 00 01 00 00, and this one
        // differs from the third byte on.
        File.WriteAllBytes(folder.File("garbage.ttf"), [.. Enumerable.Range(0, 100).Select(i => (byte)i)]);
        var error = new StringWriter();

        var code = Program.Run(["--data-dir", folder.File("data"), "--font", folder.File(fontName)], new StringWriter(), error, new OrvioEntry());

        Assert.Equal(1, code);
        Assert.Contains(expected, error.ToString());
    }

    [Fact]
    public void Main_LocalServerAndScreenshot_DrawsTheLoadingPageAndQuits()
    {
        DesktopProcess.RequireDisplay();
        using var folder = new TempFolder();
        var shot = folder.File("shot.png");

        // Before the agreement opens (a second after the user is in): the loading page alone.
        var (code, _, error) = DesktopProcess.Run(["--local-server", "--data-dir", folder.File("data"), "--screenshot", shot, "--after", "0.6"]);

        // Checked before the files, so that a child process that failed reports its own error text
        // instead of a missing screenshot.
        Assert.True(code == 0, $"exit code {code}: {error}");
        Assert.True(File.Exists(folder.File("data/server.db")), "the stand-in server ran and kept its database in the data folder");
        var picture = Png.Decode(File.ReadAllBytes(shot));
        // The fixed coordinates below hold for this size only.
        Assert.Equal((720, 1280), (picture.Width, picture.Height));
        // The four corners, two pixels in, and one blank spot low on the right: all must show bare
        // paper, so nothing dims or covers the page yet.
        foreach (var (x, y) in new[] { (2, 2), (717, 2), (2, 1277), (717, 1277), (700, 1000) })
        {
            Assert.True(picture.Is(x, y, Paper), "paper at " + picture.Describe(x, y));
        }

        // The date panel: dark ink at the top left.
        Assert.True(picture.Count(76, 96, 360, 56, c => Picture.Luma(c) < 90) > 300, "the date line is drawn");

        // The title: the name in jade slots, the motto in light slots with dark characters.
        var left = (720 - ((4 * LoadingPageTemplate.SlotSize) + (3 * LoadingPageTemplate.SlotGap))) / 2;
        var top = (int)LoadingPageTemplate.SlotsTop;
        var slot = (int)LoadingPageTemplate.SlotSize;
        var rowStep = slot + (int)LoadingPageTemplate.RowGap;
        for (var column = 0; column < 4; column++)
        {
            // left centres four slots and three gaps in the 720 pixels. With a slot of 100 and a
            // gap of 20 the row is 460 wide, left is 130, and x runs through 130, 250, 370 and
            // 490.
            var x = (int)(left + (column * (LoadingPageTemplate.SlotSize + LoadingPageTemplate.SlotGap)));
            // Ten pixels below the slot's top, at mid-width, is slot fill above the character.
            Assert.True(picture.Is(x + (slot / 2), top + 10, Jade, 8), "a jade slot: " + picture.Describe(x + (slot / 2), top + 10));
            Assert.True(picture.Count(x + 16, top + 16, slot - 32, slot - 32, c => Picture.Luma(c) > 230) > 200, "a light character on the jade slot");
            // The same inner square one row step lower. The 16 pixel margin on each side keeps the
            // slot's border and corners out of the count.
            Assert.True(picture.Count(x + 16, top + rowStep + 16, slot - 32, slot - 32, c => Picture.Luma(c) < 90) > 200, "a dark character in the motto's slot");
        }

        // The progress line under the partner.
        Assert.True(picture.Count(100, 1070, 520, 48, c => Picture.Luma(c) < 160) > 300, "the progress line is drawn");
    }

    [Fact]
    public void Main_FirstStart_AsksForTheUserAgreementOverTheDimmedLoadingPage()
    {
        DesktopProcess.RequireDisplay();
        using var folder = new TempFolder();
        var shot = folder.File("agreement.png");

        // Four seconds leave time for the agreement, which opens a second after the user is in;
        // the 0.6 of the loading page test stops before it.
        var (code, _, error) = DesktopProcess.Run(["--local-server", "--data-dir", folder.File("data"), "--screenshot", shot, "--after", "4"]);

        Assert.True(code == 0, $"exit code {code}: {error}");
        var picture = Png.Decode(File.ReadAllBytes(shot));
        Assert.False(picture.Is(2, 2, Paper), "the page is dimmed: " + picture.Describe(2, 2));
        // The exact centre of a 720 by 1280 picture.
        Assert.True(picture.Is(360, 640, "#FFFAF2", 4), "the dialog's card in the middle: " + picture.Describe(360, 640));
        Assert.True(picture.Count(60, 360, 600, 560, c => Picture.Luma(c) < 90) > 2000, "the dialog's texts are drawn");
        // Searches the lower right part of the dialog for pixels whose three channels each lie
        // within 10 of the jade #3F9A7A. More than 5000 of the 60000 pixels must match, which text
        // or a thin border in that colour would hardly reach.
        Assert.True(picture.Count(360, 760, 300, 200, c => Math.Abs(c.R - 0x3f) < 10 && Math.Abs(c.G - 0x9a) < 10 && Math.Abs(c.B - 0x7a) < 10) > 5000, "the jade agree button");
    }

    [Fact]
    public void Main_SecondLaunch_HandsItsLinkToTheRunningProgramOrRefusesToRunTwice()
    {
        DesktopProcess.RequireDisplay();
        using var folder = new TempFolder();
        var data = folder.File("data");
        // Started without waiting for its end. It quits by itself after taking its screenshot at 8
        // seconds, so both later launches have to happen within that time.
        var first = DesktopProcess.Start(["--data-dir", data, "--screenshot", folder.File("first.png"), "--after", "8"]);
        var socket = Path.Combine(data, "ipc", "link.sock");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The socket file shows that the first program is ready to take links; launching earlier
        // could let the second process become the running one. The wait also ends after 30
        // seconds, or as soon as the first program exits.
        while (!File.Exists(socket) && waited.Elapsed < TimeSpan.FromSeconds(30) && !first.HasExited)
        {
            Thread.Sleep(50);
        }

        // All three processes use the same data folder, and that is how a later launch finds the
        // running one. With a link it delivers the link and ends with 0; without one it has
        // nothing to hand over and ends with 1.
        var withLink = DesktopProcess.Run(["--data-dir", data, "--link", "orvio://focus?time=25"], cap: TimeSpan.FromSeconds(30));
        var withoutLink = DesktopProcess.Run(["--data-dir", data], cap: TimeSpan.FromSeconds(30));
        // Collected only now, so that the first program was still running during both launches.
        // Its exit must be complete before the check that the socket is gone.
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
            // Removed from the child's environment only. SDL_VIDEODRIVER goes too, since it could
            // select a driver that needs no display and the start would then succeed.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            env.Remove("SDL_VIDEODRIVER");
        }, TimeSpan.FromSeconds(30));

        Assert.Equal(1, code);
        Assert.Contains("no display", error);
    }
}
