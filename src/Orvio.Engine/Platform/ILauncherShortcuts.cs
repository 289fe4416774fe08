namespace Orvio.Engine;

/// <summary>
/// The program's launcher shortcuts. The user may pin them; the program manages only the
/// dynamic ones. A desktop has no launcher shortcuts (its <c>--link</c> argument opens the
/// same links). Main thread only.
/// </summary>
public interface ILauncherShortcuts
{
    /// <summary>Whether this launcher offers shortcuts; when false every other call is pointless.</summary>
    bool IsSupported { get; }

    IReadOnlyList<string> GetDynamicShortcutIds();

    IReadOnlyList<string> GetPinnedShortcutIds();

    void RemoveAllDynamicShortcuts();

    void AddDynamicShortcut(LauncherShortcut shortcut);
}
