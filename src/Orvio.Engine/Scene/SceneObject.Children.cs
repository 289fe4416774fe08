namespace Orvio.Engine;

public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private SceneObject? _parent;

    public SceneObject? Parent => _parent;

    /// <summary>The children in sibling order (drawn in this order, the last one on top).</summary>
    public NodeList<SceneObject> Children => new(_children);

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The position among the parent's children (or among the scene roots).</summary>
    public int SiblingIndex
    {
        get => _parent is null ? Engine.RootIndexOf(this) : _parent._children.IndexOf(this);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_destroyed)
        {
            return;
        }

        var siblings = _parent is null ? Engine.RootList : _parent._children;
        var current = siblings.IndexOf(this);
        index = Math.Clamp(index, 0, siblings.Count - 1);
        if (current == index)
        {
            return;
        }

        siblings.RemoveAt(current);
        siblings.Insert(index, this);
        _parent?.Rect.MarkLayoutDirty();
        // What lies over what changed.
        MarkSubtreeLookChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the object under <paramref name="parent"/> (null: the scene root), at <paramref name="index"/> or last.</summary>
    public void SetParent(SceneObject? parent, int index = -1)
    {
        if (_destroyed)
        {
            return;
        }

        if (parent is not null && (parent == this || parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"{Path} cannot become a child of its own subtree.");
        }

        if (parent?._destroyed == true)
        {
            throw new InvalidOperationException($"{Path} cannot move under destroyed {parent.Path}.");
        }

        Engine.Damage.Release(this);
        LeaveSiblings();
        _parent = parent;
        var siblings = parent is null ? Engine.RootList : parent._children;
        if (index < 0 || index > siblings.Count)
        {
            siblings.Add(this);
        }
        else
        {
            siblings.Insert(index, this);
        }

        Rect.MarkLayoutDirty(forceSubtree: true);
        RefreshActiveInHierarchy();
        Engine.MarkVisualChanged();
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = _parent; p is not null; p = p._parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A descendant by path of child names ("Panel/Title"), inactive ones included.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>A direct child by name.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child._name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The first descendant named <paramref name="name"/>, nearest levels first.</summary>
    public SceneObject? FindDeep(string name, bool includeInactive = true)
    {
        var queue = new Queue<SceneObject>();
        queue.Enqueue(this);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            foreach (var child in node._children)
            {
                if (!includeInactive && !child._activeInHierarchy)
                {
                    continue;
                }

                if (child._name == name)
                {
                    return child;
                }

                queue.Enqueue(child);
            }
        }

        return null;
    }

    /// <summary>Destroys every child now.</summary>
    public void DestroyChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            if (i < _children.Count)
            {
                Destroy(_children[i]);
            }
        }
    }

    // Out of the parent's children (or the scene's roots); the caller sets the new parent.
    private void LeaveSiblings()
    {
        if (_parent is { } parent)
        {
            parent._children.Remove(this);
            parent.Rect.MarkLayoutDirty();
        }
        else
        {
            Engine.RemoveRoot(this);
        }
    }
}
