using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The daily-task popup: lists the stored tasks at once, then again after its own quiet sync;
/// closing it lets the top bar's task mark follow.
/// </summary>
public sealed class TaskPageController : PopupBehaviour
{
    public const string NoTaskText = "今日尚无可完成任务";

    public SceneObject RecordContent { get; set; } = null!;

    public Template RecordPrefab { get; set; } = null!;

    /// <summary>Redraws every row from the stored tasks; nothing once the popup is gone.</summary>
    public void ShowRecords()
    {
        if (Owner.IsDestroyed)
        {
            return;
        }

        RecordContent.DestroyChildren();
        var tasks = UserTaskManager.Instance.BaseData;
        if (tasks is not { Count: > 0 })
        {
            DefaultTextController.Add(RecordContent, NoTaskText, true);
            return;
        }

        foreach (var task in tasks.ToList())
        {
            if (Owner.IsDestroyed)
            {
                return;
            }

            RecordPrefab.Instantiate(RecordContent).GetComponent<TaskPageItemController>()!.DataInit(task, Popup);
        }
    }

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        ShowRecords();
        RefreshAsync().Forget();
    }

    protected override void OnDestroy() => EventHandler.OnRefreshTaskMark();

    private async Task RefreshAsync()
    {
        if (await UserTaskManager.Instance.SyncRemoteData(false))
        {
            ShowRecords();
        }
    }
}
