using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Orvio.Engine;

/// <summary>
/// One file of values under keys, held in memory after the first read. The file is a readable
/// UTF-8 JSON object whose values are texts, nulls, or JSON objects and arrays stored as they are
/// (<see cref="SaveJson"/>); files that hold JSON escaped into texts load the same way.
/// </summary>
/// <remarks>
/// <para>Every <see cref="Save"/>, <see cref="SaveJson"/> and <see cref="DeleteKey"/> rewrites the
/// whole file: it goes to a temporary file beside it, is flushed, and is renamed over the old one,
/// so a crash leaves either the old file or the new one, never half of one.</para>
/// <para>By default the write happens inside the call and memory matches the disk: a write that
/// fails is undone in memory too. With <see cref="WriteInBackground"/> the call only changes memory
/// and hands a snapshot to one writer thread, which writes the newest snapshot it has (an older
/// one still waiting is dropped); memory is then ahead of the disk until <see cref="Flush"/>, a
/// failed write is seen in <see cref="LastWriteResult"/>, and <see cref="RetryWrite"/> tries again.
/// Operations on whole files (backup, restore, moves, delete) wait for the writer first.</para>
/// <para>A file that cannot be read in the format is reported as
/// <see cref="SaveFileError.Corrupt"/> and never overwritten: every write fails with the same
/// answer until the file is set aside (<see cref="SetAside"/>) or deleted.</para>
/// <para>One thread calls it (the main thread); only the writer runs beside it, on snapshots of
/// entries that never change. Each write opens and closes its own file handles.</para>
/// </remarks>
public sealed class SaveFile
{
    private const string TempSuffix = ".tmp";

    // Values are written as they are, Chinese included, so the file stays readable; only
    // quotes, backslashes and control characters are escaped. The file is never embedded in HTML.
    private static readonly JavaScriptEncoder _valueEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
    private static readonly JsonWriterOptions _writerOptions = new() { Indented = true, Encoder = _valueEncoder };
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ArrayBufferWriter<byte> _scratch = new();
    private readonly SaveFileWriter _writer;
    private readonly Queue<(byte[] Array, long From)> _retired = new();
    private readonly string _folder;
    private string _backupPath;

    // Null until the file has been read; re-read after anything replaces the file on disk.
    private OrderedDictionary<string, Entry>? _entries;

