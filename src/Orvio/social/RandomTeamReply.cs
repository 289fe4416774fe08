using System.Text.Json;

namespace Orvio.Social;

/// <summary>The random team: its share code, or none when the server found nothing to offer.</summary>
public sealed record RandomTeamReply(string? DaoCode) : IReply<RandomTeamReply>
{
    public static RandomTeamReply Read(JsonElement records) =>
        new(ReplyFields.OfOptional(records, "random team") is { } fields ? fields.Text("daoCode") : null);
}
