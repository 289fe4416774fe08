namespace Orvio.Engine;

/// <summary>Plain text in one style, as rich text is parsed into. The text may hold line breaks.</summary>
public readonly record struct TextSpan(string Text, TextStyle Style);
