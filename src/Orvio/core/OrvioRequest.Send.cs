using System.Globalization;
using System.Text;

namespace Orvio.Core;

// Sending: the network test, the loading mask, the time-out, retries and the retry window,
// the reply envelope and the client's reactions to the server's result codes.
public static partial class OrvioRequest
{
    private const int MaxRetry = 5;
    private const double RetryDelayMs = 1000;
    private const int NetworkTipDelayMs = 500;
    private const int SuccessCode = 6000;
    private const float ToastSeconds = 3f;
    private const string JsonContentType = "application/json";
    private const string PictureUserAgent = "Mozilla/5.0 (Windows NT 10.0; Win64; x64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/96.0.4664.93 Safari/537.36";

    private enum CallKind
    {
        Get,
        PostKv,
        PostJson,
    }

    /// <summary>
    /// GET <paramref name="url"/>, the payload read into <typeparamref name="T"/> with the
    /// program's JSON settings. Prefer <see cref="GetReply{T}"/>, whose decoder is total.
    /// </summary>
    public static Task<ResponseBody<T>> Get<T>(string url, RequestOptions? options = null) =>
        Run(Call.Of(CallKind.Get, url, options, null, null), 0, LooseReader<T>.Instance);

    /// <summary>Form POST of <paramref name="body"/> (empty fields left out; the caller's map is not changed).</summary>
    public static Task<ResponseBody<T>> PostKv<T>(string url, IReadOnlyDictionary<string, string?>? body, RequestOptions? options = null) =>
        Run(Call.Of(CallKind.PostKv, url, options, body, null), 0, LooseReader<T>.Instance);

    /// <summary>POST of the JSON text <paramref name="jsonStr"/>; always with tips and the loading mask.</summary>
    public static Task<ResponseBody<T>> PostJson<T>(string url, string jsonStr, RequestOptions? options = null) =>
        Run(Call.Of(CallKind.PostJson, url, (options ?? RequestOptions.Quiet) with { Tips = true }, null, jsonStr), 0, LooseReader<T>.Instance);

    /// <summary>JSON POST (always with tips) whose payload is read by <typeparamref name="T"/>'s own total decoder.</summary>
    public static Task<ResponseBody<T>> PostJsonReply<T>(string url, string jsonStr, RequestOptions? options = null)
        where T : IReply<T> =>
        Run(Call.Of(CallKind.PostJson, url, (options ?? RequestOptions.Quiet) with { Tips = true }, null, jsonStr), 0, TypedReader<T>.Instance);

    /// <summary>GET whose payload is read by <typeparamref name="T"/>'s own total decoder: a reply that does not fit is a parse error.</summary>
    public static Task<ResponseBody<T>> GetReply<T>(string url, RequestOptions? options = null)
        where T : IReply<T> =>
        Run(Call.Of(CallKind.Get, url, options, null, null), 0, TypedReader<T>.Instance);

    /// <summary>Form POST whose payload is read by <typeparamref name="T"/>'s own total decoder.</summary>
    public static Task<ResponseBody<T>> PostReply<T>(string url, IReadOnlyDictionary<string, string?>? body, RequestOptions? options = null)
        where T : IReply<T> =>
        Run(Call.Of(CallKind.PostKv, url, options, body, null), 0, TypedReader<T>.Instance);

    /// <summary>Form POST whose reply is not read: no network test, no mask, no retry. Failures are only logged.</summary>
    public static void PostKvNonResult(string url, Dictionary<string, string?>? body) => SendWithoutResult(url, body).Forget();

    /// <summary>HEAD <paramref name="url"/> (to a time site) without any of the API headers; the reply's headers on success. Never retried.</summary>
    public static async Task<ResponseBody<Dictionary<string, string>>> Head(string url, bool tips)
    {
        var log = GameEngine.Current.Log;
        try
        {
            if (await NetworkTestError(url, tips))
            {
                return ResponseBody<Dictionary<string, string>>.ResultFailure(ResponseErrorEnum.RequestError, 0, NoNetworkMessage);
            }

            var absolute = FillURL(url);
            var result = await GameEngine.Current.Web.HeadAsync(absolute, timeout: _timeout);

            // Redirects are not followed, yet a redirecting site has answered with its own clock.
            if (result.IsSuccess || result.StatusCode is >= 300 and < 400)
            {
                return ResponseBody<Dictionary<string, string>>.ResultSuccess(new Dictionary<string, string>(result.Headers, StringComparer.OrdinalIgnoreCase));
            }

            LogFailure(absolute, result, null);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            LogFailure(url, null, exception);
        }

        return ResponseBody<Dictionary<string, string>>.ResultFailure(ResponseErrorEnum.RequestError, 0, ConnectFailedMessage);
    }

