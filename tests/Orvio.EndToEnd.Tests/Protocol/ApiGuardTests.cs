/*
 * Exercises the checks a request passes before its endpoint answers: fixed headers, signature,
 * session, clock and user id. Each test starts its own server and registers a client, then spoils
 * one aspect of an otherwise valid request through RequestTweaks or the client's own fields.
 * Refusals are told apart by the code in the reply: 8009 for access denied, 9003 for a bad
 * signature, 9001 for an expired login and 8010 for clock skew. Two tests check the opposite, that
 * unusual but valid requests still get 6000.
 */
using System.Globalization;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;

namespace Orvio.EndToEnd.Tests.Protocol;

public sealed class ApiGuardTests : IAsyncLifetime
{
    private LocalServerHost _host = null!;
    private TestApiClient _client = null!;

    public async Task InitializeAsync()
    {
        // Server and client must share the app id, or requests would be refused with 8009 before
        // reaching what a test is about.
        _host = await LocalServerHost.StartAsync(new LocalServerOptions { AppId = TestApiClient.AppId });
        _client = new TestApiClient(_host.BaseAddress);
        await _client.RegisterAsync();
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so its connections are released before the server shuts down.
        _client.Dispose();
        await _host.DisposeAsync();
    }

    [Theory]
    [InlineData("/core/user/attribute", "hv", null)]
    [InlineData("/core/user/attribute", "aid", null)]
    [InlineData("/core/user/attribute", "hp", null)]
    [InlineData("/core/user/attribute", "Authorization", null)]
    [InlineData("/core/user/attribute", "Authorization", "Basic abc")]
    [InlineData("/core/user/attribute", "aid", "OTHERAPP0001")]
    [InlineData("/core/user/attribute", "aid", "short")]
    [InlineData("/login", "hp", null)]
    public async Task Request_FixedHeaderMissingOrWrong_IsAccessDenied(string path, string header, string? value)
    {
        var tweaks = new RequestTweaks
        {
            Edit = r =>
            {
                // The header is removed in both cases: null leaves it missing, and a value
                // replaces it instead of being added beside the valid one.
                r.Headers.Remove(header);
                if (value is not null)
                {
                    r.Headers.TryAddWithoutValidation(header, value);
                }
            },
        };

        var reply = path == "/login"
            ? await _client.PostFormAsync(path, new Dictionary<string, string> { ["token"] = _client.UserId! }, tweaks)
            : await _client.GetAsync(path, tweaks: tweaks);

        // A refusal still travels as HTTP 200; only the code in the body tells it from a success.
        Assert.Equal(200, (int)reply.Response.StatusCode);
        Assert.Equal(8009, reply.Code);
        Assert.Null(reply.Header("tk"));
    }

    [Theory]
    [InlineData("unsigned")]
    [InlineData("wrong signing value")]
    [InlineData("digest altered")]
    [InlineData("sg missing")]
    [InlineData("ts altered")]
    [InlineData("query altered")]
    public async Task Request_SignatureWrongOrMissing_IsRejected(string how)
    {
        // Edit runs on the finished request, after signing, so removing sg or moving ts breaks a
        // signature that was correct. The default arm stands for "query altered" and adds page=2
        // after signing.
        var tweaks = how switch
        {
            "unsigned" => new RequestTweaks { Unsigned = true },
            "wrong signing value" => new RequestTweaks { SigningValue = "someoneelse" },
            "digest altered" => new RequestTweaks { Signature = new string('0', 32) },
            "sg missing" => new RequestTweaks { Edit = r => r.Headers.Remove("sg") },
            "ts altered" => new RequestTweaks { Edit = ShiftTimestampBySecond },
            _ => new RequestTweaks { AlterQueryAfterSigning = q => [.. q, new("page", "2")] },
        };

        var get = await _client.GetAsync("/core/user/attribute", tweaks: tweaks);
        // The same tweak is applied to a form post, to show that the check does not cover GET
        // requests alone.
        var post = await _client.PostFormAsync("/core/attribution/source", new Dictionary<string, string> { ["deviceModel"] = "x" }, tweaks);

        Assert.Equal(9003, get.Code);
        Assert.Equal(9003, post.Code);
        // The rejected post must leave no trace: the device model it carried is not stored.
        Assert.Null(_host.State.FindUser(_client.UserId!)!.DeviceModel);
    }

    [Fact]
    public async Task Request_ValuesWithSpacesReservedAndChineseText_AreSignedRawAndAccepted()
    {
        // Spaces, '+', '&', '%' and Chinese text change when they are URL-encoded. If client and
        // server built the signed text from different forms of them, the digests would differ and
        // the answer would be 9003.
        var reply = await _client.GetAsync("/core/user/attribute", new Dictionary<string, string>
        {
            ["searchText"] = "时光 岚客+1&k=v%",
            ["page"] = "0",
            ["byTitle"] = "True",
        });

        Assert.Equal(6000, reply.Code);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("unknown-token")]
    public async Task Request_WithoutKnownSession_AnswersLoginExpired(string? token)
    {
        // Replaces only the token; null stands for a client that has none, the other value for one
        // the server does not know.
        _client.Token = token;

        var reply = await _client.GetAsync("/core/user/attribute");

        Assert.Equal(9001, reply.Code);
    }

    [Fact]
    public async Task Request_OfExpiredUser_AnswersLoginExpired()
    {
        _host.State.Expire(_client.UserId!);

        Assert.Equal(9001, (await _client.GetAsync("/core/user/attribute")).Code);
    }

    [Fact]
    public async Task Request_OnEarlierSessionAfterReLogin_IsStillAccepted()
    {
        // Requests already in flight when the client logs in again carry the previous credentials.
        var earlier = (_client.Token, _client.SigningValue);
        await _client.ConfirmAsync();
        (_client.Token, _client.SigningValue) = earlier;

        Assert.Equal(6000, (await _client.GetAsync("/core/user/attribute")).Code);
    }

    [Theory]
    [InlineData(-400)]
    [InlineData(400)]
    public async Task Request_TimestampFarFromServerClock_AnswersClockSkewWithDate(int offsetSeconds)
    {
        // Skew is refused in both directions. The shifted time is given to the client as its
        // timestamp and not edited in afterwards, so the answer is 8010 and not the 9003 of a
        // broken signature.
        var ts = TimeProvider.System.GetUtcNow().ToUnixTimeSeconds() + offsetSeconds;

        var reply = await _client.GetAsync("/core/user/attribute", tweaks: new RequestTweaks { TimestampSeconds = ts });

        Assert.Equal(8010, reply.Code);
        // The Date header gives the client the server's time to correct its clock by.
        Assert.NotNull(reply.Response.Headers.Date);
        Assert.False(string.IsNullOrWhiteSpace(reply.Msg));
    }

    [Fact]
    public async Task Request_UOfAnotherUser_IsAccessDenied()
    {
        using var other = new TestApiClient(_host.BaseAddress);
        await other.RegisterAsync();
        // Both users are registered, but the session still belongs to the first, so the mismatch
        // alone causes the refusal.
        _client.UserId = other.UserId;

        Assert.Equal(8009, (await _client.GetAsync("/core/user/attribute")).Code);
    }

    private static void ShiftTimestampBySecond(HttpRequestMessage request)
    {
        // One second is enough to invalidate the signature yet too little to count as clock skew,
        // so the test sees 9003 and not 8010.
        var ts = long.Parse(request.Headers.GetValues("ts").Single(), CultureInfo.InvariantCulture);
        request.Headers.Remove("ts");
        request.Headers.Add("ts", (ts - 1).ToString(CultureInfo.InvariantCulture));
    }
}
