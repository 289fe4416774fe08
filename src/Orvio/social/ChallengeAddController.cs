using System.Globalization;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The form in which a user creates a challenge or its manager edits one: two fields clamped while
/// typed, checks in a fixed order, the deposit for a new challenge checked against the configured
/// fee (with the binding offer), full-width punctuation in the title made plain, a confirmation,
/// and the send. The form stays open with its values until a send succeeds.
/// </summary>
public sealed class ChallengeAddController : PopupBehaviour
{
    public const int MaxMinutes = 90;
    public const int MinMinutes = 10;
    public const int MaxDelayDays = 3;
    public const string UpdateSubmitText = "修改";
    public const string MinutesNotNumber = "挑战时长需要为数值类型";
    public const string MinutesTooShort = "您设置的挑战时长过于短暂，至少10分钟";
    public const string DelayNotNumber = "首轮延迟需要为数值类型";
    public const string DelayTooLong = "您设置的首轮延迟过长，最长延迟3日";
    public const string TitleMissing = "请岚客确定本次挑战内容";
    public const string NumberMissing = "挑战天数、等待天数与挑战本金需要为数值类型";
    public const string BindOffer = "您当前的岚客玉符不足以缴纳挑战保证金，绑定微信后，将免费获得足够岚客玉符参与挑战，是否立即绑定？";

    // A clamp's own write comes back as a value change while the clamp runs; it is skipped.
    private bool _clamping;

    public InputField TitleText { get; set; } = null!;

    public InputField BriefText { get; set; } = null!;

    public InputField ContinueMinuteText { get; set; } = null!;

    public InputField DelayDaysText { get; set; } = null!;

    public InputField WaitDaysText { get; set; } = null!;

    public InputField KeepDaysText { get; set; } = null!;

    public InputField FeesText { get; set; } = null!;

    public Label SubmitText { get; set; } = null!;

    public Toggle IsAllowOpen { get; set; } = null!;

    public bool IsUpdate { get; private set; }

    /// <summary>The challenge being edited.</summary>
    public string? ChallengeId { get; private set; }

    /// <summary>A title trimmed, with full-width commas, stops, marks and brackets made plain; a blank one as it is.</summary>
    public static string SymbolConvert(string? title) => OrvioUtils.HalfWidthMarks(title);

    /// <summary>Turns the form into the edit of <paramref name="challengeDomain"/>; the clamps run on the filled values.</summary>
    public void UpdateInit(ChallengeDomain challengeDomain)
    {
        ArgumentNullException.ThrowIfNull(challengeDomain);
        IsUpdate = true;
        SubmitText.Text = UpdateSubmitText;
        ChallengeId = challengeDomain.ChallengeId;
        TitleText.Text = challengeDomain.Title ?? string.Empty;
        BriefText.Text = challengeDomain.Brief ?? string.Empty;
        ContinueMinuteText.Text = Number(challengeDomain.ContinueMinutes);
        DelayDaysText.Text = Number(challengeDomain.DelayDays);

        // Filled before the form listens, so the clamps run here as typing would run them.
        OnContinueMinuteTextChange(ContinueMinuteText.Text);
        OnDelayDaysTextChange(DelayDaysText.Text);
        WaitDaysText.Text = Number(challengeDomain.WaitDays);
        KeepDaysText.Text = Number(challengeDomain.FightDays);
        FeesText.Text = Number(challengeDomain.AdmissionFee);
        IsAllowOpen.IsOn = challengeDomain.AllowOpen;
    }

