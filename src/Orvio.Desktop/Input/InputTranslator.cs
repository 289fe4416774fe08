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

    private readonly EngineInput _input;
    private readonly IClipboard _clipboard;
    private readonly StringBuilder _typed = new();
    private bool _pressed;
    private Vector2 _position = new(float.NaN, float.NaN);

    public InputTranslator(EngineInput input, IClipboard clipboard)
    {
        _input = input;
        _clipboard = clipboard;
    }

    /// <summary>The pointer moved to <paramref name="windowPoint"/> (window pixels).</summary>
    public void MouseMove(Vector2 windowPoint, CanvasViewport viewport)
    {
        var position = viewport.ToCanvas(windowPoint);
        if (position != _position && (Inside(windowPoint, viewport) || _pressed))
        {
            _input.PointerMove(position);
        }

        _position = position;
    }

    /// <summary>
    /// The left button went down or up. Every press and release is its own event, in order, so a
    /// click shorter than a frame is a tap too. A press only starts inside the canvas's window
    /// while it is active; a release without our press belongs to nobody.
    /// </summary>
    public void MouseButton(bool down, Vector2 windowPoint, CanvasViewport viewport, bool windowActive)
    {
        MouseMove(windowPoint, viewport);
        var position = viewport.ToCanvas(windowPoint);
        if (down && !_pressed && windowActive && Inside(windowPoint, viewport))
        {
            _pressed = true;
            _input.PointerDown(position);
        }
        else if (!down && _pressed)
        {
            _pressed = false;
            _input.PointerUp(position);
        }
    }

    /// <summary>The wheel turned by <paramref name="notches"/> (positive: away from the user) over <paramref name="windowPoint"/>.</summary>
    public void MouseWheel(float notches, Vector2 windowPoint, CanvasViewport viewport, bool windowActive)
    {
        if (notches != 0f && windowActive && Inside(windowPoint, viewport))
        {
            _input.Wheel(viewport.ToCanvas(windowPoint), notches);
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

    private static bool Inside(Vector2 windowPoint, CanvasViewport viewport) =>
        windowPoint.X >= 0 && windowPoint.Y >= 0 && windowPoint.X < viewport.TargetWidth && windowPoint.Y < viewport.TargetHeight;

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
