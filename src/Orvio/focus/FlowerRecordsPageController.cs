using System.Globalization;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The garden's records: how many habits and micro targets are growing and how many rounds were
/// completed, and one row per goal series, filtered by goal type. A series whose flowers have all
/// ended can be planted again as a new round from its row.
/// </summary>
public sealed class FlowerRecordsPageController : Behaviour
{
    public const string RunningFormat = "{0} 个";
    public const string CompleteFormat = "{0} 轮";

    private bool _shown;

    public Label HabitRunningText { get; set; } = null!;

    public Label HabitCompleteText { get; set; } = null!;

    public Label TargetRunningText { get; set; } = null!;

    public Label TargetCompleteText { get; set; } = null!;

    /// <summary>The habit filter; its object is named after <see cref="FlowerTypeEnum.Habit"/>.</summary>
    public Toggle HabitToggle { get; set; } = null!;

    /// <summary>The micro-target filter; its object is named after <see cref="FlowerTypeEnum.MicroTarget"/>.</summary>
    public Toggle TargetToggle { get; set; } = null!;

    /// <summary>Parent of the rows.</summary>
    public SceneObject RecordContent { get; set; } = null!;

    public Func<SceneObject, FlowerRecordItemController> RecordItemPrefab { get; set; } = null!;

    public Popup Popup { get; set; } = null!;

    /// <summary>The rows as built last (the rows of an earlier build are hidden until they are gone).</summary>
    public IReadOnlyList<FlowerRecordItemController> Rows =>
        [.. RecordContent.Children.Where(static c => c.ActiveSelf).Select(static c => c.GetComponent<FlowerRecordItemController>()).OfType<FlowerRecordItemController>()];

    /// <summary>Opens the records over the garden (the back key and a background tap close it).</summary>
    public static FlowerRecordsPageController Open()
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FlowerRecordsPrefab, null, quickClose: true);
        return page.GetComponent<FlowerRecordsPageController>()
            ?? throw new InvalidOperationException("The page of " + nameof(GlobalPrefabEnum.FlowerRecordsPrefab) + " has no records controller; register its template at start.");
    }

    /// <summary>The filters that are on, habit first.</summary>
    public List<Toggle> ActiveToggles() => [.. new[] { HabitToggle, TargetToggle }.Where(static t => t.IsOn)];

    /// <summary>Rebuilds the rows for the filter: one type when exactly one toggle is on, else every series.</summary>
    public void ListRecords()
    {
        foreach (var child in RecordContent.Children.ToList())
        {
            SceneObject.Destroy(child);
            child.SetActive(false);
        }

        var active = ActiveToggles();
        FlowerTypeEnum? type = active.Count == 1 && Enum.TryParse<FlowerTypeEnum>(active[0].Owner.Name, ignoreCase: true, out var parsed) ? parsed : null;
        var groups = YardManager.Instance.FindFlowerGroupBySeriesCode(type);
        if (groups.Count == 0)
        {
            // The row without data shows the template's empty look.
            RecordItemPrefab(RecordContent);
            return;
        }

        foreach (var group in groups)
        {
            RecordItemPrefab(RecordContent).DataInit(group, Popup);
        }
    }

    /// <summary>Bound to both filters: turning the last one off keeps the list as it is.</summary>
    public void ChangeToggle(bool yes)
    {
        if (yes || ActiveToggles().Count > 0)
        {
            ListRecords();
        }
    }

    protected override void Start()
    {
        if (_shown)
        {
            return;
        }

        _shown = true;
        Popup.RegisterClickBgAction();
        YardManager.Instance.CountFlower(out var habitRunning, out var habitComplete, out var targetRunning, out var targetComplete);
        HabitRunningText.Text = string.Format(CultureInfo.InvariantCulture, RunningFormat, habitRunning);
        HabitCompleteText.Text = string.Format(CultureInfo.InvariantCulture, CompleteFormat, habitComplete);
        TargetRunningText.Text = string.Format(CultureInfo.InvariantCulture, RunningFormat, targetRunning);
        TargetCompleteText.Text = string.Format(CultureInfo.InvariantCulture, CompleteFormat, targetComplete);
        ListRecords();
    }
}
