namespace Orvio.Engine;

public sealed partial class SceneObject
{
    /// <summary>What this object itself drew at the last damage collection, on the canvas; empty when nothing.</summary>
    internal RectF PaintedBounds { get; set; }

    /// <summary>This object or one below it had painted bounds at the last collection.</summary>
    internal bool PaintedBelow { get; set; }

    /// <summary>Something this object draws changed (colour, text, fill) since the last collection.</summary>
    internal bool LookDirty { get; set; }

    /// <summary>Something that changes how the whole subtree draws (group alpha, dimming, order) changed.</summary>
    internal bool SubtreeLookDirty { get; set; }

    /// <summary>What this object draws changed: its area is drawn again.</summary>
    internal void MarkLookChanged()
    {
        LookDirty = true;
        Engine.MarkVisualChanged();
    }

    /// <summary>How the whole subtree draws changed: every object below is drawn again.</summary>
    internal void MarkSubtreeLookChanged()
    {
        SubtreeLookDirty = true;
        Engine.MarkVisualChanged();
    }
}
