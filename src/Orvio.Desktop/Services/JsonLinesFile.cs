using System.Text.Json;

namespace Orvio.Desktop.Services;

/// <summary>
/// A report file of one JSON object per line, appended to. Reports come from any thread (the crash
/// reporter hears every log message), so writes are locked. A failing write is told once on the
/// console and never thrown: reporting must not break the program, nor log into itself.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private bool _failureTold;

    public JsonLinesFile(string path, TimeProvider clock)
    {
        Path = path;
        _clock = clock;
    }

    public string Path { get; }

    /// <summary>Appends {"time": now, "kind": kind, ...fields}.</summary>
    public void Append(string kind, Action<Utf8JsonWriter>? fields = null)
    {
        byte[] line;
        using (var buffer = new MemoryStream())
        {
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("time", _clock.GetUtcNow());
                writer.WriteString("kind", kind);
                fields?.Invoke(writer);
                writer.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            line = buffer.ToArray();
        }

        lock (_gate)
        {
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
                if (OperatingSystem.IsWindows())
                {
                    Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                }
                else
                {
                    // Reports name the user: for the user alone, like the rest of the data folder.
                    Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!, DataFolder.FolderMode);
                    options.UnixCreateMode = DataFolder.FileMode;
                }

                using var file = new FileStream(Path, options);
                file.Write(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failureTold)
                {
                    _failureTold = true;
                    Console.Error.WriteLine($"Orvio.Desktop: cannot write {Path}: {e.Message}");
                }
            }
        }
    }

    public static void WriteMap(Utf8JsonWriter writer, string name, IReadOnlyDictionary<string, string>? map)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject(name);
        if (map is not null)
        {
            foreach (var (key, value) in map)
            {
                writer.WriteString(key, value);
            }
        }

        writer.WriteEndObject();
    }
}
