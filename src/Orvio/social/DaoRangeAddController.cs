using System.Globalization;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The team form: creates a team or, for its manager, edits one. The minutes a day are held to
/// 0..90 while typed and must be at least 5 to send; the title must not be blank nor repeat one of
/// the user's teams. A confirmed entry goes to the own-team store; a refused request keeps the form open.
/// </summary>
public sealed class DaoRangeAddController : PopupBehaviour
{
    public const string NotNumber = "行动时长需要为数值类型";
    public const string TooShort = "您设置的行动时长过于短暂";
    public const string NoTitle = "请岚客为小队起个响亮的称号吧";
    public const string SameTitle = "岚客，您已参加相同名称的行动小队";
    public const string ConfirmTitle = "确认";
    public const string UpdateMessage = "是否立即提交本次修改？";
    public const string UpdateSubmit = "提交";
    public const string CreateMessage = "行动小队，重视行动，愿岚客不忘初心";
    public const string CreateSubmit = "确认";
    public const string UpdateCaption = "修改";
    public const string CreateEvent = "CreateDaoRange";
    public const int MaxMinutes = 90;
    public const int MinMinutes = 5;
    public const int TitleLimit = 20;
    public const int BriefLimit = 120;

    public InputField TitleText { get; set; } = null!;

    public InputField BriefText { get; set; } = null!;

    public InputField ContinueMinuteText { get; set; } = null!;

    public Label SubmitText { get; set; } = null!;

    public Toggle IsAllowOpen { get; set; } = null!;

    public bool IsUpdate { get; private set; }

    public string? DaoRangeId { get; private set; }

    /// <summary>Half-width marks for the full-width ones, trimmed; a blank text comes back as it is.</summary>
    public static string SymbolConvert(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return OrvioUtils.HalfWidthMarks(text);
    }

    /// <summary>Turns the form to editing <paramref name="daoRangeDomain"/>.</summary>
    public void UpdateInit(DaoRangeDomain daoRangeDomain)
    {
        ArgumentNullException.ThrowIfNull(daoRangeDomain);
        IsUpdate = true;
        SubmitText.Text = UpdateCaption;
        DaoRangeId = daoRangeDomain.Id;
        TitleText.Text = daoRangeDomain.Title ?? string.Empty;
        BriefText.Text = daoRangeDomain.Brief ?? string.Empty;
        ContinueMinuteText.Text = daoRangeDomain.ContinueMinutes.ToString(CultureInfo.InvariantCulture);
        IsAllowOpen.IsOn = daoRangeDomain.AllowOpen;
    }

    /// <summary>Checks the entries, the first fault with its toast.</summary>
    public bool IsValid()
    {
        if (!int.TryParse(ContinueMinuteText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes))
        {
            return Refuse(NotNumber);
        }

        if (minutes < MinMinutes)
        {
            return Refuse(TooShort);
        }

        var title = TitleText.Text.Trim();
        if (title.Length == 0)
        {
            return Refuse(NoTitle);
        }

        var same = DaoRangeManager.Instance.BaseData?.Exists(t =>
            string.Equals(t.Title, title, StringComparison.Ordinal) && (!IsUpdate || !string.Equals(t.Id, DaoRangeId, StringComparison.Ordinal))) == true;
        return !same || Refuse(SameTitle);
    }

    /// <summary>The form's button: asks first, then sends.</summary>
    public void Submit()
    {
        if (!IsValid())
        {
            return;
        }

        MessagePopup.Show(MessageBoxRequest.Confirm(ConfirmTitle, IsUpdate ? UpdateMessage : CreateMessage, IsUpdate ? UpdateSubmit : CreateSubmit, () => SubmitExecutor().Forget()));
    }

    /// <summary>Holds typed minutes to 0..90; its own rewrite does not come back through here.</summary>
    public void OnContinueMinuteTextChange(string text) =>
        LockUtils.RunLock(() =>
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes))
            {
                if (minutes > MaxMinutes)
                {
                    ContinueMinuteText.Text = MaxMinutes.ToString(CultureInfo.InvariantCulture);
                }
                else if (minutes < 0)
                {
                    ContinueMinuteText.Text = "0";
                }
            }
            else if (text.Length > 3 && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var large))
            {
                // Too long for a whole number: held at the nearer bound like any other.
                ContinueMinuteText.Text = large > 0 ? MaxMinutes.ToString(CultureInfo.InvariantCulture) : "0";
            }
        });

    protected override void Start() => Popup?.RegisterClickBgAction();

    private static bool Refuse(string toast)
    {
        AppShell.Instance.Shell.Toast(NotificationLevel.Alert, toast, durationSeconds: 3f);
        return false;
    }

    private async Task SubmitExecutor()
    {
        var record = new DaoRangeDomain
        {
            Id = DaoRangeId,
            Title = SymbolConvert(TitleText.Text),
            Brief = BriefText.Text,
            ContinueMinutes = int.Parse(ContinueMinuteText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture),
            AllowOpen = IsAllowOpen.IsOn,
        };
        var store = DaoRangeManager.Instance;
        if (IsUpdate)
        {
            await store.UpdateDaoRange(record, () =>
            {
                EventHandler.OnDaoRangePageRefresh();
                CloseIfOpen();
            }, null);
            return;
        }

        await store.CreateDaoRange(record, () =>
        {
            EventHandler.OnChangeToMyDaoRange();
            CloseIfOpen();
            TeamProductEvents.Report(CreateEvent, store.BaseData?.FirstOrDefault()?.Id);
        }, null);
    }

    private void CloseIfOpen()
    {
        if (!IsDestroyed)
        {
            Close();
        }
    }
}
