using System.Globalization;
using System.Text;

namespace Orvio.Core;

/// <summary>
/// The file log: every engine log message, one JSON line each, in a file per day of the phone's
/// clock ("orvioLogs/orvio-yyyy-MM-dd.txt" in the data folder), kept 3 days. Lines wait in a
/// queue that the 1-second tick writes out; assertions are written at once.
/// </summary>
/// <remarks>
/// The engine log may be written from any thread, so the queue and the file are each locked.
/// Nothing here writes to the engine log while writing the file: a failing disk would feed the
/// log it cannot write.
/// </remarks>
public sealed class GlobalExceptionHandler : Singleton<GlobalExceptionHandler>
{
    public const string FolderName = "orvioLogs";
    public const string FilePrefix = "orvio-";
    public const double KeepDays = 3.0;

    /// <summary>Lines held while the file cannot be written; the oldest give way beyond this.</summary>
    internal const int MaxQueued = 10_000;

    private const string DateFormat = "yyyy-MM-dd";
    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _queueGate = new();
    private readonly object _fileGate = new();
    private Queue<string> _queue = new();
    private StreamWriter? _writer;
    private string? _currentLogFilePath;
    private EngineLog? _log;
    private bool _started;
    private bool _closed;

    /// <summary>Lines waiting for the next flush.</summary>
    public int QueuedCount
    {
        get
        {
            lock (_queueGate)
            {
                return _queue.Count;
            }
        }
    }

    /// <summary>
    /// Starts the log, once per run: writes the run's "Start" entry, listens to the engine log,
    /// deletes old files and registers the flush with the tick for the whole run.
    /// </summary>
    public void DataInit()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        LogToFileImmediately(new LogData(PhoneNow(), "Start", "Version of the runtime: " + Engine.Services.DeviceInfo.AppVersion).ToString());
        _log = Engine.Log;
        _log.MessageReceived += OnReceiveLogMsg;
        QueueEarlyMessages(_log);
        CleanLog();
        RepeatingTaskManager.Instance.RegisterAction(ConsumeBatch, keepOnClear: true);
    }

    /// <summary>What the engine logged before the file log was attached (the save-file check among it), with the times it happened.</summary>
    private void QueueEarlyMessages(EngineLog log)
    {
        var (messages, dropped) = log.TakeEarlyMessages();
        var zone = Engine.PhoneClock.LocalTimeZone;
        if (dropped > 0)
        {
            Enqueue(new LogData(PhoneNow(), LogType.Warning.ToString(), $"{dropped} log lines from before the file log was attached were dropped.", string.Empty).ToString());
        }

        foreach (var early in messages)
        {
            var time = TimeZoneInfo.ConvertTimeFromUtc(early.Time.UtcDateTime, zone);
            Enqueue(new LogData(time, early.Type.ToString(), early.Message, early.Type == LogType.Log ? null : early.StackTrace).ToString());
        }
    }

    /// <summary>One engine log message; any thread.</summary>
    public void OnReceiveLogMsg(string condition, string stackTrace, LogType type)
    {
        var entry = new LogData(PhoneNow(), type.ToString(), condition, type == LogType.Log ? null : stackTrace).ToString();
        if (type == LogType.Assert)
        {
            LogToFileImmediately(entry);
        }
        else
        {
            Enqueue(entry);
        }
    }

    /// <summary>Writes one line and flushes the file; a line that cannot be written waits for the next flush.</summary>
    public void LogToFileImmediately(string text)
    {
        lock (_fileGate)
        {
            if (!_closed && TryWrite([text]))
            {
                return;
            }
        }

        Enqueue(text);
    }

    /// <summary>The tick's action: writes the queued lines; with none queued the file is not touched.</summary>
    public void ConsumeBatch()
    {
        List<string> batch;
        lock (_queueGate)
        {
            if (_queue.Count == 0)
            {
                return;
            }

            batch = [.. _queue];
            _queue.Clear();
        }

        bool written;
        lock (_fileGate)
        {
            written = !_closed && TryWrite(batch);
        }

        if (!written)
        {
            // Back to the front, before anything that arrived meanwhile.
            lock (_queueGate)
            {
                var rest = _queue;
                _queue = new Queue<string>(batch);
                foreach (var line in rest)
                {
                    EnqueueLocked(line);
                }
            }
        }
    }

    /// <summary>Today's file, by the phone's clock.</summary>
    public string GetFilePath() =>
        Path.Combine(Engine.DataPath, FolderName, FilePrefix + PhoneNow().ToString(DateFormat, CultureInfo.InvariantCulture) + ".txt");

    /// <summary>
    /// Deletes the files of the log folder older than 3 days: by the date in the name
    /// ("orvio-" then yyyy-MM-dd), or by the file's creation time when the name has none.
    /// </summary>
    public void CleanLog()
    {
        var folder = Path.GetDirectoryName(GetFilePath())!;
        if (!Directory.Exists(folder))
        {
            return;
        }

        var now = PhoneNow();
        var nowUtc = Engine.PhoneClock.GetUtcNow().UtcDateTime;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            try
            {
                var name = Path.GetFileName(path);
                var old = name.Length >= FilePrefix.Length + DateFormat.Length
                    && DateTime.TryParseExact(name.AsSpan(FilePrefix.Length, DateFormat.Length), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
                        ? (now - date).TotalDays > KeepDays
                        : (nowUtc - File.GetCreationTimeUtc(path)).TotalDays > KeepDays;
                if (old)
                {
                    File.Delete(path);
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"An old log file could not be deleted: {exception.Message}");
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_log is not null)
        {
            _log.MessageReceived -= OnReceiveLogMsg;
        }

        ConsumeBatch();
        lock (_fileGate)
        {
            _closed = true;
            CloseWriter();
        }

        base.OnDestroy();
    }

    // Through UTC: a clock may hand out its now with any offset attached. Safe on any thread.
    private DateTime PhoneNow()
    {
        var clock = Engine.PhoneClock;
        return TimeZoneInfo.ConvertTimeFromUtc(clock.GetUtcNow().UtcDateTime, clock.LocalTimeZone);
    }

    private void Enqueue(string line)
    {
        lock (_queueGate)
        {
            EnqueueLocked(line);
        }
    }

    private void EnqueueLocked(string line)
    {
        if (_queue.Count >= MaxQueued)
        {
            _queue.Dequeue();
        }

        _queue.Enqueue(line);
    }

    // Called under _fileGate.
    private bool TryWrite(List<string> lines)
    {
        try
        {
            var writer = GetWriter();
            foreach (var line in lines)
            {
                writer.Write(line);
                writer.Write('\n');
            }

            writer.Flush();
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Reopened on the next try.
            CloseWriter();
            return false;
        }
    }

    // Called under _fileGate. A new day, or a file deleted while open, gets a new writer.
    private StreamWriter GetWriter()
    {
        var path = GetFilePath();
        if (_writer is not null && path == _currentLogFilePath && File.Exists(path))
        {
            return _writer;
        }

        CloseWriter();
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        else
        {
            // The log names the user's requests: for the user alone, like the save file.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            options.UnixCreateMode = SaveStore.PrivateFileMode;
        }

        var stream = new FileStream(path, options);
        _writer = new StreamWriter(stream, _utf8);
        _currentLogFilePath = path;
        return _writer;
    }

    private void CloseWriter()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Buffered lines that could not be written are lost with the writer; the next write starts afresh.
        }

        _writer = null;
        _currentLogFilePath = null;
    }
}
