/*
 * Holds a field's text and caret, edits them from typed text and keys, and mirrors the result into
 * a label and a placeholder. Input arrives through ITextInputReceiver while the field has the
 * engine's keyboard focus. Insert filters incoming text character by character; it and the
 * deleting keys go through Replace into SetText, which applies the limit, stores the value,
 * refreshes the labels and raises OnValueChanged. Assigning Text enters at SetText directly, so
 * neither the content type nor ValidateInput is applied to it.
 */
using System.Text;

namespace Orvio.Engine;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
}

/// <summary>
/// A text field: typed and pasted text goes through the per-character validator and the
/// character limit, which never cuts a surrogate pair in two.
/// </summary>
public sealed class InputField : Selectable, ITextInputReceiver, IPointerClickHandler
{
    private string _text = string.Empty;
    /// <summary>
    /// UTF-16 index into _text, from 0 (before the first unit) to _text.Length (after the last).
    /// </summary>
    private int _caret;
    private bool _focused;
    private Label? _textLabel;
    private Label? _placeholder;

    /// <summary>Called for each typed character with the text, the caret index and the character; returns the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? ValidateInput { get; set; }

    /// <summary>Most UTF-16 units the text may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    public bool MultiLine { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>The field lost the focus or Enter was pressed on a single line.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public Label? TextLabel
    {
        get => _textLabel;
        set
        {
            _textLabel = value;
            if (value is not null)
            {
                // Typed text must show as entered, not be parsed as markup.
                value.RichText = false;
            }

            Refresh();
        }
    }

    public Label? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    public bool IsFocused => _focused;

    public int CaretIndex => _caret;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Takes the keyboard focus (the desktop's typed text then reaches this field).</summary>
    public void ActivateInputField() => Owner.Engine.Input.SetFocus(this);

    public void DeactivateInputField()
    {
        // Another field may hold the focus by now, and clearing it unconditionally would end that
        // field's edit.
        if (ReferenceEquals(Owner.Engine.Input.Focused, this))
        {
            Owner.Engine.Input.SetFocus(null);
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable())
        {
            ActivateInputField();
        }
    }

    void ITextInputReceiver.OnTextInput(string text)
    {
        if (!IsInteractable() || string.IsNullOrEmpty(text))
        {
            return;
        }

        Insert(text);
    }

    void ITextInputReceiver.OnKey(EngineKey key)
    {
        if (!IsInteractable())
        {
            return;
        }

        switch (key)
        {
            case EngineKey.Backspace when _caret > 0:
                // Removes both halves of a surrogate pair: with a pair at indices 1 and 2 and the
                // caret at 3, from is 1 and two units go.
                var from = _caret - (_caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1);
                Replace(from, _caret - from, string.Empty, from);
                break;
            case EngineKey.Delete when _caret < _text.Length:
                var count = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
                Replace(_caret, count, string.Empty, _caret);
                break;
            case EngineKey.Left when _caret > 0:
                _caret -= _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1;
                break;
            case EngineKey.Right when _caret < _text.Length:
                _caret += _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
                break;
            case EngineKey.Home:
                _caret = 0;
                break;
            case EngineKey.End:
                _caret = _text.Length;
                break;
            case EngineKey.Enter when MultiLine:
                Insert("\n");
                break;
            case EngineKey.Enter:
                // OnEndEdit is not raised here but in OnFocusChanged, when the focus is reported
                // lost.
                DeactivateInputField();
                break;
        }

        // Caret moves change no text and so never reach Refresh; without this call they would not
        // mark the look as changed.
        Owner.MarkSubtreeLookChanged();
    }

    void ITextInputReceiver.OnFocusChanged(bool focused)
    {
        _focused = focused;
        if (focused)
        {
            _caret = _text.Length;
        }
        else
        {
            // Raised on every loss of focus, even when the text was not edited.
            OnEndEdit.Invoke(_text);
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A disabled field gives up the focus, so that keys stop coming to it.
        DeactivateInputField();
    }

    private void Insert(string typed)
    {
        // Accepted characters are gathered first and stored by one Replace, so a paste raises
        // OnValueChanged once. With limit 5, text "abc" and the caret at 1, "xyz" gives "axybc"
        // with the caret at 3: z no longer fits.
        var accepted = new StringBuilder(typed.Length);
        var working = _text;
        var caret = _caret;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (c == '\r' || (c == '\n' && !MultiLine))
            {
                continue;
            }

            // A surrogate pair is one character: accept or refuse both halves together.
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                if (!Fits(working.Length + accepted.Length, 2))
                {
                    break;
                }

                if (ContentType != InputContentType.Standard)
                {
                    i++;
                    continue;
                }

                // ValidateInput takes a single char, so a pair is added without consulting it.
                accepted.Append(c).Append(typed[i + 1]);
                i++;
                continue;
            }

            if (char.IsSurrogate(c))
            {
                continue;
            }

            // The checks see the text as it would stand with the characters accepted so far, so
            // rules such as a single '.' also hold within one paste.
            var current = working.Insert(caret, accepted.ToString());
            var checkedChar = CheckContentType(current, caret + accepted.Length, c);
            if (checkedChar != '\0' && ValidateInput is not null)
            {
                checkedChar = ValidateInput(current, caret + accepted.Length, checkedChar);
            }

            if (checkedChar == '\0')
            {
                continue;
            }

            // Text beyond the limit is cut where it stops fitting, not picked over.
            if (!Fits(working.Length + accepted.Length, 1))
            {
                break;
            }

            accepted.Append(checkedChar);
        }

        if (accepted.Length > 0)
        {
            Replace(caret, 0, accepted.ToString(), caret + accepted.Length);
        }
    }

    private bool Fits(int length, int adding) => CharacterLimit <= 0 || length + adding <= CharacterLimit;

    /// <summary>
    /// Returns c or '\0' to refuse it. Pasting "1.2.3" into an empty DecimalNumber field gives
    /// "1.23": the second point is refused and the rest carries on.
    /// </summary>
    private char CheckContentType(string text, int index, char c) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !text.Contains('-')) ? c : '\0',
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '.' && !text.Contains('.')) || (c == '-' && index == 0 && !text.Contains('-')) ? c : '\0',
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
        _ => c,
    };

    private void Replace(int start, int count, string insert, int caret)
    {
        var value = _text.Remove(start, count).Insert(start, insert);
        // Set before SetText, which keeps this caret, so OnValueChanged listeners already see the
        // new position.
        _caret = Math.Clamp(caret, 0, value.Length);
        SetText(value, notify: true, keepCaret: true);
    }

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            var cut = CharacterLimit;
            // Cutting after a high surrogate would leave half a character: at limit 3, two letters
            // and a pair are cut to the two letters.
            if (char.IsHighSurrogate(value[cut - 1]))
            {
                cut--;
            }

            value = value[..cut];
        }

        if (!keepCaret)
        {
            _caret = value.Length;
        }

        // An equal value causes no refresh and no event, though the caret may already have moved
        // to the end.
        if (!Fields.Change(ref _text, value))
        {
            return;
        }

        // The limit may have shortened the value after Replace placed the caret.
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void Refresh()
    {
        if (_textLabel is not null)
        {
            _textLabel.Text = _text;
        }

        _placeholder?.Owner.SetActive(_text.Length == 0);
        // Text and labels can be set before the field is attached, when there is no owner to mark.
        if (IsAttached)
        {
            Owner.MarkSubtreeLookChanged();
        }
    }
}
