using Orvio.LocalServer;

namespace Orvio.EndToEnd.Tests;

public sealed class ServerArgumentsTests
{
    [Theory]
    [InlineData("", 0, null, false)]
    [InlineData("--port 5080", 5080, null, false)]
    [InlineData("--state s.json --port 0", 0, "s.json", false)]
    [InlineData("--port 5080 --help", 0, null, true)]
    public void Parse_ValidArguments_GivesTheirValues(string line, int port, string? stateFile, bool help)
    {
        var arguments = ServerArguments.Parse(Split(line), out var error);

        Assert.Null(error);
        Assert.Equal(new ServerArguments(port, stateFile, help), arguments);
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--port x")]
    [InlineData("--port -1")]
    [InlineData("--port 65536")]
    [InlineData("--state")]
    [InlineData("--verbose")]
    public void Parse_BadArguments_GivesOneLineError(string line)
    {
        var arguments = ServerArguments.Parse(Split(line), out var error);

        Assert.Null(arguments);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }

    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
