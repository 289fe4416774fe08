using Orvio.Player;

namespace Orvio.Focus;

/// <summary>
/// The reveal routine every opener of the reward-reveal popup shares. In order: send the claim
/// (or take the record the server already granted), wait for the popup's minimum, show the
/// failure tip or read the reward string, reveal each known reward <see cref="RevealGapMs"/>
/// apart (announcing and skipping codes the catalogue lacks), run the opener's refresh, and end
/// the popup in a finally. A balance sync of the claim starts only after that end, so the
/// server's totals replace the local credits rather than being added to.
/// </summary>
/// <example>
/// <code>
/// var handler = new RewardClaimHandler(DrawApi.CompoundPath, DrawApi.Compound)
/// {
///     EmptyText = "金罐里空空如也，这几率你都能碰到？",
///     OnClaimed = LowerTimeCoins,
///     Refresh = RefreshPrana,
/// };
/// RewardGainTimeController.Open("开启时光金罐", handler.Reveal, null);
/// </code>
/// </example>
public sealed class RewardClaimHandler
{
    public const string UnknownRewardPrefix = "未知的奖励，编号";
    public const string UnknownRewardSuffix = "，您的客户端版本可能过低，请及时升级";
    public const float UnknownRewardToastSeconds = 3f;
    public const int DefaultRevealGapMs = 1000;

    /// <summary>The tip when the opener gave none and the reply has no message.</summary>
    public const string DefaultFailureText = RewardGainTimeController.FailureTip;

    private readonly Func<Task<ResponseBody<RewardWinningRecordDomain>>>? _claim;
    private readonly RewardWinningRecordDomain? _granted;

    /// <summary>A handler that sends its claim when the popup calls it; the reply's result is the won-reward record.</summary>
    /// <param name="label">The request path or the feature's name, for the log lines.</param>
    public RewardClaimHandler(string label, Func<Task<ResponseBody<RewardWinningRecordDomain>>> claim)
    {
        ArgumentNullException.ThrowIfNull(claim);
        Label = label;
        _claim = claim;
    }

    /// <summary>A handler without a claim: the rewards were granted already (a challenge claim, a battle report, a binding).</summary>
    public RewardClaimHandler(string label, RewardWinningRecordDomain? granted)
    {
        Label = label;
        _granted = granted;
    }

    /// <summary>Names the opener in the log lines: "url:" + label + ",未知的奖励代号" + code.</summary>
    public string Label { get; }

    /// <summary>The tip of a failed claim; none shows the reply's own message.</summary>
    public string? FailureText { get; init; }

    /// <summary>The tip when the successful reply has no result at all; none shows <see cref="EmptyText"/>.</summary>
    public string? NoResultText { get; init; }

    /// <summary>The tip when the record is missing or its reward string holds no pair; none (empty) shows no tip.</summary>
    public string EmptyText { get; init; } = string.Empty;

    /// <summary>The wait after each revealed reward (700 ms for the challenge claims and the binding reward).</summary>
    public int RevealGapMs { get; init; } = DefaultRevealGapMs;

    /// <summary>Runs once the claim succeeded (or at once without a claim), after the popup's minimum and before the rewards are read.</summary>
    public Action? OnClaimed { get; init; }

    /// <summary>Runs when the claim failed, before its tip.</summary>
    public Action? OnFailed { get; init; }

    /// <summary>Runs for each known reward just before it is revealed (an opener that keeps its own list of the rewards).</summary>
    public Action<RewardItemDomain, int>? OnRevealed { get; init; }

    /// <summary>The opener's refresh after the last reward: the user-info refresh event unless told otherwise (none for no refresh).</summary>
    public Action? Refresh { get; init; } = EventHandler.OnUserInfoRefresh;

    /// <summary>The balance sync that belongs to the claim; started, not awaited, after the end when the claim succeeded.</summary>
    public Func<Task>? SyncAfterEnd { get; init; }

    /// <summary>This handler in the popup's form: pass it to <see cref="RewardGainTimeController.DataInit"/>.</summary>
    public void Reveal(Action<RewardItemDomain, int> showReward, Action<string> showTips, Action end, Func<Task> delayEffect) =>
        RunAsync(showReward, showTips, end, delayEffect).Forget();

    /// <summary>The routine itself; the task ends after <paramref name="end"/> has run. It never fails.</summary>
    public async Task RunAsync(Action<RewardItemDomain, int> showReward, Action<string> showTips, Action end, Func<Task> delayEffect)
    {
        ArgumentNullException.ThrowIfNull(showReward);
        ArgumentNullException.ThrowIfNull(showTips);
        ArgumentNullException.ThrowIfNull(end);
        ArgumentNullException.ThrowIfNull(delayEffect);
        var claimed = false;
        try
        {
            var reply = _claim is null ? ResponseBody<RewardWinningRecordDomain>.ResultSuccess(_granted) : await _claim();
            await delayEffect();
            if (!reply.Success)
            {
                OnFailed?.Invoke();
                showTips(FailureText ?? reply.ErrorMsg ?? DefaultFailureText);
                return;
            }

            claimed = true;
            OnClaimed?.Invoke();
            if (reply.Result is not { } record)
            {
                ShowTip(showTips, NoResultText ?? EmptyText);
                return;
            }

            List<KeyValuePair<string, int>> pairs;
            try
            {
                pairs = record.GetRewards();
            }
            catch (FormatException exception)
            {
                GameEngine.Current.Log.Error("url:" + Label + ",奖励内容无法读取：" + exception.Message);
                showTips(FailureText ?? DefaultFailureText);
                return;
            }

            if (pairs.Count == 0)
            {
                ShowTip(showTips, EmptyText);
                return;
            }

            await RevealAll(pairs, showReward);
            Refresh?.Invoke();
        }
        catch (Exception exception)
        {
            GameEngine.Current.Log.Exception(exception);
            TryShow(showTips, FailureText ?? DefaultFailureText);
        }
        finally
        {
            try
            {
                end();
            }
            finally
            {
                if (claimed)
                {
                    StartSync();
                }
            }
        }
    }

    private async Task RevealAll(List<KeyValuePair<string, int>> pairs, Action<RewardItemDomain, int> showReward)
    {
        var catalogue = RewardItemManager.Instance;
        foreach (var (code, amount) in pairs)
        {
            var item = catalogue.FindByCode(code);
            if (item is null)
            {
                AppShell.Instance.Shell.Toast(NotificationLevel.Alert, UnknownRewardPrefix + code + UnknownRewardSuffix, durationSeconds: UnknownRewardToastSeconds);
                GameEngine.Current.Log.Error("url:" + Label + ",未知的奖励代号" + code);
                continue;
            }

            OnRevealed?.Invoke(item, amount);
            showReward(item, amount);
            await EngineTask.Delay(RevealGapMs);
        }
    }

    private void StartSync()
    {
        if (SyncAfterEnd is not { } sync)
        {
            return;
        }

        try
        {
            sync().Forget();
        }
        catch (Exception exception)
        {
            GameEngine.Current.Log.Exception(exception);
        }
    }

    private static void ShowTip(Action<string> showTips, string text)
    {
        if (text.Length > 0)
        {
            showTips(text);
        }
    }

    private static void TryShow(Action<string> showTips, string text)
    {
        try
        {
            showTips(text);
        }
        catch (Exception exception)
        {
            GameEngine.Current.Log.Exception(exception);
        }
    }
}
