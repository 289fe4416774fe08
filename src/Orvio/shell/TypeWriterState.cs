namespace Orvio.Shell;

/// <summary>Where a <see cref="TypeWriter"/> stands.</summary>
public enum TypeWriterState
{
    Completed = 0,
    Outputting = 1,
    Interrupted = 2,
}
