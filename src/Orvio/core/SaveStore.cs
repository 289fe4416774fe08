using System.Diagnostics;

namespace Orvio.Core;

/// <summary>
/// The one save file of the run ("orvio4you.data" in the data folder), shared by every store
/// and the credentials; the stores' snapshots that are taken over several frames; and the
/// reporting of load and save faults.
/// </summary>
/// <remarks>
/// A store's save turns its value into UTF-8 JSON on the main thread, at most
/// <see cref="SnapshotBudgetMs"/> of it a frame (a large list goes on in the next frames), and
/// hands the bytes to the file, whose writer writes and renames the file on its own thread.
/// </remarks>
public sealed class SaveStore : Singleton<SaveStore>
{
    internal const string DiskMessage = "手机硬盘空间不足或权限不够，请您确认后重启应用";
    internal const string PermissionMessage = "应用硬盘权限不足，请您授权后重启应用";
    internal const string DamagedDataMessage = "用户数据损坏，您可尝试卸载后重新安装应用";
    internal const string UnknownSaveMessage = "未知错误，岚客数据存档失败";

    /// <summary>Suffix of the key under which an unreadable store value is kept.</summary>
    public const string DamagedSuffix = ".damaged";

    /// <summary>Main-thread time a frame may spend on store snapshots.</summary>
    internal const double SnapshotBudgetMs = 1.0;

    /// <summary>The save file and everything the program keeps beside it: for the user alone.</summary>
    internal const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // A failed background write is tried again this long after the last try.
    private const double RetrySeconds = 1;

    // Under this key the faults of whole-file writes are kept, beside the stores' own.
    private const string FileFaultKey = "(save file)";

    // Store key -> the fault its last save ran into; cleared by its next successful save.
    private readonly Dictionary<string, SaveFileError> _faults = new(StringComparer.Ordinal);
    private readonly List<StoreSaveCore.Snapshot> _snapshots = new();
    private SaveFile? _file;
    private long _seenWrites;
    private double _lastRetry = double.NegativeInfinity;
    private long _budgetFrame = -1;
    private long _budgetEnd;

    /// <summary>The save file; it is read on first use and held in memory afterwards.</summary>
    public SaveFile File => _file ??= new SaveFile(Path.Combine(Engine.DataPath, Settings.UserDataFile))
    {
        WriteInBackground = Engine.SaveInBackground,
        CreateMode = PrivateFileMode,
    };

    /// <summary>Where this run's start set a damaged save file aside; null when it did not.</summary>
    internal string? SetAsideFilePath { get; set; }

    /// <summary>Snapshots under way (taken over several frames).</summary>
    internal int SnapshotsUnderWay => _snapshots.Count;

    /// <summary>
    /// Reads a store's value as UTF-8 JSON; null when the key is missing or the value is null. A
    /// save file that cannot be read at all throws: a store that started empty then would
    /// overwrite the user's data as soon as the file could be read again.
    /// </summary>
    internal ReadOnlyMemory<byte>? LoadUtf8(string key)
    {
        var result = File.TryLoadUtf8(key, out var utf8);
        if (!result.Succeeded && result.Error != SaveFileError.NotFound)
        {
            throw new IOException($"{key} could not be read from the save file: {result}", result.Exception);
        }

        return utf8;
    }

    /// <summary>
    /// A stored text that does not fit its store: kept under "key.damaged" for a later look and
    /// logged; the store then starts empty and the start goes on.
    /// </summary>
    internal void KeepDamaged(string key, string text, Exception exception)
    {
        var damagedKey = key + DamagedSuffix;
        var kept = File.Save(damagedKey, text);
        Engine.Log.Error(kept.Succeeded
            ? $"{key} held a value that does not fit it ({exception.GetType().Name}: {exception.Message}); it starts empty, the value is kept under {damagedKey}."
            : $"{key} held a value that does not fit it ({exception.GetType().Name}: {exception.Message}); it starts empty, keeping the value failed: {kept}");
    }

    /// <summary>
    /// Hands a store's JSON to the file. False when the file refused it (or, writing inside the
    /// call, the write failed): the failure is logged and its message shown once per fault.
    /// </summary>
    internal bool SaveJson(string key, byte[] utf8Json)
    {
        var handed = Report(key, File.SaveJson(key, utf8Json));
        CheckWrites();
        return handed;
    }

