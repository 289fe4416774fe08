namespace Orvio.Shell;

/// <summary>
/// Types the text of the label on its object out character by character at
/// <see cref="OutputSpeed"/> characters a second, and tells its caller how the output ended:
/// completed, or interrupted by a newer text or by the label being hidden.
/// </summary>
public sealed class TypeWriter : Behaviour
{
    private Label? _label;
    private byte _outputSpeed = 20;
    private byte _fadeRange = 10;
    private Action<TypeWriterState>? _onOutputEnd;
    private bool _running;
    private int _characterCount;
    private int _visible;
    private float _timer;

    public TypeWriterState State { get; private set; } = TypeWriterState.Completed;

    /// <summary>Characters a second; setting it finishes an output in progress at once.</summary>
    public byte OutputSpeed
    {
        get => _outputSpeed;
        set
        {
            _outputSpeed = value;
            CompleteOutput();
        }
    }

    /// <summary>Kept for the templates; the reveal does not use it. Setting it finishes an output in progress at once.</summary>
    public byte FadeRange
    {
        get => _fadeRange;
        set
        {
            _fadeRange = value;
            CompleteOutput();
        }
    }

    /// <summary>Characters shown so far of the running output.</summary>
    public int VisibleCount => _visible;

    public Label Label => _label ??= Owner.GetComponent<Label>() ?? throw new InvalidOperationException("A type writer needs a label on its object.");

    /// <summary>
    /// The characters of a text as the reveal counts them: plain characters (tags left out, a
    /// surrogate pair counted once), line breaks left out because they are never drawn.
    /// </summary>
    public static int CountCharacters(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        var plain = label.PlainText;
        var count = 0;
        for (var i = 0; i < plain.Length; i++)
        {
            var c = plain[i];
            if (c is '\n' or '\r' || (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(plain[i - 1])))
            {
                continue;
            }

            count++;
        }

        return count;
    }

    /// <summary>
    /// Types <paramref name="text"/> out. An output still running ends first, without showing
    /// its rest, and its callback hears <see cref="TypeWriterState.Interrupted"/>. On a hidden
    /// object the whole text shows at once and the callback hears Completed at once.
    /// </summary>
    public void OutputText(string? text, Action<TypeWriterState>? onOutputEnd)
    {
        if (_running)
        {
            _running = false;
            State = TypeWriterState.Interrupted;
            End(showAll: false);
        }

        Label.Text = text ?? string.Empty;
        _onOutputEnd = onOutputEnd;
        if (!IsActiveAndEnabled)
        {
            State = TypeWriterState.Completed;
            End(showAll: true);
            return;
        }

        State = TypeWriterState.Outputting;
        _characterCount = CountCharacters(Label);
        _visible = 1;
        _timer = 0f;
        Label.MaxVisibleCharacters = _visible;
        _running = true;
    }

    /// <summary>Shows the rest at once and ends the output as completed; nothing when idle.</summary>
    public void CompleteOutput()
    {
        if (State != TypeWriterState.Outputting)
        {
            return;
        }

        _running = false;
        State = TypeWriterState.Completed;
        End(showAll: true);
    }

    protected override void Update()
    {
        if (!_running)
        {
            return;
        }

        if (_visible >= _characterCount)
        {
            _running = false;
            State = TypeWriterState.Completed;
            End(showAll: false);
            return;
        }

        _timer += Engine.DeltaTime;
        if (_outputSpeed > 0 && _timer >= 1f / _outputSpeed)
        {
            _timer = 0f;
            _visible++;
            Label.MaxVisibleCharacters = _visible;
        }
    }

    protected override void OnDisable()
    {
        if (State != TypeWriterState.Outputting)
        {
            return;
        }

        _running = false;
        State = TypeWriterState.Interrupted;
        End(showAll: true);
    }

    private void End(bool showAll)
    {
        if (showAll || _visible >= _characterCount)
        {
            _visible = _characterCount;
            Label.MaxVisibleCharacters = -1;
        }

        var callback = _onOutputEnd;
        _onOutputEnd = null;
        callback?.Invoke(State);
    }
}
