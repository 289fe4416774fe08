namespace Orvio.Engine;

/// <summary>The look of a stretch of text: size in pixels, colour, weight and the first-line indent of its paragraph.</summary>
public readonly record struct TextStyle(float Size, Color Color, bool Bold, float LineIndentPercent = 0f);