    /// <summary>As <see cref="SaveJson(string, byte[])"/>, for an array rented from the shared pool, which the file takes over.</summary>
    internal bool SaveJson(string key, byte[] rented, int length)
    {
        var handed = Report(key, File.SaveRentedJson(key, rented, length));
        CheckWrites();
        return handed;
    }

    /// <summary>A value that could not even be turned into JSON: reported like a failed write.</summary>
    internal bool ReportEncodeFailure(string key, Exception exception) => Report(key, SaveFileResult.FromException(exception));

    internal void DeleteKey(string key)
    {
        var result = File.DeleteKey(key);
        if (!result.Succeeded)
        {
            Engine.Log.Error($"{key} could not be removed from the save file: {result}");
        }
    }

    /// <summary>The message the user sees for a failed store write.</summary>
    internal static string SaveMessageFor(SaveFileError error) => error switch
    {
        SaveFileError.IoError => DiskMessage,
        SaveFileError.AccessDenied => PermissionMessage,
        SaveFileError.Corrupt or SaveFileError.InvalidArgument => DamagedDataMessage,
        _ => UnknownSaveMessage,
    };

    internal static bool IsBlankOrNull(ReadOnlySpan<byte> utf8)
    {
        var trimmed = utf8.Trim(" \t\r\n"u8);
        return trimmed.IsEmpty || trimmed.SequenceEqual("null"u8);
    }

    /// <summary>Every snapshot finished now and the writer waited for: the program ends, or a test reads the disk.</summary>
    internal SaveFileResult FinishAll()
    {
        while (_snapshots.Count > 0)
        {
            var snapshot = _snapshots[0];
            _snapshots.RemoveAt(0);
            snapshot.Finish();
        }

        var result = _file?.Flush() ?? SaveFileResult.Success;
        CheckWrites();
        return result;
    }

    internal void Add(StoreSaveCore.Snapshot snapshot) => _snapshots.Add(snapshot);

    internal void Remove(StoreSaveCore.Snapshot snapshot) => _snapshots.Remove(snapshot);

    /// <summary>The end of this frame's snapshot time, as a <see cref="Stopwatch"/> timestamp.</summary>
    internal long FrameDeadline()
    {
        if (_budgetFrame != Engine.FrameCount)
        {
            _budgetFrame = Engine.FrameCount;
            _budgetEnd = Stopwatch.GetTimestamp() + (long)(SnapshotBudgetMs * Stopwatch.Frequency / 1000);
        }

        return _budgetEnd;
    }

    protected override void Update()
    {
        for (var i = 0; i < _snapshots.Count;)
        {
            var snapshot = _snapshots[i];
            if (snapshot.Step(FrameDeadline()))
            {
                _snapshots.Remove(snapshot);
            }
            else
            {
                // Out of time for this frame.
                break;
            }
        }

        CheckWrites();
        if (_file is { WriteInBackground: true } file && file.LastWriteResult is { Succeeded: false }
            && Engine.RealTimeSinceStartup - _lastRetry >= RetrySeconds)
        {
            _lastRetry = Engine.RealTimeSinceStartup;
            file.RetryWrite();
        }
    }

    protected override void OnDestroy()
    {
        // Saving at the end waits for the writer, so the program ends with everything on disk.
        FinishAll();
        base.OnDestroy();
    }

    // The outcome of background writes: each failure logged, its message shown once per fault.
    private void CheckWrites()
    {
        if (_file is not { WriteInBackground: true } file || file.WriteCount == _seenWrites)
        {
            return;
        }

        _seenWrites = file.WriteCount;
        Report(FileFaultKey, file.LastWriteResult);
    }

    private bool Report(string key, SaveFileResult result)
    {
        if (result.Succeeded)
        {
            _faults.Remove(key);
            return true;
        }

        Engine.Log.Error($"{key} could not be saved: {result}");
        if (_faults.TryGetValue(key, out var known) && known == result.Error)
        {
            return false;
        }

        // One fault of the disk fails every store at once: the message goes out once, not per store.
        var alreadyShown = _faults.ContainsValue(result.Error);
        _faults[key] = result.Error;
        if (!alreadyShown)
        {
            AppShell.Instance.Shell.QueueMessage(SaveMessageFor(result.Error));
        }

        return false;
    }
}
