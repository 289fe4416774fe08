using Orvio.Core;
using Orvio.Focus;

namespace Orvio.Tests.Core;

public sealed class OrvioRequestReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // Whatever is wrong with the envelope, a typed call is a parse error with one toast, never an exception.
    [Theory]
    [InlineData("""{"code":6000,"msg":"ok","records":{"redCarp":4,"gree""")]
    [InlineData("""{"code":6000,"msg":"ok","records":{"redCarp":4,"greenCarp":7}} trailing""")]
    [InlineData("""<html>502 Bad Gateway</html>""")]
    [InlineData("""{"msg":"ok","records":{"redCarp":4,"greenCarp":7}}""")]
    [InlineData("""{"code":99999999999,"msg":"ok"}""")]
    [InlineData("""{"code":true,"msg":"ok"}""")]
    [InlineData("""{"code":6000,"msg":7,"records":{"redCarp":4,"greenCarp":7}}""")]
    [InlineData("""[{"code":6000}]""")]
    [InlineData("""{"code":6000,"msg":"ok"}""")]
    [InlineData("")]
    public void ResponseResolveReply_EnvelopeThatDoesNotFit_IsAParseError(string body)
    {
        var reply = _bed.Body<CarpCountReply>(body);

        Assert.Equal((false, ResponseErrorEnum.RespParseError, "响应解析失败"), (reply.Success, reply.ErrorType, reply.ErrorMsg));
        Assert.Equal(ReplyBed.ParseErrorToast, Assert.Single(_bed.Shell.Toasts).Message);
    }

    [Theory]
    [InlineData("""{"code":6000,"msg":"ok","records":{"redCarp":"4","greenCarp":7}}""")]
    [InlineData("\uFEFF{\"code\":\"6000\",\"records\":{\"redCarp\":4,\"greenCarp\":7}}")]
    [InlineData("""{"Code":6000,"Records":{"redCarp":4,"greenCarp":7}}""")]
    public void ResponseResolveReply_Envelope_IsReadAsTheServerWritesIt(string body) =>
        Assert.Equal(new CarpCountReply(4, 7), _bed.Body<CarpCountReply>(body).Result);

    [Fact]
    public void ResponseResolveReply_JsonNull_IsTheEmptyResult()
    {
        var reply = _bed.Body<CarpCountReply>("null");

        Assert.Equal((ResponseErrorEnum.RespParseError, "响应结果为空"), (reply.ErrorType, reply.ErrorMsg));
        Assert.Equal("非常抱歉，服务出现一些问题，客服会尽快解决", Assert.Single(_bed.Shell.Toasts).Message);
    }

    // The payload of a refusal is not read: the server's code and message stand, whatever records came along.
    [Fact]
    public void ResponseResolveReply_ServerErrorWithRecordsThatDoNotFit_IsTheServerError()
    {
        var reply = _bed.Body<CarpCountReply>("""{"code":7000,"msg":"稍后再试","records":"not a count"}""");

        Assert.Equal((ResponseErrorEnum.ServerError, 7000, "稍后再试"), (reply.ErrorType, reply.ErrorCode, reply.ErrorMsg));
    }
}
