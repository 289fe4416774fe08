namespace Orvio.Desktop.Text;

/// <summary>The font files the program draws with: a text face, a bold face and a face for glyphs both lack.</summary>
public sealed record FontFiles(string Regular, string Bold, string? Fallback);