    /// <summary>The checks, in order; the first failure's toast and false.</summary>
    public bool IsValid()
    {
        string? refusal = null;
        if (!TryNumber(ContinueMinuteText.Text, out var minutes))
        {
            refusal = MinutesNotNumber;
        }
        else if (minutes < MinMinutes)
        {
            refusal = MinutesTooShort;
        }
        else if (!TryNumber(DelayDaysText.Text, out var delay))
        {
            refusal = DelayNotNumber;
        }
        else if (delay > MaxDelayDays)
        {
            refusal = DelayTooLong;
        }
        else if (string.IsNullOrWhiteSpace(TitleText.Text))
        {
            refusal = TitleMissing;
        }
        else if (!TryNumber(KeepDaysText.Text, out _) || !TryNumber(WaitDaysText.Text, out _) || !TryNumber(FeesText.Text, out _))
        {
            // The days and the fee have no limits of their own here (the server checks them), but a send needs numbers.
            refusal = NumberMissing;
        }

        if (refusal is not null)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, refusal);
            return false;
        }

        return true;
    }

    /// <summary>The submit button: checks, then the confirmation (or, creating without enough tallies or a binding, the binding offer).</summary>
    public void Submit()
    {
        if (!IsValid())
        {
            return;
        }

        var shell = AppShell.Instance.Shell;
        var fee = GlobalSettingsManager.Instance.BaseData?.ChallengeFee ?? new GlobalSettings().ChallengeFee;
        var player = PlayerManager.Instance.BaseData;
        if (!IsUpdate && (player?.GetAllBonus() ?? 0) < fee && player is not { IsBindWx: true })
        {
            shell.ShowMessageBox(MessageBoxRequest.Confirm("提示", BindOffer, "现在绑定", () => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserInfoPrefab, null, true)) with
            {
                CancelText = "暂不绑定",
            });
            return;
        }

        var message = IsUpdate
            ? "是否立即提交本次修改"
            : string.Format(CultureInfo.InvariantCulture, "是否立即发起并自动加入岚客挑战\n<color=#00FFFF><size=-2><将投入保证金{0}枚玉符>", fee);
        shell.ShowMessageBox(MessageBoxRequest.Confirm("确认", message, IsUpdate ? "提交" : "确认", SubmitExecutor));
    }

    /// <summary>Builds the record from the form and sends it; a single send at a time.</summary>
    public void SubmitExecutor()
    {
        if (!TryNumber(ContinueMinuteText.Text, out var minutes) || !TryNumber(DelayDaysText.Text, out var delay)
            || !TryNumber(WaitDaysText.Text, out var wait) || !TryNumber(KeepDaysText.Text, out var fight) || !TryNumber(FeesText.Text, out var fee))
        {
            return;
        }

        var record = new ChallengeDomain
        {
            Id = ChallengeId,
            Title = SymbolConvert(TitleText.Text),
            Brief = BriefText.Text,
            ContinueMinutes = minutes,
            DelayDays = delay,
            WaitDays = wait,
            FightDays = fight,
            AdmissionFee = fee,
            AllowOpen = IsAllowOpen.IsOn,
        };
        LockUtils.RunLockUserRelease(() => Send(record), this).Forget();
    }

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        ContinueMinuteText.OnValueChanged.AddListener(OnContinueMinuteTextChange);
        DelayDaysText.OnValueChanged.AddListener(OnDelayDaysTextChange);
    }

    protected override void OnDestroy()
    {
        ContinueMinuteText.OnValueChanged.RemoveListener(OnContinueMinuteTextChange);
        DelayDaysText.OnValueChanged.RemoveListener(OnDelayDaysTextChange);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool TryNumber(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private void OnContinueMinuteTextChange(string text) => Clamp(ContinueMinuteText, text, MaxMinutes);

    private void OnDelayDaysTextChange(string text) => Clamp(DelayDaysText, text, MaxDelayDays);

    private void Clamp(InputField field, string text, int max)
    {
        if (_clamping || !TryNumber(text, out var value) || (value >= 0 && value <= max))
        {
            return;
        }

        _clamping = true;
        try
        {
            field.Text = Number(value > max ? max : 0);
        }
        finally
        {
            _clamping = false;
        }
    }

    private async Task Send(ChallengeDomain record)
    {
        var done = new TaskCompletionSource();
        if (IsUpdate)
        {
            ChallengeManager.Instance.UpdateDaoRange(record, () =>
            {
                EventHandler.OnChallengePageRefresh();
                Close();
                done.TrySetResult();
            }, () => done.TrySetResult());
        }
        else
        {
            ChallengeManager.Instance.CreateDaoRange(record, () =>
            {
                EventHandler.OnChallengePageRefresh();
                PlayerManager.Instance.SyncRemoteDataNotMonth(false).Forget();
                Close();
                TeamProductEvents.Report("CreateChallenge", record.Id);
                done.TrySetResult();
            }, () => done.TrySetResult());
        }

        await done.Task;
    }
}
