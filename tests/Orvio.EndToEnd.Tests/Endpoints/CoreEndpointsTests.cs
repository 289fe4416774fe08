/*
 * Exercises login, user attributes and attribution over HTTP, and compares the replies with the
 * state held in the host. TestApiClient keeps the user id, token and signing value of its last
 * login, so a test registers first and later calls act as that user. Most tests use the host and
 * client made for them in InitializeAsync; those about inactivity start a host of their own,
 * because they have to move its clock by weeks.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer;

namespace Orvio.EndToEnd.Tests.Endpoints;

public sealed class CoreEndpointsTests : IAsyncLifetime
{
    private LocalServerHost _host = null!;
    private TestApiClient _client = null!;

    public async Task InitializeAsync()
    {
        _host = await LocalServerHost.StartAsync(new LocalServerOptions());
        _client = new TestApiClient(_host.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _host.DisposeAsync();
    }

    [Fact]
    public async Task Login_Registration_AnswersEnvelopeWithNewUserAndCredentials()
    {
        var reply = await _client.RegisterAsync();

        // Two codes are at work: the HTTP status, and the result code in the envelope, where 6000
        // means success.
        Assert.Equal(200, (int)reply.Response.StatusCode);
        Assert.Equal(6000, reply.Code);
        Assert.NotNull(reply.Msg);
        Assert.Equal(JsonValueKind.Object, reply.Records.ValueKind);
        var id = reply.Records.GetProperty("id").GetString()!;
        // At least ten characters, each of them a digit.
        Assert.True(id.Length > 9 && id.All(char.IsAsciiDigit), id);
        Assert.False(string.IsNullOrEmpty(reply.Records.GetProperty("code").GetString()));
        Assert.Equal(JsonValueKind.Number, reply.Records.GetProperty("createTime").ValueKind);
        Assert.NotNull(reply.Response.Headers.Date);

        Assert.False(string.IsNullOrEmpty(reply.Header("tk")));
        // The credentials travel in the headers and not in the body. Decoded from Base64, st must
        // split at the underscores into seven pieces, the third being a, b or c.
        var pieces = Encoding.UTF8.GetString(Convert.FromBase64String(reply.Header("st")!)).Split('_');
        Assert.Equal(7, pieces.Length);
        Assert.Contains(pieces[2], new[] { "a", "b", "c" });
    }

    [Fact]
    public async Task Login_ConfirmationOfStoredId_SucceedsWithFreshCredentials()
    {
        await _client.RegisterAsync();
        // Read before the confirmation, because that login replaces the token the client holds.
        var firstToken = _client.Token;

        var reply = await _client.ConfirmAsync();

        Assert.Equal(6000, reply.Code);
        Assert.Equal(_client.UserId, reply.Records.GetProperty("id").GetString());
        Assert.NotEqual(firstToken, _client.Token);
        // A signed request shows that the fresh credentials really work and do not merely differ
        // from the old ones.
        Assert.Equal(6000, (await _client.GetAsync("/core/user/attribute")).Code);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Login_ConfirmationOfUnknownOrExpiredUser_AnswersLoginExpired(bool knownButExpired)
    {
        if (knownButExpired)
        {
            await _client.RegisterAsync();
            _host.State.Expire(_client.UserId!);
        }
        else
        {
            // No user was registered on this test's host, so no id can be known there. The server
            // must answer as it does for an expired user, and without a new token.
            _client.UserId = "9999999999999999";
        }

        var reply = await _client.ConfirmAsync();

        Assert.Equal(9001, reply.Code);
        Assert.Null(reply.Header("tk"));
    }

    [Theory]
    [InlineData(null, 9001)]
    [InlineData("wx-login-1", 6000)]
    public async Task Login_AfterLongInactivity_OnlyAnonymousUsersExpire(string? socialCode, int expectedCode)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2030, 3, 1, 8, 0, 0, TimeSpan.Zero));
        // The lifetime is counted on the host's clock, so host and client share one fake clock and
        // stay in step when it jumps.
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = clock, InactiveUserLifetime = TimeSpan.FromDays(30) });
        using var client = new TestApiClient(host.BaseAddress, clock);
        await client.RegisterAsync(socialCode);

        // Day 29 is inside the 30 day lifetime, and the login starts the count again. Day 60 is
        // then 31 days after the last login, which ends an anonymous user but not one bound to a
        // social account.
        clock.Advance(TimeSpan.FromDays(29));
        Assert.Equal(6000, (await client.ConfirmAsync()).Code);
        clock.Advance(TimeSpan.FromDays(31));

        Assert.Equal(expectedCode, (await client.ConfirmAsync()).Code);
    }

    // The guard checks logins outside the request's transaction; the activity it stamps must still be stored.
    [Fact]
    public async Task Request_OfAnActiveAnonymousUser_KeepsItAliveUntilItsLifetimePassesUnused()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2030, 3, 1, 8, 0, 0, TimeSpan.Zero));
        await using var host = await LocalServerHost.StartAsync(new LocalServerOptions { TimeProvider = clock, InactiveUserLifetime = TimeSpan.FromDays(30) });
        using var client = new TestApiClient(host.BaseAddress, clock);
        await client.RegisterAsync();

        clock.Advance(TimeSpan.FromDays(29));
        Assert.Equal(6000, (await client.GetAsync("/core/user/attribute")).Code);
        // Now 58 days after registration, past the 30 day lifetime. The request can only succeed
        // because the one on day 29 was stored as activity.
        clock.Advance(TimeSpan.FromDays(29));
        Assert.Equal(6000, (await client.GetAsync("/core/user/attribute")).Code);
        clock.Advance(TimeSpan.FromDays(31));

        Assert.Equal(9001, (await client.GetAsync("/core/user/attribute")).Code);
        // Expiry marks the user and does not delete it, so FindUser still returns the record.
        Assert.True(host.State.FindUser(client.UserId!)!.Expired);
    }

    [Fact]
    public async Task Login_RegistrationWithSocialCode_AnswersTheBoundAccount()
    {
        await _client.RegisterAsync("wx-login-7");
        var boundId = _client.UserId;

        // A second client that knows nothing of the first one's id; the social code alone has to
        // lead to the same account. The anonymous client is the counter-check that registering
        // without a code makes a new user.
        using var otherDevice = new TestApiClient(_host.BaseAddress);
        var reply = await otherDevice.RegisterAsync("wx-login-7");
        using var anonymous = new TestApiClient(_host.BaseAddress);
        await anonymous.RegisterAsync();

        Assert.Equal(boundId, otherDevice.UserId);
        Assert.True(reply.Records.GetProperty("isBindWx").GetBoolean());
        Assert.NotEqual(boundId, anonymous.UserId);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("OTHERAPP0001")]
    public async Task Login_RegistrationWithoutTheApplicationsAppId_IsRefused(string? appId)
    {
        // A null leaves the field out altogether, so a missing id and a wrong one are both
        // covered.
        var form = appId is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["appid"] = appId };

        var reply = await _client.PostFormAsync("/login", form);

        Assert.Equal(7003, reply.Code);
        // The refusal has to come before a user is created.
        Assert.Equal(0, _host.State.UserCount);
    }

    [Fact]
    public async Task Login_SignedWithStaleCredentials_IsStillAccepted()
    {
        // A client whose server lost its sessions still signs with its old value and must be able to log in again.
        await _client.RegisterAsync();
        // Neither value matches a session any more, so the login must go through without a
        // signature the server can verify.
        _client.Token = "no-longer-known";
        _client.SigningValue = "stale-signing-value";

        var reply = await _client.ConfirmAsync();

        Assert.Equal(6000, reply.Code);
    }

    [Fact]
    public async Task UserAttribute_SignedGet_AnswersOnlyTheDetailsHeld()
    {
        await _client.RegisterAsync();

        var reply = await _client.GetAsync("/core/user/attribute");

        Assert.Equal(6000, reply.Code);
        // Details the user has not given are left out of the object, not sent as nulls.
        Assert.Equal("{}", reply.Records.GetRawText());
        // An ordinary signed request hands back the token in use; only a login replaces it, as the
        // confirmation test shows.
        Assert.Equal(_client.Token, reply.Header("tk"));
    }

    [Fact]
    public async Task AttributionSource_SignedPost_KeepsOnlyAKnownInviter()
    {
        // The inviter has to be registered before the post, since the server keeps a code only if
        // it belongs to a user it knows.
        using var inviter = new TestApiClient(_host.BaseAddress);
        await inviter.RegisterAsync();
        await _client.RegisterAsync();

        var reply = await _client.PostFormAsync("/core/attribution/source", new Dictionary<string, string>
        {
            ["installBy"] = inviter.UserCode!,
            ["wakeupBy"] = "NOSUCHCODE",
            ["deviceModel"] = "pixel 7",
        });

        Assert.Equal(6000, reply.Code);
        var user = _host.State.FindUser(_client.UserId!)!;
        Assert.Equal(inviter.UserCode, user.InstallBy);
        // An unknown code is dropped quietly: the request still succeeds and its other fields are
        // stored.
        Assert.Null(user.WakeupBy);
        Assert.Equal("pixel 7", user.DeviceModel);
    }
}
