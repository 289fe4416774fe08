namespace Orvio.Social;

/// <summary>An opponent the arena offers: the other user's id (sent back as "targetUser"), name, rank (0 = unranked), wins and partner level, as texts shown as sent.</summary>
public sealed record ArenaOpponent(string? Id, string? Name, int Rank, string? Score, string? ExtendAttr1);
