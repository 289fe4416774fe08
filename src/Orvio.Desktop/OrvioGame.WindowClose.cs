using Microsoft.Xna.Framework;

namespace Orvio.Desktop;

/// <summary>
/// Closing the window: the application may ask first (a running focus), and then quits by itself
/// through <see cref="ExitNow"/>. Quits the program asks for, signals and the screenshot's end
/// never ask.
/// </summary>
public sealed partial class OrvioGame
{
    private bool _exitConfirmed;

    /// <summary>Closes the window without asking the application (the stores still save on the way out).</summary>
    public void ExitNow()
    {
        _exitConfirmed = true;
        Exit();
    }

    // True when the application keeps the window open for now.
    private bool HoldWindowClose(ExitingEventArgs args)
    {
        if (_exitConfirmed || _engine is null || _engine.RequestWindowClose())
        {
            return false;
        }

        args.Cancel = true;
        _repaint = true;
        return true;
    }
}
