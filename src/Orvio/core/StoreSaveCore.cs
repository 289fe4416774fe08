using System.Buffers;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Orvio.Core;

/// <summary>
/// What both store bases share about the save file: reading a store's value (a value that does
/// not fit is kept aside and the store starts empty), and saving it as a snapshot of UTF-8 JSON
/// that is handed to the file. A list's snapshot is taken item by item, a slice a frame, so a
/// large store costs a frame only its share of the time.
/// </summary>
internal sealed class StoreSaveCore
{
    // A snapshot that the store's changes keep restarting is finished in one go after this many.
    private const int RestartsBeforeFinishing = 3;

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        Encoder = JsonSettings.IgnoreJsonSettings.Encoder,
        SkipValidation = true,
    };

    // The store's snapshot buffer, kept between saves so a large store does not grow a new one each second.
    private const int MaxKeptBufferBytes = 16 * 1024 * 1024;

    private readonly Func<string> _key;
    private readonly Func<bool> _isChanged;
    private readonly Action<bool> _setChanged;
    private Snapshot? _snapshot;
    private ArrayBufferWriter<byte> _buffer = new();

    /// <param name="key">The store's save-file key.</param>
    /// <param name="isChanged">Reads the store's changed mark.</param>
    /// <param name="setChanged">Sets or clears it.</param>
    public StoreSaveCore(Func<string> key, Func<bool> isChanged, Action<bool> setChanged)
    {
        _key = key;
        _isChanged = isChanged;
        _setChanged = setChanged;
    }

    /// <summary>A snapshot of this store is under way.</summary>
    public bool IsSaving => _snapshot is not null;

    /// <summary>
    /// The stored value read as <typeparamref name="TValue"/>; default when it is missing, blank
    /// or null. A value that does not fit is kept under "key.damaged", logged, and answers
    /// default. A save file that cannot be read at all throws.
    /// </summary>
    public TValue? Load<TValue>() => Load<TValue>(out _);

    /// <summary>As <see cref="Load{TValue}()"/>; <paramref name="damaged"/> is the text kept aside, when it was.</summary>
    public TValue? Load<TValue>(out string? damaged)
    {
        damaged = null;
        var key = _key();
        var store = SaveStore.Instance;
        var utf8 = store.LoadUtf8(key);
        if (utf8 is not { } bytes || SaveStore.IsBlankOrNull(bytes.Span))
        {
            return default;
        }

        try
        {
            return JsonSerializer.Deserialize<TValue>(bytes.Span, JsonSettings.IgnoreJsonSettings);
        }
        catch (Exception exception) when (exception is JsonException or FormatException or NotSupportedException or InvalidOperationException or ArgumentException or OverflowException)
        {
            damaged = Encoding.UTF8.GetString(bytes.Span);
            store.KeepDamaged(key, damaged, exception);
            return default;
        }
    }

    /// <summary>Keeps a value that was read but fails the store's own checks aside, as for one that does not fit; answers the text kept.</summary>
    public string? KeepAside(string reason)
    {
        var key = _key();
        var store = SaveStore.Instance;
        if (store.LoadUtf8(key) is not { } bytes)
        {
            return null;
        }

        var text = Encoding.UTF8.GetString(bytes.Span);
        store.KeepDamaged(key, text, new FormatException(reason));
        return text;
    }

    /// <summary>Saves a small value whole, now: serialised and handed to the file in this call.</summary>
    public void SaveWhole<TValue>(TValue value)
    {
        Cancel();
        var key = _key();
        byte[] bytes;
        try
        {
            bytes = JsonSerializer.SerializeToUtf8Bytes(value, JsonSettings.IgnoreJsonSettings);
        }
        catch (Exception exception)
        {
            SaveStore.Instance.ReportEncodeFailure(key, exception);
            return;
        }

        _setChanged(false);
        if (!SaveStore.Instance.SaveJson(key, bytes))
        {
            _setChanged(true);
        }
    }

    /// <summary>
    /// Starts (or, when the store changed since, restarts) the snapshot of a list. A small list is
    /// handed over in this call; a large one goes on in the next frames, within the frames' budget.
    /// </summary>
    public void SaveList<TItem>(List<TItem> list)
    {
        if (_snapshot is ListSnapshot<TItem> running && ReferenceEquals(running.List, list) && !_isChanged())
        {
            return;
        }

        Cancel();
        var store = SaveStore.Instance;
        var snapshot = new ListSnapshot<TItem>(this, list, store);
        _snapshot = snapshot;
        if (!snapshot.Step(store.FrameDeadline()))
        {
            store.Add(snapshot);
        }
    }

    /// <summary>Takes the whole list now: a snapshot under way is finished from its start.</summary>
    public void SaveListNow<TItem>(List<TItem> list)
    {
        Cancel();
        var snapshot = new ListSnapshot<TItem>(this, list, SaveStore.Instance);
        _snapshot = snapshot;
        snapshot.Finish();
    }

    /// <summary>Drops a snapshot under way (the store reloads or is wiped); its mark is left as it is.</summary>
    public void Cancel()
    {
        if (_snapshot is { } snapshot)
        {
            _snapshot = null;
            if (SaveStore.HasInstance)
            {
                SaveStore.Instance.Remove(snapshot);
            }
        }
    }

    /// <summary>A snapshot taken over one or more frames.</summary>
    internal abstract class Snapshot
    {
        /// <summary>Goes on until <paramref name="deadline"/> (a <see cref="Stopwatch"/> timestamp); true when it has ended.</summary>
        public abstract bool Step(long deadline);

        /// <summary>Goes on to the end in this call.</summary>
        public void Finish() => Step(long.MaxValue);
    }

    /// <summary>
    /// A list's snapshot: the items are serialised a chunk at a time (one serialiser call costs
    /// about as much as a few small items, so one call per item would double the work), the chunk
    /// sized from the time the last one took, and joined into one JSON array.
    /// </summary>
    private sealed class ListSnapshot<TItem> : Snapshot
    {
        private const int FirstChunk = 64;
        private const int MinChunk = 8;
        private const int MaxChunk = 4096;

        private readonly StoreSaveCore _core;

        // The file the snapshot belongs to, also while the program ends and its holder is being destroyed.
        private readonly SaveStore _store;
        private readonly JsonTypeInfo<List<TItem>> _chunkInfo;
        private readonly ArrayBufferWriter<byte> _chunkBuffer = new();
        private readonly List<TItem> _chunk = new();
        private int _index;
        private int _chunkSize = FirstChunk;
        private int _restarts;

        public ListSnapshot(StoreSaveCore core, List<TItem> list, SaveStore store)
        {
            _core = core;
            _store = store;
            List = list;
            _chunkInfo = (JsonTypeInfo<List<TItem>>)JsonSettings.IgnoreJsonSettings.GetTypeInfo(typeof(List<TItem>));
            Begin();
        }

        public List<TItem> List { get; }

        private ArrayBufferWriter<byte> Buffer => _core._buffer;

        public override bool Step(long deadline)
        {
            if (!ReferenceEquals(_core._snapshot, this))
            {
                return true;
            }

            if (_index > 0 && _core._isChanged())
            {
                // The store changed between two slices: what was taken is no longer one moment.
                _restarts++;
                Begin();
            }

            if (_restarts >= RestartsBeforeFinishing)
            {
                deadline = long.MaxValue;
            }

            var key = _core._key();
            try
            {
                var list = List;
                using var writer = new Utf8JsonWriter(_chunkBuffer, _writerOptions);
                while (_index < list.Count)
                {
                    var started = Stopwatch.GetTimestamp();
                    var count = Math.Min(_chunkSize, list.Count - _index);
                    _chunk.Clear();
                    for (var i = 0; i < count; i++)
                    {
                        _chunk.Add(list[_index + i]);
                    }

                    _chunkBuffer.ResetWrittenCount();
                    writer.Reset(_chunkBuffer);
                    JsonSerializer.Serialize(writer, _chunk, _chunkInfo);
                    writer.Flush();

                    // "[a,b]" of the chunk joins the array as "a,b".
                    var items = _chunkBuffer.WrittenSpan[1..^1];
                    if (_index > 0 && !items.IsEmpty)
                    {
                        Buffer.Write(","u8);
                    }

                    Buffer.Write(items);
                    _index += count;

                    var now = Stopwatch.GetTimestamp();
                    var perItem = Math.Max(1, (now - started) / count);
                    if (_index < list.Count && deadline != long.MaxValue)
                    {
                        var left = deadline - now;
                        if (left < perItem * MinChunk)
                        {
                            _chunk.Clear();
                            return false;
                        }

                        _chunkSize = (int)Math.Clamp(left / perItem, MinChunk, MaxChunk);
                    }
                    else
                    {
                        _chunkSize = MaxChunk;
                    }
                }

                _chunk.Clear();
                Buffer.Write("]"u8);
            }
            catch (Exception exception)
            {
                End();
                _core._setChanged(true);
                _store.ReportEncodeFailure(key, exception);
                return true;
            }

            // A pooled copy: a large store saved every second leaves no large array behind for the collector.
            var length = Buffer.WrittenCount;
            var bytes = ArrayPool<byte>.Shared.Rent(length);
            Buffer.WrittenSpan.CopyTo(bytes);
            End();
            if (!_store.SaveJson(key, bytes, length))
            {
                _core._setChanged(true);
            }

            return true;
        }

        // From the first item, with the store's mark cleared: a change from now on is seen.
        private void Begin()
        {
            Buffer.ResetWrittenCount();
            Buffer.Write("["u8);
            _index = 0;
            _chunkSize = FirstChunk;
            _core._setChanged(false);
        }

        private void End()
        {
            _chunk.Clear();
            _core._snapshot = null;

            // A buffer grown for a large store is kept for its next save; a huge one is let go.
            if (Buffer.Capacity > MaxKeptBufferBytes)
            {
                _core._buffer = new ArrayBufferWriter<byte>();
            }
        }
    }
}
