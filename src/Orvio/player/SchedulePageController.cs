using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The schedule page: the today tab gathers the reminders due today, the garden flowers that need
/// water or protection and the reminders announced ahead (or a hint to add a plan); the schedule
/// tab lists every reminder with its switch and, in edit mode, its edit and delete buttons. Rows
/// are rebuilt on every tab switch and on the schedule-page refresh event. It opens on today.
/// </summary>
public sealed class SchedulePageController : PopupBehaviour
{
    public const string Motto = "君子慎独，知行合一，自然而然";

    public SceneObject? Content { get; set; }

    public SceneObject? TodayTab { get; set; }

    public SceneObject? TodayDisableTab { get; set; }

    public SceneObject? ScheduleTab { get; set; }

    public SceneObject? ScheduleDisableTab { get; set; }

    public Label? Title { get; set; }

    public SceneObject? AddButton { get; set; }

    public Func<SceneObject, ScheduleItemController>? ScheduleItemPrefab { get; set; }

    public Func<SceneObject, TodayItemController>? TodayItemPrefab { get; set; }

    public bool IsToday { get; private set; } = true;

    public void SwitchTab() => SwitchTab(null);

    /// <summary>"True" the today tab, "False" the schedule tab, empty or none toggles.</summary>
    public void SwitchTab(string? toToday)
    {
        IsToday = string.IsNullOrEmpty(toToday) ? !IsToday : bool.TryParse(toToday, out var value) && value;
        TodayTab?.SetActive(IsToday);
        ScheduleDisableTab?.SetActive(IsToday);
        ScheduleTab?.SetActive(!IsToday);
        TodayDisableTab?.SetActive(!IsToday);
        if (Title is not null)
        {
            Title.Text = Motto;
        }

        AddButton?.SetActive(!IsToday);
        ApplyContent();
    }

    /// <summary>Rebuilds the rows of the current tab.</summary>
    public void ApplyContent()
    {
        if (Content is null)
        {
            return;
        }

        Content.DestroyChildren();
        if (IsToday)
        {
            BuildToday(Content);
        }
        else
        {
            foreach (var clock in ClockManager.Instance.BaseData ?? [])
            {
                ScheduleItemPrefab?.Invoke(Content).DataInit(clock);
            }
        }
    }

    /// <summary>The add button: the form on a new reminder.</summary>
    public void OpenAdd() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.ScheduleConfigPrefab, null, false);

    protected override void OnEnable()
    {
        Orvio.Core.EventHandler.ClockPageRefresh += ApplyContent;
        SwitchTab(bool.TrueString);
    }

    protected override void OnDisable() => Orvio.Core.EventHandler.ClockPageRefresh -= ApplyContent;

    private void BuildToday(SceneObject content)
    {
        var now = TimeTools.GetSystemTime();
        var clocks = ClockManager.Instance;
        var yard = YardManager.Instance;
        var rows = new List<(object Obj, TodayItemOperatorType Kind)>();
        rows.AddRange(clocks.FindTodayDone(now).Select(c => ((object)c, TodayItemOperatorType.Today)));
        if (yard.BaseData is not null)
        {
            rows.AddRange(yard.FindNormalFlowersNeedWater().Select(f => ((object)f, TodayItemOperatorType.Water)));
            rows.AddRange(yard.FindNormalFlowersNeedProtect(now).Select(f => ((object)f, TodayItemOperatorType.Protect)));
        }

        rows.AddRange(clocks.FindPreAlertThing(now).Select(c => ((object)c, TodayItemOperatorType.PreTip)));
        if (TodayItemPrefab is null)
        {
            return;
        }

        if (rows.Count == 0)
        {
            var hint = TodayItemPrefab(content);
            hint.Page = this;
            hint.InitNoSomething();
            return;
        }

        foreach (var (obj, kind) in rows)
        {
            var row = TodayItemPrefab(content);
            row.Page = this;
            row.DataInit(obj, kind);
        }
    }
}
