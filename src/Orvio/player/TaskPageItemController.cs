using System.Globalization;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// One daily task: its name, its state or progress, and the control that fits it (go and do it,
/// collect the reward, or the done mark), with the help control when the task explains itself.
/// </summary>
public sealed class TaskPageItemController : Behaviour
{
    public const string ReceivedText = "已领奖";
    public const string WaitReceiveText = "待领奖";
    public const string UndoneText = "待完成";
    public const string ProgressFormat = "{0} / {1}";
    public const string GoTitle = "确认提示";
    public const string GoMessage = "现在去完成今日行动么";
    public const string GoSubmit = "去完成";
    public const string NoGoTitle = "提示";
    public const string NoGoMessage = "完成之后才可领取奖励";
    public const string BizDesc = "每日任务";
    public const string EmptyText = "任务已失效，暂无奖励";
    public const int SubPageDelayMs = 700;

    public Label Title { get; set; } = null!;

    public Label Subtitle { get; set; } = null!;

    public Label StatusDesc { get; set; } = null!;

    public Label ProcessDesc { get; set; } = null!;

    public SceneObject ToCompleteImage { get; set; } = null!;

    public SceneObject ToReceiveImage { get; set; } = null!;

    public SceneObject CompleteImage { get; set; } = null!;

    public SceneObject HelpTipsObj { get; set; } = null!;

    public UserTaskDomain? TaskDomain { get; private set; }

    /// <summary>The task popup's own popup component.</summary>
    public Popup? Popup { get; private set; }

    /// <summary>The general share sheet: the home page's share path.</summary>
    public Action Share { get; set; } = static () => GlobalPrefabManager.Instance.ToShare();

    /// <summary>The member of <typeparamref name="TEnum"/> named exactly <paramref name="name"/> (numbers and other cases are no names).</summary>
    public static TEnum? MemberNamed<TEnum>(string? name)
        where TEnum : struct, Enum =>
        name is not null && Array.IndexOf(Enum.GetNames<TEnum>(), name) >= 0 ? Enum.Parse<TEnum>(name) : null;

    public void DataInit(UserTaskDomain? item, Popup? popupP)
    {
        if (item is null)
        {
            return;
        }

        TaskDomain = item;
        Popup = popupP;
        ToCompleteImage.SetActive(false);
        ToReceiveImage.SetActive(false);
        CompleteImage.SetActive(false);
        Title.Text = item.Title ?? string.Empty;
        Subtitle.Text = item.SubTitle ?? string.Empty;
        Subtitle.Owner.SetActive(Subtitle.Text.Length > 0);

        var status = item.HasComplete
            ? item.HasReceive ? ReceivedText : WaitReceiveText
            : item.NowValue <= 0 ? UndoneText : null;
        StatusDesc.Owner.SetActive(status is not null);
        StatusDesc.Text = status ?? string.Empty;
        ProcessDesc.Owner.SetActive(status is null);
        ProcessDesc.Text = status is null ? string.Format(CultureInfo.InvariantCulture, ProgressFormat, item.NowValue, item.ReferValue) : string.Empty;

        ToCompleteImage.SetActive(!item.HasComplete);
        ToReceiveImage.SetActive(item.HasComplete && !item.HasReceive);
        CompleteImage.SetActive(item.HasComplete && item.HasReceive);
        HelpTipsObj.SetActive(!string.IsNullOrWhiteSpace(item.TaskDesc));
    }

    /// <summary>Offers to go where the task is done; a task naming no tab only explains that it must be done first.</summary>
    public void ToComplete()
    {
        if (TaskDomain is not { } task)
        {
            return;
        }

        var request = MemberNamed<PageType>(task.PageType) is { } tab
            ? MessageBoxRequest.Confirm(GoTitle, GoMessage, GoSubmit, () => Jump(tab, task.SubPageType))
            : MessageBoxRequest.Confirm(NoGoTitle, NoGoMessage, null, null);
        AppShell.Instance.Shell.ShowMessageBox(request);
    }

    /// <summary>The task's explanation in a box with its close mark.</summary>
    public void ToDesc()
    {
        if (TaskDomain is not { } task || string.IsNullOrWhiteSpace(task.TaskDesc))
        {
            return;
        }

        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Explanation(RichText.Escape(task.Title), RichText.Escape(task.TaskDesc)));
    }

    /// <summary>Collects the reward through the reveal popup; a second tap while a claim is out does nothing.</summary>
    public void ToReceive()
    {
        if (TaskDomain is not { } task)
        {
            return;
        }

        LockUtils.RunLockUserRelease(release => Claim(task, release));
    }

    private void Claim(UserTaskDomain task, UiEvent release)
    {
        var handler = new RewardClaimHandler(UserTaskApi.RewardPath, () => UserTaskApi.CollectReward(task.Id))
        {
            EmptyText = EmptyText,

            // The next sync replaces the list anyway, so the store is not marked changed.
            OnClaimed = () =>
            {
                task.HasReceive = true;
                if (!Owner.IsDestroyed)
                {
                    DataInit(task, Popup);
                }
            },
        };
        RewardGainTimeController.Open(BizDesc, (show, tips, end, delay) => RevealThenRelease(handler, release, show, tips, end, delay).Forget(), null);
    }

    private static async Task RevealThenRelease(RewardClaimHandler handler, UiEvent release, Action<RewardItemDomain, int> show, Action<string> tips, Action end, Func<Task> delay)
    {
        try
        {
            await handler.RunAsync(show, tips, end, delay);
        }
        finally
        {
            release.Invoke();
        }
    }

    private void Jump(PageType tab, string? subPageType)
    {
        if (tab == PageType.Share)
        {
            Share();
            return;
        }

        Popup?.Close();
        MenuSwitchGroup.Instance?.JumpToPage(tab);
        if (MemberNamed<GlobalPrefabEnum>(subPageType) is { } page)
        {
            OpenLater(page).Forget();
        }
    }

    // Runs on after the popup is gone: the tab's page settles first, then the page opens over it.
    private static async Task OpenLater(GlobalPrefabEnum page)
    {
        await EngineTask.Delay(SubPageDelayMs);
        GlobalPrefabManager.Instance.OpenPage(page, null, false);
    }
}
