using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The team search: by share code or, with the switch on, by title. The text goes to the server
/// as typed; the results are drawn with the own-list tile (action line, never the joined mark).
/// </summary>
public sealed class DaoRangeSearchController : PopupBehaviour
{
    public const string ByTitleText = "依小队目标查询";
    public const string ByCodeText = "依小队编号查询";
    public const string BlankToast = "请输入检索条件";
    public const string NothingFound = "没查找到符合条件的小队";

    public Label SearchTypeText { get; set; } = null!;

    public InputField SearchTextObj { get; set; } = null!;

    /// <summary>On: by title.</summary>
    public Toggle TypeToggle { get; set; } = null!;

    public SceneObject RecordContent { get; set; } = null!;

    public Template RecordPrefab { get; set; } = DaoRangeItemTemplate.Tile;

    public void OnTypeValueChange(bool byTitle) => SearchTypeText.Text = byTitle ? ByTitleText : ByCodeText;

    /// <summary>The search button.</summary>
    public void ListRecords() => Search().Forget();

    protected override void Start()
    {
        TypeToggle.OnValueChanged.AddListener(OnTypeValueChange);
        OnTypeValueChange(TypeToggle.IsOn);
        Popup?.RegisterClickBgAction();
    }

    private async Task Search()
    {
        var text = SearchTextObj.Text;
        if (string.IsNullOrWhiteSpace(text))
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, BlankToast, durationSeconds: 3f);
            return;
        }

        var reply = await TeamApi.Search(TypeToggle.IsOn, text, this);
        if (!reply.Success || IsDestroyed)
        {
            return;
        }

        foreach (var child in RecordContent.Children.ToArray())
        {
            SceneObject.Destroy(child);
        }

        var teams = reply.Result?.Records ?? [];
        if (teams.Count == 0)
        {
            DefaultTextController.Add(RecordContent, NothingFound, true);
            return;
        }

        var planted = DaoRangePageController.FindPlantedDaoRanges();
        foreach (var team in teams)
        {
            RecordPrefab.Instantiate(RecordContent).GetComponent<DaoRangeItemController>()?.DataInit(team, planted, false, null);
        }
    }
}
