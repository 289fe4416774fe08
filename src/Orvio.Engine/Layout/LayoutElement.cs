/*
 * Holds size overrides that LayoutPass reads ahead of a node's layout group or layout source. A
 * preferred size replaces the measured one, and a minimum then raises the result if it is larger.
 * Setters mark the owner's layout dirty when the stored value changes.
 */
namespace Orvio.Engine;

/// <summary>Overrides the sizes a layout group reads for this object; a negative value means "not set".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Zero counts as set, so "not set" has to be negative.
    /// </summary>
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private float _minWidth = -1;
    private float _minHeight = -1;
    private float _flexibleWidth;
    private float _flexibleHeight;
    private bool _ignoreLayout;

    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }

    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }

    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }

    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }

    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <summary>The parent's layout group leaves this object where its anchors put it.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set
        {
            if (!Fields.Change(ref _ignoreLayout, value))
            {
                return;
            }

            // Switches the object between group placement and its anchors, so its rectangle can
            // change without any size here changing.
            Owner.Rect.MarkLayoutDirty(forceSubtree: true);
        }
    }

    private void Set(ref float field, float value)
    {
        if (Fields.Change(ref field, value))
        {
            Owner.Rect.MarkLayoutDirty();
        }
    }
}
