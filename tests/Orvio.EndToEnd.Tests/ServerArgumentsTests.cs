/*
 * Covers how the command line becomes a ServerArguments value. On success Parse returns the
 * options and leaves the error null; on bad input it returns null and a one-line error.
 */
using System.Net;
using Orvio.LocalServer;

namespace Orvio.EndToEnd.Tests;

public sealed class ServerArgumentsTests
{
    [Fact]
    public void Parse_NoArguments_IsLoopbackSqliteWithTheBuildsAppIdAndNoFaultControl()
    {
        var arguments = ServerArguments.Parse([], out var error);

        Assert.Null(error);
        // The comparison is by value, so a default that Parse filled in differently would show
        // here.
        Assert.Equal(new ServerArguments(), arguments);
        Assert.Equal(IPAddress.Loopback, arguments!.ListenAddress);
        Assert.Equal(ServerArguments.DefaultAppId, arguments.AppId);
        Assert.False(arguments.TestFaults);
        Assert.Null(arguments.PostgresConnection);
    }

    [Fact]
    public void Parse_EveryOption_GivesItsValue()
    {
        var arguments = ServerArguments.Parse(
            ["--port", "5080", "--listen", "0.0.0.0", "--database", "s.db", "--state", "old.json", "--app-id", "ORVIOTEST001", "--test-faults"], out var error);

        Assert.Null(error);
        Assert.Equal(
            new ServerArguments { Port = 5080, ListenAddress = IPAddress.Any, DatabaseFile = "s.db", StateFile = "old.json", AppId = "ORVIOTEST001", TestFaults = true },
            arguments);
    }

    [Fact]
    public void Parse_Postgres_KeepsTheConnectionString()
    {
        // The string holds its own equals signs and semicolons, and must come through as one
        // unsplit value.
        var arguments = ServerArguments.Parse(["--postgres", "Host=/tmp/pg;Database=orvio;Username=orvio"], out _);

        Assert.Equal("Host=/tmp/pg;Database=orvio;Username=orvio", arguments!.PostgresConnection);
    }

    /// <summary>
    /// Port 65536 is one above the highest TCP port, --listen wants an IP address and not a host
    /// name, and --database can't be combined with --postgres.
    /// </summary>
    [Theory]
    [InlineData("--port")]
    [InlineData("--port x")]
    [InlineData("--port -1")]
    [InlineData("--port 65536")]
    [InlineData("--state")]
    [InlineData("--listen localhost")]
    [InlineData("--app-id short")]
    [InlineData("--database a.db --postgres Host=x")]
    [InlineData("--verbose")]
    public void Parse_BadArguments_GivesOneLineError(string line)
    {
        // Rows are split at spaces, so a value in them can't contain one.
        var arguments = ServerArguments.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);

        Assert.Null(arguments);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }
}
