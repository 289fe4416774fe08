namespace Orvio.Engine;

/// <summary>The keys the program reacts to; Back is the phone's back key (Escape on a desktop).</summary>
public enum EngineKey
{
    Back,
    Backspace,
    Delete,
    Enter,
    Left,
    Right,
    Home,
    End,
    Up,
    Down,
    Tab,
}
