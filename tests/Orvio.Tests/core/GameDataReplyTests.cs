/*
 * Checks how the records of a server reply become a GameDataReply, with ReplyBed running the body
 * through the reading code. Keys that are present are converted, missing ones stay null, and a
 * value of the wrong kind makes the whole reply a parse error that names the key.
 */
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class GameDataReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Read_SomeKeys_TakesThoseAndLeavesTheRestNone()
    {
        // Numbers and booleans may arrive as text: "14" fills an int and "true" a bool. That
        // leniency does not run the other way, since a number sent as nickname is refused.
        var data = _bed.Fits<GameDataReply>("""{"timeDew":"14","bonus":1,"isBindWx":"true","nickname":"晚舟","createTime":"2026-12-01T08:30:00"}""");

        Assert.Equal((14, 1, true, "晚舟"), (data.TimeDew, data.Bonus, data.IsBindWx, data.Nickname));
        Assert.Equal(new DateTime(2026, 12, 1, 8, 30, 0), data.CreateTime);
        // Null tells a key that was not sent from one sent as zero.
        Assert.Null(data.TimePrana);
        Assert.Null(data.CurrentRank);
    }

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"timeDew":12345678901}""", "timeDew")]
    [InlineData("""{"timeDew":1.5}""", "timeDew")]
    [InlineData("""{"bonus":"好多"}""", "bonus")]
    [InlineData("""{"isBindWx":2}""", "isBindWx")]
    [InlineData("""{"nickname":42}""", "nickname")]
    [InlineData("""{"createTime":"昨天"}""", "createTime")]
    [InlineData("""[]""", "expected an object")]
    [InlineData("""null""", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<GameDataReply>(records), StringComparison.Ordinal);
}
