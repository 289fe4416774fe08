/*
 * Feeds literal JSON to the decoders for battles, explorations, picks and the arena list, and
 * checks both the values they produce and the input they reject. The generic Read helper parses a
 * text, passes its root element to the chosen decoder and disposes the document, so the tests work
 * on the decoded result alone. Absent or null parts are tolerated, while a value of the wrong kind
 * ends in a ReplyFormatException.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>The partner's replies decoded totally: a battle, an exploration, a pick, the arena; what does not fit is a format error.</summary>
public sealed class BattleReplyTests : IDisposable
{
    private readonly SocialTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Read_FullBattle_StepsSidesAndReward()
    {
        var battle = Read(BattleReply.Read, MateBed.Won);

        Assert.True(battle.Won);
        // The floating text is derived from the step: an effect with 30 hurt gives "-30", an
        // effect with 0 hurt gives the dodge word "闪避", and a step without effect gives null.
        Assert.Equal([(false, false, 0, null), (true, false, 30, "-30"), (true, true, 0, "闪避"), (false, false, 0, null)], battle.Battles.Select(s => (s.Effect, s.Target, s.Hurt, s.FloaterText)));
        Assert.Equal(("晨光", 3, 100, "攻击 10-12"), (battle.OurPart!.Name, battle.OurPart.Level, battle.OurPart.Blood, battle.OurPart.Props));
        Assert.Equal("TimeDew,2;", battle.Reward!.RewardContent);
    }

    [Fact]
    public void Read_BattleWithoutItsParts_AnEmptyReplayAndNoSides()
    {
        // An explicit null and a missing property are treated alike for single objects, while
        // missing battles become an empty list, so callers can loop without a null check.
        var battle = Read(BattleReply.Read, """{"success":true,"reward":null}""");

        Assert.Equal((true, 0, null, null, null), (battle.Won, battle.Battles.Count, battle.Reward, battle.OurPart, battle.EnemyPart));
    }

    /// <summary>
    /// The mismatch is placed at different depths: an object where the list belongs, text for a
    /// flag, text for a number inside a step, a list for a side, and a list as the root.
    /// </summary>
    [Theory]
    [InlineData("""{"success":true,"battles":{}}""")]
    [InlineData("""{"success":"yes"}""")]
    [InlineData("""{"battles":[{"hurt":"很多"}]}""")]
    [InlineData("""{"ourPart":[1]}""")]
    [InlineData("[]")]
    public void Read_BattleThatDoesNotFit_IsAFormatError(string json) =>
        Assert.Throws<ReplyFormatException>(() => Read(BattleReply.Read, json));

    /// <summary>
    /// A missing msg gives zero lines rather than null, and a missing reward stays null, so both
    /// outcomes can be read the same way.
    /// </summary>
    [Theory]
    [InlineData("""{"success":true,"msg":["一","二"],"reward":{"rewardContent":"TimeDew,1;"}}""", true, 2, true)]
    [InlineData("""{"success":false}""", false, 0, false)]
    public void Read_Exploration_LinesAndReward(string json, bool won, int lines, bool reward)
    {
        var exploration = Read(ExploreReply.Read, json);

        Assert.Equal((won, lines, reward), (exploration.Won, exploration.Lines.Count, exploration.Reward is not null));
    }

    /// <summary>
    /// The date may arrive as a number or as text. A blank text means no date and is no error, and
    /// a reply of plain null still gives a pick, with neither key nor date.
    /// </summary>
    [Theory]
    [InlineData("null", null, false)]
    [InlineData("""{"value":1798333200000}""", null, true)]
    [InlineData("""{"key":"小纸团","value":" "}""", "小纸团", false)]
    [InlineData("""{"key":"小纸团","value":"2026-12-27 09:00:00"}""", "小纸团", true)]
    public void Read_Pick_TextAndOptionalDate(string json, string? key, bool dated)
    {
        var pick = Read(SecretPickReply.Read, json);

        Assert.Equal((key, dated), (pick.Key, pick.Value is not null));
    }

    [Fact]
    public void Read_Opponents_ScoresAndLevelsAsTextsEvenWhenSentAsNumbers()
    {
        // The null entry is dropped, leaving one row. The score sent as the number 12 becomes the
        // text "12", while the rank stays a number.
        var list = Read(ArenaListReply.Read, """[{"id":"u2","name":"青禾","rank":0,"score":12,"extendAttr1":"3"},null]""");

        var row = Assert.Single(list.Opponents);
        Assert.Equal(("u2", "青禾", 0, "12", "3"), (row.Id, row.Name, row.Rank, row.Score, row.ExtendAttr1));
    }

    /// <summary>
    /// The document is disposed on return, so a decoded result that still held a JsonElement would
    /// throw as soon as a test looked into it.
    /// </summary>
    private static T Read<T>(Func<JsonElement, T> read, string json)
    {
        using var document = JsonDocument.Parse(json);
        return read(document.RootElement);
    }
}
