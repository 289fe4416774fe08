/*
 * Shows how each kind of injected fault reaches a client: delay, dropped connection, bare HTTP
 * status, result code, broken body and expired login. A test adds rules to the running host's
 * Faults and then sends requests through a registered client. A rule acts on one matching request
 * unless it is Sticky, so the follow-up request usually shows whether normal service has returned.
 */
using System.Text.Json;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;
using Orvio.LocalServer.Faults;

namespace Orvio.EndToEnd.Tests.Faults;

public sealed class FaultMiddlewareTests : IAsyncLifetime
{
    private const string Attribute = "/core/user/attribute";

    private LocalServerHost _host = null!;
    private TestApiClient _client = null!;

    /// <summary>
    /// xUnit runs this before each test on a new instance, so every test has its own host and
    /// leftover rules cannot leak. Registration comes first, before any rule exists, and so is
    /// never hit by a fault.
    /// </summary>
    public async Task InitializeAsync()
    {
        _host = await LocalServerHost.StartAsync(new LocalServerOptions());
        _client = new TestApiClient(_host.BaseAddress);
        await _client.RegisterAsync();
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _host.DisposeAsync();
    }

    [Fact]
    public async Task Slow_DelaysThenServesTheRequest()
    {
        _host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.Slow, DelayMs = 300 });
        // Taken just before the request and measured in real time, as this host runs without a
        // fake clock. Only the lower bound is checked, so a slow machine cannot fail the test.
        var started = TimeProvider.System.GetTimestamp();

        var reply = await _client.GetAsync(Attribute);

        Assert.Equal(6000, reply.Code);
        Assert.True(TimeProvider.System.GetElapsedTime(started) >= TimeSpan.FromMilliseconds(300));
    }

    [Fact]
    public async Task Drop_ClosesTheConnectionOnce()
    {
        _host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.Drop });

        // The client sees a transport failure, not a reply. The next call succeeds, which shows
        // that the rule was used up by the dropped one.
        await Assert.ThrowsAsync<HttpRequestException>(() => _client.GetAsync(Attribute));
        Assert.Equal(6000, (await _client.GetAsync(Attribute)).Code);
    }

    [Fact]
    public async Task HttpStatus_AnswersThatStatusWithoutEnvelope()
    {
        _host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.HttpStatus, StatusCode = 503 });

        var reply = await _client.GetAsync(Attribute);

        Assert.Equal(503, (int)reply.Response.StatusCode);
        // A null Code means the client found no result code in the body, which tells this fault
        // apart from ResultCode, where HTTP stays at 200.
        Assert.Null(reply.Code);
    }

    [Theory]
    [InlineData(8005)]
    [InlineData(9001)]
    [InlineData(8010)]
    [InlineData(7001)]
    public async Task ResultCode_AnswersEnvelopeWithCodeAndDate(int code)
    {
        _host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.ResultCode, ResultCode = code, Message = "请稍后再试" });

        var reply = await _client.GetAsync(Attribute);

        Assert.Equal(200, (int)reply.Response.StatusCode);
        Assert.Equal(code, reply.Code);
        Assert.Equal("请稍后再试", reply.Msg);
        // The faked envelope still carries a Date header but no tk header.
        Assert.NotNull(reply.Response.Headers.Date);
        Assert.Null(reply.Header("tk"));
    }

    /// <summary>
    /// With a null Body the server supplies its own text, so the test can only require that it does
    /// not parse. The other rows must arrive unchanged; "null" is valid JSON, so a parse error
    /// could not be expected there.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("<html>gateway</html>")]
    public async Task MalformedBody_AnswersOkWithThatBody(string? body)
    {
        _host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.MalformedBody, Body = body });

        var reply = await _client.GetAsync(Attribute);

        Assert.Equal(200, (int)reply.Response.StatusCode);
        Assert.Null(reply.Code);
        if (body is null)
        {
            Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(reply.Body));
        }
        else
        {
            Assert.Equal(body, reply.Body);
        }
    }

    [Fact]
    public async Task ExpiredLogin_OnConfirmation_ExpiresTheUserForGood()
    {
        // The rule is not sticky and hits only the first confirmation. The 9001 on the second one
        // and on another route therefore comes from the user's stored state, and it takes a new
        // registration to get 6000 again.
        _host.Faults.Add(new FaultRule { Path = "/login", Kind = FaultKind.ExpiredLogin });

        Assert.Equal(9001, (await _client.ConfirmAsync()).Code);
        Assert.Equal(9001, (await _client.ConfirmAsync()).Code);
        Assert.Equal(9001, (await _client.GetAsync(Attribute)).Code);
        Assert.Equal(6000, (await _client.RegisterAsync()).Code);
    }

    [Fact]
    public async Task Sticky_ActsUntilCleared_WhileOtherRoutesStayUntouched()
    {
        _host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.ResultCode, ResultCode = 8005, Sticky = true });

        Assert.Equal(8005, (await _client.GetAsync(Attribute)).Code);
        Assert.Equal(8005, (await _client.GetAsync(Attribute)).Code);
        // Another route is called while the rule is still active, to show that it is bound to its
        // path.
        Assert.Equal(6000, (await _client.PostFormAsync("/core/attribution/source")).Code);
        _host.Faults.Clear();
        Assert.Equal(6000, (await _client.GetAsync(Attribute)).Code);
    }

    [Fact]
    public async Task Rules_OnOneRoute_ActInTheOrderAdded()
    {
        // Each request uses up only the first remaining rule: 7000, then HTTP 500, then a normal
        // reply once none are left.
        _host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.ResultCode, ResultCode = 7000 });
        _host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.HttpStatus, StatusCode = 500 });

        Assert.Equal(7000, (await _client.GetAsync(Attribute)).Code);
        Assert.Equal(500, (int)(await _client.GetAsync(Attribute)).Response.StatusCode);
        Assert.Equal(6000, (await _client.GetAsync(Attribute)).Code);
    }
}
