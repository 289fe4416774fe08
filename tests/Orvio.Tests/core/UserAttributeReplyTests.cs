/*
 * Checks how a reply with delivery details is read from JSON, through a ReplyBed that hands back
 * either the fitting reply or the text of its parse error.
 */
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class UserAttributeReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Details are optional: a missing address stays null, and a payload of null gives a reply with
    /// all three null. A value of the wrong type is refused instead, even a phone number written as
    /// a JSON number.
    /// </summary>
    [Theory]
    [InlineData("""{"addressee":"林晚","phone":"13800001234"}""", "林晚", "13800001234", null)]
    [InlineData("null", null, null, null)]
    public void Read_Details_EachOneThereIsTaken(string records, string? addressee, string? phone, string? address)
    {
        var details = _bed.Fits<UserAttributeReply>(records);

        Assert.Equal((addressee, phone, address), (details.Addressee, details.Phone, details.Address));
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"phone":13800001234}""", "phone")]
    [InlineData("""{"address":["杭州"]}""", "address")]
    [InlineData("\"林晚\"", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<UserAttributeReply>(records), StringComparison.Ordinal);
}
