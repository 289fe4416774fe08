/*
 * Shows a single mail and lets its rewards be claimed. DataInit must run first: it stores the
 * mail, fills the texts, picks which of the two buttons is visible and marks the mail read.
 * ReceiveRewards then passes that mail through a tap limit to Claim, which hands the server call
 * to the reveal popup. Only the claimed callback sets HasGet, the flag that settles a mail with
 * rewards.
 */
using System.Globalization;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// One mail opened: subject, time and body, and its attached rewards with the receive button while
/// they wait. Opening marks the mail read; receiving claims the rewards and reveals them in the
/// shared reward-reveal popup.
/// </summary>
public sealed class UserEmailDetailController : PopupBehaviour
{
    /// <summary>
    /// Month, day and hour carry no leading zero, so five past nine shows as 9:05:00.
    /// </summary>
    public const string TimeFormat = "yyyy-M-d H:mm:ss";
    public const string ReceivedText = "已领取";
    public const string BizDesc = "天降机缘";
    public const string FailureText = "奖励获取失败!";
    public const string NoResultText = "未获得奖励";
    public const string EmptyText = "未获得奖励。";
    /// <summary>
    /// One constant for the tap limit, not one per mail, so opening another mail does not bring a
    /// new key.
    /// </summary>
    public const string ReceiveKey = "UserEmailDetail.Receive";
    public const double ReceiveCycleSeconds = 2;

    public Label Title { get; set; } = null!;

    public Label ContentText { get; set; } = null!;

    public Label TimeText { get; set; } = null!;

    public SceneObject RewardParent { get; set; } = null!;

    public Template RewardPrefab { get; set; } = null!;

    /// <summary>The receive button.</summary>
    public SceneObject GetRewardObj { get; set; } = null!;

    /// <summary>The close button; its text says "已领取" once the rewards were received.</summary>
    public SceneObject CancelObj { get; set; } = null!;

    public Label CancelText { get; set; } = null!;

    public UserEmailDomain? ItemObj { get; private set; }

    /// <summary>
    /// A null mail leaves the popup untouched and ItemObj unset, and ReceiveRewards then does
    /// nothing.
    /// </summary>
    public void DataInit(UserEmailDomain? mail)
    {
        if (mail is null)
        {
            return;
        }

        ItemObj = mail;
        Title.Text = mail.Title ?? string.Empty;
        TimeText.Text = mail.CreateTime.ToString(TimeFormat, CultureInfo.InvariantCulture);
        ContentText.Text = mail.Content ?? string.Empty;

        // True for a mail without rewards as well as for one already collected, so exactly one of
        // the two buttons is shown.
        var settled = mail.IsGet();
        GetRewardObj.SetActive(!settled);
        CancelObj.SetActive(settled);
        mail.HasRead = true;
        UserEmailManager.Instance.MarkUpdated();
        // HasGet tells the two settled cases apart: a mail that never had rewards keeps the button
        // text from the template.
        if (settled && mail.HasGet)
        {
            CancelText.Text = ReceivedText;
        }

        // Hidden first, so the row appears only when ShowRewards finds something to put in it.
        RewardParent.SetActive(false);
        if (!settled)
        {
            ShowRewards(mail);
        }
    }

    /// <summary>Claims the rewards through the reveal popup; a second tap within 2 s does nothing.</summary>
    public void ReceiveRewards()
    {
        if (ItemObj is not { } mail)
        {
            return;
        }

        LockUtils.LimitPass(() => Claim(mail), ReceiveCycleSeconds, ReceiveKey);
    }

    protected override void Start() => Popup?.RegisterClickBgAction();

    private void Claim(UserEmailDomain mail)
    {
        // The request sits in a lambda, so building the handler does not send it.
        var handler = new RewardClaimHandler(MailApi.RewardPath, () => MailApi.CollectRewards(mail.Id))
        {
            FailureText = FailureText,
            NoResultText = NoResultText,
            EmptyText = EmptyText,
            OnClaimed = () =>
            {
                // Closing starts the inbox row's status update, which waits one frame; HasGet is
                // set right after in the same callback, so the row reads the new value.
                Close();
                mail.HasGet = true;
                UserEmailManager.Instance.MarkUpdated();
            },
            SyncAfterEnd = static () => PlayerManager.Instance.SyncRemoteDataNotMonth(false),
        };
        RewardGainTimeController.Open(BizDesc, handler.Reveal, null);
    }

    private void ShowRewards(UserEmailDomain mail)
    {
        // A reward string that cannot be parsed is logged and leaves the reward row hidden, while
        // the mail's text and receive button stay usable.
        List<KeyValuePair<string, int>> pairs;
        try
        {
            pairs = RewardWinningRecordDomain.GetRewards(mail.Rewards);
        }
        catch (FormatException exception)
        {
            Engine.Log.Error("用户邮件[" + mail.Id + "],奖励内容无法读取：" + exception.Message);
            return;
        }

        RewardParent.SetActive(pairs.Count > 0);
        // The callback handles reward codes the cells do not know: the user gets a toast, and the
        // log gets the mail's id with the code.
        RewardCells.Add(RewardPrefab, RewardParent, pairs, code =>
        {
            AppShell.Instance.Shell.Toast(
                NotificationLevel.Alert,
                RewardClaimHandler.UnknownRewardPrefix + code + RewardClaimHandler.UnknownRewardSuffix,
                durationSeconds: RewardClaimHandler.UnknownRewardToastSeconds);
            Engine.Log.Error("用户邮件[" + mail.Id + "],未知的奖励代号" + code);
        });
    }
}
