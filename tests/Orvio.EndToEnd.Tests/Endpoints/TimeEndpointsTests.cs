/*
 * Checks the two time sites, which tell the server's clock through the Date header of a HEAD
 * response. Each test starts its own host on a fake clock through CreateSutAsync and calls it with
 * a plain HttpClient, and one breaks the first site to show that the second does not depend on it.
 */
using Microsoft.Extensions.Time.Testing;
using Orvio.LocalServer;
using Orvio.LocalServer.Faults;

namespace Orvio.EndToEnd.Tests.Endpoints;

public sealed class TimeEndpointsTests
{
    /// <summary>
    /// Kept to whole seconds because the HTTP Date header carries no fractions; a finer value would
    /// never compare equal.
    /// </summary>
    private static readonly DateTimeOffset _serverNow = new(2031, 5, 17, 6, 30, 15, TimeSpan.Zero);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Head_EitherTimeSite_AnswersTheServerClockInTheDateHeader(bool second)
    {
        await using var host = await CreateSutAsync();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        // Only a bare HEAD: the time sites get none of the API headers.
        using var response = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, second ? host.SecondTimeSite : host.FirstTimeSite));

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal(_serverNow, response.Headers.Date);
    }

    [Fact]
    public async Task Head_FirstSiteFailing_LeavesTheSecondAnswering()
    {
        await using var host = await CreateSutAsync();
        // Sticky matters here: a one-time rule would be used up by the first request, and the
        // second site's 200 would then prove nothing about which path the rule covers.
        host.Faults.Add(new FaultRule { Path = "/time", Kind = FaultKind.HttpStatus, StatusCode = 502, Sticky = true });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        using var first = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, host.FirstTimeSite));
        using var second = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, host.SecondTimeSite));

        Assert.Equal(502, (int)first.StatusCode);
        Assert.Equal(200, (int)second.StatusCode);
        Assert.Equal(_serverNow, second.Headers.Date);
    }

    /// <summary>
    /// The fake clock is not advanced, so the header must equal the start time exactly however long
    /// the request takes. The caller disposes the host.
    /// </summary>
    private static Task<LocalServerHost> CreateSutAsync() =>
        LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = new FakeTimeProvider(_serverNow) });
}
