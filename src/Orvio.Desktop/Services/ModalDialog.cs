namespace Orvio.Desktop.Services;

/// <summary>A modal of the overlay: its root, its text (to update, e.g. a countdown) and its row of buttons.</summary>
public sealed record ModalDialog(SceneObject Root, Label Text, SceneObject Buttons)
{
    public void Close() => SceneObject.Destroy(Root);
}