    /// <summary>Creates the save file at <paramref name="path"/>; nothing is read until first use.</summary>
    public SaveFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        _folder = Path.GetDirectoryName(FilePath) ?? throw new ArgumentException("The save file needs a folder.", nameof(path));
        _backupPath = FilePath + ".bac";
        _writer = new SaveFileWriter(this);
    }

    public string FilePath { get; }

    /// <summary>Where <see cref="CreateBackup"/> copies the file to; the file path plus ".bac" unless set.</summary>
    public string BackupPath
    {
        get => _backupPath;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            _backupPath = Path.GetFullPath(value);
        }
    }

    /// <summary>
    /// Whether each write is forced to the disk before the rename (on by default). Without it a
    /// power cut shortly after a write can lose that write, or on some file systems leave an
    /// empty file that then loads as <see cref="SaveFileError.Corrupt"/>.
    /// </summary>
    public bool FlushToDisk { get; set; } = true;

    /// <summary>
    /// Whether writes go to the background writer instead of happening inside the call (off by
    /// default). Set it before the first write.
    /// </summary>
    public bool WriteInBackground { get; set; }

    /// <summary>
    /// Mode of the files this one creates (the save file, its backup, parked copies); null leaves
    /// it to the process's umask. Not used on Windows.
    /// </summary>
    public UnixFileMode? CreateMode { get; set; }

    /// <summary>The outcome of the newest write that finished; success before any. Safe from any thread.</summary>
    public SaveFileResult LastWriteResult => _writer.LastResult;

    /// <summary>Counts finished writes, so a caller can tell a new outcome from one it has seen. Safe from any thread.</summary>
    public long WriteCount => _writer.WriteCount;

    /// <summary>True while memory holds changes the disk does not: queued, being written, or a write failed.</summary>
    public bool HasUnwrittenChanges => _writer.IsBehind;

    /// <summary>Waits until the writer has written everything handed to it; answers the last write's outcome.</summary>
    public SaveFileResult Flush()
    {
        var result = _writer.WaitIdle();
        ReleaseRetired();
        return result;
    }

    /// <summary>Hands memory to the writer again after a failed write; nothing when the disk is up to date or a write is queued.</summary>
    public void RetryWrite()
    {
        if (_entries is not null && _writer.NeedsRetry)
        {
            QueueWrite();
        }
    }

    /// <summary>Reads the file if it has not been read yet. A missing file is an empty one.</summary>
    public SaveFileResult Open() => EnsureLoaded();

    /// <summary>All keys, in the order they were first saved.</summary>
    public SaveFileResult TryGetKeys(out IReadOnlyList<string> keys)
    {
        var result = EnsureLoaded();
        keys = result.Succeeded ? [.. _entries!.Keys] : [];
        return result;
    }

    /// <summary>The value under <paramref name="key"/>; <see cref="SaveFileError.NotFound"/> when the key is absent.</summary>
    public SaveFileResult TryLoad(string key, out string? value)
    {
        var result = TryFind(key, out var entry);
        value = entry?.Text;
        return result;
    }

    /// <summary>
    /// The value under <paramref name="key"/> as UTF-8 JSON text: a value stored by
    /// <see cref="SaveJson"/> as it is, a text as the UTF-8 of the text (how files of the older
    /// format hold a store's JSON). <paramref name="utf8"/> is null for a null value. It is read
    /// at once: the next save of the key may reuse its bytes.
    /// <see cref="SaveFileError.NotFound"/> when the key is absent.
    /// </summary>
    public SaveFileResult TryLoadUtf8(string key, out ReadOnlyMemory<byte>? utf8)
    {
        var result = TryFind(key, out var entry);
        utf8 = entry?.Utf8();
        return result;
    }

    // The entry under the key, once the file is read; NotFound when the key is absent.
    private SaveFileResult TryFind(string key, out Entry? entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        entry = null;
        var result = EnsureLoaded();
        if (!result.Succeeded)
        {
            return result;
        }

        if (!_entries!.TryGetValue(key, out entry))
        {
            return SaveFileResult.Failure(SaveFileError.NotFound, null);
        }

        return SaveFileResult.Success;
    }

    /// <summary>The value under <paramref name="key"/>, or null when it is absent or the file cannot be read.</summary>
    public string? Load(string key) => TryLoad(key, out var value).Succeeded ? value : null;

    /// <summary>Whether the key is present; false when the file cannot be read.</summary>
    public bool KeyExists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return EnsureLoaded().Succeeded && _entries!.ContainsKey(key);
    }

    public bool FileExists() => File.Exists(FilePath);

    /// <summary>Whether a folder stands where the file belongs: it can be neither read nor written until it is moved.</summary>
    public bool IsFolder() => Directory.Exists(FilePath);

    public bool BackupExists() => File.Exists(_backupPath);

    /// <summary>Stores the text <paramref name="value"/> under <paramref name="key"/> and writes the file.</summary>
    public SaveFileResult Save(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var result = EnsureLoaded();
        if (!result.Succeeded)
        {
            return result;
        }

        _entries!.TryGetValue(key, out var previous);
        Entry entry;
        try
        {
            entry = Entry.CreateText(key, value, previous, _scratch);
        }
        catch (ArgumentException exception)
        {
            return SaveFileResult.Failure(SaveFileError.InvalidArgument, exception);
        }

        return Put(entry, previous);
    }

    /// <summary>
    /// Stores a JSON object or array under <paramref name="key"/>, as JSON in the file (not as a
    /// text), and writes the file. The bytes must come from a JSON writer; the file keeps the
    /// array, so the caller must not change it afterwards. Anything but an object or an array is
    /// refused with <see cref="SaveFileError.InvalidArgument"/>.
    /// </summary>
    public SaveFileResult SaveJson(string key, byte[] utf8Json)
    {
        ArgumentNullException.ThrowIfNull(utf8Json);
        return SaveJson(key, utf8Json, utf8Json.Length, pooled: false);
    }

    /// <summary>
    /// As <see cref="SaveJson(string, byte[])"/>, for the first <paramref name="length"/> bytes of
    /// an array rented from <see cref="ArrayPool{T}.Shared"/>: the file owns the array from now on
    /// (also when it refuses the value) and gives it back once no write needs it, so a large store
    /// saved every second does not leave a large array behind each time.
    /// </summary>
    public SaveFileResult SaveRentedJson(string key, byte[] rented, int length)
    {
        ArgumentNullException.ThrowIfNull(rented);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, rented.Length);
        return SaveJson(key, rented, length, pooled: true);
    }

    private SaveFileResult SaveJson(string key, byte[] json, int length, bool pooled)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!LooksLikeContainer(json.AsSpan(0, length)))
        {
            GiveBack(json, pooled);
            return SaveFileResult.Failure(
                SaveFileError.InvalidArgument,
                new ArgumentException($"The value for \"{key}\" is not a JSON object or array.", nameof(json)));
        }

        var result = EnsureLoaded();
        if (!result.Succeeded)
        {
            GiveBack(json, pooled);
            return result;
        }

        _entries!.TryGetValue(key, out var previous);
        return Put(Entry.CreateJson(key, json, length, pooled, previous), previous);
    }

    /// <summary>Removes <paramref name="key"/> and writes the file; an absent key writes nothing.</summary>
    public SaveFileResult DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var result = EnsureLoaded();
        if (!result.Succeeded)
        {
            return result;
        }

        var entries = _entries!;
        var index = entries.IndexOf(key);
        if (index < 0)
        {
            return SaveFileResult.Success;
        }

        var previous = entries.GetAt(index).Value;
        entries.RemoveAt(index);
        var retireFrom = _writer.NextSequence;
        result = QueueWrite();
        if (!result.Succeeded && !WriteInBackground)
        {
            entries.Insert(index, key, previous);
            return result;
        }

        Retire(previous, retireFrom);
        return result;
    }

    /// <summary>Deletes the file (and a leftover temporary file); the save file is empty afterwards.</summary>
    public SaveFileResult DeleteFile()
    {
        _writer.WaitIdle();
        try
        {
            File.Delete(FilePath);
        }
        catch (DirectoryNotFoundException)
        {
            // No folder, so no file: already the wanted state.
        }
        catch (Exception exception)
        {
            return SaveFileResult.FromException(exception);
        }

        _entries = new OrderedDictionary<string, Entry>(StringComparer.Ordinal);
        _writer.ForgetFailure();
        TryDeleteFile(FilePath + TempSuffix);
        return SaveFileResult.Success;
    }

    /// <summary>
    /// Copies the file on disk to <see cref="BackupPath"/>, replacing an older backup; written
    /// the same atomic way as the file itself. <see cref="SaveFileError.NotFound"/> without a file.
    /// </summary>
    public SaveFileResult CreateBackup()
    {
        _writer.WaitIdle();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return SaveFileResult.Failure(SaveFileError.NotFound, exception);
        }
        catch (Exception exception)
        {
            return SaveFileResult.FromException(exception);
        }

        return WriteAtomic(_backupPath, bytes);
    }

    /// <summary>
    /// Moves the backup over the file: the backup takes the file's place and is gone.
    /// <see cref="SaveFileError.NotFound"/> when there is no backup.
    /// </summary>
    public SaveFileResult RestoreBackup()
    {
        _writer.WaitIdle();
        return Move(_backupPath, FilePath);
    }

    /// <summary>
    /// Moves the file named <paramref name="fromName"/> to <paramref name="toName"/>, both in the
    /// save file's folder, replacing a file already there. Names with a folder part are refused.
    /// <see cref="SaveFileError.NotFound"/> when the first file is not there.
    /// </summary>
    public SaveFileResult MoveFile(string fromName, string toName)
    {
        _writer.WaitIdle();
        var from = ResolveName(fromName);
        if (!from.Result.Succeeded)
        {
            return from.Result;
        }

        var to = ResolveName(toName);
        return to.Result.Succeeded ? Move(from.Path, to.Path) : to.Result;
    }

    /// <summary>
    /// Renames the save file to <paramref name="name"/> in the same folder (replacing an older
    /// file of that name), for a damaged file that must be kept aside; the save file is empty afterwards.
    /// </summary>
    public SaveFileResult SetAside(string name)
    {
        _writer.WaitIdle();
        var target = ResolveName(name);
        if (!target.Result.Succeeded)
        {
            return target.Result;
        }

        return IsFolder() ? MoveFolderAside(target.Path) : Move(FilePath, target.Path);
    }

    /// <summary>Stores <paramref name="text"/> encrypted under <paramref name="password"/>, as Base64 text.</summary>
    public SaveFileResult SaveEncrypted(string key, string text, string password)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(password);
        string stored;
        byte[]? plain = null;
        try
        {
            plain = _strictUtf8.GetBytes(text);
            stored = Convert.ToBase64String(SaveCrypto.Encrypt(plain, password));
        }
        catch (Exception exception)
        {
            return SaveFileResult.FromException(exception);
        }
        finally
        {
            if (plain is not null)
            {
                CryptographicOperations.ZeroMemory(plain);
            }
        }

        return Save(key, stored);
    }

    /// <summary>
    /// Reads a value stored by <see cref="SaveEncrypted"/>. <see cref="SaveFileError.WrongPassword"/>
    /// when it does not decrypt under <paramref name="password"/>, <see cref="SaveFileError.Corrupt"/>
    /// when the stored text is not an encrypted value, <see cref="SaveFileError.NotFound"/> without the key.
    /// </summary>
    public SaveFileResult LoadEncrypted(string key, string password, out string? text)
    {
        ArgumentNullException.ThrowIfNull(password);
        text = null;
        var result = TryLoad(key, out var stored);
        if (!result.Succeeded)
        {
            return result;
        }

        if (stored is null)
        {
            return SaveFileResult.Failure(SaveFileError.Corrupt, new FormatException($"The value under \"{key}\" is null, not an encrypted value."));
        }

        byte[] data;
        try
        {
            data = Convert.FromBase64String(stored);
        }
        catch (FormatException exception)
        {
            return SaveFileResult.Failure(SaveFileError.Corrupt, exception);
        }

        result = SaveCrypto.TryDecrypt(data, password, out var plain);
        if (!result.Succeeded)
        {
            return result;
        }

        try
        {
            text = _strictUtf8.GetString(plain!);
        }
        catch (DecoderFallbackException exception)
        {
            return SaveFileResult.Failure(SaveFileError.Corrupt, exception);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }

        return SaveFileResult.Success;
    }

    private SaveFileResult EnsureLoaded()
    {
        if (_entries is not null)
        {
            return SaveFileResult.Success;
        }

        if (IsFolder())
        {
            return SaveFileResult.Failure(SaveFileError.IoError, new IOException($"{FilePath} is a folder, not a file."));
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            // A first start: no file yet.
            _entries = new OrderedDictionary<string, Entry>(StringComparer.Ordinal);
            return SaveFileResult.Success;
        }
        catch (Exception exception)
        {
            return SaveFileResult.FromException(exception);
        }

        try
        {
            _entries = Parse(bytes);
            _writer.ForgetFailure();
            return SaveFileResult.Success;
        }
        catch (Exception exception)
        {
            // The bytes are in memory, so whatever fails now is the content.
            return SaveFileResult.Failure(SaveFileError.Corrupt, exception);
        }
    }

    private static OrderedDictionary<string, Entry> Parse(byte[] file)
    {
        ReadOnlySpan<byte> bytes = file;
        var offset = bytes.StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        bytes = bytes[offset..];

        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("The save file is not a JSON object.");
        }

        var entries = new OrderedDictionary<string, Entry>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                    entries[key] = Entry.Loaded(key, reader.GetString());
                    break;
                case JsonTokenType.Null:
                    entries[key] = Entry.Loaded(key, null);
                    break;
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    // Kept as the bytes of the file: the store reads them, nothing re-encodes them.
                    var start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    var end = (int)reader.BytesConsumed;
                    entries[key] = Entry.LoadedJson(key, bytes[start..end].ToArray());
                    break;
                default:
                    throw new JsonException($"The value under \"{key}\" is neither a text nor JSON object or array.");
            }
        }

        // A truncated file makes the reader throw above; this catches anything else left over.
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new JsonException("The save file has content after its object.");
        }

        return entries;
    }

    private static bool LooksLikeContainer(ReadOnlySpan<byte> json)
    {
        json = json.Trim(" \t\r\n"u8);
        return json.Length >= 2 && ((json[0] == (byte)'{' && json[^1] == (byte)'}') || (json[0] == (byte)'[' && json[^1] == (byte)']'));
    }

    // Puts an entry into memory and writes; without the writer a failed write is undone.
    private SaveFileResult Put(Entry entry, Entry? previous)
    {
        var entries = _entries!;
        entries[entry.Key] = entry;
        var retireFrom = _writer.NextSequence;
        var result = QueueWrite();
        if (!result.Succeeded && !WriteInBackground)
        {
            if (previous is not null)
            {
                entries[entry.Key] = previous;
            }
            else
            {
                entries.Remove(entry.Key);
            }

            GiveBack(entry.JsonArray, entry.Pooled);
            return result;
        }

        Retire(previous, retireFrom);
        return result;
    }

    // An entry no longer in memory may still be in a snapshot queued or being written before
    // sequence number from; its array goes back to the pool once those are done.
    private void Retire(Entry? entry, long from)
    {
        if (entry is { Pooled: true, JsonArray: { } array })
        {
            _retired.Enqueue((array, from));
        }

        ReleaseRetired();
    }

    private void ReleaseRetired()
    {
        var oldestActive = _writer.OldestActiveSequence;
        while (_retired.TryPeek(out var retired) && retired.From <= oldestActive)
        {
            _retired.Dequeue();
            ArrayPool<byte>.Shared.Return(retired.Array);
        }
    }

    private static void GiveBack(byte[]? array, bool pooled)
    {
        if (pooled && array is not null)
        {
            ArrayPool<byte>.Shared.Return(array);
        }
    }

    // The entries never change once made, so the array is a snapshot the writer may read at leisure.
    private SaveFileResult QueueWrite()
    {
        var snapshot = new Entry[_entries!.Count];
        var i = 0;
        foreach (var (_, entry) in _entries)
        {
            snapshot[i++] = entry;
        }

        if (WriteInBackground)
        {
            _writer.Queue(snapshot);
            return SaveFileResult.Success;
        }

        return _writer.WriteNow(snapshot);
    }

    /// <summary>Writes one snapshot as the whole file; runs on the writer (or inside the call without one).</summary>
    internal SaveFileResult WriteSnapshot(Entry[] snapshot, ArrayBufferWriter<byte> buffer)
    {
        buffer.ResetWrittenCount();
        try
        {
            using (var writer = new Utf8JsonWriter(buffer, _writerOptions))
            {
                writer.WriteStartObject();
                foreach (var entry in snapshot)
                {
                    entry.WriteTo(writer);
                }

                writer.WriteEndObject();
            }

            buffer.Write("\n"u8);
        }
        catch (Exception exception)
        {
            return SaveFileResult.FromException(exception);
        }

        return WriteAtomic(FilePath, buffer.WrittenSpan);
    }

    private SaveFileResult WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var tempPath = path + TempSuffix;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
            if (CreateMode is { } mode && !OperatingSystem.IsWindows())
            {
                // A folder made for the file gets the file's rights plus the right to enter it.
                var enter = (mode & UnixFileMode.UserRead) != 0 ? UnixFileMode.UserExecute : UnixFileMode.None;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!, mode | enter);
                options.UnixCreateMode = mode;
            }
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            }

            using (var stream = new FileStream(tempPath, options))
            {
                stream.Write(bytes);
                if (FlushToDisk)
                {
                    stream.Flush(flushToDisk: true);
                }
            }

            File.Move(tempPath, path, overwrite: true);
            return SaveFileResult.Success;
        }
        catch (Exception exception)
        {
            TryDeleteFile(tempPath);
            return SaveFileResult.FromException(exception);
        }
    }

    // A folder in the file's place is moved like a damaged file; an older file of the target name gives way.
    private SaveFileResult MoveFolderAside(string to)
    {
        try
        {
            if (File.Exists(to))
            {
                File.Delete(to);
            }

            Directory.Move(FilePath, to);
            return SaveFileResult.Success;
        }
        catch (Exception exception)
        {
            return SaveFileResult.FromException(exception);
        }
        finally
        {
            _entries = null;
            _writer.ForgetFailure();
        }
    }

    private SaveFileResult Move(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            return SaveFileResult.Success;
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            return SaveFileResult.Failure(SaveFileError.NotFound, exception);
        }
        catch (Exception exception)
        {
            return SaveFileResult.FromException(exception);
        }
        finally
        {
            if (IsFilePath(from) || IsFilePath(to))
            {
                // The disk changed under memory: what it holds now is the truth.
                _entries = null;
                _writer.ForgetFailure();
            }
        }
    }

    // File names come from outside (account ids make parked names), so only a bare name in
    // the save file's own folder is accepted: no separators, no "." or "..".
    private (SaveFileResult Result, string Path) ResolveName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)
            || name is "." or ".."
            || name.Contains('\\')
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            return (SaveFileResult.Failure(
                SaveFileError.InvalidArgument,
                new ArgumentException($"\"{name}\" is not a plain file name.", nameof(name))), string.Empty);
        }

        return (SaveFileResult.Success, Path.Combine(_folder, name));
    }

    private bool IsFilePath(string path) =>
        string.Equals(path, FilePath, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private static void TryDeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch
        {
            // Best effort: a leftover temporary file is overwritten by the next write.
        }
    }

    /// <summary>
    /// One key and value with their encodings in the file, made once and never changed, so
    /// snapshots share them with the writer and a write re-encodes only what changed.
    /// </summary>
    internal sealed class Entry
    {
        private readonly byte[]? _json;
        private readonly int _jsonLength;

        // The text as a JSON string literal, quotes included; made on the first write of an entry
        // read from the file (on the writer, which then owns it: the entry is read-only otherwise).
        private byte[]? _encodedText;
        private JsonEncodedText? _encodedKey;

        private Entry(string key, string? text, byte[]? json, int jsonLength = -1, bool pooled = false)
        {
            Key = key;
            TextValue = text;
            _json = json;
            _jsonLength = json is null ? 0 : jsonLength < 0 ? json.Length : jsonLength;
            Pooled = pooled;
        }

        /// <summary>The JSON lives in an array rented from the shared pool, which the file gives back once no write needs it.</summary>
        public bool Pooled { get; }

        public byte[]? JsonArray => _json;

        public string Key { get; }

        /// <summary>A text value; for a JSON value, its UTF-8 decoded (made when asked for).</summary>
        public string? Text => _json is null ? TextValue : Encoding.UTF8.GetString(_json, 0, _jsonLength);

        private string? TextValue { get; }

        public static Entry Loaded(string key, string? text) => new(key, text, null);

        public static Entry LoadedJson(string key, byte[] json) => new(key, null, json);

        /// <summary>Makes a text entry with its encodings ready, so a text that cannot be encoded fails here, before any write.</summary>
        public static Entry CreateText(string key, string? value, Entry? previous, ArrayBufferWriter<byte> scratch) =>
            new(key, value, null)
            {
                _encodedKey = previous?._encodedKey ?? JsonEncodedText.Encode(key, _valueEncoder),
                _encodedText = value is null ? null : EncodeText(value, scratch),
            };

        public static Entry CreateJson(string key, byte[] json, int length, bool pooled, Entry? previous) =>
            new(key, null, json, length, pooled) { _encodedKey = previous?._encodedKey ?? JsonEncodedText.Encode(key, _valueEncoder) };

        public ReadOnlyMemory<byte>? Utf8()
        {
            if (_json is not null)
            {
                return _json.AsMemory(0, _jsonLength);
            }

            if (TextValue is null)
            {
                return null;
            }

            return Encoding.UTF8.GetBytes(TextValue);
        }

        public void WriteTo(Utf8JsonWriter writer)
        {
            writer.WritePropertyName(_encodedKey ??= JsonEncodedText.Encode(Key, _valueEncoder));
            if (_json is not null)
            {
                writer.WriteRawValue(_json.AsSpan(0, _jsonLength), skipInputValidation: true);
            }
            else if (TextValue is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                writer.WriteRawValue(_encodedText ??= EncodeText(TextValue, null), skipInputValidation: true);
            }
        }

        private static byte[] EncodeText(string value, ArrayBufferWriter<byte>? scratch)
        {
            // The writer would quietly turn a lone surrogate into U+FFFD; refuse such a text
            // instead (the strict encoder throws an ArgumentException for it).
            if (value.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF'))
            {
                _ = _strictUtf8.GetByteCount(value);
            }

            scratch ??= new ArrayBufferWriter<byte>();
            scratch.ResetWrittenCount();
            using (var writer = new Utf8JsonWriter(scratch, _writerOptions))
            {
                writer.WriteStringValue(value);
            }

            return scratch.WrittenSpan.ToArray();
        }
    }
}
