namespace Orvio.Shell;

/// <summary>
/// Where each feature gives its catalogue values their page templates, once per run at start,
/// after <see cref="ShellBootstrap.Install"/>. A value nobody registered opens a placeholder that
/// says the page is coming; the shell registers its own pages itself.
/// </summary>
public static class PageCatalogue
{
    public static void Register(GlobalPrefabEnum globalPrefab, Template template) =>
        GlobalPrefabManager.Instance.Register(globalPrefab, template);

    public static bool IsRegistered(GlobalPrefabEnum globalPrefab) => GlobalPrefabManager.Instance.IsRegistered(globalPrefab);
}
