/*
 * Checks that a save file survives its writer being killed at an arbitrary moment. A child process
 * gets the path, prints "ready" and is killed after a short random wait; this process then opens
 * the file and compares its contents. The path is reused for all the kills, so a later child
 * starts with the file an earlier kill left behind. The folder belongs to one test instance, from
 * constructor to Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Orvio.Engine;

namespace Orvio.Tests.Storage;

public sealed class SaveFileWriterTests : IDisposable
{
    private const int Kills = 30;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvio-savekill-" + Guid.NewGuid().ToString("N"));

    public SaveFileWriterTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A real process killed with SIGKILL at random moments of its saving: the file it leaves
    // always loads, and holds one round of the list whole.
    [Fact]
    public async Task KilledWhileSaving_ThirtyTimes_TheFileAlwaysLoadsWhole()
    {
        var path = Path.Combine(_folder, "orvio4you.data");
        // The fixed seed repeats the waits, 0 to 119 ms, but not the point of I/O each one hits.
        var random = new Random(20261227);
        long lastRound = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using (var child = StartChild(path))
            {
                try
                {
                    // Wall-clock waits are the point here: the kill must land at a moment of real I/O.
                    var ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                    Assert.Equal("ready", ready);
                    await Task.Delay(random.Next(0, 120));
                }
                finally
                {
                    // In the finally, so a child that never reports ready is killed too; waiting
                    // for its exit means no writer is left when the file is opened.
                    child.Kill(entireProcessTree: true);
                    await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
                }
            }

            var file = new SaveFile(path);
            Assert.True(file.Open().Succeeded, $"kill {kill}: the file does not load: {file.Open()}");
            var round = long.Parse(file.Load("round")!, CultureInfo.InvariantCulture);
            Assert.True(file.TryLoadUtf8("TodayFocusManager", out var list).Succeeded);
            using var document = JsonDocument.Parse(list!.Value);
            // A list mixing rounds 6 and 7 would give two distinct values and fail Assert.Single.
            var rounds = document.RootElement.EnumerateArray().Select(e => e.GetProperty("round").GetInt64()).Distinct().ToList();
            var listRound = Assert.Single(rounds);
            // The counter may trail the list by one: with the list at 7, 6 and 7 pass, 5 and 8
            // fail.
            Assert.InRange(round, listRound - 1, listRound);
            Assert.Equal(4000, document.RootElement.GetArrayLength());
            lastRound = Math.Max(lastRound, listRound);
        }

        // Without this, kills that all landed in round 1 would pass without ever interrupting an
        // overwrite.
        Assert.True(lastRound > 1, "no kill landed after the first round");
    }

    private static Process StartChild(string path)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Orvio.SaveWriterChild.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(path);
        return Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
    }
}
