/*
 * Keeps the components of a scene object in one list and searches that list here, up the parent
 * chain or down the children. Lookups match by type, interfaces included, and skip components
 * already marked destroyed. The downward searches share one rule: unless inactive objects are
 * asked for, an inactive object ends the search of its branch. Adding or removing a component also
 * marks the layout dirty.
 */
namespace Orvio.Engine;

public sealed partial class SceneObject
{
    private readonly List<Component> _components = new(2);

    public NodeList<Component> Components => new(_components);

    /// <summary>Adds a component; on an active object it wakes (Awake, then OnEnable) at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        // Teardown sets this flag before it calls OnObjectDestroyed, so a component cannot add
        // another to its object from there.
        if (_destroyed)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed {Path}.");
        }

        var component = new T();
        component.Attach(this);
        _components.Add(component);
        // On an inactive object the wake-up waits for Activate, which walks this list; this lets a
        // Template build its whole tree first. The component is already attached and listed, so
        // its own wake-up code can find it.
        if (_activeInHierarchy)
        {
            component.OnObjectActivated();
        }

        Rect.MarkLayoutDirty();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The result is null when this returns false, despite the non-null type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> into)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                // Appends without clearing, which CollectInChildren relies on to gather a whole
                // tree into one list.
                into.Add(match);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant, in tree order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // A child is active only under an active parent, so nothing below could match either.
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, in tree order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object and ignores active state, so inactive ancestors count.
        for (var node = this; node is not null; node = node._parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(into);
        foreach (var child in _children)
        {
            child.CollectInChildren(into, includeInactive);
        }
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Rect.MarkLayoutDirty();
    }
}
