using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The first-run nickname popup: the user types a nickname, the server records it, the user
/// record keeps it, and the onboarding that opened the popup goes on through its end action.
/// A refused or failed registration keeps the popup open for another try.
/// </summary>
public sealed class RegisterController : PopupBehaviour
{

    /// <summary>The nickname's weighted limit: a Latin character counts 1, any other 2 (ten Chinese characters).</summary>
    public const int NameMaxLimit = 20;

    public const string BlankTip = "行走江湖，姓甚名谁？";
    public const string FailureTip = "登记失败，请重试";
    public const float TipSeconds = 3f;

    public const string DayActiveEvent = "DayActive";
    public const string UserRegisterEvent = "UserRegister";

    /// <summary>How long after the registration the "UserRegister" event follows.</summary>
    public const double UserRegisterDelayMs = 3000;

    /// <summary>The nickname field.</summary>
    public InputField Username { get; set; } = null!;

    /// <summary>Runs once, after the server accepted the nickname and it was stored, before the popup closes.</summary>
    public Action? EndAction { get; private set; }

    public void DataInit(Action? endActionP) => EndAction = endActionP;

    /// <summary>The submit button; a tap while a registration is under way does nothing.</summary>
    public void RegisterName() => LockUtils.RunLockUserRelease(Submit, this).Forget();

    private async Task Submit()
    {
        var engine = Engine;
        var name = Username.Text.Trim();
        if (name.Length == 0)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, BlankTip, durationSeconds: TipSeconds);
            return;
        }

        var reply = await PlayerApi.SetNickname(name);
        if (!reply.Success)
        {
            // The client has already shown the server's own message for a refusal; this says what to do.
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, FailureTip, durationSeconds: TipSeconds);
            return;
        }

        // The server holds the nickname now, so the user record keeps it even if the popup went meanwhile.
        PlayerManager.Instance.SetNickname(name);
        EventHandler.OnUserInfoRefresh();
        try
        {
            if (!IsDestroyed)
            {
                var endAction = EndAction;
                EndAction = null;
                try
                {
                    endAction?.Invoke();
                }
                finally
                {
                    // A failing continuation must not leave a registered user in front of the form.
                    Popup?.Close();
                }
            }
        }
        finally
        {
            ReportRegistration(engine);
        }
    }

    // The reports outlive the popup, which closes long before the second one goes.
    private static void ReportRegistration(GameEngine engine)
    {
        var services = engine.Services;
        services.Attribution.ReportRegister();
        var extras = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["userid"] = UserIdHash.Of(PlayerManager.Instance.BaseData?.Id) ?? string.Empty,
        };
        Report(services, DayActiveEvent, extras);
        ReportLater(engine, extras).Forget();
    }

    private static async Task ReportLater(GameEngine engine, Dictionary<string, string> extras)
    {
        await engine.Timers.Delay(UserRegisterDelayMs);
        Report(engine.Services, UserRegisterEvent, extras);
    }

    private static void Report(PlatformServices services, string name, Dictionary<string, string> extras)
    {
        services.Attribution.ReportEffectPoint(name, 1, extras);
        services.Analytics.TrackEvent(name, extras);
    }
}
