using Orvio.Desktop.Rendering;

namespace Orvio.Desktop;

/// <summary>The window cannot be made smaller than the size at which every page still reads; the bars at the sides stay as they are.</summary>
public sealed partial class OrvioGame
{
    private readonly (int Width, int Height) _minimumWindowSize;

    private void KeepMinimumWindowSize()
    {
        if (Window.Handle != IntPtr.Zero)
        {
            SdlNative.SetWindowMinimumSize(Window.Handle, _minimumWindowSize.Width, _minimumWindowSize.Height);
        }
    }
}
