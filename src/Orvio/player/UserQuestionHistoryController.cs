using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The history of the user's feedback, page by page: the first page when it opens (at most once
/// every 120 s while the store holds entries), a further page when the list is scrolled to its
/// end, each load behind a spinner row for a minimum time.
/// </summary>
public sealed class UserQuestionHistoryController : Behaviour
{
    public const string EmptyText = "暂时还没有反馈内容";
    public const string BottomText = "已到达底部";
    public const double RefreshCycleSeconds = 120;
    public const double DragCycleSeconds = 0.5;
    public const double RefreshMinimumSeconds = 0.39;
    public const double MoreMinimumSeconds = 0.7;

    // One guard for every history popup: a drag handler that is already loading is not entered again.
    private static readonly object _locker = new();

    private double _lastPublicLoadTime = -600;
    private double _lastDragTime;
    private SceneObject? _loadingObj;
    private bool _isLoading;

    public SceneObject RecordContent { get; set; } = null!;

    public Func<SceneObject, UserQuestionItemController> RecordPrefab { get; set; } = null!;

    /// <summary>Makes a hidden spinner row under the list.</summary>
    public Func<SceneObject, SceneObject> SpinnerPrefab { get; set; } = null!;

    public ScrollView Scroll { get; set; } = null!;

    public Popup? Popup { get; private set; }

    public bool IsLoading => _isLoading || _loadingObj is not null;

    public void Close() => Popup?.Close();

    /// <summary>While the list moves: at its end, and no sooner than 0.5 s after the last time, loads more.</summary>
    public void OnDrag()
    {
        lock (_locker)
        {
            if (Scroll.VerticalNormalized > 0 || Engine.RealTimeSinceStartup - _lastDragTime <= DragCycleSeconds)
            {
                return;
            }

            _lastDragTime = Engine.RealTimeSinceStartup;
            LoadMore().Forget();
        }
    }

    protected override void Awake() => Popup = Owner.GetComponent<Popup>();

    protected override void OnEnable() => Scroll.OnValueChanged.AddListener(OnScrolled);

    protected override void OnDisable() => Scroll.OnValueChanged.RemoveListener(OnScrolled);

    protected override void Start()
    {
        if (!Refresh())
        {
            BuildRows().Forget();
        }

        Popup?.RegisterClickBgAction();
    }

    private void OnScrolled(System.Numerics.Vector2 position) => OnDrag();

    // False when it did not run: entries are held and the last refresh is recent.
    private bool Refresh()
    {
        var now = Engine.RealTimeSinceStartup;
        if (UserQuestionManager.Instance.HasLocalData() && now - _lastPublicLoadTime < RefreshCycleSeconds)
        {
            return false;
        }

        _lastPublicLoadTime = now;
        _lastDragTime = now;
        RefreshLoad().Forget();
        return true;
    }

    private async Task RefreshLoad()
    {
        var spinner = AddSpinner(top: true);
        try
        {
            await UserQuestionManager.Instance.SyncData(true);
            await EngineTask.WaitUntil(() => Engine.RealTimeSinceStartup - _lastDragTime > RefreshMinimumSeconds, DestroyToken);
        }
        finally
        {
            RemoveSpinner(spinner);
        }

        await BuildRows();
    }

    private async Task BuildRows()
    {
        _isLoading = true;
        try
        {
            foreach (var child in RecordContent.Children.ToList())
            {
                if (child != _loadingObj)
                {
                    SceneObject.Destroy(child);
                }
            }

            var store = UserQuestionManager.Instance;
            if (store.HasLocalData())
            {
                foreach (var entry in store.BaseData!.ToList())
                {
                    if (IsDestroyed)
                    {
                        return;
                    }

                    RecordPrefab(RecordContent).DataInit(entry);
                }

                if (!store.HasNext())
                {
                    Placeholder(BottomText);
                }
            }
            else
            {
                Placeholder(EmptyText);
            }

            await NextFrame();
        }
        finally
        {
            _isLoading = false;
        }
    }

    private async Task LoadMore()
    {
        if (_isLoading || _loadingObj is not null || !UserQuestionManager.Instance.HasNext())
        {
            return;
        }

        var spinner = AddSpinner(top: false);
        List<UserQuestionDomain>? entries;
        try
        {
            entries = await UserQuestionManager.Instance.SyncDataNext(true);
            await EngineTask.WaitUntil(() => Engine.RealTimeSinceStartup - _lastDragTime > MoreMinimumSeconds, DestroyToken);
        }
        finally
        {
            RemoveSpinner(spinner);
        }

        if (entries is not { Count: > 0 })
        {
            return;
        }

        foreach (var entry in entries)
        {
            if (IsDestroyed)
            {
                return;
            }

            RecordPrefab(RecordContent).DataInit(entry);
        }

        if (!UserQuestionManager.Instance.HasNext())
        {
            Placeholder(BottomText);
        }
    }

    private SceneObject AddSpinner(bool top)
    {
        var spinner = SpinnerPrefab(RecordContent);
        if (top)
        {
            spinner.SetSiblingIndex(0);
        }

        spinner.SetActive(false);
        _loadingObj = spinner;
        LoadingManager.Instance.Open(0, spinner);
        return spinner;
    }

    private void RemoveSpinner(SceneObject spinner)
    {
        LoadingManager.Instance.Close();
        if (_loadingObj == spinner)
        {
            _loadingObj = null;
        }

        if (!spinner.IsDestroyed)
        {
            SceneObject.Destroy(spinner);
        }
    }

    private void Placeholder(string text)
    {
        var row = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DefaultTextPrefab, RecordContent);
        row.GetComponent<DefaultTextController>()?.DataInit(text, false);
    }
}
