namespace Orvio.Core;

/// <summary>
/// One live instance per service or store type, found in the scene or made on first use as an
/// object named "Singleton Of " + the type's name, and kept for the whole run. A second
/// instance that comes to life destroys its own object.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    private static readonly object _locker = new();
    private static T? _instance;
    private bool _initialised;

    public static T Instance
    {
        get
        {
            var live = _instance;
            if (live is { IsDestroyed: false })
            {
                return live;
            }

            lock (_locker)
            {
                if (_instance is { IsDestroyed: false } again)
                {
                    return again;
                }

                var found = GameEngine.Current.FindObjectOfType<T>();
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
    }

    /// <summary>True when an instance is alive (reading it would not create one).</summary>
    public static bool HasInstance => _instance is { IsDestroyed: false };

    /// <summary>Runs once when this instance becomes the live one.</summary>
    protected virtual void Init()
    {
    }

    protected sealed override void Awake()
    {
        if (_instance is null || _instance.IsDestroyed)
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
