namespace Orvio.Shell;

/// <summary>The catalogue pages of the shared widgets: the placeholder row and the two single-input dialogs. Registered once at start, after the shell is installed.</summary>
public static class WidgetPages
{
    public static void Register()
    {
        PageCatalogue.Register(GlobalPrefabEnum.DefaultTextPrefab, DefaultTextTemplate.Create());
        PageCatalogue.Register(GlobalPrefabEnum.UpdateSingleFieldPrefab, UpdateSingleFieldTemplate.Create(white: false));
        PageCatalogue.Register(GlobalPrefabEnum.UpdateSingleFieldWhitePrefab, UpdateSingleFieldTemplate.Create(white: true));
    }
}
