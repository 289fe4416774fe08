/*
 * Keeps launcher shortcuts in memory: adding and clearing change Dynamic, while PinnedIds changes
 * only when a test edits it.
 */
using Orvio.Engine;

namespace Orvio.Testing;

/// <summary>A launcher: dynamic shortcuts as the program made them, pinned ones as the test scripts them.</summary>
public sealed class FakeLauncherShortcuts : ILauncherShortcuts
{
    public bool IsSupported { get; set; } = true;

    public List<LauncherShortcut> Dynamic { get; } = [];

    public List<string> PinnedIds { get; } = [];

    public int RemoveAllCount { get; private set; }

    /// <summary>
    /// Not cleared by RemoveAllDynamicShortcuts: clearing and then adding one shortcut, done twice,
    /// leaves two entries here and one in Dynamic.
    /// </summary>
    public List<LauncherShortcut> Added { get; } = [];

    /// <summary>
    /// A snapshot: later adds or clears do not change a list already returned.
    /// </summary>
    public IReadOnlyList<string> GetDynamicShortcutIds() => [.. Dynamic.Select(s => s.Id)];

    public IReadOnlyList<string> GetPinnedShortcutIds() => [.. PinnedIds];

    public void RemoveAllDynamicShortcuts()
    {
        RemoveAllCount++;
        Dynamic.Clear();
    }

    public void AddDynamicShortcut(LauncherShortcut shortcut)
    {
        Added.Add(shortcut);
        Dynamic.Add(shortcut);
    }
}
