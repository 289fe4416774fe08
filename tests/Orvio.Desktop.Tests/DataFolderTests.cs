using System.Runtime.Versioning;
using Orvio.Desktop;

namespace Orvio.Desktop.Tests;

[UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private const UnixFileMode Open = (UnixFileMode)0b111_101_101; // 0755
    private const UnixFileMode Readable = (UnixFileMode)0b110_100_100; // 0644

    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvio-datafolder-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Prepare_FolderOfAnEarlierVersion_EverythingInItBecomesTheUsersAlone()
    {
        var data = Path.Combine(_root, "orvio");
        var logs = Path.Combine(data, "orvioLogs");
        Directory.CreateDirectory(logs);
        File.WriteAllText(Path.Combine(data, "orvio4you.data"), "{}");
        File.WriteAllText(Path.Combine(logs, "orvio-2026-12-27.txt"), "line");
        File.WriteAllText(Path.Combine(data, "kept-read-only"), "x");
        var outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "not ours");
        File.CreateSymbolicLink(Path.Combine(data, "link"), outside);
        foreach (var folder in new[] { data, logs })
        {
            File.SetUnixFileMode(folder, Open);
        }

        foreach (var file in new[] { Path.Combine(data, "orvio4you.data"), Path.Combine(logs, "orvio-2026-12-27.txt"), outside })
        {
            File.SetUnixFileMode(file, Readable);
        }

        File.SetUnixFileMode(Path.Combine(data, "kept-read-only"), UnixFileMode.UserRead | UnixFileMode.GroupRead);

        DataFolder.Prepare(data);

        Assert.Equal(DataFolder.FolderMode, File.GetUnixFileMode(data));
        Assert.Equal(DataFolder.FolderMode, File.GetUnixFileMode(logs));
        Assert.Equal(DataFolder.FileMode, File.GetUnixFileMode(Path.Combine(data, "orvio4you.data")));
        Assert.Equal(DataFolder.FileMode, File.GetUnixFileMode(Path.Combine(logs, "orvio-2026-12-27.txt")));
        Assert.Equal(UnixFileMode.UserRead, File.GetUnixFileMode(Path.Combine(data, "kept-read-only")));
        Assert.Equal(Readable, File.GetUnixFileMode(outside));
    }

    [Fact]
    public void Prepare_NoFolderYet_CreatesItForTheUserAlone()
    {
        var data = Path.Combine(_root, "new", "orvio");

        DataFolder.Prepare(data);

        Assert.Equal(DataFolder.FolderMode, File.GetUnixFileMode(data));
    }
}
