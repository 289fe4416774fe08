using System.Numerics;
using System.Text;
using Microsoft.Xna.Framework.Input;
using Orvio.Desktop.Rendering;

namespace Orvio.Desktop.Input;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input: the left button is the finger
/// (window pixels mapped onto the letterboxed canvas), the wheel scrolls, Escape is the back key,
/// typed and input-method text goes to the focused field, Ctrl+V pastes and Ctrl+C copies.
/// </summary>
public sealed class InputTranslator
{
    // Pasting a whole document into a one-line field helps nobody.
    private const int MaxPasteLength = 10_000;
    private const float WheelStep = 120f;

    private readonly EngineInput _input;
    private readonly IClipboard _clipboard;
    private readonly StringBuilder _typed = new();
    private bool _started;
    private bool _pressed;
    private int _wheel;
    private Vector2 _position = new(float.NaN, float.NaN);

    public InputTranslator(EngineInput input, IClipboard clipboard)
    {
        _input = input;
        _clipboard = clipboard;
    }

    /// <summary>
    /// Feeds one frame's mouse state. A press only starts while the window is active: the
    /// platform reports the button globally, and a click into another window is not ours.
    /// </summary>
    public void Update(MouseState mouse, CanvasViewport viewport, bool windowActive)
    {
        var position = viewport.ToCanvas(new Vector2(mouse.X, mouse.Y));
        var down = mouse.LeftButton == ButtonState.Pressed;
        if (!_started)
        {
            // The wheel counts from the program's start, and a button already held belongs to nobody.
            _started = true;
            _wheel = mouse.ScrollWheelValue;
            _position = position;
            return;
        }

        var inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < viewport.TargetWidth && mouse.Y < viewport.TargetHeight;
        if (position != _position && (inside || _pressed))
        {
            _input.PointerMove(position);
        }

        _position = position;
        if (down && !_pressed && windowActive && inside)
        {
            _pressed = true;
            _input.PointerDown(position);
        }
        else if (!down && _pressed)
        {
            _pressed = false;
            _input.PointerUp(position);
        }

        var wheel = mouse.ScrollWheelValue;
        if (wheel != _wheel)
        {
            if (inside && windowActive)
            {
                _input.Wheel(position, (wheel - _wheel) / WheelStep);
            }

            _wheel = wheel;
        }
    }

    /// <summary>A key went down (key repeat included).</summary>
    public void KeyDown(Keys key, bool control)
    {
        if (control)
        {
            switch (key)
            {
                case Keys.V:
                    Paste();
                    return;
                case Keys.C:
                    Copy();
                    return;
            }
        }

        var mapped = Map(key);
        if (mapped is { } engineKey)
        {
            FlushText();
            _input.Key(engineKey);
        }
    }

    /// <summary>A typed character (from the keyboard or an input method); control characters are the keys' business.</summary>
    public void TextInput(char character)
    {
        if (!char.IsControl(character))
        {
            _typed.Append(character);
        }
    }

    /// <summary>Hands the text typed since the last call to the engine in one piece.</summary>
    public void FlushText()
    {
        if (_typed.Length == 0)
        {
            return;
        }

        _input.TypeText(_typed.ToString());
        _typed.Clear();
    }

    public static EngineKey? Map(Keys key) => key switch
    {
        Keys.Escape => EngineKey.Back,
        Keys.Back => EngineKey.Backspace,
        Keys.Delete => EngineKey.Delete,
        Keys.Enter => EngineKey.Enter,
        Keys.Left => EngineKey.Left,
        Keys.Right => EngineKey.Right,
        Keys.Up => EngineKey.Up,
        Keys.Down => EngineKey.Down,
        Keys.Home => EngineKey.Home,
        Keys.End => EngineKey.End,
        Keys.Tab => EngineKey.Tab,
        _ => null,
    };

    private void Paste()
    {
        var text = _clipboard.GetText();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var clean = new StringBuilder(Math.Min(text.Length, MaxPasteLength));
        foreach (var c in text)
        {
            if (clean.Length >= MaxPasteLength)
            {
                break;
            }

            // Line breaks stay for fields that take them; other control characters are dropped.
            if (c == '\n' || !char.IsControl(c))
            {
                clean.Append(c);
            }
        }

        if (clean.Length > 0 && char.IsHighSurrogate(clean[^1]))
        {
            clean.Length--;
        }

        FlushText();
        _input.TypeText(clean.ToString());
    }

    private void Copy()
    {
        if (_input.Focused is InputField field && field.Text.Length > 0)
        {
            _clipboard.SetText(field.Text);
        }
    }
}
