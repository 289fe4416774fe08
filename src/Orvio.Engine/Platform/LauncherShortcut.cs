namespace Orvio.Engine;

/// <summary>A launcher shortcut that opens the program with a deep link.</summary>
/// <param name="Icon">Name of the shortcut's picture among the program's images.</param>
public sealed record LauncherShortcut(string Id, string ShortLabel, string LongLabel, string Icon, string Link);
