using System.Globalization;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The feedback form: at most 15 sends a day, counted down only after the server took one. A
/// short text asks first, a blank or a too long one is refused; the text stays in the form
/// whenever it was not sent. It shows today's count and whether a reply came within the last day.
/// </summary>
public sealed class UserQuestionController : PopupBehaviour
{
    public const float ToastSeconds = 3f;
    public const int MinLength = 5;
    public const int AskBelowLength = 9;
    public const int MaxLength = 500;

    public const string CountFormat = "今日已反馈{0}次";
    public const string NewReplyText = "有新回复";
    public const string DefaultHint = "查看我的反馈";
    public const string LimitReached = "您今日的反馈次数太多了，时光处理器似乎忙不过来了！";
    public const string TooShort = "您还没写下反馈内容或者字数太少了哦!";
    public const string TooLong = "您反馈的内容太长了，都赶上写作文了";
    public const string AskTitle = "提示";
    public const string AskMessage = "您反馈的内容太短了吧，还不到9个字，您确定直接发出么？";
    public const string AskSubmit = "发出";
    public const string Sent = "您的反馈已发出";
    public const string SendFailed = "反馈发送好像出现了些问题";

    public InputField Content { get; set; } = null!;

    public InputField Link { get; set; } = null!;

    public Label UqCount { get; set; } = null!;

    public Label RightDownText { get; set; } = null!;

    /// <summary>The send control; single-flight until the reply.</summary>
    public void PushPaper()
    {
        var today = TodayLimitManager.Instance.GetToday();
        if (today.PushQuestion <= 0)
        {
            Refuse(LimitReached);
            return;
        }

        var text = Content.Text;
        var length = FeedbackText.Length(text);
        if (string.IsNullOrWhiteSpace(text) || length < MinLength)
        {
            Refuse(TooShort);
            return;
        }

        if (length > MaxLength)
        {
            Refuse(TooLong);
            return;
        }

        if (length >= AskBelowLength)
        {
            Send();
            return;
        }

        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(AskTitle, AskMessage, AskSubmit, Send));
    }

    public void OpenHistory() => GlobalPrefabManager.Instance.OpenPage(UserQuestionHistoryTemplate.Create(), null, true);

    public void OpenQa() => GlobalPrefabManager.Instance.OpenPage(UserQaTemplate.Create(), null, true);

    protected override void Start()
    {
        UqCount.Text = string.Format(CultureInfo.InvariantCulture, CountFormat, TodayLimitDomain.PushQuestionUpLimit - TodayLimitManager.Instance.GetToday().PushQuestion);
        Popup?.RegisterClickBgAction();
        LookForNewReply().Forget();
    }

    private static void Refuse(string tip) => AppShell.Instance.Shell.Toast(NotificationLevel.Alert, tip, durationSeconds: ToastSeconds);

    private async Task LookForNewReply()
    {
        var entries = await UserQuestionManager.Instance.SyncData(false);
        var now = TimeTools.GetSystemTime();
        if (!IsDestroyed && entries is not null
            && entries.Any(e => e.HasReply && (now - e.UpdateTime).TotalDays < 1.0))
        {
            RightDownText.Text = NewReplyText;
            RightDownText.Color = Theme.CarpRed;
        }
    }

    private void Send() => LockUtils.RunLockUserRelease(SendOnce, this).Forget();

    private async Task SendOnce()
    {
        var today = TodayLimitManager.Instance.GetToday();
        var content = FeedbackText.WithoutLoneSurrogates(Content.Text);
        var link = FeedbackText.WithoutLoneSurrogates(Link.Text);
        var reply = await AccountApi.PushQuestion(content, link);
        if (!reply.Success)
        {
            Refuse(SendFailed);
            return;
        }

        AppShell.Instance.Shell.Toast(NotificationLevel.Success, Sent, durationSeconds: ToastSeconds);
        // The day the send was made on counts it, also when midnight passed while it was under way.
        today.PushQuestion = Math.Max(0, today.PushQuestion - 1);
        TodayLimitManager.Instance.MarkUpdated();
        if (!IsDestroyed)
        {
            Close();
        }
    }
}
