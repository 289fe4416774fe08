namespace Orvio.Engine;

/// <summary>Something drawn: a colour with alpha, and whether it catches pointer events.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private bool _raycastTarget = true;

    public Color Color { get => _color; set => SetLook(ref _color, value); }

    /// <summary>The colour's alpha alone.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Alpha with every enclosing canvas group's alpha applied.</summary>
    public float EffectiveAlpha()
    {
        var alpha = _color.A;
        for (var node = Owner; node is not null; node = node.Parent)
        {
            foreach (var component in node.Components)
            {
                if (component is CanvasGroup { Enabled: true } group)
                {
                    alpha *= group.Alpha;
                }
            }
        }

        return alpha;
    }

    /// <summary>Stores a value that changes how this graphic looks; a real change is drawn again.</summary>
    private protected void SetLook<T>(ref T field, T value)
    {
        if (Fields.Change(ref field, value))
        {
            Owner.MarkLookChanged();
        }
    }
}
