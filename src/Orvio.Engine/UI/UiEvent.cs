/*
 * Keeps listeners in the order added and calls them synchronously, in a form without an argument
 * and one with. Both run over a copy of the list, so a listener may add or remove listeners during
 * a call; such changes count from the next Invoke. A listener added twice is called twice, and
 * each removal takes out one entry.
 */
namespace Orvio.Engine;

/// <summary>A list of listeners called in order; a failing listener is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0)
        {
            return;
        }

        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception exception)
            {
                // Without a current engine there is no log, and the exception is dropped.
                GameEngine.CurrentOrNull?.Log.Exception(exception);
            }
        }
    }
}

/// <summary>A list of listeners of one argument; see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0)
        {
            return;
        }

        // The copy means a listener removed during this call still gets this value.
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception exception)
            {
                GameEngine.CurrentOrNull?.Log.Exception(exception);
            }
        }
    }
}
