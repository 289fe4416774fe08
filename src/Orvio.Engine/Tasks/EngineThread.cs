using System.Diagnostics;

namespace Orvio.Engine;

/// <summary>
/// The engine's main thread: the one inside <see cref="GameEngine.Tick"/> or
/// <see cref="GameEngine.Run"/>, or between frames the one that ran the last frame (a test may
/// go on from another thread after an await). Main-thread state takes no locks; it asserts this
/// in debug builds instead.
/// </summary>
public sealed class EngineThread
{
    private readonly bool _followsCaller;
    private int _id = Environment.CurrentManagedThreadId;
    private int _depth;

    internal EngineThread(bool followsCaller = false)
    {
        _followsCaller = followsCaller;
    }

    /// <summary>True on the main thread.</summary>
    public bool IsCurrent => Environment.CurrentManagedThreadId == Volatile.Read(ref _id);

    /// <summary>Fails when called off the main thread (debug builds only).</summary>
    [Conditional("DEBUG")]
    public void AssertCurrent()
    {
        if (!IsCurrent)
        {
            // Set-up code that resumed on another thread after an await takes the engine along while no frame runs.
            if (_followsCaller && Volatile.Read(ref _depth) == 0)
            {
                Volatile.Write(ref _id, Environment.CurrentManagedThreadId);
                return;
            }

            throw new InvalidOperationException(
                "Main-thread state was touched from another thread; post the work to the engine's context instead.");
        }
    }

    internal void Enter()
    {
        if (_depth == 0)
        {
            Volatile.Write(ref _id, Environment.CurrentManagedThreadId);
        }
        else
        {
            AssertCurrent();
        }

        _depth++;
    }

    internal void Exit() => _depth--;
}
