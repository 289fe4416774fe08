namespace Orvio.Focus;

/// <summary>
/// What an opener hands the reward-reveal popup: the routine that makes (or already made) the
/// claim and drives the popup through its four callbacks. The popup calls it once, at once, on
/// the main thread and does not wait for it; see <see cref="RewardClaimHandler"/> for the
/// routine every opener shares.
/// </summary>
/// <param name="showReward">Credits one reward locally and shows its cell.</param>
/// <param name="showTips">Shows a tip line (nothing won, a failed claim).</param>
/// <param name="end">The handler is done; called exactly once, as its last act.</param>
/// <param name="delayEffect">Completes once the popup's minimum time since opening has passed.</param>
public delegate void RewardRevealHandler(
    Action<RewardItemDomain, int> showReward,
    Action<string> showTips,
    Action end,
    Func<Task> delayEffect);
