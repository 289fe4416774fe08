/*
 * Drives the client's request layer against a local server host and checks both ends: what the
 * caller gets back, what the shell shows, which requests left the transport and what the server
 * stored. A test usually registers first, so that there is a session to sign with, then adds a
 * fault rule for one path and sends its request. Call starts a request and runs it to its end,
 * while Tries picks out the attempts made on a path. The credentials sit in static singletons, so
 * the tests share process-wide state even though each one starts its own client.
 */
using System.Text;
using System.Text.Json;
using Orvio.Core;
using Orvio.LocalServer.Faults;

namespace Orvio.EndToEnd.Tests.Client;

/// <summary>
/// ServerClockTests belongs to the same collection, and xUnit runs the tests of one collection one
/// after another. That order matters because SkTools.Instance and SaveStore.Instance are shared by
/// the whole process.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class OrvioRequestTests : IAsyncLifetime
{
    private const string Attribute = "/core/user/attribute";
    private const string Attribution = "/core/attribution/source";
    /// <summary>
    /// The client's own text, not the server's: for 9001 and 9003 it is shown as the toast while
    /// ErrorMsg still holds the message from the reply.
    /// </summary>
    private const string LoginExpiredTip = "您太久未登录，时光已磨灭一切痕迹，一切将重新开始";

    /// <summary>
    /// xUnit creates a new instance for each test and awaits InitializeAsync before the test body,
    /// so the field is set by the time a test reads it.
    /// </summary>
    private LoopbackClient _client = null!;

    private LocalServer.LocalServerHost Host => _client.Host;

    public async Task InitializeAsync() => _client = await LoopbackClient.StartAsync();

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void Registration_UnsignedLogin_HandsOutTheSessionsCredentialsKeptEncrypted()
    {
        var reply = _client.Register();

        Assert.Matches("^[0-9a-z]{10,}$", _client.UserId);
        Assert.False(string.IsNullOrEmpty(reply.Result.GetStringValue("code")));
        // Registration must take exactly one request. It goes out without a signature and with a
        // bare Bearer scheme, since there is no token yet.
        var login = Assert.Single(_client.Transport.Sent);
        Assert.Null(login.Header("sg"));
        Assert.Equal("Bearer", login.Header("Authorization")?.Trim());

        // Tk holds the whole header value, scheme included, but the server looks sessions up by
        // the token alone, so the prefix is cut off.
        var token = SkTools.Instance.Tk["Bearer ".Length..];
        var session = Host.State.FindSession(token);
        Assert.NotNull(session);
        Assert.Equal(_client.UserId, session.UserId);
        Assert.Equal(session.SigningValue, SkTools.Instance.St);

        // Memory and disk hold different forms: St is the session's signing value, while the entry
        // under StKey is its signing header. Both entries must decrypt with the password, and
        // neither text may appear in the raw file.
        var file = SaveStore.Instance.File;
        Assert.True(file.LoadEncrypted(SkTools.TkKey, Settings.CredentialPassword, out var storedToken).Succeeded);
        Assert.True(file.LoadEncrypted(SkTools.StKey, Settings.CredentialPassword, out var storedHeader).Succeeded);
        Assert.Equal((token, session.SigningHeader), (storedToken, storedHeader));
        var onDisk = File.ReadAllText(file.FilePath);
        Assert.DoesNotContain(token, onDisk, StringComparison.Ordinal);
        Assert.DoesNotContain(session.SigningHeader, onDisk, StringComparison.Ordinal);
    }

    [Fact]
    public void SignedRequests_QueryWithEscapedValuesAndFormPost_AreAcceptedByTheServer()
    {
        _client.Register();

        // A space, Chinese characters, reserved signs and an empty value all have to survive
        // escaping in such a way that the server still accepts the signature over them.
        var get = Call(() => OrvioRequest.Get<Dictionary<string, JsonElement>>(Attribute, new RequestOptions { Query = new Dictionary<string, string?> { ["searchText"] = "a b 栗舟&=?/+", ["page"] = "0", ["empty"] = "" } }));
        var post = Call(() => OrvioRequest.PostKv<object>(Attribution, new Dictionary<string, string?> { ["installChannel"] = "store 7", ["deviceModel"] = "pixel 9", ["wakeupBy"] = "" }, RequestOptions.Quiet));

        Assert.True(get.Success, get.ErrorMsg);
        Assert.True(post.Success, post.ErrorMsg);
        Assert.Equal(("store 7", "pixel 9"), Host.State.Read(_client.UserId!, u => (u.InstallChannel, u.DeviceModel)));
        // The first request sent is the login, which carries no signature, so it is skipped.
        Assert.All(_client.Transport.Sent.Skip(1), r => Assert.NotNull(r.Header("sg")));
        Assert.Empty(_client.Shell.Toasts);
    }

    [Fact]
    public void SignedRequest_SigningValueNotTheSessions_IsRefusedAndTheClientLogsInAgain()
    {
        _client.Register();
        // The replacement has seven pieces with an a in third place, like the st header a login
        // hands out, so the refusal comes from its not belonging to the session and not from a
        // broken layout.
        SkTools.Instance.St = Convert.ToBase64String(Encoding.UTF8.GetBytes("AAAAAA_BBBBBB_a_CCCCCC_DDDDDD_EEEEEE_FFFFFF"));

        var answer = Call(() => OrvioRequest.Get<object>(Attribute, RequestOptions.Quiet));

        Assert.Equal((false, ResponseErrorEnum.ServerError, 9003), (answer.Success, answer.ErrorType, answer.ErrorCode));
        Assert.Equal([LoginExpiredTip], _client.Shell.Toasts.Select(t => t.Message));
        Assert.Single(_client.Shell.ReLogins);
    }

    [Fact]
    public void Restart_StoredCredentials_StillSignRequestsTheServerAccepts()
    {
        _client.Register();
        var signingValue = SkTools.Instance.St;

        // No second login follows the restart, so the next request has to be signed with what the
        // client kept.
        _client.Restart();

        Assert.Equal(signingValue, SkTools.Instance.St);
        Assert.True(Call(() => OrvioRequest.Get<object>(Attribute, RequestOptions.Quiet)).Success);
    }

    [Fact]
    public void Get_ServerSlowerThanTheTimeOut_TimesOutAndTheRetryIsAnswered()
    {
        _client.Register();
        // The rule is not sticky, so it delays only the first try. That try is given up after
        // about 10 seconds, before its 15 second delay ends, and the second is answered normally.
        Host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.Slow, DelayMs = 15_000 });

        var answer = Call(() => OrvioRequest.Get<object>(Attribute, RequestOptions.Quiet), TimeSpan.FromSeconds(20));

        Assert.True(answer.Success, answer.ErrorMsg);
        var tries = Tries(Attribute);
        Assert.Equal(2, tries.Length);
        Assert.InRange(tries[1].EngineSeconds - tries[0].EngineSeconds, 10.0, 10.2);
    }

    [Fact]
    public void Get_ServerSlowWithinTheTimeOut_IsWaitedFor()
    {
        _client.Register();
        Host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.Slow, DelayMs = 5_000 });
        // Measured on the engine's clock, as the time-out is. A 5 second delay stays below the 10
        // second limit, so one try is enough.
        var startedAt = _client.Harness.Engine.RealTimeSinceStartup;

        var answer = Call(() => OrvioRequest.Get<object>(Attribute, RequestOptions.Quiet));

        Assert.True(answer.Success, answer.ErrorMsg);
        Assert.Single(Tries(Attribute));
        Assert.InRange(_client.Harness.Engine.RealTimeSinceStartup - startedAt, 5.0, 5.2);
    }

    [Fact]
    public void Get_ConnectionDroppedEveryTimeWithoutTips_TriesSixTimesThenFailsQuietly()
    {
        _client.Register();
        // Sticky keeps the rule in force for every try; a rule used up by the first drop would let
        // the retry succeed.
        Host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.Drop, Sticky = true });

        var answer = Call(() => OrvioRequest.Get<object>(Attribute, RequestOptions.Quiet), TimeSpan.FromSeconds(15));

        Assert.Equal((ResponseErrorEnum.RequestError, "连接服务端失败"), (answer.ErrorType, answer.ErrorMsg));
        // The first try and five retries.
        Assert.Equal(6, Tries(Attribute).Length);
        Assert.Empty(_client.Shell.Toasts);
        Assert.Empty(_client.Shell.MessageBoxes);
    }

    [Fact]
    public void PostKv_ConnectionDroppedWithTips_AsksAndTheRetryGoesThroughOnceTheServerIsBack()
    {
        _client.Register();
        Host.Faults.Add(new FaultRule { Path = Attribution, Kind = FaultKind.Drop, Sticky = true });
        // Only started here, not finished: the call stays pending until the retry window is
        // answered.
        var call = _client.Start(() => OrvioRequest.PostKv<object>(Attribution, new Dictionary<string, string?> { ["deviceModel"] = "pixel 9" }, RequestOptions.WithTips));
        _client.RunUntil(() => _client.Shell.MessageBoxes.Count == 1, "retry window");
        Assert.Equal(0, _client.Shell.LoadingDepth);

        // The sticky rule has to go before the window is submitted, or the retry would be dropped
        // as well.
        Host.Faults.Clear();
        _client.Shell.MessageBoxes[0].OnSubmit!();

        Assert.True(_client.Finish(call).Success);
        // With tips, one dropped try leads straight to the window, so the count is the first try
        // and the one the user asked for.
        Assert.Equal(2, Tries(Attribution).Length);
        Assert.Equal("pixel 9", Host.State.Read(_client.UserId!, u => u.DeviceModel));
        Assert.Equal(0, _client.Shell.LoadingDepth);
    }

    [Fact]
    public void Get_HttpStatusError_FailsAtOnceWithALogLineOnly()
    {
        _client.Register();
        Host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.HttpStatus, StatusCode = 503 });

        var answer = Call(() => OrvioRequest.Get<object>(Attribute, RequestOptions.WithTips));

        // A bare HTTP error brings no result code, so ErrorCode stays 0. It is not retried either,
        // unlike a dropped connection.
        Assert.Equal((ResponseErrorEnum.RequestError, 0, "连接服务端失败"), (answer.ErrorType, answer.ErrorCode, answer.ErrorMsg));
        Assert.Single(Tries(Attribute));
        Assert.Empty(_client.Shell.Toasts);
        Assert.Contains(_client.Harness.Errors, e => e.Contains(" - 503 - ProtocolError - ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null toast means that none is shown. 7000 and 8010 show the server's message, 8009, 9001
    /// and 9003 show a text of the client's own, and 8005 logs in again without a word.
    /// </summary>
    [Theory]
    [InlineData(7000, "请稍后再试", false)]
    [InlineData(7003, null, false)]
    [InlineData(8005, null, true)]
    [InlineData(8009, "访问权限不足", false)]
    [InlineData(8010, "请稍后再试", false)]
    [InlineData(9001, LoginExpiredTip, true)]
    [InlineData(9003, LoginExpiredTip, true)]
    public void Get_ResultCodeFault_IsTheServerErrorWithItsReaction(int code, string? toast, bool reLogin)
    {
        _client.Register();
        Host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.ResultCode, ResultCode = code, Message = "请稍后再试" });

        var answer = Call(() => OrvioRequest.Get<object>(Attribute, RequestOptions.Quiet));

        Assert.Equal((ResponseErrorEnum.ServerError, code, "请稍后再试"), (answer.ErrorType, answer.ErrorCode, answer.ErrorMsg));
        Assert.Equal(toast is null ? [] : [toast], _client.Shell.Toasts.Select(t => t.Message));
        Assert.Equal(reLogin ? 1 : 0, _client.Shell.ReLogins.Count);
    }

    [Fact]
    public void Get_ExpiredLoginFault_ReLogsInAndTheUserIsGoneOnTheServer()
    {
        _client.Register();
        Host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.ExpiredLogin });

        var answer = Call(() => OrvioRequest.Get<object>(Attribute, RequestOptions.Quiet));

        Assert.Equal(9001, answer.ErrorCode);
        Assert.Equal([LoginExpiredTip], _client.Shell.Toasts.Select(t => t.Message));
        Assert.Single(_client.Shell.ReLogins);
        // The fault changes the server's state as well as the reply: the user no longer counts as
        // live.
        Assert.Null(Host.State.FindLiveUser(_client.UserId!));
    }

    /// <summary>
    /// The text null is valid JSON without an object in it, so it is reported as an empty result.
    /// The last row is valid JSON too, but its records are an array where the caller asked for a
    /// dictionary.
    /// </summary>
    [Theory]
    [InlineData(null, "响应解析失败", "应用可能不是最新版本，响应解析错误")]
    [InlineData("null", "响应结果为空", "非常抱歉，服务出现一些问题，客服会尽快解决")]
    [InlineData("""{"code":6000,"msg":"ok","records":[1,2]}""", "响应解析失败", "应用可能不是最新版本，响应解析错误")]
    public void Get_MalformedBodyFault_IsAParseErrorWithItsToast(string? body, string message, string toast)
    {
        _client.Register();
        Host.Faults.Add(new FaultRule { Path = Attribute, Kind = FaultKind.MalformedBody, Body = body });

        var answer = Call(() => OrvioRequest.Get<Dictionary<string, JsonElement>>(Attribute, RequestOptions.Quiet));

        Assert.Equal((ResponseErrorEnum.RespParseError, 0, message), (answer.ErrorType, answer.ErrorCode, answer.ErrorMsg));
        Assert.Equal([toast], _client.Shell.Toasts.Select(t => t.Message));
    }

    /// <summary>
    /// Leaving max out passes null on to Finish; tests that sit through time-outs or many retries
    /// give a longer limit.
    /// </summary>
    private ResponseBody<T> Call<T>(Func<Task<ResponseBody<T>>> call, TimeSpan? max = null) =>
        _client.Finish(_client.Start(call), max);

    /// <summary>
    /// Path leaves the query out, so tries match whatever their parameters are, in the order they
    /// were sent.
    /// </summary>
    private SentRequest[] Tries(string path) => [.. _client.Transport.Sent.Where(r => r.Path == path)];
}
