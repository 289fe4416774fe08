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
    private readonly PooledBuffer _buffer = new();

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

        private static readonly long _chunkTicks = (long)(SaveStore.SnapshotBudgetMs / 4 * Stopwatch.Frequency / 1000);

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

        private PooledBuffer Buffer => _core._buffer;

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

                        // A chunk takes at most a quarter of the frame's share: an item costs more in a
                        // large chunk than the small one it was timed on, and one chunk that runs
                        // twice its estimate must still leave the frame within its share.
                        _chunkSize = (int)Math.Clamp(Math.Min(left, _chunkTicks) / perItem, MinChunk, MaxChunk);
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

            // The pooled array itself goes to the file, no copy on this frame; the file gives it back
            // to the pool once written, and the next save rents one of this size again.
            var length = Buffer.WrittenCount;
            var bytes = Buffer.TakeArray();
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
            Buffer.Begin();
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
                Buffer.Release();
            }
        }
    }

    /// <summary>
    /// A growing buffer in arrays from the shared pool whose array can be handed on whole, so a
    /// finished snapshot reaches the file without a copy of its bytes.
    /// </summary>
    private sealed class PooledBuffer : IBufferWriter<byte>
    {
        private byte[] _array = [];

        // The size of the last snapshot handed on: the next one is rented at that size and need not grow.
        private int _lastLength;

        public int WrittenCount { get; private set; }

        public int Capacity => _array.Length;

        public ReadOnlySpan<byte> WrittenSpan => _array.AsSpan(0, WrittenCount);

        public void Begin()
        {
            WrittenCount = 0;
            if (_array.Length < _lastLength)
            {
                Grow(_lastLength);
            }
        }

        public void Write(ReadOnlySpan<byte> bytes)
        {
            bytes.CopyTo(GetSpan(bytes.Length));
            WrittenCount += bytes.Length;
        }

        public void Advance(int count)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(count, _array.Length - WrittenCount);
            WrittenCount += count;
        }

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return _array.AsMemory(WrittenCount);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            Ensure(sizeHint);
            return _array.AsSpan(WrittenCount);
        }

        /// <summary>The array with the written bytes at its start; its new owner returns it to the pool. The buffer is empty after.</summary>
        public byte[] TakeArray()
        {
            var array = _array;
            _lastLength = WrittenCount;
            _array = [];
            WrittenCount = 0;
            return array;
        }

        /// <summary>Gives the array back to the pool.</summary>
        public void Release()
        {
            if (_array.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(_array);
            }

            _array = [];
            WrittenCount = 0;
            _lastLength = 0;
        }

        private void Ensure(int sizeHint)
        {
            var needed = WrittenCount + Math.Max(sizeHint, 1);
            if (needed > _array.Length)
            {
                Grow(Math.Max(needed, _array.Length * 2));
            }
        }

        private void Grow(int size)
        {
            var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(size, 4096));
            WrittenSpan.CopyTo(bigger);
            if (_array.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(_array);
            }

            _array = bigger;
        }
    }
}
