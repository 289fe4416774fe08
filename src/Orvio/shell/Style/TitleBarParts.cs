namespace Orvio.Shell;

/// <summary>A page's title bar: the title, the back button when there is one, and a slot on the right for icon buttons.</summary>
public sealed record TitleBarParts(SceneObject Root, Label Title, Button? Back, SceneObject Actions);
