using System.Globalization;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The tree hole (catalogue value <see cref="GlobalPrefabEnum.TimeSecretRouterPrefab"/>): the throws
/// left today, the first page of secrets with its spinner row, and the throw and pick controls.
/// Picks beyond the day's free ones cost a time crystal, which the server charges.
/// </summary>
public sealed class TimeSecretController : PopupBehaviour
{
    public const string ThrowsFormat = "剩余{0}次";
    public const string EmptyText = "暂未获取到数据";
    public const string EndText = "已达底部，可刷新纸团";
    public const string NoThrowsMessage = "今日扔纸团的次数已用尽";
    public const string PaidPickMessage = "今日捡纸团次数已用尽，再次捡取将消耗1枚时光晶石";
    public const string PaidPickSubmit = "再捡一个";
    public const string NoCrystalsToast = "你的时光晶石已不足，抽空多摸摸鱼";
    public const string FailedPickToast = "这次没有捡到别人的小纸团";
    public const string NothingPickedToast = "这次没有捡到别人的小纸团..";
    public const string BoxTitle = "提示";
    public const double SpinnerMinimumSeconds = 0.39;

    public Template PushPagePrefab { get; set; } = null!;

    public Template PullPagePrefab { get; set; } = null!;

    public Label DescText { get; set; } = null!;

    public Label PageTitleText { get; set; } = null!;

    public Label PageDescText { get; set; } = null!;

    public SceneObject RecordContent { get; set; } = null!;

    public Template RecordPrefab { get; set; } = null!;

    public ScrollView Scroll { get; set; } = null!;

    /// <summary>Real seconds of the last refresh.</summary>
    public double LastDragTime { get; private set; }

    /// <summary>The spinner row while a refresh runs.</summary>
    public SceneObject? LoadingObj { get; private set; }

    /// <summary>The refresh control: nothing while a refresh runs.</summary>
    public void ForceNextRefresh()
    {
        if (LoadingObj is null)
        {
            Refresh().Forget();
        }
    }

    /// <summary>Rebuilds the rows from the store: the first page only, then the end line when no page follows.</summary>
    public void ListRecordsInvoke()
    {
        RecordContent.DestroyChildren();
        if (!MateLists.Fill(this, RecordContent, TimeSecretManager.Instance.BaseData, RecordPrefab, EmptyText, false, static (TimeSecretItemController item, TimeSecretDomain secret) => item.DataInit(secret)))
        {
            return;
        }

        if (!TimeSecretManager.Instance.HasNext())
        {
            DefaultTextController.Add(RecordContent, EndText, false);
        }
    }

    /// <summary>The throw control: the writing popup in place of this one while throws are left.</summary>
    public void PushPage()
    {
        if (TodayLimitManager.Instance.GetToday().PushPaper > 0)
        {
            GlobalPrefabManager.Instance.OpenPage(PushPagePrefab);
            Popup?.Close();
            return;
        }

        ShowBox(NoThrowsMessage, null, null);
    }

    /// <summary>The pick control: free while free picks are left, else it asks before paying one crystal.</summary>
    public void PullPage()
    {
        if (TodayLimitManager.Instance.GetToday().PullPaper > 0)
        {
            Pick(paid: false).Forget();
            return;
        }

        ShowBox(PaidPickMessage, PaidPickSubmit, () => Pick(paid: true).Forget());
    }

    protected override void Start()
    {
        DescText.Text = string.Format(CultureInfo.InvariantCulture, ThrowsFormat, Math.Max(0, TodayLimitManager.Instance.GetToday().PushPaper));
        Refresh().Forget();
        var tips = UserTipsManager.Instance;
        if (tips.GetRandomTip(UserTipsEnum.SecretPageTitleTips) is { } title)
        {
            PageTitleText.Text = RichText.Escape(title);
        }

        if (tips.GetRandomTip(UserTipsEnum.SecretPageDescTips) is { } desc)
        {
            PageDescText.Text = RichText.Escape(desc);
        }

        tips.OpenGuideTips(UserTipsEnum.GuidSecretTips, null, 100, false, false, null);
        Popup?.RegisterClickBgAction();
    }

    private async Task Refresh()
    {
        Scroll.VerticalNormalized = 1f;
        LastDragTime = Engine.RealTimeSinceStartup;
        var spinner = MateLists.OpenSpinner(RecordContent);
        LoadingObj = spinner;
        try
        {
            await TimeSecretManager.Instance.SyncDaoRanges();
            await WaitUntil(() => Engine.RealTimeSinceStartup - LastDragTime > SpinnerMinimumSeconds);
        }
        finally
        {
            MateLists.CloseSpinner(spinner);
            LoadingObj = null;
        }

        if (!IsDestroyed)
        {
            ListRecordsInvoke();
        }
    }

    private async Task Pick(bool paid)
    {
        if (paid && PlayerManager.Instance.BaseData?.IsEnoughTimeDew() != true)
        {
            Toast(NoCrystalsToast);
            return;
        }

        var reply = await MateApi.PullSecret();
        if (!reply.Success)
        {
            Toast(FailedPickToast);
            return;
        }

        if (reply.Result is not { Key: { } key } secret)
        {
            Toast(NothingPickedToast);
            return;
        }

        TodayLimitManager.Instance.UpdateToday(static t => t.PullPaper--);
        GlobalPrefabManager.Instance.OpenPage(PullPagePrefab).GetComponent<TimeSecretPullController>()?.DataInit(key, secret.Value);
        if (paid)
        {
            // The server charged the crystal; this keeps the shown balance right until the next sync.
            PlayerManager.Instance.SubTimeDew(1);
            EventHandler.OnUserInfoRefresh();
        }

        if (!IsDestroyed)
        {
            Popup?.Close();
        }
    }

    private static void ShowBox(string message, string? submit, Action? onSubmit) =>
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(BoxTitle, message, submit, onSubmit));

    private static void Toast(string text) => AppShell.Instance.Shell.Toast(NotificationLevel.Alert, text, durationSeconds: 3f);
}
