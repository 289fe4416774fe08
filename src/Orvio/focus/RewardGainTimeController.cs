using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The reward-reveal popup every server-decided reward goes through. It sends nothing itself:
/// its opener's <see cref="RewardRevealHandler"/> makes the claim and calls back. The popup
/// shows its loading state (one entry of the loading mask, given back once), credits and shows
/// each reward as a cell, shows a tip line, and lets itself be closed only 700 ms after the
/// handler's end, or 60 s after opening when the end never came.
/// </summary>
public sealed class RewardGainTimeController : Behaviour
{
    public const string FailureTip = "奖励获取失败";
    public const string FailureLogPrefix = "奖励获取失败：";

    /// <summary>The first reveal comes at least this long after opening.</summary>
    public const double MinimumRevealSeconds = 0.7;

    /// <summary>Between the handler's end and the popup becoming closable.</summary>
    public const double CloseDelaySeconds = 0.7;

    /// <summary>A handler that has not ended this long after opening no longer keeps the popup open.</summary>
    public const double ClosableAfterSeconds = 60;

    private const float CellPopSeconds = 0.3f;
    private const int CellSparkles = 8;
    private const float CellSparkleReach = 110f;
    private const int WinSparkles = 16;
    private const float WinSparkleReach = 300f;

    private Action? _actionAfterClose;
    private bool _initialised;
    private bool _holdsLoading;
    private bool _ended;
    private bool _won;

    // Parts of the template.
    public Label TitleText { get; set; } = null!;

    /// <summary>The popup's own loading picture, shown through the loading mask.</summary>
    public SceneObject Loading { get; set; } = null!;

    public Label TipsText { get; set; } = null!;

    public SceneObject RewardParent { get; set; } = null!;

    public Template RewardPrefab { get; set; } = null!;

    /// <summary>The win effect: hidden until the first reward, then shown and played once.</summary>
    public SceneObject WinParticle { get; set; } = null!;

    /// <summary>Sparkles flying out of the win effect and out of each new cell.</summary>
    public ParticleBurst Burst { get; set; } = null!;

    public Button CloseButton { get; set; } = null!;

    /// <summary>The reason every reward is credited with (its activity-log text).</summary>
    public string? BizDesc { get; private set; }

    /// <summary>Engine real time at <see cref="DataInit"/>.</summary>
    public double StartTime { get; private set; }

    public bool IsCanClose { get; private set; }

    public bool IsClose { get; private set; }

