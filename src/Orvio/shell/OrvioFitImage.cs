using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// A picture placed by its sprite's proportions inside its object's rectangle: stretched to
/// fill it, fitted inside it, or covering it. The picture is drawn by a child "Quad", sized
/// and placed at every layout so that the object's pivot sits at the same relative point of
/// the quad.
/// </summary>
public sealed class OrvioFitImage : Component, ILayoutReceiver
{
    public const string QuadName = "Quad";

    private Image? _image;
    private Sprite? _sprite;
    private Color _color = Color.White;
    private AspectType _aspect;

    public enum AspectType
    {
        ScaleToFill = 0,
        AspectFit = 1,
        AspectFill = 2,
    }

    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }

    public Color Color { get => _color; set => Set(ref _color, value); }

    public AspectType Aspect { get => _aspect; set => Set(ref _aspect, value); }

    /// <summary>The quad's image (made on first use).</summary>
    public Image Image => _image ??= MakeQuad();

    /// <summary>
    /// The quad's size for a rectangle of <paramref name="width"/> × <paramref name="height"/>.
    /// Both are in the object's own units, so a scaled container scales the picture once, with everything else in it.
    /// </summary>
    public static Vector2 QuadSize(AspectType aspect, Sprite? sprite, float width, float height)
    {
        if (aspect == AspectType.ScaleToFill || sprite is not { Width: > 0, Height: > 0 } || width <= 0 || height <= 0)
        {
            return new Vector2(width, height);
        }

        var byWidth = sprite.Width / width;
        var byHeight = sprite.Height / height;
        var fitHeight = aspect == AspectType.AspectFit ? byWidth < byHeight : byWidth > byHeight;
        return fitHeight
            ? new Vector2(height * sprite.Width / sprite.Height, height)
            : new Vector2(width, width * sprite.Height / sprite.Width);
    }

    void ILayoutReceiver.OnLayout(float width, float height) => Rebuild(width, height);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (IsAttached)
        {
            Rebuild(Rect.Width, Rect.Height);
        }
    }

    private void Rebuild(float width, float height)
    {
        var image = Image;
        image.Sprite = _sprite;
        image.Color = _color;
        var quad = image.Rect;
        var pivot = Rect.Pivot;
        quad.AnchorMin = pivot;
        quad.AnchorMax = pivot;
        quad.Pivot = pivot;
        quad.AnchoredPosition = Vector2.Zero;
        quad.SizeDelta = QuadSize(_aspect, _sprite, width, height);
    }

    private Image MakeQuad()
    {
        var node = Owner.FindChild(QuadName) ?? new SceneObject(QuadName, Owner);
        node.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
        var image = node.GetOrAddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
