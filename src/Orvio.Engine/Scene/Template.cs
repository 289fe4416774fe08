namespace Orvio.Engine;

/// <summary>
/// A named builder of an object tree (a page, a popup, a list row). Instantiating builds a
/// fresh tree while it is still inactive, so no component wakes before the whole tree exists;
/// then the root is activated unless the template is saved inactive.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build, bool savedInactive = false)
    {
        Name = name;
        _build = build;
        SavedInactive = savedInactive;
    }

    public string Name { get; }

    /// <summary>The instance comes out inactive; the caller activates it.</summary>
    public bool SavedInactive { get; }

    /// <summary>Builds the tree under <paramref name="parent"/> (null: the scene root).</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var root = new SceneObject(Name, parent, activeSelf: false);
        _build(root);
        if (!SavedInactive)
        {
            root.SetActive(true);
        }

        return root;
    }

    public override string ToString() => Name;
}
