namespace Orvio.Engine;

/// <summary>
/// Breaks styled spans into lines and places them in a box. Lines break hard at "\n" ("\r\n"),
/// and when wrapping: between CJK characters, after spaces, and inside a word only when the word
/// alone is wider than the line. Closing punctuation never starts a line, an opening bracket never
/// ends one, and a surrogate pair is never split. A wrapped paragraph never ends on a line of a
/// single character and its closing punctuation: one more character moves down with it.
/// </summary>
public static class TextLayouter
{
    /// <summary>
    /// Lays spans out into <paramref name="into"/> within <paramref name="maxWidth"/>
    /// (<see cref="float.PositiveInfinity"/>: no wrapping); lines are <paramref name="lineSpacing"/>
    /// times their natural height; each line is aligned inside the box, the block vertically.
    /// </summary>
    public static void Layout(
        IReadOnlyList<TextSpan> spans,
        ITextMeasurer measurer,
        float maxWidth,
        float lineSpacing,
        TextAlign align,
        float boxWidth,
        float boxHeight,
        TextLayout into)
    {
        ArgumentNullException.ThrowIfNull(spans);
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var pass = new Pass(spans, measurer, float.IsNaN(maxWidth) ? float.PositiveInfinity : maxWidth, lineSpacing, boxWidth, into, buildRuns: true);
        pass.Run();
        Place(into, align, boxWidth, boxHeight);
    }

    /// <summary>
    /// The width of the widest hard line: laid out at this width, the text does not wrap.
    /// First-line indents are left out, having no width to be a share of.
    /// </summary>
    public static float PreferredWidth(IReadOnlyList<TextSpan> spans, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(spans);
        ArgumentNullException.ThrowIfNull(measurer);
        var scratch = new TextLayout();
        var pass = new Pass(spans, measurer, float.PositiveInfinity, 1f, 0f, scratch, buildRuns: false);
        pass.Run();
        return scratch.Width;
    }

