namespace Orvio.Engine;

public enum ImageFill
{
    /// <summary>The whole rectangle.</summary>
    Simple,

    /// <summary>A bar filled from the left by <see cref="Image.FillAmount"/>.</summary>
    Horizontal,

    /// <summary>A bar filled from the bottom by <see cref="Image.FillAmount"/>.</summary>
    Vertical,

    /// <summary>A pie filled clockwise from the top by <see cref="Image.FillAmount"/>.</summary>
    Radial,
}

/// <summary>A coloured rectangle, optionally rounded and outlined, or a picture tinted by the colour.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;
    private ImageFill _fill;
    private float _cornerRadius;
    private Color _outlineColor = Color.Clear;
    private float _outlineWidth;
    private bool _preserveAspect;

    public Sprite? Sprite { get => _sprite; set => SetLook(ref _sprite, value); }

    /// <summary>How much of a filled image shows, from 0 to 1.</summary>
    public float FillAmount { get => _fillAmount; set => SetLook(ref _fillAmount, Math.Clamp(value, 0f, 1f)); }

    public ImageFill Fill { get => _fill; set => SetLook(ref _fill, value); }

    /// <summary>Corner radius in own units; a large value makes a pill or a circle.</summary>
    public float CornerRadius { get => _cornerRadius; set => SetLook(ref _cornerRadius, value); }

    public Color OutlineColor { get => _outlineColor; set => SetLook(ref _outlineColor, value); }

    public float OutlineWidth { get => _outlineWidth; set => SetLook(ref _outlineWidth, value); }

    /// <summary>A picture keeps its proportions inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => SetLook(ref _preserveAspect, value); }

    /// <summary>Sizes the rectangle to the picture's own pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is { Width: > 0, Height: > 0 })
        {
            Owner.Rect.SetSize(_sprite.Width, _sprite.Height);
        }
    }
}
