namespace Orvio.Shell;

/// <summary>
/// One tab of the main page's tab bar: its type, the page it shows (none while its module is not
/// open), the highlight of the selected tab and its red dot. The look and the selection mark live
/// in the tab's <see cref="TabItem"/>; this holds what the tab means.
/// </summary>
public sealed class MenuSwitchItem : Component
{
    public PageType PageType { get; internal set; }

    /// <summary>The tab's page; null for a module that is not open yet.</summary>
    public SceneObject? CurrentPage { get; internal set; }

    /// <summary>The highlight behind a selected tab.</summary>
    public SceneObject Gradient { get; internal set; } = null!;

    /// <summary>The red dot.</summary>
    public SceneObject MarkObj { get; internal set; } = null!;

    public bool IsSelected { get; internal set; }

    public MenuSwitchGroup MenuSwitchGroup { get; internal set; } = null!;

    /// <summary>The index of this tab in its bar.</summary>
    internal int Index { get; set; }

    public SceneObject? GetCurrentPage() => CurrentPage;

    /// <summary>Selects the tab, as a tap on it does.</summary>
    public void MenuSelected() => MenuSelectedHasReturn();

    /// <summary>
    /// Selects the tab and answers its page. The selected tab again changes nothing; a tab without
    /// a page only says that its module is not open yet, and answers none.
    /// </summary>
    public SceneObject? MenuSelectedHasReturn()
    {
        if (!IsSelected)
        {
            MenuSwitchGroup.Select(this);
        }

        return IsSelected ? CurrentPage : null;
    }

    public void Mark(bool isActive) => MarkObj.SetActive(isActive);
}