    // Lines were built from (0, 0); move each line by its own horizontal share and the block by the vertical one.
    private static void Place(TextLayout layout, TextAlign align, float boxWidth, float boxHeight)
    {
        var horizontal = align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
            TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 0.5f,
            _ => 1f,
        };
        var vertical = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.Left or TextAlign.Center or TextAlign.Right => 0.5f,
            _ => 1f,
        };
        var offsetY = float.IsFinite(boxHeight) ? (boxHeight - layout.Height) * vertical : 0f;
        var lines = layout.LineList;
        var runs = layout.RunList;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var offsetX = float.IsFinite(boxWidth) ? (boxWidth - line.Width) * horizontal : 0f;
            if (offsetX == 0f && offsetY == 0f)
            {
                continue;
            }

            lines[l] = line with { Y = line.Y + offsetY, Baseline = line.Baseline + offsetY };
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                runs[r] = run with { X = run.X + offsetX, Y = run.Y + offsetY };
            }
        }
    }

    // One layout: the spans' texts are joined into one buffer so that breaking can look across
    // span borders; widths are measured per piece of a span, never per allocated string.
    private struct Pass
    {
        private readonly IReadOnlyList<TextSpan> _spans;
        private readonly ITextMeasurer _measurer;
        private readonly TextLayout _layout;
        private readonly float _maxWidth;
        private readonly float _lineSpacing;
        private readonly float _indentBase;
        private readonly bool _buildRuns;
        private readonly char[] _chars;
        private readonly int[] _starts;
        private readonly int _length;

        private float _y;
        private float _widest;

        // The line being built. _lineWidth counts spaces waiting after the last content,
        // _visibleWidth does not: those spaces hang, unmeasured, when the line wraps there.
        private float _lineWidth;
        private float _visibleWidth;
        private float _indent;
        private bool _hasContent;
        private bool _hasMetrics;
        private float _lineHeight;
        private float _ascent;
        private int _spaceStart;
        private int _spaceEnd;

        // Where the current line and the one before it began, and a break the paragraph must take.
        private int _lineStart;
        private int _previousLineStart;
        private int _forcedBreak;

        public Pass(IReadOnlyList<TextSpan> spans, ITextMeasurer measurer, float maxWidth, float lineSpacing, float boxWidth, TextLayout layout, bool buildRuns)
        {
            _spans = spans;
            _measurer = measurer;
            _layout = layout;
            _maxWidth = maxWidth;
            _lineSpacing = Math.Max(0f, lineSpacing);
            _forcedBreak = -1;
            _indentBase = float.IsFinite(maxWidth) ? Math.Max(0f, maxWidth) : float.IsFinite(boxWidth) ? Math.Max(0f, boxWidth) : 0f;
            _buildRuns = buildRuns;

            var length = 0;
            for (var i = 0; i < spans.Count; i++)
            {
                length += spans[i].Text?.Length ?? 0;
            }

            _length = length;
            _chars = layout.Chars(length);
            _starts = layout.SpanStarts(spans.Count + 1);
            var offset = 0;
            for (var i = 0; i < spans.Count; i++)
            {
                _starts[i] = offset;
                var text = spans[i].Text;
                if (!string.IsNullOrEmpty(text))
                {
                    text.CopyTo(_chars.AsSpan(offset));
                    offset += text.Length;
                }
            }

            _starts[spans.Count] = offset;
        }

        public void Run()
        {
            if (_length == 0)
            {
                return;
            }

            var start = 0;
            while (true)
            {
                var end = _chars.AsSpan(start, _length - start).IndexOfAny('\n', '\r');
                end = end < 0 ? _length : start + end;
                LayoutParagraph(start, end);
                if (end == _length)
                {
                    break;
                }

                start = end + (_chars[end] == '\r' && end + 1 < _length && _chars[end + 1] == '\n' ? 2 : 1);
            }

            _layout.SetSize(_widest, _y);
        }

        private void LayoutParagraph(int start, int end)
        {
            var lines = _layout.LineList.Count;
            var runs = _layout.RunList.Count;
            var y = _y;
            var widest = _widest;
            LayoutParagraphOnce(start, end);
            if (_layout.LineList.Count - lines < 2 || OrphanBreak(end) is not { } earlier)
            {
                return;
            }

            // Laid out again from the same place, breaking one character earlier before the last line;
            // when the moved character does not fit there either, the first layout stands.
            var count = _layout.LineList.Count - lines;
            Undo(lines, runs, y, widest);
            _forcedBreak = earlier;
            LayoutParagraphOnce(start, end);
            _forcedBreak = -1;
            if (_layout.LineList.Count - lines != count)
            {
                Undo(lines, runs, y, widest);
                LayoutParagraphOnce(start, end);
            }
        }

        private void Undo(int lines, int runs, float y, float widest)
        {
            _layout.LineList.RemoveRange(lines, _layout.LineList.Count - lines);
            _layout.RunList.RemoveRange(runs, _layout.RunList.Count - runs);
            _y = y;
            _widest = widest;
        }

        // The earlier break when the last line holds one character and its closing punctuation only.
        private readonly int? OrphanBreak(int end)
        {
            var text = _chars.AsSpan(0, end);
            var last = end;
            while (last > _lineStart && TextCharacters.IsSpace(text[last - 1]))
            {
                last--;
            }

            var first = TextCharacters.CodePointAt(text, _lineStart, out var units);
            if (TextCharacters.IsClosing(first) || _lineStart + units >= last)
            {
                return null;
            }

            for (var i = _lineStart + units; i < last;)
            {
                if (!TextCharacters.IsClosing(TextCharacters.CodePointAt(text, i, out var next)))
                {
                    return null;
                }

                i += next;
            }

            // The character to move down must be one the line may break before, and the previous line keeps two at least.
            var moved = _lineStart - 1;
            if (moved > 0 && char.IsLowSurrogate(text[moved]) && char.IsHighSurrogate(text[moved - 1]))
            {
                moved--;
            }

            if (moved <= _previousLineStart || TextCharacters.IsSpace(text[moved]))
            {
                return null;
            }

            var movedPoint = TextCharacters.CodePointAt(text, moved, out _);
            var before = moved - 1;
            if (before > 0 && char.IsLowSurrogate(text[before]) && char.IsHighSurrogate(text[before - 1]))
            {
                before--;
            }

            return before > _previousLineStart
                && TextCharacters.CanBreakBetween(TextCharacters.CodePointAt(text, before, out _), movedPoint)
                && TextCharacters.CanBreakBetween(movedPoint, first)
                ? moved
                : null;
        }

        private void LayoutParagraphOnce(int start, int end)
        {
            _lineStart = _previousLineStart = start;
            _indent = start < end ? _spans[SpanAt(start)].Style.LineIndentPercent / 100f * _indentBase : 0f;
            BeginLine();
            var text = _chars.AsSpan(0, end);
            var position = start;
            while (position < end)
            {
                // A segment is content that may not break inside, then the spaces after it.
                var contentEnd = position;
                var previous = -1;
                while (contentEnd < end && !TextCharacters.IsSpace(text[contentEnd]))
                {
                    var codePoint = TextCharacters.CodePointAt(text, contentEnd, out var units);
                    if (previous >= 0 && TextCharacters.CanBreakBetween(previous, codePoint))
                    {
                        break;
                    }

                    previous = codePoint;
                    contentEnd += units;
                }

                var segmentEnd = contentEnd;
                while (segmentEnd < end && TextCharacters.IsSpace(text[segmentEnd]))
                {
                    segmentEnd++;
                }

                PlaceContent(position, contentEnd);
                if (segmentEnd > contentEnd)
                {
                    if (_spaceEnd != contentEnd)
                    {
                        _spaceStart = contentEnd;
                    }

                    _spaceEnd = segmentEnd;
                    _lineWidth += Measure(contentEnd, segmentEnd);
                }

                position = segmentEnd;
            }

            CommitSpaces(countWidth: true);
            EndLine(_lineWidth, end < _length ? end : end - 1);
        }

        private void PlaceContent(int start, int end)
        {
            if (end <= start)
            {
                return;
            }

            var width = Measure(start, end);
            if (_hasContent && (_lineWidth + width > _maxWidth || start == _forcedBreak))
            {
                Wrap(start);
            }

            CommitSpaces(countWidth: true);
            if (_lineWidth + width <= _maxWidth)
            {
                Commit(start, end, countWidth: true);
                _visibleWidth = _lineWidth + width;
                _lineWidth = _visibleWidth;
                _hasContent = true;
                return;
            }

            // Wider than a line of its own: break anywhere, keeping at least one character per line.
            var text = _chars.AsSpan(0, end);
            for (var position = start; position < end;)
            {
                TextCharacters.CodePointAt(text, position, out var units);
                var next = position + units;
                var characterWidth = Measure(position, next);
                if (_hasContent && _lineWidth + characterWidth > _maxWidth)
                {
                    Wrap(position);
                }

                Commit(position, next, countWidth: true);
                _visibleWidth = _lineWidth + characterWidth;
                _lineWidth = _visibleWidth;
                _hasContent = true;
                position = next;
            }
        }

        private void Wrap(int at)
        {
            _previousLineStart = _lineStart;
            _lineStart = at;
            CommitSpaces(countWidth: false);
            EndLine(_visibleWidth, at);
            _indent = 0f;
            BeginLine();
        }

        private void BeginLine()
        {
            _lineWidth = _indent;
            _visibleWidth = _indent;
            _hasContent = false;
            _hasMetrics = false;
            _lineHeight = 0f;
            _ascent = 0f;
            _spaceStart = _spaceEnd = -1;
        }

        private void CommitSpaces(bool countWidth)
        {
            if (_spaceEnd > _spaceStart)
            {
                Commit(_spaceStart, _spaceEnd, countWidth);
            }

            _spaceStart = _spaceEnd = -1;
        }

        // Adds [start, end) to the line's runs and metrics.
        private void Commit(int start, int end, bool countWidth)
        {
            var slots = _layout.Slots;
            for (var span = SpanAt(start); start < end; span++)
            {
                var pieceEnd = Math.Min(end, _starts[span + 1]);
                if (pieceEnd <= start)
                {
                    continue;
                }

                var style = _spans[span].Style;
                AddMetrics(style);
                if (_buildRuns)
                {
                    var width = countWidth ? _measurer.MeasureWidth(_chars.AsSpan(start, pieceEnd - start), style.Size, style.Bold) : 0f;
                    var last = slots.Count - 1;
                    if (last >= 0 && slots[last].Span == span && slots[last].Start + slots[last].Length == start)
                    {
                        var slot = slots[last];
                        slot.Length += pieceEnd - start;
                        slot.Width += width;
                        slots[last] = slot;
                    }
                    else
                    {
                        slots.Add(new TextLayout.RunSlot(span, start, pieceEnd - start, width));
                    }
                }

                start = pieceEnd;
            }
        }

        private void AddMetrics(TextStyle style)
        {
            var lineHeight = _measurer.LineHeight(style.Size);
            var ascent = _measurer.Ascent(style.Size);
            _lineHeight = _hasMetrics ? Math.Max(_lineHeight, lineHeight) : lineHeight;
            _ascent = _hasMetrics ? Math.Max(_ascent, ascent) : ascent;
            _hasMetrics = true;
        }

        // styleAt: a character whose style sizes the line when the line is empty.
        private void EndLine(float width, int styleAt)
        {
            if (!_hasMetrics)
            {
                AddMetrics(_spans[SpanAt(Math.Clamp(styleAt, 0, _length - 1))].Style);
            }

            var baseline = _y + _ascent;
            var runs = _layout.RunList;
            var firstRun = runs.Count;
            var x = _indent;
            foreach (var slot in _layout.Slots)
            {
                var span = _spans[slot.Span];
                var spanStart = _starts[slot.Span];
                var text = slot.Start == spanStart && slot.Length == span.Text.Length
                    ? span.Text
                    : span.Text.Substring(slot.Start - spanStart, slot.Length);
                runs.Add(new TextRun(text, span.Style, x, baseline, slot.Width));
                x += slot.Width;
            }

            _layout.Slots.Clear();
            var height = _lineHeight * _lineSpacing;
            _layout.LineList.Add(new TextLine(_y, height, baseline, width, firstRun, runs.Count - firstRun));
            _y += height;
            _widest = Math.Max(_widest, width);
        }

        private readonly float Measure(int start, int end)
        {
            var width = 0f;
            for (var span = SpanAt(start); start < end; span++)
            {
                var pieceEnd = Math.Min(end, _starts[span + 1]);
                if (pieceEnd > start)
                {
                    var style = _spans[span].Style;
                    width += _measurer.MeasureWidth(_chars.AsSpan(start, pieceEnd - start), style.Size, style.Bold);
                    start = pieceEnd;
                }
            }

            return width;
        }

        // The last span starting at or before index: empty spans are passed over.
        private readonly int SpanAt(int index)
        {
            int low = 0, high = _spans.Count - 1;
            while (low < high)
            {
                var middle = (low + high + 1) / 2;
                if (_starts[middle] <= index)
                {
                    low = middle;
                }
                else
                {
                    high = middle - 1;
                }
            }

            return low;
        }
    }
}
