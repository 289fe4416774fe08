namespace Orvio.Shell;

/// <summary>A dialog: the full-screen root, the card, its title, the body to fill and the row of buttons.</summary>
public sealed record DialogParts(SceneObject Root, SceneObject Card, Label Title, SceneObject Body, SceneObject Buttons, Button? Close);
