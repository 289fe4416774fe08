/*
 * Builds the placeholder row with an empty text and hands text and surface to
 * DefaultTextController, whose DataInit fills in the wording and switches the surface on or off.
 */
namespace Orvio.Shell;

/// <summary>The placeholder row's template: a soft text centred on a pale rounded band.</summary>
public static class DefaultTextTemplate
{
    public const string Name = "DefaultText";
    public const float Height = 96f;

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.Band(root, Height);
        // Reads the LayoutElement that Band must already have put on the root, so Band comes
        // first.
        root.GetComponent<LayoutElement>()!.MinHeight = Height;
        var background = Widgets.Surface(root, Theme.PaperDeep, Theme.Radius);

        var text = Widgets.Text(root, "Text", string.Empty, Theme.TextBody, Theme.InkSoft, TextAlign.Center);
        text.Rect.StretchFull(left: Theme.CardPadding, right: Theme.CardPadding);

        var controller = root.AddComponent<DefaultTextController>();
        controller.Text = text;
        controller.Background = background;
    }
}
