/*
 * Describes the spinner row as a template and registers it under InnerLoadingPrefab, which
 * ListSpinner.InnerRow looks up to instantiate a row for a list.
 */
using System.Numerics;

namespace Orvio.Shell;

/// <summary>The in-list spinner row that lists show while they reload or fetch a further page.</summary>
public static class InnerLoadingTemplate
{
    public const string Name = "InnerLoading";
    public const float Height = 120f;
    public const float SpinnerSize = 56f;

    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.InnerLoadingPrefab, Create());

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.Band(root, Height);
        // Equal to the band's height, so a layout short of room does not squeeze the row around
        // its centred spinner.
        root.GetComponent<LayoutElement>()!.MinHeight = Height;
        var spinner = Widgets.Spinner(root, SpinnerSize, Theme.PaperDeep, Theme.Jade, Theme.Paper, 12);
        spinner.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(SpinnerSize, SpinnerSize));
    }
}