    /// <summary>
    /// Downloads a picture from <paramref name="url"/> as given, with a browser's user agent and
    /// nothing of the API's. Null when it cannot be had: the caller shows the default picture.
    /// No network tips, no retry window, no retry; a 9-second time-out.
    /// </summary>
    public static async Task<Sprite?> GetTexture(string url)
    {
        try
        {
            var result = await GameEngine.Current.Web.DownloadPictureAsync(url, [new("user-agent", PictureUserAgent)], _timeout);
            if (result.IsSuccess && result.Bytes.Length > 0)
            {
                return Sprite.FromPng(url, result.Bytes);
            }

            LogFailure(url, result, null);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            LogFailure(url, null, exception);
        }

        return null;
    }

    /// <summary>True when the call must not go on for lack of network (with <paramref name="tips"/>, after the user was asked and a toast).</summary>
    internal static async Task<bool> NetworkTestError(string requestUri, bool tips)
    {
        if (await NetworkManager.Instance.NetworkIsAvailable(requestUri, tips, NetworkTipDelayMs))
        {
            return false;
        }

        if (tips)
        {
            MergeTip(() => Toast(NotificationLevel.Warning, NoNetworkTip, null));
        }

        return true;
    }

    /// <summary>A transfer that failed after a 200 status arrived (its body cut off): read like a reply, so its error is shown.</summary>
    internal static WebResult? ExceptionReCheck(WebResult? result) =>
        result is { Kind: WebResultKind.ConnectionError, StatusCode: 200 } ? result : null;

    /// <summary>
    /// Logs a failed transfer and decides whether to retry: only a connection failure or a
    /// time-out (no HTTP status), at most five times, not within 9 seconds of the user giving up;
    /// with <paramref name="tips"/> after the user agreed in the retry window.
    /// </summary>
    internal static async Task<bool> AssembleErrorMsg(string uri, WebResult? result, Exception? error, bool tips, int retry)
    {
        if (!LogFailure(uri, result, error))
        {
            return false;
        }

        if (retry < MaxRetry && !InGiveUpPeriod())
        {
            return !tips || await OpenNetworkAffirmWin(RetryWindowDelayMs);
        }

        if (tips)
        {
            MergeTip(() => Toast(NotificationLevel.Warning, ConnectionLostTip, null));
        }

        return false;
    }

    /// <summary>Whether the transfer succeeded; a failure is shown as an error toast and logged.</summary>
    internal static bool CheckNetworkException(WebResult result)
    {
        try
        {
            if (result.IsSuccess)
            {
                return true;
            }

            Toast(NotificationLevel.Error, Redact(result.ErrorText), null);
            var log = GameEngine.Current.Log;
            log.Error(Redact(string.Format(CultureInfo.InvariantCulture, "Request.Url - {0}; Request.Result - {1}; Request.Error - {2};", result.Url, result.Kind, result.ErrorText)));
            if (result.Length > 0)
            {
                log.Error(Redact(result.Text));
            }
        }
        catch (Exception exception)
        {
            GameEngine.Current.Log.Exception(exception);
        }

        return false;
    }

    private static async Task<ResponseBody<T>> Run<T>(Call call, int retry, IReplyReader<T> reader)
    {
        var masked = false;
        WebResult? result = null;
        try
        {
            // A retry for a page that has gone meanwhile is not sent at all.
            if (IsGone(call.Owner))
            {
                return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, null);
            }

            if (await NetworkTestError(call.Url, call.Tips))
            {
                return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, NoNetworkMessage);
            }

