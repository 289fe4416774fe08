using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// Today's focus list: the user's items as editable rows, an insert control, a tip that can be
/// hidden for good and a toggle that asks for the list at start-up. Built once when shown.
/// </summary>
public sealed class TodayFocusController : PopupBehaviour
{
    public const string SuggestionText = "摸鱼要有计划，莫慌，大家都有份";
    public const string CloseTipTitle = "提示";
    public const string CloseTipMessage = "关闭后将再也不会提示了哦，您确定已经记住了么？";
    public const string CloseTipSubmit = "确定";

    /// <summary>Parent of the rows.</summary>
    public SceneObject ItemContent { get; set; } = null!;

    /// <summary>Makes one row; it holds a <see cref="TodayFocusItemController"/> and a <see cref="TodayFocusItemDragController"/>.</summary>
    public Template ItemTemplate { get; set; } = null!;

    public SceneObject TipObj { get; set; } = null!;

    public Toggle ShowOnStart { get; set; } = null!;

    /// <summary>Adds an empty row whose first edit is saved as a new item.</summary>
    public void Insert()
    {
        var row = NewRow();
        row.IdleInit(this);
        row.InputText.ActivateInputField();
    }

    /// <summary>Offers to hide the tip for good.</summary>
    public void CloseTip() =>
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(
            CloseTipTitle,
            CloseTipMessage,
            CloseTipSubmit,
            HideTipForGood));

    public void ChangeShowTodayFocusConfig(bool yes)
    {
        if (GlobalSettingsManager.Instance.BaseData is not { } settings)
        {
            return;
        }

        settings.ShowTodayFocusOnStart = yes;
        GlobalSettingsManager.Instance.MarkUpdated();
    }

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();

        // The list has a close mark, so the back key closes it however it was opened (the start-up opens it without quick close).
        Popup?.DetectionSwitch(true);
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        TipObj.SetActive(settings.ShowTodayFocusTip);

        var items = TodayFocusManager.Instance.GetMessageToday();
        foreach (var item in items)
        {
            NewRow().DataInit(item, this);
        }

        if (items.Count == 0)
        {
            // A suggestion, not an item: filling it is the row's ignored first change, so only a real edit stores it.
            NewRow().SuggestInit(SuggestionText);
        }

        ShowOnStart.Owner.SetActive(true);
        ShowOnStart.SetIsOnWithoutNotify(settings.ShowTodayFocusOnStart);
        ShowOnStart.OnValueChanged.AddListener(ChangeShowTodayFocusConfig);
    }

    protected override void OnDestroy() => ShowOnStart.OnValueChanged.RemoveListener(ChangeShowTodayFocusConfig);

    private TodayFocusItemController NewRow() => ItemTemplate.Instantiate(ItemContent).GetComponent<TodayFocusItemController>()!;

    private void HideTipForGood()
    {
        TipObj.SetActive(false);
        if (GlobalSettingsManager.Instance.BaseData is { } settings)
        {
            settings.ShowTodayFocusTip = false;
            GlobalSettingsManager.Instance.MarkUpdated();
        }
    }
}
