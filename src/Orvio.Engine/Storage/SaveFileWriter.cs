using System.Buffers;

namespace Orvio.Engine;

/// <summary>
/// The one writer of a <see cref="SaveFile"/>: a thread that writes the newest snapshot handed
/// to it. A snapshot still waiting when a newer one arrives is dropped, since the newer one holds
/// everything it held.
/// </summary>
/// <remarks>
/// The main thread hands snapshots over and reads the outcome; the writer thread writes. They
/// meet only under <see cref="_gate"/>. The thread is a foreground one and stays only while there
/// is work (and a short while after), so a process that ends still finishes the write under way.
/// </remarks>
internal sealed class SaveFileWriter
{
    // After its last write the thread waits this long for the next snapshot before it ends.
    private const int LingerMs = 2000;

    private readonly object _gate = new();
    private readonly SaveFile _file;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private SaveFile.Entry[]? _pending;
    private long _pendingSequence;
    private long _writingSequence;
    private long _nextSequence;
    private bool _writing;
    private bool _threadRunning;
    private bool _failed;
    private SaveFileResult _lastResult;
    private long _writeCount;

    public SaveFileWriter(SaveFile file) => _file = file;

    public SaveFileResult LastResult
    {
        get
        {
            lock (_gate)
            {
                return _lastResult;
            }
        }
    }

    public long WriteCount => Interlocked.Read(ref _writeCount);

    /// <summary>The number the next snapshot handed over will carry.</summary>
    public long NextSequence
    {
        get
        {
            lock (_gate)
            {
                return _nextSequence;
            }
        }
    }

    /// <summary>The number of the oldest snapshot still waiting or being written; long.MaxValue when none is.</summary>
    public long OldestActiveSequence
    {
        get
        {
            lock (_gate)
            {
                return _writing ? _writingSequence : _pending is not null ? _pendingSequence : long.MaxValue;
            }
        }
    }

    public bool IsBehind
    {
        get
        {
            lock (_gate)
            {
                return _pending is not null || _writing || _failed;
            }
        }
    }

    /// <summary>The last write failed and nothing newer waits.</summary>
    public bool NeedsRetry
    {
        get
        {
            lock (_gate)
            {
                return _failed && _pending is null && !_writing;
            }
        }
    }

    public void Queue(SaveFile.Entry[] snapshot)
    {
        lock (_gate)
        {
            _pending = snapshot;
            _pendingSequence = _nextSequence++;
            if (_threadRunning)
            {
                Monitor.PulseAll(_gate);
                return;
            }

            _threadRunning = true;
        }

        var thread = new Thread(Run) { IsBackground = false, Name = "Save file writer" };
        thread.Start();
    }

    /// <summary>Writes inside the call (no background writing); waits for a write under way first.</summary>
    public SaveFileResult WriteNow(SaveFile.Entry[] snapshot)
    {
        WaitIdle();
        lock (_gate)
        {
            _nextSequence++;
        }

        var result = _file.WriteSnapshot(snapshot, _buffer);
        Finish(result);
        return result;
    }

    /// <summary>Waits until nothing waits and nothing is being written; answers the last outcome.</summary>
    public SaveFileResult WaitIdle()
    {
        lock (_gate)
        {
            while (_pending is not null || _writing)
            {
                Monitor.Wait(_gate);
            }

            return _lastResult;
        }
    }

    /// <summary>The file on disk was replaced or read afresh: an earlier failed write no longer matters.</summary>
    public void ForgetFailure()
    {
        lock (_gate)
        {
            _failed = false;
        }
    }

    private void Run()
    {
        while (true)
        {
            SaveFile.Entry[] snapshot;
            lock (_gate)
            {
                while (_pending is null)
                {
                    if (!Monitor.Wait(_gate, LingerMs) && _pending is null)
                    {
                        _threadRunning = false;
                        return;
                    }
                }

                snapshot = _pending;
                _pending = null;
                _writing = true;
                _writingSequence = _pendingSequence;
            }

            SaveFileResult result;
            try
            {
                result = _file.WriteSnapshot(snapshot, _buffer);
            }
            catch (Exception exception)
            {
                // The write already turns every failure into a result; this is the last guard of a thread.
                result = SaveFileResult.FromException(exception);
            }

            Finish(result);
        }
    }

    private void Finish(SaveFileResult result)
    {
        lock (_gate)
        {
            _lastResult = result;
            _failed = !result.Succeeded;
            _writing = false;
            Interlocked.Increment(ref _writeCount);
            Monitor.PulseAll(_gate);
        }
    }
}
