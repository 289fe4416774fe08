using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The in-list spinner row of the partner's secret list, held while the user drags.</summary>
internal static class MateLists
{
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
