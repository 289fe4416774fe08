/*
 * Checks how an update reply is read from JSON: ReplyBed's Fits returns the parsed reply, and
 * DoesNotFit returns the error text for a payload of the wrong shape.
 */
using Orvio.Core;
using Orvio.Shell;
using Orvio.Tests.Core;

namespace Orvio.Tests.Shell;

public sealed class AppUpdateReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Read_Update_TakesWhatTheDialogShows()
    {
        // The flag arrives as the string "True" and must still be read as a bool. The description
        // is left out and becomes null.
        var update = _bed.Fits<AppUpdateReply>("""{"latestVersion":"1.3.0","url":"https://example.com/a.apk","inStore":"True"}""");

        Assert.Equal(("1.3.0", "https://example.com/a.apk", true, null), (update.LatestVersion, update.Url, update.InStore, update.UpdateDesc));
        // A JSON null gives a reply object with empty fields, not a null reference.
        Assert.Null(_bed.Fits<AppUpdateReply>("null").LatestVersion);
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"latestVersion":130}""", "latestVersion")]
    [InlineData("""{"inStore":"perhaps"}""", "inStore")]
    [InlineData("""["1.3.0"]""", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<AppUpdateReply>(records), StringComparison.Ordinal);
}
