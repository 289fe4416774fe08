namespace Orvio.Shell;

/// <summary>One tab of a <see cref="TabBar"/>: icon, label, the highlight of the selected tab and a red dot.</summary>
public sealed class TabItem : Component
{
    public Button Button { get; internal set; } = null!;

    public Image Icon { get; internal set; } = null!;

    public Label Label { get; internal set; } = null!;

    /// <summary>Shown behind the icon while the tab is selected.</summary>
    public SceneObject Highlight { get; internal set; } = null!;

    public SceneObject RedDot { get; internal set; } = null!;

    public bool IsSelected { get; private set; }

    public bool IsDotShown => RedDot.ActiveSelf;

    public void ShowDot(bool shown) => RedDot.SetActive(shown);

    internal void SetSelected(bool selected)
    {
        IsSelected = selected;
        Highlight.SetActive(selected);
        var color = selected ? Theme.Jade : Theme.InkSoft;
        Icon.Color = color;
        Label.Color = color;
        Label.Bold = selected;
    }
}
