using System.Runtime.InteropServices;

namespace Orvio.Desktop;

/// <summary>
/// The few SDL calls MonoGame does not wrap: the clipboard and a watch on window events. The
/// library is the SDL that MonoGame ships; its Linux file name must be given in full.
/// </summary>
internal static class SdlNative
{
    public const uint WindowEventType = 0x200;
    public const uint UserEventType = 0x8000;
    public const uint MouseMotionType = 0x400;
    public const uint MouseButtonDownType = 0x401;
    public const uint MouseButtonUpType = 0x402;
    public const uint MouseWheelType = 0x403;
    public const byte LeftButton = 1;
    public const byte WindowShown = 1;
    public const byte WindowHidden = 2;
    public const byte WindowExposed = 3;
    public const byte WindowSizeChanged = 6;
    public const byte WindowMinimized = 7;
    public const byte WindowMaximized = 8;
    public const byte WindowRestored = 9;
    public const uint WheelFlipped = 1;

    private const string Library = "libSDL2-2.0.so.0";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Library, EntryPoint = "SDL_SetHint", CallingConvention = CallingConvention.Cdecl)]
    public static extern int SetHint(IntPtr name, IntPtr value);

    /// <summary>Waits until an event is queued (left in the queue when <paramref name="sdlEvent"/> is zero) or the time is up.</summary>
    [DllImport(Library, EntryPoint = "SDL_WaitEventTimeout", CallingConvention = CallingConvention.Cdecl)]
    public static extern int WaitEventTimeout(IntPtr sdlEvent, int timeoutMs);

    /// <summary>Queues an event; safe from any thread, and wakes a waiting main thread.</summary>
    [DllImport(Library, EntryPoint = "SDL_SetWindowMinimumSize", CallingConvention = CallingConvention.Cdecl)]
    public static extern void SetWindowMinimumSize(IntPtr window, int minWidth, int minHeight);

    [DllImport(Library, EntryPoint = "SDL_PushEvent", CallingConvention = CallingConvention.Cdecl)]
    public static extern int PushEvent(IntPtr sdlEvent);

    [DllImport(Library, EntryPoint = "SDL_SetClipboardText", CallingConvention = CallingConvention.Cdecl)]
    public static extern int SetClipboardText(IntPtr utf8Text);

    [DllImport(Library, EntryPoint = "SDL_GetClipboardText", CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr GetClipboardText();

    [DllImport(Library, EntryPoint = "SDL_free", CallingConvention = CallingConvention.Cdecl)]
    public static extern void Free(IntPtr memory);

    [DllImport(Library, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Library, EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void DelEventWatch(EventFilter filter, IntPtr userData);

    /// <summary>Sets an SDL hint before SDL starts (the process environment is not SDL's to read from .NET).</summary>
    public static void SetHint(string name, string value)
    {
        var nativeName = Marshal.StringToCoTaskMemUTF8(name);
        var nativeValue = Marshal.StringToCoTaskMemUTF8(value);
        try
        {
            SetHint(nativeName, nativeValue);
        }
        finally
        {
            Marshal.FreeCoTaskMem(nativeName);
            Marshal.FreeCoTaskMem(nativeValue);
        }
    }
}
