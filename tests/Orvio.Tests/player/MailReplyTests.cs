/*
 * Reads hand-written record JSON as a MailReply through a ReplyBed and checks both sides: shapes
 * that fit, with the mails and stamp they give, and shapes that end as a parse error. The test
 * runner builds the class anew for each data row, so no bed outlives its row.
 */
using Orvio.Core;
using Orvio.Player;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

public sealed class MailReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("""{"ts":"1798","data":[{"id":"e1"},null]}""", 1, true, "1798")]
    [InlineData("""{"ts":null}""", null, true, null)]
    [InlineData("""{"data":null}""", null, false, null)]
    public void Read_Mails_AndTheStampWhenItsKeyIsThere(string records, int? count, bool hasStamp, string? stamp)
    {
        var mail = _bed.Fits<MailReply>(records);

        // A null entry is dropped, so two elements give Count 1. A "ts" key holding null still
        // counts as present, hence HasStamp true beside a null Stamp.
        Assert.Equal((count, hasStamp, stamp), (mail.Mails?.Count, mail.HasStamp, mail.Stamp));
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"ts":"1798","data":5}""", "expected a list")]
    [InlineData("""{"ts":1798,"data":[]}""", "\"ts\" is not a text")]
    [InlineData("""{"data":[{"id":"e1","hasRead":"也许"}]}""", "hasRead")]
    [InlineData("""[]""", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<MailReply>(records), StringComparison.Ordinal);
}
