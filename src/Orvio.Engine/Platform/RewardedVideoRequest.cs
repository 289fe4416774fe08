namespace Orvio.Engine;

/// <summary>What a rewarded-video load asks for.</summary>
/// <param name="UnitId">The ad unit (placement) id.</param>
/// <param name="RewardName">Name of the reward the video grants, as the ad service shows it.</param>
/// <param name="RewardAmount">Amount of that reward.</param>
/// <param name="UserId">The user the reward is verified for, or null before registration.</param>
/// <param name="Muted">Whether the video plays without sound.</param>
/// <param name="BidNotification">Whether the winning bid is reported back to the networks.</param>
public sealed record RewardedVideoRequest(
    string UnitId,
    string RewardName,
    int RewardAmount,
    string? UserId,
    bool Muted,
    bool BidNotification);
