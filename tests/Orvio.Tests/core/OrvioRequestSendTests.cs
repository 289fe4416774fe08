/*
 * Runs OrvioRequest from the call to the answer on a simulated engine: offline handling, retries,
 * time-outs, the shared retry window, reactions to server codes, credentials in reply headers,
 * page lifetime, HEAD and picture requests, and masking in logs. ApiStub stands in for the network
 * through its Respond delegate, RecordingShell notes toasts, masks and message boxes, and
 * SwitchProbe sets the connection state. A test starts a call with Get or _harness.Start, may act
 * while it is under way, and then Finish advances the engine until the answer is there. Waits are
 * therefore measured in engine seconds.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;
using Orvio.Tests.Web;

namespace Orvio.Tests.Core;

/// <summary>
/// The test framework creates a new instance for each test case, so the harness, the recorders and
/// the user id start fresh every time.
/// </summary>
public sealed class OrvioRequestSendTests : IDisposable
{
    private const string Path = "/core/mate";
    private const string Host = "https://api.orvio.example";
    private const string UserId = "1234567890";
    private const string Token = "token-0123456789";
    private const string ServerMessage = "服务器说";
    private static readonly string _signingHeader = Convert.ToBase64String(Encoding.UTF8.GetBytes("p0_p1_a_p3_p4_p5_p6"));

    private readonly ApiStub _api = new();
    private readonly SwitchProbe _probe = new();
    private readonly EngineHarness _harness;
    private readonly RecordingShell _shell;
    private string? _userId = UserId;

    public OrvioRequestSendTests()
    {
        _harness = new EngineHarness(webHandler: _api);
        // The recorder is installed before any call, since requests report to whatever shell
        // AppShell holds at that moment.
        _shell = RecordingShell.Install();
        NetworkManager.Instance.Probe = _probe;
        RequestIdentity.Instance.UserId = () => _userId;
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void Get_OfflineWithoutTips_FailsAtOnceWithoutToastMaskOrRequest()
    {
        _probe.Online = false;

        var answer = Finish(Get<object>());

        // Being offline has its own message, distinct from that of a connection that was tried and
        // failed; no request is recorded.
        AssertFailure(answer, ResponseErrorEnum.RequestError, 0, "网络状态不佳，连接服务端失败");
        Assert.Empty(_shell.Toasts);
        Assert.Empty(_shell.LoadingOpened);
        Assert.Empty(_api.Calls);
    }

    [Fact]
    public void Get_OfflineWithTipsAndTheUserDeclines_ShowsTheNoNetworkToastAtMostOncePerThreeSeconds()
    {
        _probe.Online = false;
        var first = Get<object>(tips: true);
        _api.RunUntil(_harness, () => _shell.MessageBoxes.Count == 1, "network window");
        // Pressing the cancel button by hand is what lets the first call end; it waits on the
        // window until then.
        _shell.MessageBoxes[0].OnCancel!();
        AssertFailure(Finish(first), ResponseErrorEnum.RequestError, 0, "网络状态不佳，连接服务端失败");

        // No window is answered for the second and third calls, yet both end. Three failed calls
        // leave two toasts, because the second call follows the first directly and the third comes
        // three seconds later.
        Finish(Get<object>(tips: true));
        _api.RunFor(_harness, 3);
        Finish(Get<object>(tips: true));

        Assert.Equal(
            [(NotificationLevel.Warning, "岚客，您的网络不太通畅，无法连接中央时空塔"), (NotificationLevel.Warning, "岚客，您的网络不太通畅，无法连接中央时空塔")],
            _shell.Toasts.Select(t => (t.Level, t.Message)));
        Assert.All(_shell.Toasts, t => Assert.Null(t.ErrorLog));
        Assert.Empty(_shell.LoadingOpened);
        Assert.Empty(_api.Calls);
    }

    [Fact]
    public void Get_ConnectionFailsEveryTimeWithoutTips_TriesSixTimesOneSecondApartThenFailsQuietly()
    {
        _api.Respond = (_, _) => ApiStub.Refuse();

        var answer = Finish(Get<object>(), TimeSpan.FromSeconds(30));

        AssertFailure(answer, ResponseErrorEnum.RequestError, 0, "连接服务端失败");
        var times = _api.Calls.Select(c => c.EngineSeconds).ToArray();
        // One first try and five retries. The upper limit of 1.1 leaves room for the engine frame
        // in which the one-second wait ends.
        Assert.Equal(6, times.Length);
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 1.0, 1.1));
        Assert.Empty(_shell.Toasts);
        Assert.Empty(_shell.MessageBoxes);
    }

    [Fact]
    public void Get_NoReplyWithinNineSeconds_TimesOutAndRetriesASecondLater()
    {
        var tries = 0;
        // Hang answers only when the token is cancelled, so the first try can end through the
        // client's time-out alone.
        _api.Respond = (_, token) => ++tries == 1 ? ApiStub.Hang(token) : Task.FromResult(ApiStub.Envelope(6000));

        var answer = Finish(Get<object>(), TimeSpan.FromSeconds(30));

        Assert.True(answer.Success);
        var calls = _api.Calls;
        Assert.Equal(2, calls.Count);
        // Nine seconds until the time-out and one second of waiting before the retry make ten,
        // plus a frame or so.
        Assert.InRange(calls[1].EngineSeconds - calls[0].EngineSeconds, 10.0, 10.1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Get_TwoCallsWithTipsFailingAtOnce_OneRetryWindowAnswersBoth(bool retry)
    {
        var failing = true;
        _api.Respond = (_, _) => failing ? ApiStub.Refuse() : Task.FromResult(ApiStub.Envelope(6000));
        var first = Get<object>(tips: true);
        var second = Get<object>(tips: true, url: "/core/runner/top3");

        _api.RunUntil(_harness, () => _shell.MessageBoxes.Count == 1, "retry window");
        // Another second passes so that a second window, had the other call opened one, would be
        // there for Assert.Single to catch.
        _api.RunFor(_harness, 1);
        var box = Assert.Single(_shell.MessageBoxes);
        Assert.Equal(
            ("网络缓慢", "网络状态不佳，请稍后尝试", "重新尝试", "放弃联网", true, true, false, false, 0),
            (box.Title, box.Message, box.SubmitText, box.CancelText, box.White, box.ShowCancelButton, box.ShowCloseMark, box.CloseOnBackgroundTap, box.AutoSubmitSeconds));
        // The loading mask has to be gone while the window waits, as it would otherwise lie over
        // the question.
        Assert.Equal(0, _shell.LoadingDepth);

        // The connection is restored before the button is pressed, so a retry succeeds at its
        // first attempt.
        failing = false;
        (retry ? box.OnSubmit : box.OnCancel)!();
        var answers = new[] { Finish(first), Finish(second) };

        if (retry)
        {
            Assert.All(answers, a => Assert.True(a.Success));
            // Two first tries and one retry for each call make four; giving up leaves the first
            // two.
            Assert.Equal(4, _api.Calls.Count);
        }
        else
        {
            Assert.All(answers, a => AssertFailure(a, ResponseErrorEnum.RequestError, 0, "连接服务端失败"));
            Assert.Equal(2, _api.Calls.Count);
        }

        Assert.Equal(0, _shell.LoadingDepth);
        Assert.Empty(_shell.Toasts);
    }

    [Fact]
    public void Get_WithinNineSecondsOfGivingUp_ConnectionFailuresFailAtOnceThenTheWindowAsksAgain()
    {
        _api.Respond = (_, _) => ApiStub.Refuse();
        var declined = Get<object>(tips: true);
        _api.RunUntil(_harness, () => _shell.MessageBoxes.Count == 1, "retry window");
        _shell.MessageBoxes[0].OnCancel!();
        Finish(declined);

        // After a refusal there is a quiet period of nine seconds: a call with tips fails without
        // asking again, and a call without tips fails after one try instead of six. That gives one
        // request for each of the three calls.
        AssertFailure(Finish(Get<object>(tips: true)), ResponseErrorEnum.RequestError, 0, "连接服务端失败");
        AssertFailure(Finish(Get<object>()), ResponseErrorEnum.RequestError, 0, "连接服务端失败");
        Assert.Equal(3, _api.Calls.Count);
        Assert.Single(_shell.MessageBoxes);
        // Giving up in the window shows no toast itself; the call with tips that fails during the
        // quiet period does.
        Assert.Equal([(NotificationLevel.Warning, "您的网络不太通畅，连接中央时空塔中断")], _shell.Toasts.Select(t => (t.Level, t.Message)));

        _api.RunFor(_harness, 9);
        // This call is left waiting on the second window on purpose; the test needs only the
        // window to appear.
        Get<object>(tips: true);
        _api.RunUntil(_harness, () => _shell.MessageBoxes.Count == 2, "retry window after the give-up period");
    }

    [Fact]
    public void Get_RetryWindowRemovedWithoutAnAnswer_ReleasesEveryWaitingCallAsGivingUp()
    {
        // Replaces the shell installed by the constructor, so the message boxes become pages that
        // can be closed without pressing a button, and _shell records nothing from here on.
        var shell = new PageKeepingShell();
        AppShell.Instance.Shell = shell;
        _api.Respond = (_, _) => ApiStub.Refuse();
        var first = Get<object>(tips: true);
        var second = Get<object>(tips: true);
        _api.RunUntil(_harness, () => shell.Pages.Count == 1, "retry window");

        // All popups cleared at a re-login, say: neither button was pressed.
        shell.Pages[0].Close();

        // The short limit shows that closing the page itself releases the calls; without that they
        // would wait on an answer that never comes.
        AssertFailure(Finish(first, TimeSpan.FromSeconds(2)), ResponseErrorEnum.RequestError, 0, "连接服务端失败");
        AssertFailure(Finish(second), ResponseErrorEnum.RequestError, 0, "连接服务端失败");
        Assert.Equal(2, _api.Calls.Count);

        // It counted as giving up: the next failure does not ask.
        Finish(Get<object>(tips: true));
        Assert.Single(shell.Pages);
    }

    [Fact]
    public void Get_HttpStatus500_FailsAtOnceWithOneLogLineAndNoToast()
    {
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Text("oops", HttpStatusCode.InternalServerError));

        var answer = Finish(Get<object>(tips: true));

        AssertFailure(answer, ResponseErrorEnum.RequestError, 0, "连接服务端失败");
        // A status from the server is an answer, so it is not retried and no window opens, even
        // with tips. It is written to the log alone.
        Assert.Single(_api.Calls);
        Assert.Empty(_shell.Toasts);
        Assert.Empty(_shell.MessageBoxes);
        var error = Assert.Single(_harness.Errors);
        Assert.Contains(" - 500 - ProtocolError - ", error, StringComparison.Ordinal);
        Assert.Equal(0, _shell.LoadingDepth);
    }

    [Fact]
    public void Get_BodyCutOffAfterStatus200_ShowsTheTransferErrorWithoutRetry()
    {
        // The headers arrive with status 200 and the fault comes only while the body is read. That
        // is neither a failed connection, which would be retried, nor an HTTP error, which shows
        // no toast.
        _api.Respond = (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new BrokenBodyStream(stall: false)) });

        var answer = Finish(Get<object>());

        AssertFailure(answer, ResponseErrorEnum.RequestError, 0, "连接服务端失败");
        Assert.Single(_api.Calls);
        var toast = Assert.Single(_shell.Toasts);
        Assert.Equal(NotificationLevel.Error, toast.Level);
        // The toast carries the text of the transfer error itself, and it appears although the
        // call has no tips.
        Assert.Contains("reset", toast.Message, StringComparison.Ordinal);
        Assert.Contains(_harness.Errors, e => e.StartsWith("Request.Url - " + Host + Path, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives a code and its reaction. 7000 to 7002 show the server's own text as a
    /// warning; 7003 only logs; 8005 logs in again without a toast; 9001 and 9003 do so with one;
    /// 8009 and the unlisted 5000 show fixed texts. Whatever the reaction, the caller gets the
    /// server's code and message.
    /// </summary>
    [Theory]
    [InlineData(7000, NotificationLevel.Warning, ServerMessage, false, 0, 0)]
    [InlineData(7001, NotificationLevel.Warning, ServerMessage, false, 0, 0)]
    [InlineData(7002, NotificationLevel.Warning, ServerMessage, false, 0, 0)]
    [InlineData(7003, null, null, false, 0, 1)]
    [InlineData(8005, null, null, false, 1, 0)]
    [InlineData(8009, NotificationLevel.Error, "访问权限不足", true, 0, 0)]
    [InlineData(9001, NotificationLevel.Error, "您太久未登录，时光已磨灭一切痕迹，一切将重新开始", true, 1, 0)]
    [InlineData(9003, NotificationLevel.Error, "您太久未登录，时光已磨灭一切痕迹，一切将重新开始", true, 1, 0)]
    [InlineData(5000, NotificationLevel.Error, "非常抱歉，服务出现一些问题，客服会尽快解决", true, 0, 0)]
    public void Get_ResultCode_IsAServerErrorWithTheClientsOwnReaction(int code, NotificationLevel? level, string? toast, bool withLogText, int reLogins, int errorLines)
    {
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(code, ServerMessage));

        var answer = Finish(Get<object>());

        AssertFailure(answer, ResponseErrorEnum.ServerError, code, ServerMessage);
        if (level is null)
        {
            Assert.Empty(_shell.Toasts);
        }
        else
        {
            var shown = Assert.Single(_shell.Toasts);
            Assert.Equal((level.Value, toast, 3f, (string?)null), (shown.Level, shown.Message, shown.DurationSeconds, shown.Title));
            // Only the error-level toasts carry the request path and raw response as log text; the
            // warnings carry none.
            Assert.Equal(withLogText ? $$"""URI:{{Path}},Response:{"code":{{code}},"msg":"{{ServerMessage}}","records":null}""" : null, shown.ErrorLog);
        }

        // The re-login is started with all three arguments null, so each expected entry is a tuple
        // of nulls.
        Assert.Equal(Enumerable.Repeat((default(string), default(string), default(object)), reLogins), _shell.ReLogins);
        Assert.Equal(errorLines, _harness.Errors.Count);
        if (errorLines > 0)
        {
            Assert.EndsWith(",请求错误,Code:7003", _harness.Errors[0], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Get_BurstOfExpiredLoginReplies_ToastsEachButStartsOneReLoginPerTwoSeconds()
    {
        // The responder reads this variable at each call, so assigning it changes the next reply.
        var code = 9001;
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(code));

        Finish(Get<object>());
        Finish(Get<object>());
        code = 8005;
        Finish(Get<object>());
        // The two 9001 replies show a toast each and 8005 shows none, while all three share one
        // re-login. After two seconds the 9003 reply may start another.
        Assert.Equal(2, _shell.Toasts.Count);
        Assert.Single(_shell.ReLogins);

        _api.RunFor(_harness, 2);
        code = 9003;
        Finish(Get<object>());
        Assert.Equal(2, _shell.ReLogins.Count);
    }

    [Fact]
    public void Get_ClockSkew8010_ResyncsTheAppClockFromTheReplyDateThenShowsTheMessage()
    {
        // The server is put an hour ahead of the phone, so the app clock can match it only by
        // taking over the Date header.
        var serverNow = _harness.PhoneClock.GetUtcNow().AddHours(1);
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(8010, ServerMessage, "null", ("Date", serverNow.ToString("R", CultureInfo.InvariantCulture))));

        var answer = Finish(Get<object>());

        AssertFailure(answer, ResponseErrorEnum.ServerError, 8010, ServerMessage);
        // The Date header holds whole seconds and the engine has moved on a little, so the app
        // clock may be up to one second ahead.
        Assert.InRange(TimeTools.GetSecondStamp() - serverNow.ToUnixTimeSeconds(), 0, 1);
        var toast = Assert.Single(_shell.Toasts);
        Assert.Equal((NotificationLevel.Error, ServerMessage), (toast.Level, toast.Message));
        Assert.StartsWith("URI:" + Path + ",Response:", toast.ErrorLog, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("null", "非常抱歉，服务出现一些问题，客服会尽快解决", "响应结果为空")]
    [InlineData("not json", "应用可能不是最新版本，响应解析错误", "响应解析失败")]
    [InlineData("", "应用可能不是最新版本，响应解析错误", "响应解析失败")]
    [InlineData("""{"msg":"ok","records":{}}""", "应用可能不是最新版本，响应解析错误", "响应解析失败")]
    [InlineData("""{"code":6000,"msg":"ok","records":[{"id":"a"}]}""", "应用可能不是最新版本，响应解析错误", "响应解析失败")]
    [InlineData("""{"code":6000,"msg":"ok","records":"text"}""", "应用可能不是最新版本，响应解析错误", "响应解析失败")]
    public void Get_ReplyThatIsNoEnvelopeOfAnObject_IsAParseErrorAndTakesNoCredentials(string body, string toast, string message)
    {
        // The reply offers a new token along with the unusable body; the last assertion shows that
        // a reply must be read successfully before its headers count.
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Text(body, HttpStatusCode.OK, ("tk", "token-new")));

        var answer = Finish(Get<Dictionary<string, JsonElement>>());

        AssertFailure(answer, ResponseErrorEnum.RespParseError, 0, message);
        var shown = Assert.Single(_shell.Toasts);
        Assert.Equal((NotificationLevel.Error, toast), (shown.Level, shown.Message));
        Assert.StartsWith("URI:" + Path + ",Exception:", shown.ErrorLog, StringComparison.Ordinal);
        // The log text ends with the body as it came, even when that is empty, so the fault can be
        // traced from the toast.
        Assert.EndsWith(",Response:" + body, shown.ErrorLog, StringComparison.Ordinal);
        Assert.Equal("Bearer ", SkTools.Instance.Tk);
    }

    [Fact]
    public void Get_ObjectWhereAListIsExpected_IsAParseError()
    {
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(6000, recordsJson: """{"id":"a"}"""));

        // The reverse of the mismatch above: an object is not wrapped into a list of one.
        AssertFailure(Finish(Get<List<Dictionary<string, JsonElement>>>()), ResponseErrorEnum.RespParseError, 0, "响应解析失败");
    }

    [Fact]
    public void Get_EachPayloadShape_IsReadWithMemberNamesInAnyCase()
    {
        Reply("""{"ADDRESSEE":"王五","phone":"138","createTime":1700000000000}""");
        // ADDRESSEE fills Addressee because member names match in any case, and createTime, a
        // number of milliseconds, becomes a DateTime.
        var record = Finish(Get<AttributeRecord>()).Result!;
        Assert.Equal(("王五", "138"), (record.Addressee, record.Phone));
        Assert.Equal(TimeTools.MilliStampToDateTime(1700000000000), record.CreateTime);

        Reply("""{"redCarp":3,"nickname":"岚"}""");
        var loose = Finish(Get<Dictionary<string, JsonElement>>()).Result;
        Assert.Equal((3, "岚"), (loose.GetIntValue("redCarp"), loose.GetStringValue("nickname")));

        Reply("""[{"id":"a"},{"id":"b"}]""");
        Assert.Equal(["a", "b"], Finish(Get<List<Dictionary<string, JsonElement>>>()).Result!.Select(r => r.GetStringValue("id")));

        Reply("""["x","y"]""");
        Assert.Equal(["x", "y"], Finish(Get<List<string>>()).Result);

        Reply("null");
        var none = Finish(Get<AttributeRecord>());
        // Null records under code 6000 are a success with a null result. That differs from a body
        // that is null as a whole, which is an error.
        Assert.True(none.Success);
        Assert.Null(none.Result);
        Assert.Empty(_shell.Toasts);
    }

    [Theory]
    [InlineData("utf-16", false)]
    [InlineData("utf-8", true)]
    [InlineData(null, true)]
    public void Get_ReplyInTheCharsetItNames_IsRead(string? charset, bool withByteOrderMark)
    {
        const string body = """{"code":6000,"msg":"ok","records":{"nickname":"岚客","tags":{"a":[1,2]}}}""";
        var encoding = charset is "utf-16" ? Encoding.Unicode : Encoding.UTF8;
        // The utf-16 case has no byte order mark, so the charset in the content type is the only
        // hint. The utf-8 cases start with the mark, which has to be skipped before the JSON is
        // parsed.
        byte[] bytes = [.. withByteOrderMark ? encoding.Preamble : [], .. encoding.GetBytes(body)];
        _api.Respond = (_, _) =>
        {
            var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) };
            response.Content.Headers.TryAddWithoutValidation("Content-Type", charset is null ? "application/json" : "application/json; charset=" + charset);
            return Task.FromResult(response);
        };

        var answer = Finish(Get<Dictionary<string, JsonElement>>());

        Assert.True(answer.Success, answer.ErrorMsg);
        Assert.Equal("岚客", answer.Result.GetStringValue("nickname"));
        // The nested value is read after the call has ended. A JsonElement throws once its
        // document is disposed, so the result must not depend on a document that is disposed with
        // the reply.
        Assert.Equal("""{"a":[1,2]}""", answer.Result!["tags"].GetRawText());
    }

    [Fact]
    public void Get_Success_TakesTheCredentialsOfTheReplyHeadersButAServerErrorDoesNot()
    {
        // The refused reply carries both credential headers, and the checks show that neither was
        // taken.
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(7000, "no", "null", ("tk", "token-refused"), ("st", _signingHeader)));
        Finish(Get<object>());
        Assert.Equal("Bearer ", SkTools.Instance.Tk);
        Assert.Null(SkTools.Instance.St);

        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(6000, "ok", "null", ("tk", Token), ("st", _signingHeader)));
        Finish(Get<object>());

        // SkTools stores the token with its Bearer prefix and the signing value unpacked, without
        // the third part of the header.
        Assert.Equal("Bearer " + Token, SkTools.Instance.Tk);
        Assert.Equal("p0p1p3p4p5p6", SkTools.Instance.St);
    }

    [Fact]
    public void Get_PageDestroyedWhileTheTransferRuns_EndsAtOnceAsARequestErrorWithoutMessage()
    {
        var page = NewPage();
        _api.Respond = (_, token) => ApiStub.Hang(token);
        // Owner ties the request to the page, so destroying the page's scene object ends the call.
        var call = _harness.Start(() => OrvioRequest.Get<object>(Path, new RequestOptions { Tips = true, Owner = page }));
        // A few frames let the transfer begin before the page goes away.
        _harness.Step(3);

        SceneObject.Destroy(page.Owner);

        // One second is far below the nine-second time-out, so the call must have ended through
        // the destroyed page. The null message tells this end from a real connection failure, and
        // the mask opened for the tips is closed as well.
        AssertFailure(Finish(call, TimeSpan.FromSeconds(1)), ResponseErrorEnum.RequestError, 0, null);
        Assert.Empty(_shell.Toasts);
        Assert.Equal(0, _shell.LoadingDepth);
    }

    [Fact]
    public void Get_ReplyArrivingAfterThePageWasDestroyed_IsNeitherReadNorTakesCredentials()
    {
        var page = NewPage();
        var release = new TaskCompletionSource();
        _api.Respond = async (_, _) =>
        {
            await release.Task;
            return ApiStub.Envelope(7000, ServerMessage, "null", ("tk", Token));
        };
        var call = _harness.Start(() => OrvioRequest.Get<object>(Path, new RequestOptions { Owner = page }));
        _harness.Step(3);

        SceneObject.Destroy(page.Owner);
        release.SetResult();

        AssertFailure(Finish(call), ResponseErrorEnum.RequestError, 0, null);
        // Code 7000 would show the server's text as a warning, so having no toast means that the
        // reply was not read.
        Assert.Empty(_shell.Toasts);
        Assert.Equal("Bearer ", SkTools.Instance.Tk);
    }

    // An account switch reloads the credentials while a request of the left account is under way.
    [Fact]
    public void Get_CredentialsReloadedWhileTheTransferRuns_TheReplyIsNeitherReadNorTakesItsCredentials()
    {
        var release = new TaskCompletionSource();
        _api.Respond = async (_, _) =>
        {
            await release.Task;
            return ApiStub.Envelope(6000, "ok", """{"nickname":"旧账户"}""", ("tk", "token-of-the-left-account"), ("st", _signingHeader));
        };
        var call = _harness.Start(() => OrvioRequest.Get<Dictionary<string, JsonElement>>(Path, new RequestOptions()));
        _harness.Step(3);

        // Reloading the keys makes replies to requests sent before it out of date. Without that
        // rule the token of the old account would replace the one just loaded.
        _harness.Run(SkTools.Instance.ReloadKey);
        release.SetResult();

        var answer = Finish(call);
        // The held-back reply is a valid success, yet it ends as the same silent request error as
        // that of a destroyed page.
        AssertFailure(answer, ResponseErrorEnum.RequestError, 0, null);
        Assert.Null(answer.Result);
        Assert.Equal("Bearer ", SkTools.Instance.Tk);
        Assert.Empty(_shell.Toasts);
    }

    [Fact]
    public void Get_PageDestroyedBeforeItsRetry_EndsAsARequestErrorWithoutSendingAgain()
    {
        var page = NewPage();
        _api.Respond = (_, _) => ApiStub.Refuse();
        var call = _harness.Start(() => OrvioRequest.Get<object>(Path, new RequestOptions { Owner = page }));
        _api.RunUntil(_harness, () => _api.Calls.Count == 1, "first try");

        // The first try has failed and the call is in its one-second wait before the next.
        SceneObject.Destroy(page.Owner);

        AssertFailure(Finish(call), ResponseErrorEnum.RequestError, 0, null);
        // Two seconds cover that wait with room to spare, so a retry would show up as a second
        // call.
        _api.RunFor(_harness, 2);
        Assert.Single(_api.Calls);
    }

    [Fact]
    public void Get_WithTipsFailingOnceThenSucceeding_TheMaskGetsOneEntryPerTryAndEndsEmpty()
    {
        var tries = 0;
        _api.Respond = (_, _) => ++tries == 1 ? ApiStub.Refuse() : Task.FromResult(ApiStub.Envelope(6000));
        var call = Get<object>(tips: true);
        _api.RunUntil(_harness, () => _shell.MessageBoxes.Count == 1, "retry window");
        Assert.Equal(0, _shell.LoadingDepth);

        _shell.MessageBoxes[0].OnSubmit!();

        Assert.True(Finish(call).Success);
        // Each try opens the mask once, without delay. The remark is the path as the caller gave
        // it on the first try and the completed address on the retry.
        Assert.Equal([(0f, Path), (0f, Host + Path)], _shell.LoadingOpened);
        // As many closings as openings; a try that failed to close its entry would leave the mask
        // on screen.
        Assert.Equal(2, _shell.LoadingClosed);
    }

    // A large reply is read where the transfer ended and handed to the caller whole.
    [Fact]
    public void GetReply_LargeReply_IsReadOffTheFrameAndArrivesWhole()
    {
        var rows = string.Join(",", Enumerable.Range(0, 800).Select(i => $$"""{"id":"t{{i}}","title":"每天早起读书 第{{i}}天","sequence":{{i}}}"""));
        Reply("[" + rows + "]");
        // Guards the test data: the rows must stay above 32 KB for the reply to count as large.
        Assert.True(Encoding.UTF8.GetByteCount(rows) > 32 * 1024);

        var answer = Finish(_harness.Start(() => OrvioRequest.GetReply<RecordListReply<Orvio.Player.UserTaskDomain>>(Path, RequestOptions.Quiet)));

        Assert.True(answer.Success, answer.ErrorMsg);
        Assert.Equal(800, answer.Result!.Records!.Count);
        Assert.Equal("每天早起读书 第799天", answer.Result.Records[799].Title);
    }

    [Fact]
    public void PostKv_RetriedAfterAConnectionFailure_SendsTheSameNonceWithANewTimeStamp()
    {
        SkTools.Instance.St = _signingHeader;
        var tries = 0;
        _api.Respond = (_, _) => ++tries == 1 ? ApiStub.Refuse() : Task.FromResult(ApiStub.Envelope(6000));

        var answer = Finish(_harness.Start(() => OrvioRequest.PostKv<object>("/flower/water", new Dictionary<string, string?> { ["id"] = "f1" }, RequestOptions.Quiet)));

        Assert.True(answer.Success);
        var calls = _api.Calls;
        // The nonce is chosen once for each call and kept through its retries, in the header and
        // in the query, so a repeated post can be recognised as the same one.
        Assert.Equal(calls[0].Header("nc"), calls[1].Header("nc"));
        Assert.Equal(calls[0].RawQuery, calls[1].RawQuery);
        // The time stamp is taken anew for each try, one second later here. It is part of the
        // signed text, so the signature has to be computed again as well.
        Assert.Equal(long.Parse(calls[0].Header("ts")!, CultureInfo.InvariantCulture) + 1, long.Parse(calls[1].Header("ts")!, CultureInfo.InvariantCulture));
        Assert.NotEqual(calls[0].Header("sg"), calls[1].Header("sg"));
        // The retry must not put the host in front of an address that already has it.
        Assert.Equal(Host + "/flower/water", calls[1].Url.GetLeftPart(UriPartial.Path));
    }

    [Fact]
    public void PostKvNonResult_SendsTheSignedFormOnceAndAFailureGoesNoFurther()
    {
        SkTools.Instance.St = _signingHeader;
        SkTools.Instance.Tk = Token;
        _api.Respond = (_, _) => ApiStub.Refuse();

        _harness.Run(() => OrvioRequest.PostKvNonResult("/core/dao/range/log/report", new() { ["id"] = "d1", ["note"] = "" }));
        // A retry would come after one second, so three seconds are enough to show that there is
        // none.
        _api.RunFor(_harness, 3);

        var call = Assert.Single(_api.Calls);
        // The empty note is dropped from the form, as with PostKv.
        Assert.Equal(("POST", "id=d1"), (call.Method, call.BodyText));
        Assert.Equal("Bearer " + Token, call.Header("Authorization"));
        Assert.NotNull(call.Header("sg"));
        Assert.Contains(call.Query, p => p.Key == "nc");
        Assert.Empty(_shell.Toasts);
        Assert.Empty(_shell.LoadingOpened);
        Assert.Empty(_shell.MessageBoxes);
    }

    [Fact]
    public void Head_SiteAnswers_GivesItsHeadersAndSendsNoneOfTheApis()
    {
        SkTools.Instance.Tk = Token;
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Text(string.Empty, HttpStatusCode.OK, ("Date", "Sun, 27 Dec 2026 02:00:00 GMT")));

        var answer = Finish(_harness.Start(() => OrvioRequest.Head("https://time.example.com/", true)));

        Assert.True(answer.Success);
        // The site sent Date and the lookup uses date, so the result has to find header names in
        // any case.
        Assert.Equal("Sun, 27 Dec 2026 02:00:00 GMT", answer.Result!["date"]);
        var call = Assert.Single(_api.Calls);
        Assert.Equal(("HEAD", "https://time.example.com/"), (call.Method, call.Url.OriginalString));
        // A token is held, yet a foreign site must get neither it nor the headers that identify
        // the app.
        Assert.DoesNotContain(call.Headers, h => h.Name is "Authorization" or "hv" or "aid" or "hp" or "sg");
    }

    [Theory]
    [InlineData(HttpStatusCode.Found, true)]
    [InlineData(HttpStatusCode.NotFound, false)]
    public void Head_SiteAnswersWithoutSuccess_CountsAsAnsweredOnlyForARedirect(HttpStatusCode status, bool answered)
    {
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Text(string.Empty, status));

        var answer = Finish(_harness.Start(() => OrvioRequest.Head("https://time.example.com/", false)));

        // A redirect proves that the site was reached, so it succeeds without a log line; 404
        // fails and writes one.
        Assert.Equal(answered, answer.Success);
        Assert.Equal(answered ? 0 : 1, _harness.Errors.Count);
    }

    [Fact]
    public void Head_UnreachableSite_FailsOnceWithoutRetryOrWindow()
    {
        _api.Respond = (_, _) => ApiStub.Refuse();

        var answer = Finish(_harness.Start(() => OrvioRequest.Head("https://time.example.com/", true)));
        // An ordinary call would have retried by now; HEAD gives up after its first try.
        _api.RunFor(_harness, 3);

        AssertFailure(answer, ResponseErrorEnum.RequestError, 0, "连接服务端失败");
        Assert.Single(_api.Calls);
        Assert.Empty(_shell.MessageBoxes);
        Assert.Empty(_shell.Toasts);
    }

    [Fact]
    public void GetTexture_Picture_IsAnsweredAndAskedWithABrowsersAgentOnly()
    {
        SkTools.Instance.Tk = Token;
        // The expected size below comes from this header, so the picture's dimensions are read
        // from the bytes received.
        var png = TestPng.Header(64, 32);
        _api.Respond = (_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(png) });

        var sprite = Finish(_harness.Start(() => OrvioRequest.GetTexture("https://img.example.com/a.png")));

        Assert.Equal((64, 32), (sprite!.Width, sprite.Height));
        var call = Assert.Single(_api.Calls);
        Assert.Equal("https://img.example.com/a.png", call.Url.OriginalString);
        Assert.StartsWith("Mozilla/5.0 (Windows NT 10.0; Win64; x64)", call.Header("user-agent"), StringComparison.Ordinal);
        Assert.DoesNotContain(call.Headers, h => h.Name is "Authorization" or "hv" or "aid");
    }

    [Fact]
    public void GetTexture_DownloadFailing_AnswersNoPictureWithoutTipsWindowOrRetry()
    {
        var tries = 0;
        // Three kinds of failure in turn: no connection, an HTTP error, and a download that never
        // ends.
        _api.Respond = (_, token) => ++tries switch
        {
            1 => ApiStub.Refuse(),
            2 => Task.FromResult(ApiStub.Text("gone", HttpStatusCode.NotFound)),
            _ => ApiStub.Hang(token),
        };

        Assert.Null(Finish(_harness.Start(() => OrvioRequest.GetTexture("https://img.example.com/a.png"))));
        Assert.Null(Finish(_harness.Start(() => OrvioRequest.GetTexture("https://img.example.com/b.png"))));
        // The limit lies just above the nine-second time-out, so the hanging download must end
        // there and not be tried again.
        Assert.Null(Finish(_harness.Start(() => OrvioRequest.GetTexture("https://img.example.com/c.png")), TimeSpan.FromSeconds(9.5)));

        Assert.Equal(3, _api.Calls.Count);
        Assert.Empty(_shell.MessageBoxes);
        Assert.Empty(_shell.Toasts);
    }

    [Fact]
    public void Install_ServerTimeSync_AsksTheTimeSitesThroughTheClient()
    {
        var siteNow = _harness.PhoneClock.GetUtcNow().AddHours(2);
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Text(string.Empty, HttpStatusCode.OK, ("Date", siteNow.ToString("R", CultureInfo.InvariantCulture))));

        // Connects the time manager to this client; the sync below then sends its HEAD request
        // through it.
        OrvioRequest.Install();
        Finish(_harness.Start(async () =>
        {
            await TimeManager.Instance.ServerTimeSync(false);
            // Finish takes a task with a result, so the sync is wrapped in one that returns a
            // value.
            return true;
        }));

        // The first site answers, so no other site is asked.
        var call = Assert.Single(_api.Calls);
        Assert.Equal(("HEAD", Settings.Build.FirstTimeSiteUrl), (call.Method, call.Url.OriginalString));
        Assert.InRange(TimeTools.GetSecondStamp() - siteNow.ToUnixTimeSeconds(), 0, 1);
    }

    [Fact]
    public void Failures_LogsAndToasts_NeverCarryTheUserIdUOrACredentialWhole()
    {
        SkTools.Instance.St = _signingHeader;
        SkTools.Instance.Tk = Token;
        // The replies repeat the secrets back, as a server might, so they can reach the log texts
        // through the response body too.
        var echo = $$"""{"id":"{{UserId}}","token":"{{Token}}","st":"{{_signingHeader}}"}""";
        var replies = new Queue<Func<HttpResponseMessage>>(
        [
            () => ApiStub.Envelope(7003, "bad", echo),
            () => ApiStub.Envelope(8009, "denied", echo),
            () => ApiStub.Text("oops " + UserId, HttpStatusCode.InternalServerError),
            () => ApiStub.Text("{\"code\":6000,\"records\":" + echo, HttpStatusCode.OK),
            () => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new BrokenBodyStream(stall: false)) },
        ]);
        // There is one reply for each of the five calls. None of these failures is retried; a
        // retry would take the next call's reply and then find the queue empty.
        _api.Respond = (_, _) => Task.FromResult(replies.Dequeue()());

        for (var i = 0; i < 5; i++)
        {
            Finish(Get<Dictionary<string, JsonElement>>());
        }

        var written = _harness.LogLines.Select(l => l.Message)
            .Concat(_shell.Toasts.Select(t => t.Message + " " + t.ErrorLog))
            .ToArray();
        Assert.Equal(5, _api.Calls.Count);
        // The user id appears masked, with only its last four digits: 1234567890 becomes ***7890.
        // This also shows that the texts did mention the id, so the checks below have something to
        // test.
        Assert.Contains(written, w => w.Contains("***7890", StringComparison.Ordinal));
        // 67890 is the u parameter. The masked form stops one digit short of it, so it passes,
        // while a mask that showed five digits would fail.
        foreach (var secret in new[] { "67890", Token, _signingHeader, "p0p1p3p4p5p6" })
        {
            Assert.DoesNotContain(written, w => w.Contains(secret, StringComparison.Ordinal));
        }
    }

    private static void AssertFailure<T>(ResponseBody<T> answer, ResponseErrorEnum type, int code, string? message)
    {
        Assert.False(answer.Success);
        Assert.Equal((type, code, message), (answer.ErrorType!.Value, answer.ErrorCode, answer.ErrorMsg));
        // A failed answer must not hand over a partly read result.
        Assert.Equal(default, answer.Result);
    }

    /// <summary>
    /// Returns the running task without waiting, so a test can press buttons, destroy pages or
    /// start a second call in the meantime.
    /// </summary>
    private Task<ResponseBody<T>> Get<T>(bool tips = false, string url = Path) =>
        _harness.Start(() => OrvioRequest.Get<T>(url, RequestOptions.Tipped(tips)));

    private T Finish<T>(Task<T> call, TimeSpan? max = null)
    {
        _api.RunUntil(_harness, () => call.IsCompleted, "the call's answer", max);
        // The task has completed by now, so this does not block, and an exception of the call
        // comes out as itself instead of inside an AggregateException.
        return call.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Sets the payload of all later calls, until it is replaced by another.
    /// </summary>
    private void Reply(string recordsJson) =>
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(6000, recordsJson: recordsJson));

    private static PageController NewPage() => new SceneObject("Page").AddComponent<PageController>();

    private sealed record AttributeRecord(string? Addressee, string? Phone, DateTime CreateTime);

    /// <summary>
    /// Has no behaviour of its own; it only gives a request an owner whose scene object can be
    /// destroyed.
    /// </summary>
    private sealed class PageController : Behaviour
    {
    }

    private sealed class SwitchProbe : INetworkProbe
    {
        /// <summary>
        /// Starts online, so only the offline tests have to touch it.
        /// </summary>
        public bool Online { get; set; } = true;

        public bool IsNetworkAvailable() => Online;
    }

    /// <summary>A shell whose message boxes stay open until someone closes them.</summary>
    private sealed class PageKeepingShell : IAppShell
    {
        public List<RecordingShell.RecordingPage> Pages { get; } = [];

        public void Toast(NotificationLevel level, string message, string? errorLog = null, float durationSeconds = 3, string? title = null)
        {
        }

        public void QueueMessage(string message)
        {
        }

        public void OpenLoading(float delaySeconds, string? remark)
        {
        }

        public void CloseLoading()
        {
        }

        public IShellPage ShowMessageBox(MessageBoxRequest request)
        {
            // The button callbacks in the request are ignored, so the only way to end this window
            // is to close its page.
            var page = new RecordingShell.RecordingPage();
            Pages.Add(page);
            return page;
        }

        /// <summary>
        /// Not added to Pages, so the counts in the tests cover message boxes alone.
        /// </summary>
        public IShellPage OpenOfflineNotice() => new RecordingShell.RecordingPage();

        public void ReLogin(string? code, string? toId, object? carriedSettings)
        {
        }
    }
}