    /// <summary>
    /// Opens the popup from the catalogue (no quick close: neither the back key nor the
    /// background closes it) and starts its reveal; the opener's usual two steps in one.
    /// </summary>
    public static RewardGainTimeController Open(string bizDescP, RewardRevealHandler? handler, Action? actionAfterCloseP, SceneObject? parent = null)
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DrawRewardPagePrefab, parent, false);
        var controller = page.GetComponent<RewardGainTimeController>()
            ?? throw new InvalidOperationException("The page of " + nameof(GlobalPrefabEnum.DrawRewardPagePrefab) + " has no reveal controller; register its template at start.");
        controller.DataInit(bizDescP, handler, actionAfterCloseP);
        return controller;
    }

    /// <summary>
    /// Shows the loading state and calls <paramref name="handler"/> at once with the four
    /// callbacks. Without a handler the popup stays loading until the 60-second rule frees it.
    /// A handler that throws while being called leaves the tip "奖励获取失败" and a closable popup.
    /// </summary>
    public void DataInit(string bizDescP, RewardRevealHandler? handler, Action? actionAfterCloseP)
    {
        if (_initialised || IsDestroyed)
        {
            return;
        }

        _initialised = true;
        StartTime = Engine.RealTimeSinceStartup;
        BizDesc = bizDescP;
        _actionAfterClose = actionAfterCloseP;
        TitleText.Text = RichText.Escape(bizDescP);
        HoldLoading();
        Invoke(CloseWithoutEnd, ClosableAfterSeconds);
        if (handler is null)
        {
            return;
        }

        try
        {
            handler(ShowReward, ShowTips, End, DelayEffect);
        }
        catch (Exception exception)
        {
            MakeClosable();
            ShowTips(FailureTip);
            Engine.Log.Error(FailureLogPrefix + exception.Message);
        }
    }

    /// <summary>Waits what is left of the minimum since opening, in whole milliseconds; nothing when it has passed.</summary>
    public Task DelayEffect()
    {
        if (IsDestroyed)
        {
            return Task.CompletedTask;
        }

        var leftMs = (int)((MinimumRevealSeconds - (Engine.RealTimeSinceStartup - StartTime)) * 1000);

        // Not bound to the popup: the handler goes on (and ends) even when the popup went early.
        return leftMs > 0 ? Engine.Timers.Delay(leftMs) : Task.CompletedTask;
    }

    /// <summary>
    /// Gives back the loading entry, plays the win effect the first time, credits the reward
    /// with <see cref="BizDesc"/> and adds its cell. A popup already closed or gone credits
    /// nothing more: the next balance sync brings the server's totals.
    /// </summary>
    public void ShowReward(RewardItemDomain itemDomain, int amount)
    {
        ArgumentNullException.ThrowIfNull(itemDomain);
        if (IsDestroyed || IsClose)
        {
            return;
        }

        ReleaseLoading();
        if (!_won)
        {
            _won = true;
            PlayWinEffect();
        }

        RewardItemManager.Instance.ReceiveItem(itemDomain, amount, BizDesc);
        RewardParent.SetActive(true);
        var cell = RewardPrefab.Instantiate(RewardParent);
        cell.GetComponent<TimeRewardItemController>()?.DataInit(itemDomain, amount, true, true);
        PopIn(cell).Forget();
    }

    /// <summary>Gives back the loading entry and shows the tip line; cells already shown stay.</summary>
    public void ShowTips(string text)
    {
        if (IsDestroyed)
        {
            return;
        }

        ReleaseLoading();
        TipsText.Text = RichText.Escape(text);
        TipsText.Owner.SetActive(true);
    }

    /// <summary>The close control: nothing until closable; then, once and under the single-flight lock, closes and runs the after-close action.</summary>
    public void Close()
    {
        if (!IsCanClose)
        {
            return;
        }

        LockUtils.RunLock(() =>
        {
            if (IsClose || IsDestroyed)
            {
                return;
            }

            IsClose = true;
            CloseButton.Interactable = false;
            Owner.GetComponent<Popup>()?.Close();
            _actionAfterClose?.Invoke();
        });
    }

    protected override void OnDestroy() => ReleaseLoading();

    private void End()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        ReleaseLoading();
        if (!IsDestroyed)
        {
            Invoke(MakeClosable, CloseDelaySeconds);
        }
    }

    private void CloseWithoutEnd()
    {
        if (!_ended)
        {
            MakeClosable();
        }
    }

    private void MakeClosable()
    {
        IsCanClose = true;
        CloseButton.Interactable = true;
    }

    private void HoldLoading()
    {
        _holdsLoading = true;

        // Shown here as well: when another request's mask is already up, the loading mask
        // would not show this picture at all.
        Loading.SetActive(true);
        LoadingManager.Instance.Open(0, Loading, string.Empty);
    }

    private void ReleaseLoading()
    {
        if (!_holdsLoading)
        {
            return;
        }

        _holdsLoading = false;
        if (!Loading.IsDestroyed)
        {
            Loading.SetActive(false);
        }

        // At the end of a run the mask may already be gone; it must not be brought back for this.
        if (LoadingManager.HasInstance)
        {
            LoadingManager.Instance.Close();
        }
    }

    private void PlayWinEffect()
    {
        WinParticle.SetActive(true);
        WinParticle.GetComponent<Animator>()?.Play(RewardRevealTemplate.WinState);
        SparklesFrom(WinParticle, WinSparkles, WinSparkleReach).Forget();
    }

    private async Task PopIn(SceneObject cell)
    {
        cell.Rect.LocalScale = Vector2.Zero;
        cell.ScaleTo(1f, CellPopSeconds).SetEase(Ease.OutBack);
        await SparklesFrom(cell, CellSparkles, CellSparkleReach);
    }

    // Sparkles fly out from the centre of a node once the layout has placed it.
    private async Task SparklesFrom(SceneObject node, int count, float reach)
    {
        await Engine.Timers.Frames(1, node.DestroyToken);
        var centre = node.Rect.WorldRect.Center;
        var flights = new List<Task>(count);
        for (var i = 0; i < count; i++)
        {
            var angle = (MathF.Tau * i / count) + (0.35f * (i % 2));
            var distance = reach * (i % 2 == 0 ? 1f : 0.7f);
            var target = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance);
            flights.Add(Burst.Emit(1, centre, target));
        }

        await Task.WhenAll(flights);
    }
}
