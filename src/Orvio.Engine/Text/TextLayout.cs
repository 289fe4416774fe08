namespace Orvio.Engine;

/// <summary>
/// The result of <see cref="TextLayouter.Layout"/>: lines and their runs in box coordinates.
/// Keep one per label and lay out into it again; its lists and scratch buffers are reused.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];
    private readonly List<TextRun> _runs = [];
    private readonly List<RunSlot> _slots = [];
    private char[] _chars = [];
    private int[] _spanStarts = [];

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines together.</summary>
    public float Height { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Every line's runs, line after line, left to right.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    internal List<TextLine> LineList => _lines;

    internal List<TextRun> RunList => _runs;

    // Runs of the line being built, before their text is cut.
    internal List<RunSlot> Slots => _slots;

    internal void Clear()
    {
        _lines.Clear();
        _runs.Clear();
        _slots.Clear();
        Width = 0f;
        Height = 0f;
    }

    internal void SetSize(float width, float height)
    {
        Width = width;
        Height = height;
    }

    internal char[] Chars(int length)
    {
        if (_chars.Length < length)
        {
            _chars = new char[Math.Max(length, _chars.Length * 2)];
        }

        return _chars;
    }

    internal int[] SpanStarts(int count)
    {
        if (_spanStarts.Length < count)
        {
            _spanStarts = new int[Math.Max(count, _spanStarts.Length * 2)];
        }

        return _spanStarts;
    }

    /// <summary>A stretch of one span on the line being built: start and length in the joined text.</summary>
    internal struct RunSlot(int span, int start, int length, float width)
    {
        public int Span = span;
        public int Start = start;
        public int Length = length;
        public float Width = width;
    }
}
