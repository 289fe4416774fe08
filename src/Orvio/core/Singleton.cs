using System.Diagnostics.CodeAnalysis;

namespace Orvio.Core;

/// <summary>
/// One live instance per service or store type, found in the scene or made on first use as an
/// object named "Singleton Of " + the type's name, and kept for the whole run. A second
/// instance that comes to life destroys its own object. An instance left over from an earlier
/// engine (one made while that engine was quitting) does not count as live. Main thread only,
/// asserted in debug builds: work from other threads is posted to the engine's context first.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    private static T? _instance;
    private bool _initialised;

    public static T Instance
    {
        get
        {
            var engine = GameEngine.Current;
            engine.MainThread.AssertCurrent();
            var live = _instance;
            if (IsLive(live))
            {
                return live;
            }

            var found = engine.FindObjectOfType<T>();
            if (found is not null)
            {
                _instance = found;
                found.RunInit();
                return found;
            }

            var owner = new SceneObject("Singleton Of " + typeof(T).Name);
            owner.AddComponent<T>();
            return _instance ?? throw new InvalidOperationException($"{typeof(T).Name} did not come to life.");
        }
    }

    /// <summary>True when an instance is alive (reading it would not create one).</summary>
    public static bool HasInstance => IsLive(_instance);

    /// <summary>Runs once when this instance becomes the live one.</summary>
    protected virtual void Init()
    {
    }

    protected sealed override void Awake()
    {
        if (!IsLive(_instance))
        {
            _instance = (T)this;
            RunInit();
        }
        else if (!ReferenceEquals(_instance, this))
        {
            SceneObject.Destroy(Owner);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }

        CancelInvoke();
    }

    // A store saving itself while the engine quits can bring a holder back to life after the
    // engine destroyed its objects; that object must not serve the next engine.
    private static bool IsLive([NotNullWhen(true)] T? instance) =>
        instance is { IsDestroyed: false } && ReferenceEquals(instance.Engine, GameEngine.CurrentOrNull);

    private void RunInit()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        Init();
    }
}
