using System.Numerics;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The guide popup: the steps of one guide location, one at a time, typed out, with buttons
/// that lead to another step or close the guide. Closing from a step with rewards claims them
/// and shows them in the reward-reveal popup; closing marks the guide completed (for a rewarded
/// step, only once the claim succeeded). Hiding puts the guide off for this run.
/// </summary>
public sealed class GuidTipsController : Behaviour
{
    public const string RewardReason = "岚客接引结束";
    public const string RewardClaimLabel = "引导奖励领取接口";
    public const string RewardOverText = "天时已过，奖励活动结束";
    public const string HideTitle = "小提示";
    public const string HideMessage = "完成引导有助于岚客熟悉我们的理念，并且有奖励发放，临时隐藏后可稍后再观看";
    public const string HideSubmitText = "临时隐藏";

    /// <summary>The throttle key of a guide's ending: a second ending within its cycle (a double tap) is dropped.</summary>
    public const string CloseLimitKey = "GuidTipsClose";
    public const double CloseLimitSeconds = 2;

    /// <summary>A button's width in template units per UTF-16 unit of its label, and the rest.</summary>
    public const int ButtonUnitsPerChar = 11;
    public const int ButtonExtraUnits = 21;
    public const int ButtonHeightUnits = 25;

    /// <summary>Canvas pixels of one template unit (the message box's scale).</summary>
    public const float UnitPixels = MessagePopup.ButtonUnit;

    private Action<bool>? _endAction;
    private List<UserTipsDomain> _tipsList = [];

    /// <summary>Types a step's content out.</summary>
    public TypeWriter TipsText { get; set; } = null!;

    /// <summary>The step buttons in order; a step shows at most this many.</summary>
    public IReadOnlyList<Button> ButtonObjs { get; set; } = [];

    public Popup Popup { get; set; } = null!;

    /// <summary>The hide control; shown only when the opener allows hiding.</summary>
    public SceneObject HideObj { get; set; } = null!;

    public UserTipsEnum UserTipsEnum { get; private set; }

    /// <summary>The guide's steps as handed in.</summary>
    public IReadOnlyList<UserTipsDomain> TipsList => _tipsList;

    /// <summary>The step shown now; none before the first and after the end.</summary>
    public UserTipsDomain? CurrentTip { get; private set; }

    /// <summary>The reveal popup of a rewarded ending, once opened.</summary>
    public RewardGainTimeController? RewardPopup { get; private set; }

    /// <summary>A button's size in template units for a label: (characters × 11 + 21) by 25.</summary>
    public static Vector2 ButtonUnits(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        return new Vector2((label.Length * ButtonUnitsPerChar) + ButtonExtraUnits, ButtonHeightUnits);
    }

    /// <summary>Starts the guide at its step of the lowest sequence (the first of equals).</summary>
    public void DataInit(IReadOnlyList<UserTipsDomain> tips, Action<bool>? endActionP, UserTipsEnum userTipsEnumP, bool isCanHide)
    {
        ArgumentNullException.ThrowIfNull(tips);
        HideObj.SetActive(isCanHide);
        UserTipsEnum = userTipsEnumP;
        _tipsList = [.. tips];
        _endAction = endActionP;
        ShowText(_tipsList.Count == 0 ? null : _tipsList.OrderBy(static t => t.Sequence).First());
    }

    /// <summary>Shows one step; a missing step or one without valid buttons ends the guide at once.</summary>
    public void ShowText(UserTipsDomain? tip)
    {
        if (tip is null || !tip.IsValid())
        {
            CurrentTip = null;
            CloseGuid(null);
            return;
        }

        CurrentTip = tip;
        foreach (var button in ButtonObjs)
        {
            button.Owner.SetActive(false);
        }

        TipsText.OutputText(RichText.Unescape(tip.Content ?? string.Empty), state =>
        {
            // A newer step's text interrupted this one; that step lays out its own buttons.
            if (state == TypeWriterState.Completed && ReferenceEquals(CurrentTip, tip) && !IsDestroyed)
            {
                ShowButtons(tip);
            }
        });
    }

    /// <summary>The first step whose sequence is <paramref name="sequence"/>; none when there is none.</summary>
    public UserTipsDomain? NextTip(int sequence) => _tipsList.Find(t => t.Sequence == sequence);

    /// <summary>Asks before putting the guide off for the rest of the run.</summary>
    public void HideTips()
    {
        MessagePopup.Show(MessageBoxRequest.Confirm(HideTitle, HideMessage, HideSubmitText, () =>
        {
            TipsText.CompleteOutput();
            Popup.Close();
            GlobalTempSpace.Instance.ToSuspendGuid(UserTipsEnum);
            _endAction?.Invoke(false);
        }));
    }

    /// <summary>Ends the guide from <paramref name="tip"/> (none: no rewards); a second ending within two seconds is dropped.</summary>
    public void CloseGuid(UserTipsDomain? tip) => LockUtils.LimitPass(() => EndGuide(tip), CloseLimitSeconds, CloseLimitKey);

    /// <summary>The last act of every ending but hiding: the guide is no longer put off, and the opener hears true.</summary>
    public void CloseAfterReward()
    {
        GlobalTempSpace.Instance.ToCompleteGuid(UserTipsEnum);
        _endAction?.Invoke(true);
    }

    private void EndGuide(UserTipsDomain? tip)
    {
        CurrentTip = null;
        Popup.Close();
        if (tip is null || string.IsNullOrWhiteSpace(tip.Rewards))
        {
            GlobalSettingsManager.Instance.ToCompleteGuid(UserTipsEnum);
            CloseAfterReward();
            return;
        }

        var location = UserTipsEnum;
        var handler = new RewardClaimHandler(RewardClaimLabel, () => TipsApi.GuideRewards(tip.Id))
        {
            EmptyText = RewardOverText,
            OnClaimed = () => GlobalSettingsManager.Instance.ToCompleteGuid(location),
        };
        RewardPopup = RewardGainTimeController.Open(RewardReason, handler.Reveal, CloseAfterReward);
    }

    private void ShowButtons(UserTipsDomain tip)
    {
        List<KeyValuePair<string, int>> pairs;
        try
        {
            pairs = tip.GetButtons() ?? [];
        }
        catch (FormatException)
        {
            return;
        }

        for (var i = 0; i < pairs.Count && i < ButtonObjs.Count; i++)
        {
            var (label, next) = pairs[i];
            var button = ButtonObjs[i];
            if (button.Owner.GetComponentInChildren<Label>(includeInactive: true) is { } text)
            {
                text.Text = RichText.Escape(label);
            }

            var size = ButtonUnits(label) * UnitPixels;
            Widgets.Sized(button.Owner, size.X, size.Y);
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
            {
                if (next <= 0)
                {
                    CloseGuid(tip);
                }
                else
                {
                    ShowText(NextTip(next));
                }
            });
            button.Owner.SetActive(true);
        }
    }
}
