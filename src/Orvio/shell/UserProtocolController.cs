namespace Orvio.Shell;

/// <summary>
/// The user agreement dialog of the first start: accepting records the time, tells the server and
/// lets the start-up go on; refusing only offers to leave the program. The links open the user
/// terms and the privacy policy.
/// </summary>
public sealed class UserProtocolController : Behaviour
{
    public const string SignedPath = AppApi.SignedPath;

    internal const string RejectTitle = "提示";
    internal const string RejectMessage = "岚客，这只是一个小工具，没有记录您敏感信息的必要";
    internal const string RejectSubmit = "退出App";

    private const double ThrottleSeconds = 2;
    private const string RejectKey = "UserProtocol.Reject";
    private const string UserPolicyKey = "UserProtocol.UserPolicy";
    private const string PrivacyPolicyKey = "UserProtocol.PrivacyPolicy";

    private bool _agreed;

    /// <summary>The start-up's continuation, run on acceptance.</summary>
    public Action? AgreeAction { get; private set; }

    /// <summary>The dialog's popup, taken when the dialog is created.</summary>
    public Popup Popup { get; private set; } = null!;

    public void DataInit(Action? agreeActionP) => AgreeAction = agreeActionP;

    /// <summary>Closes the dialog, lets the start-up go on, keeps the time of the acceptance and tells the server (its answer is not read).</summary>
    public void AgreeProtocol()
    {
        // A second tap while the dialog closes would accept twice.
        if (_agreed)
        {
            return;
        }

        _agreed = true;
        Popup.Close();
        AgreeAction?.Invoke();
        GlobalSettingsManager.Instance.UpdateData(settings => settings.ConfirmAgreementTime = TimeTools.GetPhoneTime());
        AppApi.Signed().Forget();
    }

    /// <summary>Asks whether to leave; the box's cancel only closes it, and the agreement stays open.</summary>
    public void RejectProtocol() => LockUtils.LimitPass(OpenRejectBox, ThrottleSeconds, RejectKey);

    public void OpenUserPolicy() => LockUtils.LimitPass(GlobalPrefabManager.Instance.OpenUserPolicy, ThrottleSeconds, UserPolicyKey);

    public void OpenPrivacyPolicy() => LockUtils.LimitPass(GlobalPrefabManager.Instance.OpenPrivacyPolicy, ThrottleSeconds, PrivacyPolicyKey);

    protected override void Awake() => Popup = Owner.GetComponent<Popup>()!;

    private static void OpenRejectBox()
    {
        MessagePopup.Show(MessageBoxRequest.Confirm(
            RejectTitle,
            RejectMessage,
            RejectSubmit,
            static () => PlayerManager.Instance.QuitApplication()));
    }
}
