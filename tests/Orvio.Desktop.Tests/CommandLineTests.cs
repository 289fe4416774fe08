namespace Orvio.Desktop.Tests;

public sealed class CommandLineTests
{
    private static readonly Dictionary<string, string?> _home = new() { ["HOME"] = "/home/ada" };

    public static TheoryData<string[], Func<LaunchOptions, object?>, object?> GoodArguments => new()
    {
        { [], o => o.ApiHost, null },
        { [], o => o.DataPath, "/home/ada/.local/share/orvio" },
        { [], o => o.LocalServer, false },
        { ["--local-server"], o => o.LocalServer, true },
        { ["--api-host", "http://127.0.0.1:5000/"], o => o.ApiHost, "http://127.0.0.1:5000" },
        { ["--api-host", "HTTPS://Api.Example.com"], o => o.ApiHost, "https://api.example.com" },
        { ["--data-dir", "/tmp/orvio-a"], o => o.DataPath, "/tmp/orvio-a" },
        { ["--link", "orvio://focus?time=25"], o => o.Link, "orvio://focus?time=25" },
        { ["--screenshot", "/tmp/shot.png"], o => o.ScreenshotAfterSeconds, 0.0 },
        { ["--screenshot", "/tmp/shot.png", "--after", "2.5"], o => o.ScreenshotAfterSeconds, 2.5 },
        { ["--after", "2", "--screenshot", "/tmp/shot.png"], o => o.ScreenshotPath, "/tmp/shot.png" },
        { ["--font", "/fonts/a.ttf"], o => o.FontPath, "/fonts/a.ttf" },
        { ["--help"], o => o.ShowHelp, true },
        { ["--local-server", "-h"], o => o.ShowHelp, true },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Parse_GoodArguments_GiveTheirOptions(string[] args, Func<LaunchOptions, object?> read, object? expected)
    {
        var options = CommandLine.Parse(args, Environment(_home), out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(expected, read(options));
    }

    [Theory]
    [InlineData("unknown argument", "--bogus")]
    [InlineData("unknown argument", "-x")]
    [InlineData("unknown argument", "--api-host=http://h")]
    [InlineData("needs a value", "--api-host")]
    [InlineData("needs a value", "--data-dir", "--local-server")]
    [InlineData("needs a value", "--link", " ")]
    [InlineData("absolute http or https", "--api-host", "ftp://example.com")]
    [InlineData("absolute http or https", "--api-host", "http://example.com/api")]
    [InlineData("absolute http or https", "--api-host", "http://user:secret@example.com")]
    [InlineData("absolute http or https", "--api-host", "example.com")]
    [InlineData("exclude each other", "--api-host", "http://127.0.0.1:5000", "--local-server")]
    [InlineData("given twice", "--local-server", "--local-server")]
    [InlineData("goes with --screenshot", "--after", "1")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after", "-1")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after", "soon")]
    [InlineData("number of seconds", "--screenshot", "a.png", "--after", "99999")]
    [InlineData("control characters", "--link", "orvio://a\nb")]
    public void Parse_BadArguments_AreRefusedWithOneLine(string expectedError, params string[] args)
    {
        var options = CommandLine.Parse(args, Environment(_home), out var error);

        Assert.Null(options);
        Assert.NotNull(error);
        Assert.Contains(expectedError, error);
        Assert.DoesNotContain('\n', error);
    }

    [Theory]
    [InlineData("/data/xdg", "/home/ada", "/data/xdg/orvio")]
    [InlineData("relative/xdg", "/home/ada", "/home/ada/.local/share/orvio")]
    [InlineData(null, "/home/ada", "/home/ada/.local/share/orvio")]
    [InlineData(null, null, null)]
    public void DefaultDataPath_Environment_FollowsTheXdgRules(string? xdgDataHome, string? home, string? expected)
    {
        var path = CommandLine.DefaultDataPath(Environment(new() { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home }));

        Assert.Equal(expected, path);
    }

    [Fact]
    public void Parse_NoHomeAndNoDataDir_IsAnError()
    {
        var options = CommandLine.Parse([], Environment(new()), out var error);

        Assert.Null(options);
        Assert.Contains("--data-dir", error);
    }

    private static Func<string, string?> Environment(Dictionary<string, string?> values) =>
        name => values.TryGetValue(name, out var value) ? value : null;
}
