/*
 * Checks that the user terms and the privacy policy are served as HTML to a caller that sends none
 * of the API's headers.
 */
using Orvio.LocalServer;
using Orvio.LocalServer.Endpoints;

namespace Orvio.EndToEnd.Tests.Endpoints;

public sealed class PolicyPagesTests
{
    [Theory]
    [InlineData(PolicyPages.UserTermsPath, "<title>用户协议</title>")]
    [InlineData(PolicyPages.PrivacyPolicyPath, "<title>隐私政策</title>")]
    public async Task Get_PolicyPageFromABrowser_AnswersItsPageWithoutTheApiHeaders(string path, string title)
    {
        // Port 0 lets the system pick a free port, so the address has to be read back from the
        // host.
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { Port = 0 });
        // A plain HttpClient, not TestApiClient, so nothing is signed.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        using var response = await http.GetAsync(host.BaseAddress + path);
        var page = await response.Content.ReadAsStringAsync();

        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains(title, page, StringComparison.Ordinal);
    }
}
