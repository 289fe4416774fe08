namespace Orvio.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a place in the tree, a rectangle transform
/// and the components attached to it.
/// </summary>
public sealed partial class SceneObject
{
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyed;
    private CancellationTokenSource? _destroyCts;

    /// <summary>Makes an object under <paramref name="parent"/>, or at the scene root.</summary>
    public SceneObject(string name, SceneObject? parent = null)
        : this(name, parent, activeSelf: true)
    {
    }

    internal SceneObject(string name, SceneObject? parent, bool activeSelf)
    {
        _name = name;
        _activeSelf = activeSelf;
        Engine = parent?.Engine ?? GameEngine.Current;
        Rect = new RectTransform(this);
        if (parent is null)
        {
            Engine.AddRoot(this);
        }
        else
        {
            _parent = parent;
            parent._children.Add(this);
        }

        _activeInHierarchy = _activeSelf && (_parent?._activeInHierarchy ?? true);
        _parent?.Rect.MarkLayoutDirty();
    }

    public GameEngine Engine { get; }

    public string Name
    {
        get => _name;
        set => _name = value;
    }

    public RectTransform Rect { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active and it is not destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed => _destroyed;

    /// <summary>Cancelled when the object is destroyed; async work of its behaviours waits on it.</summary>
    public CancellationToken DestroyToken
    {
        get
        {
            if (_destroyed)
            {
                return new CancellationToken(true);
            }

            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    public void SetActive(bool active)
    {
        if (_destroyed || _activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
        // Forced: an object never laid out (still marked dirty from its creation) must reach the pass.
        Rect.MarkLayoutDirty(forceSubtree: true);
        Engine.MarkVisualChanged();
    }

    /// <summary>Destroys the object and its subtree now, or after <paramref name="delaySeconds"/> of engine time.</summary>
    public static void Destroy(SceneObject? target, double delaySeconds = 0)
    {
        if (target is null || target._destroyed)
        {
            return;
        }

        if (delaySeconds > 0)
        {
            target.Engine.Timers.Schedule(() => target.DestroyNow(), delaySeconds, owner: target.Engine);
            return;
        }

        target.DestroyNow();
    }

    /// <summary>Finds an active object by name or by path ("Canvas/Popup/Title") anywhere in the scene.</summary>
    public static SceneObject? FindInScene(string nameOrPath) => GameEngine.Current.Find(nameOrPath);

    public override string ToString() => Path;

    /// <summary>The names from the root down to this object, joined by "/".</summary>
    public string Path => _parent is null ? _name : _parent.Path + "/" + _name;

    internal void RefreshActiveInHierarchy()
    {
        var shouldBeActive = !_destroyed && _activeSelf && (_parent?._activeInHierarchy ?? true);
        if (shouldBeActive == _activeInHierarchy)
        {
            return;
        }

        if (shouldBeActive)
        {
            Activate();
        }
        else
        {
            Deactivate();
        }
    }

    private void Activate()
    {
        _activeInHierarchy = true;
        // Components may add or remove components and children while waking up.
        for (var i = 0; i < _components.Count && _activeInHierarchy; i++)
        {
            _components[i].OnObjectActivated();
        }

        for (var i = 0; i < _children.Count && _activeInHierarchy; i++)
        {
            _children[i].RefreshActiveInHierarchy();
        }
    }

    private void Deactivate()
    {
        _activeInHierarchy = false;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].OnObjectDeactivated();
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActiveInHierarchy();
        }
    }

    private void DestroyNow()
    {
        if (_destroyed)
        {
            return;
        }

        if (_activeInHierarchy)
        {
            Deactivate();
        }

        Engine.Damage.Release(this);
        DestroySubtree();
        LeaveSiblings();
        _parent = null;
        Engine.MarkVisualChanged();
    }

    private void DestroySubtree()
    {
        _destroyed = true;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].OnObjectDestroyed();
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].DestroySubtree();
        }

        Engine.Timers.CancelAll(this);
        Engine.Animations.KillOwnedBy(this);
        if (_destroyCts is not null)
        {
            try
            {
                _destroyCts.Cancel();
            }
            catch (AggregateException exception)
            {
                Engine.Log.Exception(exception);
            }
        }
    }
}
