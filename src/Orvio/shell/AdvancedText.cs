using System.Globalization;
using System.Text;

namespace Orvio.Shell;

/// <summary>
/// A typing label: its text's pause tags are taken out (see <see cref="AdvanceTextPreprocessor"/>)
/// and <see cref="ShowTextByTyping"/> fades the characters in one after another, each over half
/// a second, waiting its pause (or <see cref="DefaultInterval"/>) after each. The fading is drawn
/// by giving each character its own alpha in the label's markup while the reveal runs.
/// </summary>
public sealed class AdvancedText : Behaviour
{
    public const float FadeSeconds = 0.5f;

    private readonly List<TextSpan> _spans = [];
    private byte[] _alpha = [];
    private int[] _spanOf = [];
    private string _cleaned = string.Empty;
    private string _plain = string.Empty;
    private int[] _unitStart = [];
    private Label? _label;
    private CancellationTokenSource? _typing;

    /// <summary>Seconds after a character without a pause of its own.</summary>
    public float DefaultInterval { get; set; } = 0.5f;

    /// <summary>The character the reveal is at.</summary>
    public int TypingIndex { get; private set; }

    public AdvanceTextPreprocessor Preprocessor { get; } = new();

    public Label Label => _label ??= Owner.GetComponent<Label>() ?? throw new InvalidOperationException("A typing label needs a label on its object.");

    /// <summary>The text without its pause tags.</summary>
    public string Text
    {
        get => _cleaned;
        set
        {
            StopTyping();
            _cleaned = Preprocessor.PreprocessText(value);
            Index();
            Array.Fill(_alpha, (byte)255);
            Label.Text = _cleaned;
        }
    }

    /// <summary>Characters of the text as the reveal walks them.</summary>
    public int CharacterCount => _alpha.Length;

    /// <summary>The alpha (0 to 255) character <paramref name="index"/> is drawn with now.</summary>
    public byte CharacterAlpha(int index) => _alpha[index];

    /// <summary>Sets <paramref name="content"/> and reveals it; <paramref name="callback"/> runs after the last character's wait.</summary>
    public void ShowTextByTyping(string? content, Action? callback)
    {
        Text = content ?? string.Empty;
        Array.Fill(_alpha, (byte)0);
        Apply();
        var typing = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        _typing = typing;
        Typing(callback, typing).Forget();
    }

    /// <summary>Stops the reveal and shows every character; the callback does not run.</summary>
    public void ImmediatelyShow()
    {
        StopTyping();
        Array.Fill(_alpha, (byte)255);
        Apply();
    }

    protected override void OnDestroy() => StopTyping();

    private async Task Typing(Action? callback, CancellationTokenSource typing)
    {
        var token = typing.Token;
        try
        {
            for (var i = 0; i < _alpha.Length; i++)
            {
                TypingIndex = i;
                if (IsVisible(i))
                {
                    await FadeIn(i, token);
                }

                var pause = Preprocessor.IntervalDic.TryGetValue(i, out var seconds) ? seconds : DefaultInterval;
                await Engine.Timers.Delay(pause * 1000d, token);
            }
        }
        finally
        {
            if (ReferenceEquals(_typing, typing))
            {
                _typing = null;
            }

            typing.Dispose();
        }

        callback?.Invoke();
    }

    private async Task FadeIn(int index, CancellationToken token)
    {
        var start = Engine.RealTimeSinceStartup;
        while (true)
        {
            var elapsed = Engine.RealTimeSinceStartup - start;
            var alpha = (int)Math.Min(255d, elapsed / FadeSeconds * 255d);
            _alpha[index] = (byte)alpha;
            Apply();
            if (alpha >= 255)
            {
                return;
            }

            await Engine.Timers.Frames(1, token);
        }
    }

    private void StopTyping()
    {
        var typing = _typing;
        _typing = null;
        typing?.Cancel();
    }

    private bool IsVisible(int index)
    {
        var c = _plain[_unitStart[index]];
        return !char.IsWhiteSpace(c) && c != '\u200B';
    }

    // Splits the cleaned text into its styled spans and notes, per character, its span and its place in the plain text.
    private void Index()
    {
        RichText.Parse(_cleaned, new TextStyle(Label.FontSize, Label.InheritColor, Label.Bold), _spans);
        var starts = new List<int>();
        var spans = new List<int>();
        var plain = new StringBuilder();
        for (var s = 0; s < _spans.Count; s++)
        {
            var text = _spans[s].Text;
            for (var i = 0; i < text.Length; i++)
            {
                if (char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1]))
                {
                    continue;
                }

                starts.Add(plain.Length + i);
                spans.Add(s);
            }

            plain.Append(text);
        }

        _plain = plain.ToString();
        _unitStart = [.. starts];
        _spanOf = [.. spans];
        _alpha = new byte[starts.Count];
    }

    // While some characters are not fully shown, the label gets markup of its own: every stretch
    // of equal style and alpha with its colour written out. Fully shown, it gets the clean text back.
    private void Apply()
    {
        if (Array.TrueForAll(_alpha, static a => a == 255))
        {
            Label.Text = _cleaned;
            return;
        }

        var own = Label.Color;
        var markup = new StringBuilder(_cleaned.Length * 3);
        var i = 0;
        while (i < _alpha.Length)
        {
            var span = _spanOf[i];
            var alpha = _alpha[i];
            var end = i + 1;
            while (end < _alpha.Length && _spanOf[end] == span && _alpha[end] == alpha)
            {
                end++;
            }

            var from = _unitStart[i];
            var to = end < _unitStart.Length ? _unitStart[end] : _plain.Length;
            var style = _spans[span].Style;
            var colour = style.Color == Label.InheritColor ? own with { A = 1f } : style.Color;
            AppendRun(markup, _plain[from..to], style, colour with { A = colour.A * alpha / 255f });
            i = end;
        }

        Label.Text = markup.ToString();
    }

    private static void AppendRun(StringBuilder markup, string text, TextStyle style, Color colour)
    {
        markup.Append(CultureInfo.InvariantCulture, $"<size={style.Size}>");
        if (style.Bold)
        {
            markup.Append("<b>");
        }

        if (style.LineIndentPercent != 0)
        {
            markup.Append(CultureInfo.InvariantCulture, $"<line-indent={style.LineIndentPercent}%>");
        }

        markup.Append(CultureInfo.InvariantCulture, $"<color=#{Byte(colour.R):x2}{Byte(colour.G):x2}{Byte(colour.B):x2}{Byte(colour.A):x2}>");
        markup.Append(RichText.Escape(text));
        markup.Append("</color>");
        if (style.LineIndentPercent != 0)
        {
            markup.Append("</line-indent>");
        }

        if (style.Bold)
        {
            markup.Append("</b>");
        }

        markup.Append("</size>");
    }

    private static int Byte(float value) => Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
