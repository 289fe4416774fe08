namespace Orvio.Shell;

/// <summary>One tab of a tab bar: the node name, the label under the icon, and the icon (a white glyph).</summary>
public sealed record TabEntry(string Name, string Label, Sprite Icon);
