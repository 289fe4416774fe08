namespace Orvio.Engine;

/// <summary>A piece of one line in one style, drawn from <see cref="X"/> on the baseline <see cref="Y"/>.</summary>
public readonly record struct TextRun(string Text, TextStyle Style, float X, float Y, float Width);
