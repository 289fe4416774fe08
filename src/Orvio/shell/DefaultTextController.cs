namespace Orvio.Shell;

/// <summary>The one-line placeholder row of lists: "已到达底部", "暂无数据" and the like, with or without its backdrop.</summary>
public sealed class DefaultTextController : Component
{
    public Label? Text { get; set; }

    public Image? Background { get; set; }

    /// <summary>A placeholder row saying <paramref name="text"/> at the end of <paramref name="parent"/>.</summary>
    public static SceneObject Add(SceneObject parent, string? text, bool needBg)
    {
        var row = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DefaultTextPrefab, parent);
        row.GetComponent<DefaultTextController>()?.DataInit(text, needBg);
        return row;
    }

    public void DataInit(string? textP, bool needBg)
    {
        if (Text is not null)
        {
            Text.Text = textP ?? string.Empty;
        }

        if (Background is not null)
        {
            Background.Enabled = needBg;
        }
    }
}
