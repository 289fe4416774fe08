/*
 * Checks how a response body becomes a typed result, a server error or a parse error, without
 * sending anything: ReplyBed reads the text directly and its shell records the toasts. The later
 * tests guard list replies, which take a path of their own. BothWays reads the same body once as
 * RecordListReply and once as DocumentListReply, and the two Outcomes must be equal, so a change
 * to one reader that the other does not share fails here.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Focus;
using Orvio.Player;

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

        // The faults covered are cut-off or trailing text, a page that is no JSON, a missing,
        // boolean or overflowing code, a msg that is no text, an array as the root, missing
        // records and an empty body. All end in the same error and message.
        Assert.Equal((false, ResponseErrorEnum.RespParseError, "响应解析失败"), (reply.Success, reply.ErrorType, reply.ErrorMsg));
        Assert.Equal(ReplyBed.ParseErrorToast, Assert.Single(_bed.Shell.Toasts).Message);
    }

    /// <summary>
    /// Accepted variations: a number written as text, in the payload or as the code, a byte order
    /// mark in front, member names in another case, and a missing msg.
    /// </summary>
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

        // A body that is the JSON value null parses well but holds no envelope, so it has its own
        // message and toast, apart from those of unreadable text.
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

    // A list reply is read in one pass over the bytes; a reply that is read through a document of the
    // whole body must answer every body alike: result, error, code, message and the one toast.
    [Theory]
    [InlineData("""{"code":6000,"msg":"ok","records":[{"id":"t1"},null,{"id":"t2"}]}""", "t1,t2")]
    [InlineData("""{"records":[{"id":"t1"}],"msg":"好","code":"6000"}""", "t1")]
    [InlineData("""{"code":6000.0,"records":[]}""", "")]
    [InlineData("""{"code":6000}""", null)]
    [InlineData("""{"code":6000,"records":null}""", null)]
    [InlineData("""{"Code":7000,"code":6000,"records":[{"id":"t1"}]}""", "t1")]
    [InlineData("""{"code":6000,"Code":7000,"records":[{"id":"t1"}]}""", "t1")]
    [InlineData("""{"CODE":6000,"Code":7000,"records":[{"id":"t1"}]}""", "t1")]
    [InlineData("""{"code":6000,"records":[{"id":"t1"}],"Records":[{"id":"t2"}]}""", "t1")]
    [InlineData("""{"\u0063ode":6000,"RECORDS":[{"id":"t1"}]}""", "t1")]
    [InlineData("\uFEFF{\"code\":6000,\"records\":[{\"id\":\"t1\"}]}", "t1")]
    public void ResponseResolveReply_ListReadInOnePass_AnswersAsTheDocumentDoes(string body, string? ids)
    {
        var (streamed, document) = BothWays(body);

        // The bodies fix these rules: null entries are dropped; records may come before code;
        // 6000.0 counts as 6000; a member spelled exactly wins over one in another case wherever
        // it stands; between two inexact spellings the first wins; an escaped name counts as its
        // plain form.
        Assert.Equal(document, streamed);
        // Missing or null records give a null list and an empty array gives an empty one, both as
        // success; Ids keeps them apart as null and an empty string.
        Assert.Equal((true, ids), (streamed.Success, streamed.Ids));
    }

    // Bodies that are no fit, or a refusal whose payload is never read, read both ways.
    [Theory]
    [InlineData("""{"records":[5],"code":6000}""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":6000,"records":[{"id":"t1","sequence":"一"}]}""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":6000,"records":{"id":"t1"}}""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":6000,"records":[5],"msg":}""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":7000,"records":[{"id":}]}""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":6000,"records":[{"id":"t1"},""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":6000,"records":[]} x""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":6000,"records":[]}{}""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":null,"records":[]}""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":{"n":6000},"records":[]}""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":99999999999,"records":[]}""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"code":6000,"msg":["ok"],"records":[]}""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""[{"code":6000,"records":[]}]""", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("\"6000\"", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("null", ResponseErrorEnum.RespParseError, 0)]
    [InlineData("""{"records":[5],"code":7000,"msg":"稍后再试"}""", ResponseErrorEnum.ServerError, 7000)]
    [InlineData("""{"code":6000,"records":[{"id":"t1","sequence":"一"}],"code":7000,"msg":"稍后再试"}""", ResponseErrorEnum.ServerError, 7000)]
    [InlineData("""{"code":6000,"records":[5],"code":"7000"}""", ResponseErrorEnum.ServerError, 7000)]
    public void ResponseResolveReply_ListReadInOnePass_FailsAsTheDocumentDoes(string body, ResponseErrorEnum error, int code)
    {
        var (streamed, document) = BothWays(body);

        // When the same name comes twice the last one counts: code 6000 followed by 7000 is a
        // refusal. A one-pass reader therefore cannot report a payload that does not fit until it
        // has seen the whole envelope. Broken JSON is different: it is a parse error even inside
        // the records of a refusal.
        Assert.Equal(document, streamed);
        // A parse error carries code 0, and each failure shows exactly one toast.
        Assert.Equal((false, error, code, 1), (streamed.Success, streamed.Error, streamed.Code, streamed.Toasts));
    }

    // Longer lists than the first pooled array, nulls among them: every record, in order, and the
    // pooled arrays hold nothing of the last reply.
    [Theory]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(300)]
    public void ResponseResolveReply_LongList_KeepsEveryRecordInOrder(int count)
    {
        // Indexes 3, 10, 17 and so on are null, so 63 entries hold 9 nulls and leave 54 records.
        var entries = Enumerable.Range(0, count).Select(i => i % 7 == 3 ? "null" : $$"""{"id":"t{{i}}","sequence":{{i}}}""");
        var body = """{"code":6000,"msg":"ok","records":[""" + string.Join(",", entries) + "]}";

        var (streamed, document) = BothWays(body);
        // A further read after the two above would show records left over from an earlier reply.
        var second = _bed.Body<RecordListReply<UserTaskDomain>>(body).Result!.Records!;

        Assert.Equal(document, streamed);
        var expected = Enumerable.Range(0, count).Where(i => i % 7 != 3).ToList();
        Assert.Equal(expected.Select(i => "t" + i), second.Select(t => t.Id));
        Assert.Equal(expected, second.Select(t => t.Sequence));
        // The list is allocated at its final size, with no spare room left.
        Assert.Equal(second.Count, second.Capacity);
    }

    /// <summary>
    /// Both reads use the same bed one after the other, with the same element type; only the reply
    /// type, and with it the reader, differs.
    /// </summary>
    private (Outcome Streamed, Outcome Document) BothWays(string body) =>
        (Outcome.Of(_bed, b => b.Body<RecordListReply<UserTaskDomain>>(body).Select(r => r.Records)),
            Outcome.Of(_bed, b => b.Body<DocumentListReply>(body).Select(r => r.Records)));

    /// <summary>
    /// Record equality compares the members, but a List compares by reference, so the ids are
    /// joined into one string to make two outcomes comparable.
    /// </summary>
    private sealed record Outcome(bool Success, ResponseErrorEnum? Error, int Code, string? Message, string? Ids, int Toasts)
    {
        public static Outcome Of(ReplyBed bed, Func<ReplyBed, ResponseBody<List<UserTaskDomain>>> read)
        {
            // The shell keeps the toasts of earlier reads, so only the growth during this read is
            // counted.
            var before = bed.Shell.Toasts.Count;
            var reply = read(bed);
            var ids = reply.Result is { } list ? string.Join(",", list.Select(t => t.Id)) : null;
            return new Outcome(reply.Success, reply.ErrorType, reply.ErrorCode, reply.ErrorMsg, ids, bed.Shell.Toasts.Count - before);
        }
    }

    // The same list read through a document of the whole body, as every other typed reply is.
    private sealed record DocumentListReply(List<UserTaskDomain>? Records) : IReply<DocumentListReply>
    {
        /// <summary>
        /// The payload is read by RecordListReply itself, so a difference between the outcomes can
        /// come only from how the envelope was handled.
        /// </summary>
        public static DocumentListReply Read(JsonElement records) => new(RecordListReply<UserTaskDomain>.Read(records).Records);
    }
}
