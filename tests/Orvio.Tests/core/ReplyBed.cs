using System.Text;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Core;

/// <summary>
/// Runs reply bodies through the server client's own decoding, as a reply from the transport
/// would go: envelope, typed payload, parse-error toast. For the decoder tables of the replies.
/// </summary>
internal sealed class ReplyBed : IDisposable
{
    public const string ParseErrorToast = "应用可能不是最新版本，响应解析错误";

    private readonly EngineHarness _harness = new();

    public ReplyBed() => Shell = RecordingShell.Install();

    public RecordingShell Shell { get; }

    /// <summary>A success envelope around <paramref name="recordsJson"/>, decoded as <typeparamref name="T"/>.</summary>
    public ResponseBody<T> Records<T>(string recordsJson)
        where T : IReply<T> =>
        Body<T>("""{"code":6000,"msg":"ok","records":""" + recordsJson + "}");

    public ResponseBody<T> Body<T>(string body)
        where T : IReply<T>
    {
        var result = new WebResult(Settings.HostDomain + "/reply", WebResultKind.Success, 200, WebFailureReason.None, null, null, Encoding.UTF8.GetBytes(body), "utf-8");
        return OrvioRequest.ResponseResolveReply<T>(result);
    }

    /// <summary>The body read as an untyped call reads it, through the program's JSON settings.</summary>
    public ResponseBody<T> Loose<T>(string body)
    {
        var result = new WebResult(Settings.HostDomain + "/reply", WebResultKind.Success, 200, WebFailureReason.None, null, null, Encoding.UTF8.GetBytes(body), "utf-8");
        return OrvioRequest.ResponseResolveJson<T>(result);
    }

    /// <summary>The payload is a fit: success, no toast.</summary>
    public T Fits<T>(string recordsJson)
        where T : IReply<T>
    {
        var reply = Records<T>(recordsJson);
        Assert.True(reply.Success, reply.ErrorMsg);
        Assert.Empty(Shell.Toasts);
        return reply.Result!;
    }

    /// <summary>The payload does not fit: a parse error, and exactly one toast whose log names the fault.</summary>
    public string DoesNotFit<T>(string recordsJson)
        where T : IReply<T>
    {
        var reply = Records<T>(recordsJson);
        Assert.False(reply.Success);
        Assert.Equal((ResponseErrorEnum.RespParseError, 0), (reply.ErrorType, reply.ErrorCode));
        var toast = Assert.Single(Shell.Toasts);
        Assert.Equal(ParseErrorToast, toast.Message);
        Assert.DoesNotContain(_harness.LogLines, l => l.Type == LogType.Exception);
        return toast.ErrorLog!;
    }

    public void Dispose() => _harness.Dispose();
}
