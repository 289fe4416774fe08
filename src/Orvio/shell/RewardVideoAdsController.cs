namespace Orvio.Shell;

/// <summary>
/// Holds the one rewarded-video handler the catch panel and the arena share, made with the
/// holder on first use and kept for the run. Pages that need a slot of their own make their own
/// <see cref="RewardVideoAdHandler"/>.
/// </summary>
public sealed class RewardVideoAdsController : Singleton<RewardVideoAdsController>
{
    public RewardVideoAdHandler RewardVideoAdHandler { get; } = new();

    /// <summary>The holder; one is made even under concurrent first calls.</summary>
    public static RewardVideoAdsController GetInstance() => Instance;

    /// <summary>The shared handler.</summary>
    public static RewardVideoAdHandler GetHandler() => Instance.RewardVideoAdHandler;
}
