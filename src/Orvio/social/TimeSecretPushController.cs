using System.Globalization;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The writing popup: a secret of at most 500 UTF-16 units (cut only between whole characters),
/// public or not, with the date it is being written. Checks come in order; a short one asks
/// first; the day's throws are lowered only after the server took it.
/// </summary>
public sealed class TimeSecretPushController : PopupBehaviour
{
    public const int MaxLength = 500;
    public const int ShortLength = 20;
    public const string CountFormat = "{0} / 500";
    public const string NoThrowsToast = "您今日的扔纸团次数用完了哦！";
    public const string BlankToast = "您的小纸团中还没写下内容哦!";
    public const string TooLongToast = "您的小纸团中的内容太长了，都赶上写作文了";
    public const string ShortTitle = "提示";
    public const string ShortMessage = "您的小纸团中的内容太短了吧，还不到20个字，您确定直接发出么？";
    public const string ShortSubmit = "投入";
    public const string SentToast = "您的小纸团已放入树洞，安安静静";
    public const string FailedToast = "小纸团发送好像出现了些问题";

    public InputField Content { get; set; } = null!;

    public InputFieldExtend Counter { get; set; } = null!;

    public Label RightBottom { get; set; } = null!;

    public Label NumberOfWords { get; set; } = null!;

    public Toggle IsPublic { get; set; } = null!;

    /// <summary>The send control.</summary>
    public void PushPaper()
    {
        if (TodayLimitManager.Instance.GetToday().PushPaper <= 0)
        {
            Alert(NoThrowsToast);
            return;
        }

        var trimmed = Content.Text.Trim();
        if (trimmed.Length == 0)
        {
            Alert(BlankToast);
            return;
        }

        if (trimmed.Length > MaxLength)
        {
            Alert(TooLongToast);
            return;
        }

        if (trimmed.Length >= ShortLength)
        {
            Send().Forget();
            return;
        }

        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(ShortTitle, ShortMessage, ShortSubmit, () => Send().Forget()));
    }

    protected override void Awake()
    {
        base.Awake();
        RightBottom.Text = TimeSecretPullController.WrittenLine(TimeTools.GetPhoneTime());
        // The count is what the send checks, the trimmed UTF-16 length, on every change (deleting too);
        // the weighted guard only keeps the field from growing far past it.
        Content.OnValueChanged.AddListener(ShowCount);
        Counter.RegisterValueChangeListener();
    }

    private void ShowCount(string text) => NumberOfWords.Text = string.Format(CultureInfo.InvariantCulture, CountFormat, text.Trim().Length);

    private async Task Send()
    {
        var today = TodayLimitManager.Instance.GetToday();

        // The text goes as written, only tidied; it is never escaped for the server.
        var reply = await MateApi.PushSecret(OrvioUtils.PreClearString(Content.Text) ?? string.Empty, IsPublic.IsOn);
        if (!reply.Success)
        {
            Alert(FailedToast);
            return;
        }

        AppShell.Instance.Shell.Toast(NotificationLevel.Success, SentToast, durationSeconds: 3f);
        today.PushPaper--;
        TodayLimitManager.Instance.MarkUpdated();
        if (!IsDestroyed)
        {
            Popup?.Close();
        }
    }

    private static void Alert(string text) => AppShell.Instance.Shell.Toast(NotificationLevel.Alert, text, durationSeconds: 3f);
}
