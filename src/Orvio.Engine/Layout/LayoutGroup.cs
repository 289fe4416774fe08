namespace Orvio.Engine;

/// <summary>
/// Places its active children itself. Children's sizes come from their layout sources
/// (<see cref="LayoutElement"/>, text, nested groups) when the group controls that axis, or from
/// their own size otherwise.
/// </summary>
public abstract class LayoutGroup : Component
{
    private Padding _padding;
    private float _spacing;
    private TextAlign _childAlignment = TextAlign.TopLeft;
    private bool _controlWidth = true;
    private bool _controlHeight = true;
    private bool _expandWidth;
    private bool _expandHeight;

    public Padding Padding { get => _padding; set => Set(ref _padding, value); }

    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    public TextAlign ChildAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }

    public bool ChildControlWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }

    public bool ChildControlHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }

    public bool ChildForceExpandWidth { get => _expandWidth; set => Set(ref _expandWidth, value); }

    public bool ChildForceExpandHeight { get => _expandHeight; set => Set(ref _expandHeight, value); }

    /// <summary>Marks the group for a new layout (after its children changed in a way it cannot see).</summary>
    public void MarkForRebuild() => Owner.Rect.MarkLayoutDirty();

    internal abstract float PreferredWidth(LayoutPass pass);

    internal abstract float PreferredHeight(LayoutPass pass, float width);

    /// <summary>Sets the local rectangles of the laid-out children inside a box of this size.</summary>
    internal abstract void Arrange(LayoutPass pass, float width, float height);

    protected internal static float AlignFraction(TextAlign align, bool horizontal) => horizontal
        ? align switch
        {
            TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 0.5f,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f,
            _ => 0f,
        }
        : align switch
        {
            TextAlign.Left or TextAlign.Center or TextAlign.Right => 0.5f,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f,
            _ => 0f,
        };

    protected void Set<T>(ref T field, T value)
    {
        if (Fields.Change(ref field, value))
        {
            Owner.Rect.MarkLayoutDirty(forceSubtree: true);
        }
    }
}
