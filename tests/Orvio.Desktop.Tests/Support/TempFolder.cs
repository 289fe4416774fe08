namespace Orvio.Desktop.Tests.Support;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards. Kept short: sockets live in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ovd-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file a failing program still holds must not hide the test's own failure.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
