using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The partner's lists: their rows, and the in-list spinner row of the secret list, held while the user drags.</summary>
internal static class MateLists
{
    /// <summary>
    /// Adds a <paramref name="row"/> per record to <paramref name="parent"/>, each shown by
    /// <paramref name="show"/>, or the placeholder <paramref name="emptyText"/> when there are none.
    /// Answers false when there were none or <paramref name="owner"/>'s page went while adding.
    /// </summary>
    public static bool Fill<TRecord, TRow>(Component owner, SceneObject parent, IReadOnlyList<TRecord>? records, Template row, string emptyText, bool quickClose, Action<TRow, TRecord> show)
        where TRow : class
    {
        if (records is not { Count: > 0 })
        {
            DefaultTextController.Add(parent, emptyText, quickClose);
            return false;
        }

        foreach (var record in records)
        {
            if (owner.IsDestroyed)
            {
                return false;
            }

            if (row.Instantiate(parent).GetComponent<TRow>() is { } item)
            {
                show(item, record);
            }
        }

        return true;
    }

    /// <summary>
    /// Makes a hidden spinner row as the first child of <paramref name="parent"/> and hands it to
    /// the loading mask, which shows it while the list loads; close with <see cref="CloseSpinner"/>.
    /// </summary>
    public static SceneObject OpenSpinner(SceneObject parent)
    {
        var row = ListSpinner.InnerRow(parent);
        row.SetActive(false);
        row.SetSiblingIndex(0);
        LoadingManager.Instance.Open(0, row, string.Empty);
        return row;
    }

    public static void CloseSpinner(SceneObject row)
    {
        if (LoadingManager.HasInstance)
        {
            LoadingManager.Instance.Close();
        }

        SceneObject.Destroy(row);
    }
}
