using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The in-list spinner row and the placeholder row of the partner's lists.</summary>
internal static class MateLists
{
    /// <summary>
    /// Makes a hidden spinner row as the first child of <paramref name="parent"/> and hands it to
    /// the loading mask, which shows it while the list loads; close with <see cref="CloseSpinner"/>.
    /// </summary>
    public static SceneObject OpenSpinner(SceneObject parent)
    {
        var row = GlobalPrefabManager.Instance.GetPrefabFromEnum(GlobalPrefabEnum.InnerLoadingPrefab).Instantiate(parent);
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

    /// <summary>A placeholder row ("尚未找到可挑战对象" and the like) under <paramref name="parent"/>.</summary>
    public static void DefaultText(SceneObject parent, string? text, bool needBg)
    {
        var row = GlobalPrefabManager.Instance.GetPrefabFromEnum(GlobalPrefabEnum.DefaultTextPrefab).Instantiate(parent);
        row.GetComponent<DefaultTextController>()?.DataInit(text, needBg);
    }
}
