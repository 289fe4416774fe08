/*
 * Stands in for a reply body that breaks while being read, so that tests can cover cancellation
 * and connection loss. A test awaits ReadStarted to know that the reader is inside the body, then
 * cancels or expects the IOException.
 */
namespace Orvio.Tests.Web;

/// <summary>A reply body that never delivers: reads either wait until cancelled or fail at once.</summary>
internal sealed class BrokenBodyStream(bool stall) : Stream
{
    /// <summary>
    /// Without asynchronous continuations, a waiting test could resume inside TrySetResult, before
    /// the read has begun to stall.
    /// </summary>
    private readonly TaskCompletionSource _readStarted = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes once the reader has asked for the first bytes.</summary>
    public Task ReadStarted => _readStarted.Task;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // The Try form tolerates repeated reads, where SetResult would throw the second time.
        _readStarted.TrySetResult();
        if (stall)
        {
            // Ends only by cancellation, which throws here, so a stalled read never reaches the
            // IOException below.
            await Task.Delay(Timeout.Infinite, cancellationToken);
        }

        throw new IOException("The connection was reset by the peer.");
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>
    /// Fails at once even when stalling is on, and leaves ReadStarted incomplete.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count) => throw new IOException("The connection was reset by the peer.");

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
