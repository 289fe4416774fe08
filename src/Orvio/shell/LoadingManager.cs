namespace Orvio.Shell;

/// <summary>
/// The modal loading indicator, counted: each <see cref="Open"/> adds an entry and each close
/// takes one back. The indicator shows once the first entry has waited longer than its delay,
/// goes when no entry is left, and never stays longer than 60 seconds: then the entries left
/// are dropped and a warning toast says so. A close that arrives for a dropped entry does
/// nothing, also when newer entries are open by then.
/// </summary>
public sealed class LoadingManager : Singleton<LoadingManager>
{
    /// <summary>The longest an indicator stays, its delay included.</summary>
    public const double MaxShowSeconds = 60;

    public const string TimeoutToast = "处理超时，建议检查网络是否通畅";

    // A dropped entry whose close has not come this long after the drop is taken as never closing:
    // it stops taking the closes that belong to the entries opened after it.
    private const double DroppedCloseWaitSeconds = 60;

    private readonly List<Entry> _queue = new();
    private readonly List<Entry> _unmatched = new();
    private bool _isLoading;

    /// <summary>Open entries.</summary>
    public int Count => _queue.Count;

    /// <summary>An indicator cycle runs (waiting for its delay or showing).</summary>
    public bool IsLoading => _isLoading;

    /// <summary>The indicator of the running cycle while it is shown.</summary>
    public SceneObject? Indicator { get; private set; }

    /// <summary>
    /// Adds an entry; starts a cycle when none runs. The cycle shows <paramref name="loadingObj"/>
    /// (a list's own hidden loading row, shown and hidden again, never destroyed) or, without
    /// one, the full-screen <see cref="GlobalPrefabEnum.MaskLayerPrefab"/> once
    /// <paramref name="delay"/> seconds have passed with entries still open.
    /// </summary>
    public void Open(float delay, SceneObject? loadingObj = null, string? remark = null)
    {
        var entry = new Entry(remark ?? string.Empty);
        _queue.Add(entry);
        _unmatched.Add(entry);
        if (_isLoading)
        {
            return;
        }

        _isLoading = true;

        RunCycle(delay, loadingObj).Forget();
    }

    /// <summary>
    /// Takes back one entry. Closes are matched to entries in the order they were opened, so the
    /// close that belongs to an entry the 60-second cap dropped does nothing and a newer entry
    /// stays open. Nothing when no entry waits for its close.
    /// </summary>
    public void Close()
    {
        var now = Engine.RealTimeSinceStartup;
        _unmatched.RemoveAll(e => e.IsDropped && now - e.DroppedAt >= DroppedCloseWaitSeconds);
        if (_unmatched.Count == 0)
        {
            return;
        }

        var entry = _unmatched[0];
        _unmatched.RemoveAt(0);
        _queue.Remove(entry);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DestroyIndicator();
    }

    private async Task RunCycle(float delay, SceneObject? loadingObj)
    {
        var start = Engine.RealTimeSinceStartup;
        var shown = false;
        try
        {
            while (_queue.Count > 0 && Engine.RealTimeSinceStartup - start <= delay)
            {
                await NextFrame();
            }

            if (_queue.Count == 0)
            {
                return;
            }

            shown = true;
            if (loadingObj is not null)
            {
                loadingObj.SetActive(true);
                Indicator = loadingObj;
            }
            else
            {
                Indicator = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.MaskLayerPrefab, null, false);

                // Over the start-up page the card goes below the title's character slots, not over them.
                if (GlobalPrefabManager.Instance.LoadPage is { ActiveInHierarchy: true })
                {
                    LoadingMaskTemplate.PlaceCardAt(Indicator, LoadingPageTemplate.SlotsBottom + Theme.Space(3));
                }
            }

            while (_queue.Count > 0 && Engine.RealTimeSinceStartup - start < MaxShowSeconds)
            {
                await NextFrame();
            }
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
            // The run ends; OnDestroy removes the mask.
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
        finally
        {
            EndCycle(loadingObj, shown);
        }
    }

    private void EndCycle(SceneObject? loadingObj, bool shown)
    {
        _isLoading = false;
        var left = _queue.ToArray();
        _queue.Clear();

        if (shown && loadingObj is not null)
        {
            if (!loadingObj.IsDestroyed)
            {
                loadingObj.SetActive(false);
            }

            Indicator = null;
        }
        else
        {
            DestroyIndicator();
        }

        if (left.Length == 0 || IsDestroyed)
        {
            return;
        }

        var now = Engine.RealTimeSinceStartup;
        foreach (var entry in left)
        {
            entry.IsDropped = true;
            entry.DroppedAt = now;
        }

        OrvioNotificationLauncher.Instance.LaunchNotification(NotificationLevel.Warning, TimeoutToast, null, 3f, null);
    }

    private void DestroyIndicator()
    {
        if (Indicator is { } indicator)
        {
            Indicator = null;
            SceneObject.Destroy(indicator);
        }
    }

    /// <summary>One open request for the indicator.</summary>
    private sealed class Entry
    {
        public Entry(string remark)
        {
            Remark = remark;
        }

        public string Remark { get; }

        /// <summary>Dropped by the 60-second cap before its close came.</summary>
        public bool IsDropped { get; set; }

        public double DroppedAt { get; set; }
    }
}
