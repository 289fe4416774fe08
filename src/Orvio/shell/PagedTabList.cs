namespace Orvio.Shell;

/// <summary>
/// The list machinery of a tab that shows either a public, paged list or the user's own one
/// (the challenges, the teams): reloads under a 120-second throttle per side, an in-list spinner
/// held a minimum time, the list built from the store (never from the network), a further page
/// when the list is dragged at its bottom, and at most one reload, page fetch or build at a time.
/// The page that owns it builds the rows and the list's end through the hooks.
/// </summary>
public sealed class PagedTabList<T>
    where T : class
{
    public const double ThrottleSeconds = 120;
    public const double NeverLoaded = -600;
    public const double DragIntervalSeconds = 0.5;
    public const string BottomText = "已到达底部";

    private readonly Behaviour _owner;

    public PagedTabList(Behaviour owner, SceneObject content, ScrollView? scroll, Side publicSide, Side ownSide)
    {
        _owner = owner;
        Content = content;
        Scroll = scroll;
        PublicSide = publicSide;
        OwnSide = ownSide;
    }

    public SceneObject Content { get; }

    public ScrollView? Scroll { get; }

    public Side PublicSide { get; }

    public Side OwnSide { get; }

    /// <summary>The public list is shown (else the own one).</summary>
    public bool IsPublicContent { get; set; } = true;

    /// <summary>The shortest a reload's spinner stays, counted from the reload's start.</summary>
    public double ReloadSpinnerSeconds { get; init; } = 0.39;

    /// <summary>The shortest a page fetch's spinner stays, counted from the drag that asked.</summary>
    public double PageSpinnerSeconds { get; init; } = 0.5;

    /// <summary>When the last reload or page fetch started (real seconds).</summary>
    public double LastDragTime { get; private set; }

    /// <summary>The spinner row while a reload or page fetch runs.</summary>
    public SceneObject? LoadingObj { get; private set; }

    /// <summary>The list is being built.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>Called as a build starts, before the old rows go: titles and the switch's look.</summary>
    public Action<bool>? OnListStart { get; set; }

    /// <summary>Before the rows of a build (not of a further page): reset what runs across rows.</summary>
    public Action<bool>? OnRowsStart { get; set; }

    /// <summary>Adds one row: whether the public list, the record and its index within its batch (a build or one page).</summary>
    public Action<bool, T, int>? AddRow { get; set; }

    /// <summary>Ends a build: whether the public list and how many records it held.</summary>
    public Action<bool, int>? AddListEnd { get; set; }

    /// <summary>Ends a further page of the public list.</summary>
    public Action? AddPageEnd { get; set; }

    public Side Current => IsPublicContent ? PublicSide : OwnSide;

    private double Now => _owner.Engine.RealTimeSinceStartup;

    /// <summary>Reloads the shown list unless it was reloaded less than 120 s ago; answers whether it started.</summary>
    public bool RefreshData()
    {
        var side = Current;
        var now = Now;
        var empty = side.Records() is not { Count: > 0 };
        if (!(side.ReloadWhenEmpty && empty) && now - side.LastLoadTime < ThrottleSeconds)
        {
            return false;
        }

        side.LastLoadTime = now;
        if (Scroll is not null)
        {
            Scroll.VerticalNormalized = 1;
        }

        LastDragTime = now;
        var spinner = OpenSpinner(first: true);
        Reload(side, spinner).Forget();
        return true;
    }

    /// <summary>Reloads the shown list now, throttle or not; dropped while a reload or page fetch runs.</summary>
    public void ForceNextRefresh()
    {
        if (LoadingObj is not null)
        {
            return;
        }

        Current.LastLoadTime = NeverLoaded;
        RefreshData();
    }

    /// <summary>Shows the other list: reloaded when due, else built from its store. Nothing while busy.</summary>
    public void ChangeContent()
    {
        if (IsBusy)
        {
            return;
        }

        IsPublicContent = !IsPublicContent;
        RefreshOrList();
    }

    /// <summary>Shows the given list and reloads it now.</summary>
    public void ShowAndForce(bool isPublic)
    {
        IsPublicContent = isPublic;
        ForceNextRefresh();
    }

    /// <summary>A reload when due, else a build from the store. Nothing while busy.</summary>
    public void RefreshOrList()
    {
        if (IsBusy)
        {
            return;
        }

        if (!RefreshData())
        {
            ListRecords().Forget();
        }
    }

    public bool IsBusy => IsLoading || LoadingObj is not null;

    /// <summary>The list's drag: at its bottom, at most every 0.5 s, asks for a further page.</summary>
    public void OnDrag()
    {
        if (Scroll is null || Scroll.VerticalNormalized > 0 || Now - LastDragTime <= DragIntervalSeconds)
        {
            return;
        }

        LastDragTime = Now;
        LoadData();
    }

    /// <summary>Fetches a further page of the shown list, when it has one and nothing else runs.</summary>
    public void LoadData()
    {
        var side = Current;
        if (IsBusy || side.FetchNext is null || !side.HasNext())
        {
            return;
        }

        var spinner = OpenSpinner(first: false);
        FetchPage(side, spinner).Forget();
    }

    /// <summary>Builds the shown list from its store; stops adding rows once the other list is shown.</summary>
    public async Task ListRecords()
    {
        IsLoading = true;
        try
        {
            var isPublic = IsPublicContent;
            OnListStart?.Invoke(isPublic);
            foreach (var child in Content.Children.ToArray())
            {
                SceneObject.Destroy(child);
            }

            var records = (isPublic ? PublicSide : OwnSide).Records() ?? [];
            OnRowsStart?.Invoke(isPublic);
            for (var i = 0; i < records.Count; i++)
            {
                if (IsPublicContent != isPublic)
                {
                    return;
                }

                AddRow?.Invoke(isPublic, records[i], i);
            }

            if (IsPublicContent == isPublic)
            {
                AddListEnd?.Invoke(isPublic, records.Count);
            }

            await _owner.NextFrame();
        }
        finally
        {
            IsLoading = false;
        }
    }

    /// <summary>The placeholder row "已到达底部", without its backdrop, at the end of the list.</summary>
    public void AddBottomRow() => DefaultTextController.Add(Content, BottomText, false);

    private SceneObject OpenSpinner(bool first)
    {
        var spinner = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.InnerLoadingPrefab, Content);
        if (first)
        {
            spinner.SetAsFirstSibling();
        }

        spinner.SetActive(false);
        LoadingObj = spinner;
        LoadingManager.Instance.Open(0, spinner);
        return spinner;
    }

    private async Task Reload(Side side, SceneObject spinner)
    {
        // The spinner's entry is closed on every path, the page's end included, or the loading manager would wait for it.
        try
        {
            try
            {
                await side.Reload();
            }
            catch (Exception exception) when (exception is not OperationCanceledException)
            {
                _owner.Engine.Log.Exception(exception);
            }

            await _owner.WaitUntil(() => Now - LastDragTime > ReloadSpinnerSeconds);
        }
        finally
        {
            CloseSpinner(spinner);
        }

        await ListRecords();
    }

    private async Task FetchPage(Side side, SceneObject spinner)
    {
        var isPublic = IsPublicContent;
        List<T>? page = null;
        try
        {
            try
            {
                page = await side.FetchNext!();
            }
            catch (Exception exception) when (exception is not OperationCanceledException)
            {
                _owner.Engine.Log.Exception(exception);
            }

            await _owner.WaitUntil(() => Now - LastDragTime > PageSpinnerSeconds);
        }
        finally
        {
            CloseSpinner(spinner);
        }

        if (page is not { Count: > 0 } || IsPublicContent != isPublic)
        {
            return;
        }

        for (var i = 0; i < page.Count; i++)
        {
            if (IsPublicContent != isPublic)
            {
                return;
            }

            AddRow?.Invoke(isPublic, page[i], i);
        }

        if (isPublic && !side.HasNext())
        {
            AddPageEnd?.Invoke();
        }
    }

    private void CloseSpinner(SceneObject spinner)
    {
        LoadingManager.Instance.Close();
        if (!spinner.IsDestroyed)
        {
            SceneObject.Destroy(spinner);
        }

        if (ReferenceEquals(LoadingObj, spinner))
        {
            LoadingObj = null;
        }
    }

    /// <summary>One of the two lists: where its records are, how it reloads and pages, and when it was last reloaded.</summary>
    public sealed class Side
    {
        /// <summary>The store's list as it is now.</summary>
        public required Func<List<T>?> Records { get; init; }

        /// <summary>Reloads the list from its first page (or whole).</summary>
        public required Func<Task> Reload { get; init; }

        /// <summary>Fetches and appends a further page, answering its records; none for a list that is never paged.</summary>
        public Func<Task<List<T>?>>? FetchNext { get; init; }

        public Func<bool> HasNext { get; init; } = static () => false;

        /// <summary>An empty list reloads whatever the throttle says.</summary>
        public bool ReloadWhenEmpty { get; init; }

        /// <summary>Real seconds of the last reload; starts far in the past so the first is never throttled.</summary>
        public double LastLoadTime { get; set; } = NeverLoaded;
    }
}
