using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The mailing-details form of the store and the wish exchange: addressee, phone and address,
/// filled from the user record. Its submit checks them in that order, keeps them in the user
/// record for next time, hands them to the opener and closes. The details are the user's own:
/// they are never written to the log.
/// </summary>
public sealed class TimeStoreMailPageController : PopupBehaviour
{
    public const string FullTitle = "确认邮寄信息";
    public const string EmptyTitle = "完善邮寄信息";
    public const string NoAddresseeToast = "收件人未填写";
    public const string NoPhoneToast = "收件人联系方式未填写";
    public const string PhoneFormatToast = "收件人联系方式格式有误";
    public const string NoAddressToast = "收件人地址未填写";

    public const int PhoneLength = 11;

    private const string SubmitKey = "TimeStoreMailPage.Submit";

    public Label Title { get; set; } = null!;

    public InputField Addressee { get; set; } = null!;

    public InputField Phone { get; set; } = null!;

    public InputField Address { get; set; } = null!;

    /// <summary>The opener's action, given the details the form passed.</summary>
    public Action<MailingDetails>? Callback { get; set; }

    /// <summary>Opens the form from the catalogue with <paramref name="callback"/> as its answer.</summary>
    public static TimeStoreMailPageController? Open(Action<MailingDetails> callback)
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.MailConfirmInfoPrefab, null, false);
        var form = page.GetComponent<TimeStoreMailPageController>();
        form?.Callback = callback;
        return form;
    }

    /// <summary>
    /// The form's refusal of <paramref name="details"/>, or null when they pass: a blank addressee,
    /// a blank phone, a phone of other than 11 characters, a blank address, in that order.
    /// </summary>
    public static string? Check(MailingDetails details)
    {
        ArgumentNullException.ThrowIfNull(details);
        if (string.IsNullOrWhiteSpace(details.Addressee))
        {
            return NoAddresseeToast;
        }

        if (string.IsNullOrWhiteSpace(details.Phone))
        {
            return NoPhoneToast;
        }

        // Counted in whole characters, so a pair of surrogates is one.
        if (new System.Globalization.StringInfo(details.Phone).LengthInTextElements != PhoneLength)
        {
            return PhoneFormatToast;
        }

        return string.IsNullOrWhiteSpace(details.Address) ? NoAddressToast : null;
    }

    public void Submit() => LockUtils.LimitPass(SubmitNow, 1, SubmitKey);

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        var user = PlayerManager.Instance.BaseData;
        Title.Text = user?.IsMailFull() == true ? FullTitle : EmptyTitle;
        Addressee.Text = user?.Addressee ?? string.Empty;
        Phone.Text = user?.Phone ?? string.Empty;
        Address.Text = user?.Address ?? string.Empty;
    }

    private void SubmitNow()
    {
        // Taken as typed: the server gets exactly what the user sees.
        var details = new MailingDetails(Addressee.Text, Phone.Text, Address.Text);
        if (Check(details) is { } refusal)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, refusal, durationSeconds: 3f);
            return;
        }

        if (PlayerManager.Instance.BaseData is { } user)
        {
            user.Addressee = details.Addressee;
            user.Phone = details.Phone;
            user.Address = details.Address;
            PlayerManager.Instance.MarkUpdated();
        }

        Callback?.Invoke(details);
        Close();
    }
}
