using System.Globalization;
using System.Text.Json;

namespace Orvio.Social;

/// <summary>A board's reply: its rows (absent = none), the user's score as text and the user's rank (0 = not ranked).</summary>
public sealed record RankReply(List<CommonRankDomain>? Data, string? MyScore, int MyRank) : IReply<RankReply>
{
    public static RankReply Read(JsonElement records)
    {
        var fields = ReplyFields.Of(records, "rank reply");
        var rows = records.TryGetProperty("data", out var data) && data.ValueKind != JsonValueKind.Null
            ? RecordListReply<CommonRankDomain>.ReadList(data, "rank reply \"data\"")
            : null;

        // The score is the server's text; a number is taken as its decimal text.
        string? score = null;
        if (records.TryGetProperty("myScore", out var scoreElement))
        {
            score = scoreElement.ValueKind switch
            {
                JsonValueKind.String => scoreElement.GetString(),
                JsonValueKind.Number => scoreElement.GetRawText(),
                JsonValueKind.Null => null,
                _ => throw new ReplyFormatException("rank reply: \"myScore\" is neither a text nor a number."),
            };
        }

        return new RankReply(rows, score, fields.Int("myRank") ?? 0);
    }

    /// <summary>The user's rank as the board shows it.</summary>
    public string MyRankText => MyRank.ToString(CultureInfo.InvariantCulture);
}