            if (call.Tips)
            {
                AppShell.Instance.Shell.OpenLoading(0, call.Url);
                masked = true;
            }

            var absolute = call.Url;
            var urlParams = call.UrlParams;
            var sentUnder = SkTools.Instance.Generation;
            Decoded<T>? decoded = null;
            Exception? failure = null;
            try
            {
                absolute = FillURL(call.Url);
                var prepared = Prepare(call, absolute);
                urlParams = prepared.UrlParams;
                (result, decoded) = await TransferAndDecode(call, prepared, reader, TimeTools.GetSystemTime());
            }
            catch (OperationCanceledException) when (IsGone(call.Owner))
            {
                // The asking page was destroyed while the transfer ran.
            }
            catch (Exception exception)
            {
                failure = exception;
            }

            if (IsGone(call.Owner))
            {
                return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, null);
            }

            // The credentials were reloaded meanwhile (an account switch): the reply is the left
            // account's, and its credentials or data must not reach the account now in place.
            if (sentUnder != SkTools.Instance.Generation)
            {
                return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, null);
            }

            if (result is { IsSuccess: true })
            {
                return Resolve(result, decoded);
            }

            if (ExceptionReCheck(result) is { } cutOff)
            {
                return Resolve<T>(cutOff, null);
            }

            // The mask must not cover the retry window; the retry opens its own.
            if (masked)
            {
                masked = false;
                AppShell.Instance.Shell.CloseLoading();
            }

            if (await AssembleErrorMsg(absolute, result, failure, call.Tips, retry))
            {
                await EngineTask.Delay(RetryDelayMs);
                return await Run(call with { Url = absolute, UrlParams = urlParams }, retry + 1, reader);
            }

            return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, ConnectFailedMessage);
        }
        catch (OperationCanceledException)
        {
            return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, ConnectFailedMessage);
        }
        catch (Exception exception)
        {
            // Callers never see an exception, whatever failed.
            GameEngine.CurrentOrNull?.Log.Exception(exception);
            return ResponseBody<T>.ResultFailure(ResponseErrorEnum.RequestError, 0, ConnectFailedMessage);
        }
        finally
        {
            // This call is the reply's one reader: its pooled body goes back once the answer is made.
            result?.ReleaseBody();
            if (masked)
            {
                AppShell.Instance.Shell.CloseLoading();
            }
        }
    }

    private static Prepared Prepare(Call call, string absolute)
    {
        switch (call.Kind)
        {
            case CallKind.Get:
            {
                var request = new OrvioRequestMessage(HttpMethod.Get.Method, absolute);
                var urlParams = FillURLParams(call.UrlParams, request);
                FillHeader(call.HeaderParams, request);
                return new Prepared(request, urlParams, null, null);
            }

            case CallKind.PostKv:
            {
                var request = new OrvioRequestMessage(HttpMethod.Post.Method, absolute);
                PreProcessMap(call.Body);
                FillHeader(call.HeaderParams, request);
                var urlParams = FillURLParams(call.UrlParams, request);
                return new Prepared(request, urlParams, EncodeForm(call.Body), null);
            }

            default:
            {
                var request = new OrvioRequestMessage(HttpMethod.Post.Method, absolute);
                request.SetRequestHeader("Content-Type", JsonContentType);
                var urlParams = FillURLParams(call.UrlParams, request);
                FillHeader(call.HeaderParams, request);
                return new Prepared(request, urlParams, null, Encoding.UTF8.GetBytes(call.Json ?? string.Empty));
            }
        }
    }

    // The reply is read where the transfer ended (a pool thread for a real connection), so that
    // decoding a large body never holds up a frame; only its meaning is applied on the main thread.
    private static async Task<(WebResult Result, Decoded<T>? Decoded)> TransferAndDecode<T>(Call call, Prepared prepared, IReplyReader<T> reader, DateTime madeAt)
    {
        var result = await Transfer(call, prepared).ConfigureAwait(false);
        return (result, result.IsSuccess ? DecodeBody(result, reader, madeAt) : null);
    }

    private static Task<WebResult> Transfer(Call call, Prepared prepared)
    {
        var web = GameEngine.Current.Web;
        var request = prepared.Request;

        // A page that goes away ends its call at once; the reply would not be read anyway.
        var token = call.Owner switch
        {
            null => CancellationToken.None,
            { IsDestroyed: true } => new CancellationToken(canceled: true),
            var owner => owner.Owner.DestroyToken,
        };
        return call.Kind switch
        {
            CallKind.Get => web.GetAsync(request.Url, request.Headers, _timeout, token),
            CallKind.PostKv => web.PostFormAsync(request.Url, prepared.Form!, request.Headers, _timeout, token),
            _ => web.PostRawAsync(request.Url, prepared.Json!, JsonContentType, request.Headers, _timeout, token),
        };
    }

    private static async Task SendWithoutResult(string url, Dictionary<string, string?>? body)
    {
        try
        {
            var request = new OrvioRequestMessage(HttpMethod.Post.Method, FillURL(url));
            PreProcessMap(body);
            FillHeader(null, request);
            FillURLParams(null, request);

            // Nothing waits for the reply, but the transfer still ends: a server that never
            // answers must not hold a connection for the rest of the run.
            await GameEngine.Current.Web.PostFormAsync(request.Url, EncodeForm(body), request.Headers, _timeout);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            GameEngine.CurrentOrNull?.Log.Exception(exception);
        }
    }

    /// <summary>Logs a failed transfer; true when it was a connection failure or time-out, the only kind worth a retry.</summary>
    private static bool LogFailure(string uri, WebResult? result, Exception? error)
    {
        var log = GameEngine.Current.Log;
        if (result is null || result.Kind == WebResultKind.InvalidRequest)
        {
            var (type, message, stack) = error is not null
                ? (error.GetType().Name, error.Message, error.StackTrace)
                : (result?.Kind.ToString(), result?.ErrorText, null);
            log.Error(Redact(string.Format(CultureInfo.InvariantCulture, "[{0}] Error - {1} - {2} - {3}", uri, type, message, stack)));
            return false;
        }

        if (result.StatusCode != 0)
        {
            log.Error(Redact(string.Format(CultureInfo.InvariantCulture, "{0} - {1} - {2} - {3}", uri, result.StatusCode, result.Kind, result.ErrorText)));
            return false;
        }

        return result.Kind == WebResultKind.ConnectionError;
    }

    private static void Toast(NotificationLevel level, string message, string? errorLog) =>
        AppShell.Instance.Shell.Toast(level, message, errorLog, ToastSeconds, null);

    private static bool IsGone(Component? owner) => owner is { IsDestroyed: true };

    private static string PathOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;

    private static string EncodeForm(Dictionary<string, string?>? body)
    {
        if (body is null || body.Count == 0)
        {
            return string.Empty;
        }

        var form = new StringBuilder();
        foreach (var (key, value) in body)
        {
            if (form.Length > 0)
            {
                form.Append('&');
            }

            form.Append(WebEscaping.EscapeForm(key)).Append('=').Append(WebEscaping.EscapeForm(value ?? string.Empty));
        }

        return form.ToString();
    }

    /// <summary>One call as its caller asked for it; a retry runs it again with the absolute URL and the completed parameters.</summary>
    private sealed record Call(
        CallKind Kind,
        string Url,
        bool Tips,
        Dictionary<string, string?>? UrlParams,
        IReadOnlyDictionary<string, string>? HeaderParams,
        Dictionary<string, string?>? Body,
        string? Json,
        Component? Owner)
    {
        // The builder adds to the query and drops empty fields, so it works on copies of the caller's maps.
        public static Call Of(CallKind kind, string url, RequestOptions? options, IReadOnlyDictionary<string, string?>? body, string? json)
        {
            options ??= RequestOptions.Quiet;
            return new Call(
                kind,
                url,
                options.Tips,
                options.Query is null ? null : new Dictionary<string, string?>(options.Query, StringComparer.Ordinal),
                options.Headers,
                body is null ? null : new Dictionary<string, string?>(body, StringComparer.Ordinal),
                json,
                options.Owner);
        }
    }

    private sealed record Prepared(OrvioRequestMessage Request, Dictionary<string, string?> UrlParams, string? Form, byte[]? Json);
}
