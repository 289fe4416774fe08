/*
 * Moves text between managed strings and SDL's UTF-8 buffers; when the SDL library or an entry
 * point is missing, a read gives an empty string and a write is dropped, with one warning per
 * instance.
 */
using System.Runtime.InteropServices;

namespace Orvio.Desktop.Services;

/// <summary>The system clipboard through the SDL that MonoGame ships. Main thread only.</summary>
public sealed class SdlClipboard : IClipboard
{
    private readonly EngineLog _log;
    private bool _failureLogged;

    public SdlClipboard(EngineLog log)
    {
        _log = log;
    }

    public string GetText()
    {
        try
        {
            var text = SdlNative.GetClipboardText();
            if (text == IntPtr.Zero)
            {
                return string.Empty;
            }

            // The buffer came from SDL, so it goes back through SdlNative.Free, even when decoding
            // throws.
            try
            {
                return Marshal.PtrToStringUTF8(text) ?? string.Empty;
            }
            finally
            {
                SdlNative.Free(text);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            LogFailure(e);
            return string.Empty;
        }
    }

    public void SetText(string text)
    {
        // Null is sent as an empty string; the finally block frees this unmanaged copy whether or
        // not the call throws.
        var utf8 = Marshal.StringToCoTaskMemUTF8(text ?? string.Empty);
        try
        {
            SdlNative.SetClipboardText(utf8);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            LogFailure(e);
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    private void LogFailure(Exception e)
    {
        // Reads and writes share the flag: after a failed copy, a failed paste logs nothing.
        if (!_failureLogged)
        {
            _failureLogged = true;
            _log.Warning("The clipboard is not available: " + e.Message);
        }
    }
}
