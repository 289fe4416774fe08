using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Orvio.Engine;

/// <summary>
/// One file of text values under keys, held in memory after the first read. The file is a
/// readable UTF-8 JSON object of key to string (or null).
/// </summary>
/// <remarks>
/// <para>Every <see cref="Save"/> and <see cref="DeleteKey"/> rewrites the whole file: it goes to
/// a temporary file beside it, is flushed, and is renamed over the old one, so a crash leaves
/// either the old file or the new one, never half of one.</para>
/// <para>Memory always matches the disk: a write that fails is undone in memory too, so
/// <see cref="Load"/> answers what a fresh read of the file would. A caller that wants to retry
/// keeps its own copy of the value (the stores keep their changed mark).</para>
/// <para>A file that cannot be read in the format is reported as
/// <see cref="SaveFileError.Corrupt"/> and never overwritten: every write fails with the same
/// answer until the file is set aside (<see cref="SetAside"/>) or deleted.</para>
/// <para>Main thread only. Each call opens and closes its own file handles.</para>
/// </remarks>
public sealed class SaveFile
{
    private const string TempSuffix = ".tmp";

    // Values are written as they are, Chinese included, so the file stays readable; only
    // quotes, backslashes and control characters are escaped. The file is never embedded in HTML.
    private static readonly JavaScriptEncoder _valueEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
    private static readonly JsonWriterOptions _writerOptions = new() { Indented = true, Encoder = _valueEncoder };
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly ArrayBufferWriter<byte> _scratch = new();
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
        ArgumentNullException.ThrowIfNull(key);
        value = null;
        var result = EnsureLoaded();
        if (!result.Succeeded)
        {
            return result;
        }

        if (!_entries!.TryGetValue(key, out var entry))
        {
            return SaveFileResult.Failure(SaveFileError.NotFound, null);
        }

        value = entry.Value;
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

    public bool BackupExists() => File.Exists(_backupPath);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and writes the file.</summary>
    public SaveFileResult Save(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var result = EnsureLoaded();
        if (!result.Succeeded)
        {
            return result;
        }

        var entries = _entries!;
        var hadPrevious = entries.TryGetValue(key, out var previous);
        Entry entry;
        try
        {
            entry = Entry.Create(key, value, previous, _scratch);
        }
        catch (ArgumentException exception)
        {
            return SaveFileResult.Failure(SaveFileError.InvalidArgument, exception);
        }

        entries[key] = entry;
        result = WriteEntries();
        if (!result.Succeeded)
        {
            if (hadPrevious)
            {
                entries[key] = previous!;
            }
            else
            {
                entries.Remove(key);
            }
        }

        return result;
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
        result = WriteEntries();
        if (!result.Succeeded)
        {
            entries.Insert(index, key, previous);
        }

        return result;
    }

    /// <summary>Deletes the file (and a leftover temporary file); the save file is empty afterwards.</summary>
    public SaveFileResult DeleteFile()
    {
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
        TryDeleteFile(FilePath + TempSuffix);
        return SaveFileResult.Success;
    }

    /// <summary>
    /// Copies the file on disk to <see cref="BackupPath"/>, replacing an older backup; written
    /// the same atomic way as the file itself. <see cref="SaveFileError.NotFound"/> without a file.
    /// </summary>
    public SaveFileResult CreateBackup()
    {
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
    public SaveFileResult RestoreBackup() => Move(_backupPath, FilePath);

    /// <summary>
    /// Moves the file named <paramref name="fromName"/> to <paramref name="toName"/>, both in the
    /// save file's folder, replacing a file already there. Names with a folder part are refused.
    /// <see cref="SaveFileError.NotFound"/> when the first file is not there.
    /// </summary>
    public SaveFileResult MoveFile(string fromName, string toName)
    {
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
        var target = ResolveName(name);
        return target.Result.Succeeded ? Move(FilePath, target.Path) : target.Result;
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
            return SaveFileResult.Success;
        }
        catch (Exception exception)
        {
            // The bytes are in memory, so whatever fails now is the content.
            return SaveFileResult.Failure(SaveFileError.Corrupt, exception);
        }
    }

    private static OrderedDictionary<string, Entry> Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }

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
            var value = reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Null => null,
                _ => throw new JsonException($"The value under \"{key}\" is not a text."),
            };
            entries[key] = new Entry(key, value);
        }

        // A truncated file makes the reader throw above; this catches anything else left over.
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new JsonException("The save file has content after its object.");
        }

        return entries;
    }

    private SaveFileResult WriteEntries()
    {
        _buffer.ResetWrittenCount();
        try
        {
            using (var writer = new Utf8JsonWriter(_buffer, _writerOptions))
            {
                writer.WriteStartObject();
                foreach (var (_, entry) in _entries!)
                {
                    entry.WriteTo(writer, _scratch);
                }

                writer.WriteEndObject();
            }

            _buffer.Write("\n"u8);
        }
        catch (Exception exception)
        {
            return SaveFileResult.FromException(exception);
        }

        return WriteAtomic(FilePath, _buffer.WrittenSpan);
    }

    private SaveFileResult WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var tempPath = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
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
                _entries = null;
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

    /// <summary>One key and value with their JSON encodings, kept so a write re-encodes only what changed.</summary>
    private sealed class Entry
    {
        private JsonEncodedText? _encodedKey;

        // The value as a JSON string literal, quotes included. Raw bytes rather than a
        // JsonEncodedText, which would also keep a second copy of a large text as a string.
        private byte[]? _encodedValue;

        public Entry(string key, string? value)
        {
            Key = key;
            Value = value;
        }

        public string Key { get; }

        public string? Value { get; }

        /// <summary>Makes the entry with its encodings ready, so a text that cannot be encoded fails here, before any write.</summary>
        public static Entry Create(string key, string? value, Entry? previous, ArrayBufferWriter<byte> scratch)
        {
            var entry = new Entry(key, value)
            {
                _encodedKey = previous?._encodedKey ?? JsonEncodedText.Encode(key, _valueEncoder),
            };
            if (value is not null)
            {
                entry._encodedValue = EncodeValue(value, scratch);
            }

            return entry;
        }

        public void WriteTo(Utf8JsonWriter writer, ArrayBufferWriter<byte> scratch)
        {
            // Entries read from the file are encoded on their first write, not at load.
            writer.WritePropertyName(_encodedKey ??= JsonEncodedText.Encode(Key, _valueEncoder));
            if (Value is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                writer.WriteRawValue(_encodedValue ??= EncodeValue(Value, scratch), skipInputValidation: true);
            }
        }

        private static byte[] EncodeValue(string value, ArrayBufferWriter<byte> scratch)
        {
            // The writer would quietly turn a lone surrogate into U+FFFD; refuse such a text
            // instead (the strict encoder throws an ArgumentException for it).
            if (value.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF'))
            {
                _ = _strictUtf8.GetByteCount(value);
            }

            scratch.ResetWrittenCount();
            using (var writer = new Utf8JsonWriter(scratch, _writerOptions))
            {
                writer.WriteStringValue(value);
            }

            return scratch.WrittenSpan.ToArray();
        }
    }
}
