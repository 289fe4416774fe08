/*
 * Checks how the client corrects its idea of the time when the server's clock differs, either from
 * a refused reply or from an explicit sync. The server runs on a fake clock set to a fixed moment,
 * and TimeTools is then compared with that moment.
 */
using Microsoft.Extensions.Time.Testing;
using Orvio.Core;

namespace Orvio.EndToEnd.Tests.Client;

/// <summary>The client against a stand-in server whose clock runs an hour ahead of the phone's.</summary>
[Collection(EngineCollection.Name)]
public sealed class ServerClockTests : IAsyncLifetime
{
    private static readonly DateTimeOffset _serverNow = new(2026, 12, 27, 2, 0, 0, TimeSpan.Zero);

    private LoopbackClient _client = null!;

    public async Task InitializeAsync() => _client = await LoopbackClient.StartAsync(new FakeTimeProvider(_serverNow));

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void Get_TimeStampFarFromTheServerClock_ResyncsFromTheReplyAndTheNextRequestIsAccepted()
    {
        _client.Register();

        var refused = Call(() => OrvioRequest.Get<object>("/core/user/attribute", RequestOptions.Quiet));
        // Sent exactly like the first. It is accepted only because the refusal before it has
        // already moved the client's time, so the order of the two calls is the point of the test.
        var accepted = Call(() => OrvioRequest.Get<object>("/core/user/attribute", RequestOptions.Quiet));

        Assert.Equal((ResponseErrorEnum.ServerError, 8010), (refused.ErrorType, refused.ErrorCode));
        Assert.InRange(TimeTools.GetSecondStamp() - _serverNow.ToUnixTimeSeconds(), 0, 2);
        Assert.True(accepted.Success, accepted.ErrorMsg);
        Assert.Equal([refused.ErrorMsg], _client.Shell.Toasts.Select(t => t.Message));
    }

    [Fact]
    public void Install_ServerTimeSync_TakesTheTimeFromTheRunsTimeSiteThroughTheClient()
    {
        OrvioRequest.Install();

        _client.Finish(_client.Start(async () =>
        {
            await TimeManager.Instance.ServerTimeSync(true);
            return true;
        }));

        // This test never registers, so the HEAD request is the only traffic, and it must go out
        // without an Authorization header.
        var head = Assert.Single(_client.Transport.Sent);
        Assert.Equal(("HEAD", _client.Host.FirstTimeSite), (head.Method, head.Url.ToString()));
        Assert.Null(head.Header("Authorization"));
        Assert.InRange(TimeTools.GetSecondStamp() - _serverNow.ToUnixTimeSeconds(), 0, 2);
    }

    private ResponseBody<T> Call<T>(Func<Task<ResponseBody<T>>> call) => _client.Finish(_client.Start(call));
}
