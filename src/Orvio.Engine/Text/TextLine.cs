namespace Orvio.Engine;

/// <summary>
/// One laid-out line: its top, height (line spacing included), baseline (absolute y), width
/// (first-line indent included, spaces hanging at a wrap excluded) and its runs in <see cref="TextLayout.Runs"/>.
/// </summary>
public readonly record struct TextLine(float Y, float Height, float Baseline, float Width, int FirstRun, int RunCount);
