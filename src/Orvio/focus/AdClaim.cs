namespace Orvio.Focus;

/// <summary>What an ad-backed claim tells the server of the video behind it.</summary>
/// <param name="Ecpm">The video's eCPM as the ad service reported it.</param>
/// <param name="RitId">The ad slot.</param>
/// <param name="AdnName">The ad network.</param>
/// <param name="TransId">The show's transaction id (once only on the server).</param>
/// <param name="PlayedToEnd">The video played to its end.</param>
public sealed record AdClaim(string? Ecpm, string? RitId, string? AdnName, string? TransId, bool PlayedToEnd);
