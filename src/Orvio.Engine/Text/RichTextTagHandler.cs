namespace Orvio.Engine;

/// <summary>
/// Sees a bracketed text that is no rich-text tag (the text between the angle brackets) and the
/// number of plain characters before it. Answers true to drop it from the text, false to keep it literally.
/// </summary>
public delegate bool RichTextTagHandler(ReadOnlySpan<char> tag, int plainIndex);
