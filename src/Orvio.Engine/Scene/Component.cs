/*
 * Drives a component's lifecycle from the calls its scene object and engine make, using private
 * flags so that each callback runs in order and not twice. Activation runs Awake once and then
 * enables; enabling queues Start with the engine, which later comes back through RunStart.
 * Deactivation and destruction undo this, OnDisable before OnDestroy. Exceptions thrown by these
 * callbacks are logged, so one faulty component does not stop its caller.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvio.Engine;

/// <summary>
/// Base of everything attached to a <see cref="SceneObject"/>. The callbacks, in call order:
/// <see cref="Awake"/> (once, the first time the object is active), <see cref="OnEnable"/>,
/// <see cref="Start"/> (once, before the first <see cref="Update"/>), <see cref="Update"/>
/// (every frame, in tree order), <see cref="OnDisable"/>, <see cref="OnDestroy"/>; and
/// <see cref="OnApplicationFocus"/> and <see cref="OnApplicationQuit"/> from the host.
/// </summary>
public abstract class Component
{
    /// <summary>
    /// Shared by all components, so the reflection lookup in HasUpdate is paid once per concrete
    /// type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool> _hasUpdate = new();
    private SceneObject? _owner;
    private bool _enabled = true;
    private bool _awoken;
    private bool _started;
    private bool _startQueued;
    /// <summary>
    /// True between OnEnable and OnDisable. It records what was called, while _enabled records what
    /// was asked for; the two differ while the object is inactive.
    /// </summary>
    private bool _enabledCalled;
    private bool _destroyed;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException("The component is not attached.");

    public RectTransform Rect => Owner.Rect;

    public GameEngine Engine => Owner.Engine;

    public bool IsDestroyed => _destroyed;

    protected bool IsAttached => _owner is not null;

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && _owner is { ActiveInHierarchy: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed)
            {
                return;
            }

            _enabled = value;
            // On an inactive object only the wish is stored; OnObjectActivated reads it later.
            if (_owner is not { ActiveInHierarchy: true })
            {
                return;
            }

            if (value)
            {
                CallEnable();
            }
            else
            {
                CallDisable();
            }

            Owner.Rect.MarkLayoutDirty();
            Owner.MarkSubtreeLookChanged();
        }
    }

    /// <summary>
    /// GetMethod finds the most derived Update, so a declaring type other than Component means that
    /// a subclass overrides it.
    /// </summary>
    internal bool HasUpdate => _hasUpdate.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component));

    internal bool IsStarted => _started;

    /// <summary>Removes this component from its object (its OnDisable and OnDestroy run).</summary>
    public void DestroyComponent()
    {
        if (_destroyed || _owner is null)
        {
            return;
        }

        // OnDisable comes first, and removal last, so both callbacks can still use Owner and
        // Engine.
        OnObjectDeactivated();
        OnObjectDestroyed();
        _owner.RemoveComponent(this);
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    internal void Attach(SceneObject owner) => _owner = owner;

    internal void OnObjectActivated()
    {
        if (_destroyed)
        {
            return;
        }

        if (!_awoken)
        {
            _awoken = true;
            Guard(Awake);
            // Awake may have destroyed the component or deactivated its object, in which case
            // OnEnable must not follow.
            if (_destroyed || _owner is not { ActiveInHierarchy: true })
            {
                return;
            }
        }

        if (_enabled)
        {
            CallEnable();
        }
    }

    internal void OnObjectDeactivated()
    {
        if (_enabledCalled)
        {
            CallDisable();
        }
    }

    internal void OnObjectDestroyed()
    {
        if (_destroyed)
        {
            return;
        }

        // Set before OnDestroy, so a destroy call made inside that callback returns at once.
        // Timers go last, which also cancels those OnDestroy schedules.
        _destroyed = true;
        if (_awoken)
        {
            Guard(OnDestroy);
        }

        _owner?.Engine.Timers.CancelAll(this);
    }

    internal void RunStart()
    {
        // Cleared even when Start is skipped, so a component disabled while waiting is queued
        // again by its next enable.
        _startQueued = false;
        if (_started || !IsActiveAndEnabled)
        {
            return;
        }

        _started = true;
        Guard(Start);
    }

    /// <summary>
    /// Calls Update directly, without the delegate Guard would need on every call.
    /// </summary>
    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
    }

    private void CallEnable()
    {
        if (_enabledCalled)
        {
            return;
        }

        // Set before the callback: if OnEnable sets Enabled to false, CallDisable sees the flag
        // and runs OnDisable.
        _enabledCalled = true;
        if (!_started && !_startQueued)
        {
            _startQueued = true;
            Engine.QueueStart(this);
        }

        Guard(OnEnable);
    }

    private void CallDisable()
    {
        if (!_enabledCalled)
        {
            return;
        }

        _enabledCalled = false;
        Guard(OnDisable);
    }

    /// <summary>
    /// Swallowing the exception lets the caller's remaining steps run: a throwing Awake is still
    /// followed by OnEnable.
    /// </summary>
    private void Guard(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception exception)
        {
            (_owner?.Engine ?? GameEngine.CurrentOrNull)?.Log.Exception(exception);
        }
    }
}
