/*
 * Tests the endpoint that sets and clears fault rules on a running server. Rules are posted as
 * JSON through PostRuleAsync, and their effect is seen either in how a later registration is
 * answered or in the host's own rule list.
 */
using System.Text;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;

namespace Orvio.EndToEnd.Tests.Endpoints;

public sealed class AdminEndpointsTests : IAsyncLifetime
{
    private LocalServerHost _host = null!;
    private TestApiClient _client = null!;

    public async Task InitializeAsync()
    {
        _host = await LocalServerHost.StartAsync(new LocalServerOptions { TestFaults = true });
        _client = new TestApiClient(_host.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _host.DisposeAsync();
    }

    [Fact]
    public async Task Faults_PostThenDelete_SetsAndClearsARule()
    {
        // Sticky matters here: otherwise the first registration could use the rule up, and the
        // success after the delete would not prove that the delete cleared anything.
        var posted = await PostRuleAsync("""{"path":"/login","kind":"ResultCode","resultCode":8005,"sticky":true}""");

        Assert.Equal(204, (int)posted.StatusCode);
        Assert.Equal(8005, (await _client.RegisterAsync()).Code);

        var deleted = await _client.Http.DeleteAsync("/__faults");

        Assert.Equal(204, (int)deleted.StatusCode);
        Assert.Equal(6000, (await _client.RegisterAsync()).Code);
    }

    /// <summary>
    /// In order: an unknown kind, a path without its leading slash, a delay kind without a delay, a
    /// fault code that means success, a status that is no error, no path, and text that is not
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"path":"/login","kind":"Explode"}""")]
    [InlineData("""{"path":"login","kind":"Drop"}""")]
    [InlineData("""{"path":"/login","kind":"Slow"}""")]
    [InlineData("""{"path":"/login","kind":"ResultCode","resultCode":6000}""")]
    [InlineData("""{"path":"/login","kind":"HttpStatus","statusCode":200}""")]
    [InlineData("""{"kind":"Drop"}""")]
    [InlineData("not json")]
    public async Task Faults_PostInvalidRule_IsBadRequestAndSetsNothing(string json)
    {
        var posted = await PostRuleAsync(json);

        Assert.Equal(400, (int)posted.StatusCode);
        Assert.Empty(_host.Faults.Rules);
    }

    private Task<HttpResponseMessage> PostRuleAsync(string json) =>
        _client.Http.PostAsync("/__faults", new StringContent(json, Encoding.UTF8, "application/json"));
}
