using System.Runtime.InteropServices;

namespace Orvio.Desktop.Tests;

/// <summary>The C library's freed heap memory goes back to the system on a trim.</summary>
public sealed class NativeHeapTrimTests
{
    [Fact]
    public void Trim_FreedBlocksBelowOneStillInUse_LeaveTheResidentSize()
    {
        using var trim = NativeHeapTrim.Start(TimeSpan.FromHours(1));

        // 64 MB of small blocks, all freed but the last: what lies below the block in use cannot be
        // given back by free() itself, only by a trim.
        var blocks = new IntPtr[16_384];
        for (var i = 0; i < blocks.Length; i++)
        {
            blocks[i] = Marshal.AllocHGlobal(4000);
            Marshal.WriteByte(blocks[i], 0, 1);
            Marshal.WriteByte(blocks[i], 3999, 1);
        }

        for (var i = 0; i < blocks.Length - 1; i++)
        {
            Marshal.FreeHGlobal(blocks[i]);
        }

        var before = ResidentBytes();
        Assert.True(trim.Trim());
        var after = ResidentBytes();
        Marshal.FreeHGlobal(blocks[^1]);

        Assert.True(before - after > 32L << 20, $"resident {before >> 20} MB before the trim, {after >> 20} MB after");
    }

    private static long ResidentBytes() =>
        long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) * Environment.SystemPageSize;
}
