/*
 * Builds the FAQ page and hands its controller the scroll list and the Row factory, which the
 * controller's Start calls once per tip before filling the new row through DataInit.
 */
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>The FAQ popup's look: a title bar with the way back and the questions as rows with a chevron.</summary>
public static class UserQaTemplate
{
    public const string Name = "UserQa";
    public const string PageTitle = "常见问题";
    public const string RowName = "QaItem";

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        var page = root.AddComponent<UserQaController>();
        var wrapper = Widgets.TitledColumn(root, PageTitle, page.Close).Wrapper;
        page.ContentParent = Widgets.ScrollList(wrapper, "Body", Theme.Space(2));
        page.QaItemPrefab = Row;
    }

    private static UserQaItemController Row(SceneObject parent)
    {
        // The row is made without a click action because its target, the item controller, can only
        // be added once the row exists; the button below supplies the tap. The title stays empty
        // until DataInit.
        var row = Widgets.ListRow(parent, RowName, string.Empty, onClick: null);
        Widgets.Outlined(row.Root.GetComponent<Image>()!, Theme.Card, Theme.Radius);
        var controller = row.Root.AddComponent<UserQaItemController>();
        controller.Text = row.Title;
        var button = row.Root.AddComponent<Button>();
        button.PressedScale = 0.98f;
        button.OnClick.AddListener(controller.OpenDesc);
        Widgets.Picture(row.Root, "Chevron", Art.Chevron, 28).Color = Theme.InkFaint;
        return controller;
    }
}
