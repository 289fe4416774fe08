namespace Orvio.Shell;

/// <summary>
/// A list row: icon, title over subtitle, a value on the right and a slot after it for a
/// small button or a badge. Subtitle and value are hidden when built without text.
/// </summary>
public sealed record ListRowParts(SceneObject Root, Button? Button, Image? Icon, Label Title, Label Subtitle, Label Value, SceneObject Trailing);
