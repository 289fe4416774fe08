namespace Orvio.Shell;

/// <summary>Flat ornaments and markers: a node of a fixed size filled with one colour.</summary>
public static class Plates
{
    /// <summary>A rounded plate of <paramref name="width"/> by <paramref name="height"/> under <paramref name="parent"/>; it never catches taps.</summary>
    public static Image Rounded(SceneObject parent, string name, float width, float height, Color color, float radius)
    {
        var node = new SceneObject(name, parent);
        Widgets.Sized(node, width, height);
        return Widgets.Surface(node, color, radius);
    }
}
