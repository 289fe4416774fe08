using System.Text;
using BenchmarkDotNet.Attributes;
using Orvio.Engine;

namespace Orvio.Benchmarks;

/// <summary>
/// Writing the save file after one store changed: a 1 MB file of 25 keys, one key holding
/// most of it as JSON, rewritten atomically (temporary file, flush to disk, rename). Inside
/// the call (the whole write) or with the background writer (what the main thread pays: the
/// hand-over of the snapshot; the writer writes beside it).
/// </summary>
[MemoryDiagnoser]
public class SaveFileBenchmarks
{
    private const string Password = "benchmark-password-0123456789abc";
    private const int TargetFileBytes = 1024 * 1024;
    private const int SmallKeyCount = 24;

    private string _folder = string.Empty;
    private SaveFile _file = null!;
    private string[] _smallValues = [];
    private byte[][] _largeValues = [];
    private int _round;

    [Params(false, true)]
    public bool Background { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "orvio-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _file = new SaveFile(Path.Combine(_folder, "orvio4you.data"));

        for (var i = 0; i < SmallKeyCount; i++)
        {
            Check(_file.Save($"Store{i:00}Manager", Record(i, 1024)));
        }

        var largeBytes = TargetFileBytes - (int)new FileInfo(_file.FilePath).Length;
        _largeValues = [Encoding.UTF8.GetBytes(Record(99, largeBytes)), Encoding.UTF8.GetBytes(Record(98, largeBytes))];
        _smallValues = [Record(7, 1024), Record(8, 1024)];
        Check(_file.SaveJson("TodayFocusManager", _largeValues[0]));
        Check(_file.SaveEncrypted("table_key", "token-value", Password));
        Console.WriteLine($"// save file: {new FileInfo(_file.FilePath).Length} bytes");
        _file.WriteInBackground = Background;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _file.Flush();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "one small key changed")]
    public SaveFileResult ChangeSmallKey() => _file.Save("Store05Manager", _smallValues[_round++ & 1]);

    [Benchmark(Description = "the large key changed")]
    public SaveFileResult ChangeLargeKey() => _file.SaveJson("TodayFocusManager", _largeValues[_round++ & 1]);

    [Benchmark(Description = "credential saved encrypted")]
    public SaveFileResult SaveCredential() => _file.SaveEncrypted("table_key", "token-value-" + (_round++ & 1), Password);

    // A JSON list as a store writes it, with Chinese text and quotes, of about the given size in the file.
    private static string Record(int seed, int fileBytes)
    {
        var text = new StringBuilder("[");
        var bytes = 0;
        for (var i = 0; bytes < fileBytes; i++)
        {
            var item = $"{{\"id\":\"{seed}-{i}\",\"name\":\"专注读书 {i}\",\"startTime\":\"2025-01-02T08:{i % 60:00}:00\",\"minutes\":{25 + (i % 30)}}},";
            text.Append(item);
            bytes += Encoding.UTF8.GetByteCount(item);
        }

        text[^1] = ']';
        return text.ToString();
    }

    private static void Check(SaveFileResult result)
    {
        if (!result.Succeeded)
        {
            throw new InvalidOperationException($"Benchmark setup could not write the save file: {result}");
        }
    }
}
