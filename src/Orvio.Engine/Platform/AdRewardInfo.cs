namespace Orvio.Engine;

/// <summary>The reward the ad service verified for a shown video.</summary>
/// <param name="TransactionId">
/// The service's transaction (trade) id; the server accepts each once, so a claim carries the id
/// of its own show only.
/// </param>
public sealed record AdRewardInfo(string? TransactionId);
