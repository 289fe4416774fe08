namespace Orvio.Shell;

/// <summary>A full page's head band: its back button and the bold title under the caption.</summary>
public sealed record PageHeadParts(SceneObject Root, Button Back, Label Title);
