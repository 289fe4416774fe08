/*
 * Reads JSON bodies through the reply bed into a FocusRecordReply and checks both outcomes: a
 * fitting body gives its lines and gains, any other tried here gives an error text naming the
 * faulty field.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

public sealed class FocusRecordReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Read_Record_TakesTheLinesAndTheGains()
    {
        var record = _bed.Fits<FocusRecordReply>("""{"msg":["一","二"],"addProgress":5,"level":1,"progress":30}""");

        Assert.Equal(["一", "二"], record.Lines);
        Assert.Equal((5, 1, 30), (record.Gains.AddProgress, record.Gains.Level, record.Gains.Progress));
        // A JSON null as the whole payload still fits and gives empty Lines, whereas a null under
        // msg is refused in the theory below.
        Assert.Empty(_bed.Fits<FocusRecordReply>("null").Lines);
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"msg":null}""", "msg")]
    [InlineData("""{"msg":"一"}""", "msg")]
    [InlineData("""{"msg":["一",2]}""", "msg[]")]
    [InlineData("""{"addProgress":"五"}""", "addProgress")]
    [InlineData("\"done\"", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<FocusRecordReply>(records), StringComparison.Ordinal);
}
