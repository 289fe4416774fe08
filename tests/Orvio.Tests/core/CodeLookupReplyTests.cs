/*
 * Checks how the reply to a code lookup is read, with the records part of the body given as JSON.
 * Fits returns the decoded reply, and DoesNotFit returns the error text, which must name the key
 * or shape at fault.
 */
using Orvio.Core;
using Orvio.Social;

namespace Orvio.Tests.Core;

public sealed class CodeLookupReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("""{"hasJoin":true,"data":{"id":"r1"}}""", true, true, "r1")]
    [InlineData("""{"hasJoin":false}""", true, false, null)]
    [InlineData("null", false, false, null)]
    public void Read_Lookup_TellsMembershipAndTheRecord(string records, bool found, bool hasJoin, string? id)
    {
        // Found and HasJoin are separate: {"hasJoin":false} is an answer without a record, so
        // Found is true and Data null, while a bare null means nothing was found.
        var lookup = _bed.Fits<CodeLookupReply<ChallengeDomain>>(records);

        Assert.Equal((found, hasJoin, id), (lookup.Found, lookup.HasJoin, lookup.Data?.Id));
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"hasJoin":3,"data":{"id":"r1"}}""", "hasJoin")]
    [InlineData("""{"hasJoin":true,"data":[1]}""", "expected an object")]
    [InlineData("""{"data":{"id":"r1","fightDays":"三周"}}""", "fightDays")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<CodeLookupReply<ChallengeDomain>>(records), StringComparison.Ordinal);
}
