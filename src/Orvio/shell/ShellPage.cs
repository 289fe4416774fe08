namespace Orvio.Shell;

/// <summary>A page the shell opened for the core: open until it starts closing or is destroyed.</summary>
public sealed class ShellPage : IShellPage
{
    public ShellPage(SceneObject page)
    {
        Page = page ?? throw new ArgumentNullException(nameof(page));
    }

    public SceneObject Page { get; }

    public bool IsOpen => !Page.IsDestroyed && Page.GetComponent<Popup>() is not { IsClosing: true };

    /// <summary>A popup closes as its own close mark would (no event runs); any other page is destroyed.</summary>
    public void Close()
    {
        if (Page.IsDestroyed)
        {
            return;
        }

        if (Page.GetComponent<Popup>() is { } popup)
        {
            popup.Close();
        }
        else
        {
            SceneObject.Destroy(Page);
        }
    }
}
