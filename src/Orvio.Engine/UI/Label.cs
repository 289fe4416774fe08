namespace Orvio.Engine;

/// <summary>
/// A rich-text label. It parses its markup once per change, measures through the engine's
/// text measurer, and keeps the laid-out lines for the renderer, which only reads them.
/// </summary>
public sealed class Label : Graphic, ILayoutSource, ILayoutReceiver
{
    /// <summary>The colour of spans without a colour tag: the renderer draws them in the label's <see cref="Graphic.Color"/>.</summary>
    public static readonly Color InheritColor = new(-1f, -1f, -1f, -1f);

    private readonly List<TextSpan> _spans = new();
    private readonly List<TextSpan> _smallSpans = new();
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private string _text = string.Empty;
    private float _fontSize = 28f;
    private bool _bold;
    private TextAlign _alignment = TextAlign.TopLeft;
    private bool _richText = true;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private float _oneLineFontSize = float.NaN;
    private float _smallWidth = float.NaN;
    private int _maxVisibleCharacters = -1;
    private bool _spansDirty = true;
    private bool _layoutDirty = true;
    private float _preferredWidth = float.NaN;
    private float _measuredWidth = float.NaN;
    private float _laidWidth = float.NaN;
    private float _laidHeight = float.NaN;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty);
    }

    public float FontSize { get => _fontSize; set => SetStyle(ref _fontSize, value); }

    public bool Bold { get => _bold; set => SetStyle(ref _bold, value); }

    public TextAlign Alignment { get => _alignment; set => SetStyle(ref _alignment, value); }

    /// <summary>When false the text is shown exactly as written, tags included.</summary>
    public bool RichText { get => _richText; set => SetStyle(ref _richText, value); }

    public bool Wrap { get => _wrap; set => SetStyle(ref _wrap, value); }

    /// <summary>
    /// A smaller size to set the text in, on one line, when it does not fit its width at
    /// <see cref="FontSize"/> but fits at this one (button labels); NaN, the default, never.
    /// </summary>
    public float OneLineFontSize { get => _oneLineFontSize; set => SetStyle(ref _oneLineFontSize, value); }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => SetStyle(ref _lineSpacing, value); }

    /// <summary>How many characters the renderer shows (negative: all); for typewriter effects.</summary>
    public int MaxVisibleCharacters { get => _maxVisibleCharacters; set => SetLook(ref _maxVisibleCharacters, value); }

    /// <summary>The plain text a reader sees (tags removed).</summary>
    public string PlainText => _richText ? global::Orvio.Engine.RichText.Strip(_text) : _text;

    /// <summary>The laid-out lines of the last layout; read by the renderer.</summary>
    public TextLayout Layout => _layout;

    public IReadOnlyList<TextSpan> Spans
    {
        get
        {
            EnsureSpans();
            return _spans;
        }
    }

    public float PreferredWidth
    {
        get
        {
            EnsureSpans();
            if (float.IsNaN(_preferredWidth))
            {
                _preferredWidth = TextLayouter.PreferredWidth(_spans, Owner.Engine.TextMeasurer);
            }

            return _preferredWidth;
        }
    }

    public float PreferredHeightFor(float width)
    {
        EnsureSpans();
        if (!_measuredWidth.Equals(width))
        {
            _measuredWidth = width;
            var spans = SpansFor(width, out var wrap);
            TextLayouter.Layout(spans, Owner.Engine.TextMeasurer, wrap ? width : float.PositiveInfinity, _lineSpacing, _alignment, width, 0, _measure);
        }

        return _measure.Height;
    }

    void ILayoutReceiver.OnLayout(float width, float height)
    {
        if (!_layoutDirty && _laidWidth.Equals(width) && _laidHeight.Equals(height))
        {
            return;
        }

        EnsureSpans();
        _laidWidth = width;
        _laidHeight = height;
        _layoutDirty = false;
        var spans = SpansFor(width, out var wrap);
        TextLayouter.Layout(spans, Owner.Engine.TextMeasurer, wrap ? width : float.PositiveInfinity, _lineSpacing, _alignment, width, height, _layout);
        Owner.MarkLookChanged();
    }

    // The spans to lay out at this width: the smaller size on one line when only that fits.
    private List<TextSpan> SpansFor(float width, out bool wrap)
    {
        wrap = _wrap;
        if (float.IsNaN(_oneLineFontSize) || !float.IsFinite(width) || PreferredWidth <= width)
        {
            return _spans;
        }

        if (float.IsNaN(_smallWidth))
        {
            _smallSpans.Clear();
            FillSpans(_smallSpans, new TextStyle(_oneLineFontSize, InheritColor, _bold));
            _smallWidth = TextLayouter.PreferredWidth(_smallSpans, Owner.Engine.TextMeasurer);
        }

        if (_smallWidth > width)
        {
            return _spans;
        }

        wrap = false;
        return _smallSpans;
    }

    private void SetText(string value)
    {
        if (!Fields.Change(ref _text, value))
        {
            return;
        }

        Invalidate();
    }

    private void SetStyle<T>(ref T field, T value)
    {
        if (Fields.Change(ref field, value))
        {
            Invalidate();
        }
    }

    private void Invalidate()
    {
        _spansDirty = true;
        _layoutDirty = true;
        _preferredWidth = float.NaN;
        _measuredWidth = float.NaN;
        _smallWidth = float.NaN;
        if (IsAttached)
        {
            Owner.Rect.MarkLayoutDirty();
        }
    }

    private void EnsureSpans()
    {
        if (!_spansDirty)
        {
            return;
        }

        _spansDirty = false;
        _spans.Clear();
        FillSpans(_spans, new TextStyle(_fontSize, InheritColor, _bold));
    }

    // The text as spans in the style given: its tags read, or as written when rich text is off.
    private void FillSpans(List<TextSpan> spans, TextStyle style)
    {
        if (_richText)
        {
            global::Orvio.Engine.RichText.Parse(_text, style, spans);
        }
        else
        {
            spans.Add(new TextSpan(_text, style));
        }
    }
}
