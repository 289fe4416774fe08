using System.Runtime.InteropServices;

namespace Orvio.Desktop;

/// <summary>
/// Gives the C library's freed heap memory back to the system once a minute. The runtime's
/// compiler keeps recompiling warm methods for many minutes after start (each compile borrows
/// and frees a few MB on whichever worker thread runs it), and glibc keeps what each thread's
/// arena freed: the window's resident size crept up by about 2 MB a minute although nothing
/// leaked. Off the main thread; does nothing where the C library has no trim (not glibc).
/// </summary>
public sealed class NativeHeapTrim : IDisposable
{
    public static readonly TimeSpan Period = TimeSpan.FromMinutes(1);

    private readonly Timer? _timer;
    private int _unavailable;

    private NativeHeapTrim(TimeSpan period) =>
        _timer = OperatingSystem.IsLinux() ? new Timer(_ => Trim(), null, period, period) : null;

    /// <summary>Starts trimming every <paramref name="period"/> (<see cref="Period"/> if none).</summary>
    public static NativeHeapTrim Start(TimeSpan? period = null) => new(period ?? Period);

    /// <summary>One trim now; false where there is none to call.</summary>
    public bool Trim()
    {
        if (Volatile.Read(ref _unavailable) != 0)
        {
            return false;
        }

        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Volatile.Write(ref _unavailable, 1);
            return false;
        }
    }

    public void Dispose() => _timer?.Dispose();

    [DllImport("libc", EntryPoint = "malloc_trim", CallingConvention = CallingConvention.Cdecl)]
    private static extern int malloc_trim(nuint pad);
}
