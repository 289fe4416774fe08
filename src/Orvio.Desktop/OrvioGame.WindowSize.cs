using Orvio.Desktop.Rendering;

namespace Orvio.Desktop;

/// <summary>The window cannot be made smaller than the size at which every page still reads; the bars at the sides stay as they are.</summary>
public sealed partial class OrvioGame
{
    private readonly (int Width, int Height) _minimumWindowSize;
    private bool _growingWindow;

    private void KeepMinimumWindowSize()
    {
        if (Window.Handle == IntPtr.Zero)
        {
            return;
        }

        // The hint lets a window manager stop the drag; without one (or when it ignores the
        // hint) a smaller window is grown back as soon as its new size arrives.
        SdlNative.SetWindowMinimumSize(Window.Handle, _minimumWindowSize.Width, _minimumWindowSize.Height);
        Window.ClientSizeChanged += (_, _) => GrowToMinimum();
    }

    private void GrowToMinimum()
    {
        var bounds = Window.ClientBounds;
        var (minWidth, minHeight) = _minimumWindowSize;
        if (_growingWindow || (bounds.Width >= minWidth && bounds.Height >= minHeight))
        {
            return;
        }

        _growingWindow = true;
        try
        {
            _graphics.PreferredBackBufferWidth = Math.Max(bounds.Width, minWidth);
            _graphics.PreferredBackBufferHeight = Math.Max(bounds.Height, minHeight);
            _graphics.ApplyChanges();
        }
        finally
        {
            _growingWindow = false;
        }
    }
}
