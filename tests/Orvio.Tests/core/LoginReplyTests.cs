/*
 * Checks which login payloads are read as a LoginReply and which are turned down, using a ReplyBed
 * to parse each body as a server reply.
 */
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class LoginReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Both ids have ten characters, of digits or of digits with lower-case letters; the refused
    /// ones below include nine digits and one with a capital. A payload without a code is accepted
    /// and gives null, whereas an id that is null counts as missing.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"1234567890","code":"QW7KP3XZ"}""", "1234567890", "QW7KP3XZ")]
    [InlineData("""{"id":"a7x2k9q4m1","createTime":1798333200000}""", "a7x2k9q4m1", null)]
    public void Read_ServerId_IsTaken(string records, string id, string? code) =>
        Assert.Equal((id, code), (_bed.Fits<LoginReply>(records).Id, _bed.Fits<LoginReply>(records).Code));

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"id":true,"code":"QW7KP3XZ"}""", "\"id\" is not a text")]
    [InlineData("""{"id":"True"}""", "not a server id")]
    [InlineData("""{"id":"123456789"}""", "not a server id")]
    [InlineData("""{"id":"Abcdefghij12"}""", "not a server id")]
    [InlineData("""{"id":null}""", "\"id\" is missing")]
    [InlineData("""{"code":"QW7KP3XZ"}""", "\"id\" is missing")]
    [InlineData("""{"id":"1234567890","code":7}""", "\"code\" is not a text")]
    [InlineData("""null""", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<LoginReply>(records), StringComparison.Ordinal);
}
