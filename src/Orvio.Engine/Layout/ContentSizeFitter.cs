namespace Orvio.Engine;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its object to what its content prefers (text, or a layout group's children).</summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit { get => _horizontal; set => Set(ref _horizontal, value); }

    public FitMode VerticalFit { get => _vertical; set => Set(ref _vertical, value); }

    private void Set(ref FitMode field, FitMode value)
    {
        if (Fields.Change(ref field, value))
        {
            Owner.Rect.MarkLayoutDirty();
        }
    }
}
