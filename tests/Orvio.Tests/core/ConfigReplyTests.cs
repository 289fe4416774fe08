/*
 * Checks that a configuration reply is decoded and copied onto the settings, and that a value of
 * the wrong kind is reported by its key. Numbers may arrive as text, so "12" is read as 12, but
 * "十二" is refused, and so is 99999999999, which is beyond the int limit of 2147483647.
 */
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class ConfigReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Read_KeysOfTheConfigAndTheVersion_AreAppliedTogether()
    {
        var reply = _bed.Fits<ConfigReply>("""{"config":{"RedCarpConvert":"12","IsShowPopAtWill":true,"BizKey":"b"},"version":"cv-9"}""");
        var settings = new GlobalSettings();

        reply.ApplyTo(settings);

        Assert.Equal((12, true, "b", "cv-9"), (settings.RedCarpConvert, settings.IsShowPopAtWill, settings.BizKey, settings.ConfigVersion));
        // A null payload still fits and only says that it is empty, unlike the bare string refused
        // below.
        Assert.True(_bed.Fits<ConfigReply>("null").IsEmpty);
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"config":{"RedCarpConvert":"十二"}}""", "RedCarpConvert")]
    [InlineData("""{"config":{"RedCarpConvert":99999999999}}""", "RedCarpConvert")]
    [InlineData("""{"config":{"IsShowPopAtWill":"maybe"}}""", "IsShowPopAtWill")]
    [InlineData("""{"config":{"GuideFocusTime":true}}""", "GuideFocusTime")]
    [InlineData("""{"config":5}""", "config")]
    [InlineData("\"cv-9\"", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<ConfigReply>(records), StringComparison.Ordinal);
}
