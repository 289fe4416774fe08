using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The history of the user's feedback, page by page on the shared paged list: the first page when
/// it opens, a further page when the list is dragged at its end, each load behind a spinner row
/// for a minimum time; the list's end says so, an empty history says that instead.
/// </summary>
public sealed class UserQuestionHistoryController : PopupBehaviour
{
    public const string EmptyText = "暂时还没有反馈内容";
    public const string BottomText = PagedTabList<UserQuestionDomain>.BottomText;
    public const double RefreshMinimumSeconds = 0.39;
    public const double MoreMinimumSeconds = 0.7;

    private PagedTabList<UserQuestionDomain> _list = null!;

    public SceneObject RecordContent { get; set; } = null!;

    public Func<SceneObject, UserQuestionItemController> RecordPrefab { get; set; } = null!;

    public ScrollView Scroll { get; set; } = null!;

    public bool IsLoading => _list.IsBusy;

    /// <summary>While the list moves: at its end, and no sooner than 0.5 s after the last time, loads more.</summary>
    public void OnDrag() => _list.OnDrag();

    protected override void Awake()
    {
        base.Awake();
        var store = UserQuestionManager.Instance;

        // One list only: the history is the user's own, so both sides of the paged list are it.
        var side = new PagedTabList<UserQuestionDomain>.Side
        {
            Records = () => store.BaseData,
            Reload = () => store.SyncData(true),
            FetchNext = () => store.SyncDataNext(true),
            HasNext = store.HasNext,
        };
        _list = new PagedTabList<UserQuestionDomain>(this, RecordContent, Scroll, side, side)
        {
            ReloadSpinnerSeconds = RefreshMinimumSeconds,
            PageSpinnerSeconds = MoreMinimumSeconds,
            AddRow = (_, entry, _) => RecordPrefab(RecordContent).DataInit(entry),
            AddListEnd = (_, count) => ListEnd(count),
            AddPageEnd = () => _list.AddBottomRow(),
        };
    }

    protected override void OnEnable() => Scroll.OnValueChanged.AddListener(OnScrolled);

    protected override void OnDisable() => Scroll.OnValueChanged.RemoveListener(OnScrolled);

    protected override void Start()
    {
        _list.RefreshOrList();
        Popup?.RegisterClickBgAction();
    }

    private void OnScrolled(System.Numerics.Vector2 position) => OnDrag();

    private void ListEnd(int count)
    {
        if (count == 0)
        {
            DefaultTextController.Add(RecordContent, EmptyText, false);
        }
        else if (!UserQuestionManager.Instance.HasNext())
        {
            _list.AddBottomRow();
        }
    }
}
