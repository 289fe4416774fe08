namespace Orvio.Engine;

/// <summary>Clips everything below its object to the object's rectangle (scroll viewports).</summary>
public sealed class RectMask : Component
{
    protected override void OnEnable() => Owner.Rect.MarkLayoutDirty(forceSubtree: true);

    protected override void OnDisable() => Owner.Rect.MarkLayoutDirty(forceSubtree: true);
}
