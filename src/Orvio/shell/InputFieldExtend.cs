namespace Orvio.Shell;

/// <summary>
/// The weighted length guard of a text field: a character of one UTF-8 byte counts 1, any other
/// 2, up to <see cref="MaxLimit"/>. On its own field it refuses typing beyond the limit and
/// reports the weight reached, halved; once <see cref="RegisterValueChangeListener"/> has run it
/// also cuts any longer text (a paste, a value set by code) back to the limit. Cuts fall between
/// whole characters, so no half of a surrogate pair is ever kept.
/// </summary>
public sealed class InputFieldExtend : Behaviour
{
    private bool _cutSubscribed;
    private bool _guardSubscribed;

    /// <summary>The guarded field: set by the template, else the one on this object.</summary>
    public InputField? InputField { get; set; }

    public int MaxLimit { get; set; } = 20;

    /// <summary>Hears the weight of the text with each accepted typed character, halved (whole division).</summary>
    public Action<int>? ChangeAction { get; private set; }

    /// <summary>The weight of one UTF-16 unit: its UTF-8 byte count, at most 2.</summary>
    public static int Weight(char unit) => unit < 0x80 ? 1 : 2;

    public static int Weight(string? text)
    {
        var sum = 0;
        foreach (var unit in text ?? string.Empty)
        {
            sum += Weight(unit);
        }

        return sum;
    }

    /// <summary>The longest start of <paramref name="text"/> within <paramref name="maxLimit"/>, ending on a whole character.</summary>
    public static string Cut(string? text, int maxLimit)
    {
        text ??= string.Empty;
        var sum = 0;
        for (var i = 0; i < text.Length; i++)
        {
            sum += Weight(text[i]);
            if (sum > maxLimit)
            {
                var end = i > 0 && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1]) ? i - 1 : i;
                return text[..end];
            }
        }

        return text;
    }

    public void RegisterChangeAction(Action<int>? action) => ChangeAction = action;

    /// <summary>Cuts an over-long text on every change of the field, without raising the change again.</summary>
    public void RegisterValueChangeListener()
    {
        if (InputField is null || _cutSubscribed)
        {
            return;
        }

        _cutSubscribed = true;
        InputField.OnValueChanged.AddListener(CutToLimit);
    }

    protected override void Awake()
    {
        if (InputField is not null)
        {
            return;
        }

        InputField = Owner.GetComponent<InputField>();
        if (InputField is null)
        {
            return;
        }

        InputField.ValidateInput = Validate;
        // The field hands whole surrogate pairs past the per-character check; this catches them.
        _guardSubscribed = true;
        InputField.OnValueChanged.AddListener(GuardLimit);
    }

    protected override void OnDestroy()
    {
        if (InputField is null)
        {
            return;
        }

        if (_cutSubscribed)
        {
            InputField.OnValueChanged.RemoveListener(CutToLimit);
        }

        if (_guardSubscribed)
        {
            InputField.OnValueChanged.RemoveListener(GuardLimit);
        }
    }

    private char Validate(string text, int index, char added)
    {
        var sum = Weight(text) + Weight(added);
        if (sum > MaxLimit)
        {
            return '\0';
        }

        ChangeAction?.Invoke(sum / 2);
        return added;
    }

    private void CutToLimit(string text)
    {
        var cut = Cut(text, MaxLimit);
        if (cut.Length != text.Length)
        {
            InputField!.SetTextWithoutNotify(cut);
        }
    }

    // Only what the user types or pastes: a text set by code is cut only once the cut is registered.
    private void GuardLimit(string text)
    {
        if (!_cutSubscribed && InputField!.IsFocused)
        {
            CutToLimit(text);
        }
    }
}
