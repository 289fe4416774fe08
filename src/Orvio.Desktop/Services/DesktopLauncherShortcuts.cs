namespace Orvio.Desktop.Services;

/// <summary>A desktop has no launcher shortcuts; its --link argument opens the same links.</summary>
public sealed class DesktopLauncherShortcuts : ILauncherShortcuts
{
    public bool IsSupported => false;

    public IReadOnlyList<string> GetDynamicShortcutIds() => [];

    public IReadOnlyList<string> GetPinnedShortcutIds() => [];

    public void RemoveAllDynamicShortcuts()
    {
    }

    public void AddDynamicShortcut(LauncherShortcut shortcut)
    {
    }
}
