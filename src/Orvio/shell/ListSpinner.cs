namespace Orvio.Shell;

/// <summary>
/// A list's own loading row held while the list reloads. The row goes first in its list, hidden
/// until <see cref="LoadingManager"/> shows it, and stays at least a minimum time from the open so
/// it never flickers. Its entry is closed and the row destroyed on every path: a failed reload, a
/// thrown one and a page closed meanwhile.
/// </summary>
public static class ListSpinner
{
    /// <summary>The shared in-list spinner row, made under <paramref name="parent"/>.</summary>
    public static SceneObject InnerRow(SceneObject parent) =>
        GlobalPrefabManager.Instance.GetPrefabFromEnum(GlobalPrefabEnum.InnerLoadingPrefab).Instantiate(parent);

    /// <summary>
    /// Runs <paramref name="work"/> behind <paramref name="row"/> (none: the full-screen mask) for
    /// at least <paramref name="minSeconds"/>. True when <paramref name="owner"/> still lives to
    /// draw the result; an exception from the work comes through after the close.
    /// </summary>
    public static async Task<bool> Hold(Behaviour owner, SceneObject? row, double minSeconds, Func<Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return await Fetch(owner, row, minSeconds, async () =>
        {
            await work();
            return string.Empty;
        }) is not null;
    }

    /// <summary>
    /// <see cref="Hold"/> for work with a reply: the reply, or null when <paramref name="owner"/>
    /// was destroyed meanwhile and must draw nothing.
    /// </summary>
    public static async Task<T?> Fetch<T>(Behaviour owner, SceneObject? row, double minSeconds, Func<Task<T>> work)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(work);
        var engine = owner.Engine;
        var started = engine.RealTimeSinceStartup;
        if (row is not null)
        {
            row.SetAsFirstSibling();
            row.SetActive(false);
        }

        // Opened before the work starts, so a mask the work asks for joins this row's cycle.
        LoadingManager.Instance.Open(0, row);
        try
        {
            var result = await work();
            var left = minSeconds - (engine.RealTimeSinceStartup - started);
            if (left > 0 && !owner.IsDestroyed)
            {
                await engine.Timers.Delay(left * 1000, owner.DestroyToken);
            }

            return owner.IsDestroyed ? null : result;
        }
        catch (OperationCanceledException) when (owner.IsDestroyed)
        {
            return null;
        }
        finally
        {
            if (LoadingManager.HasInstance)
            {
                LoadingManager.Instance.Close();
            }

            if (row is { IsDestroyed: false })
            {
                SceneObject.Destroy(row);
            }
        }
    }
}
