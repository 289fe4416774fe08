namespace Orvio.Shell;

/// <summary>
/// A two-colour gradient over the image on the same object (a reward cell's backdrop). While
/// enabled the image shows the gradient in its own rounded shape; switched off it shows
/// <see cref="PlainColor"/> again.
/// </summary>
public sealed class OrvioGradient : Component, ILayoutReceiver
{
    private Image? _image;
    private float _angle = -90f;
    private Color _fromColor = Color.White;
    private Color _toColor = Color.White;
    private string? _paintedFor;

    /// <summary>Degrees, y upwards: −90 runs from the top down.</summary>
    public float Angle { get => _angle; set => Set(ref _angle, value); }

    public Color FromColor { get => _fromColor; set => Set(ref _fromColor, value); }

    public Color ToColor { get => _toColor; set => Set(ref _toColor, value); }

    /// <summary>The image's colour while the gradient is off.</summary>
    public Color PlainColor { get; set; } = Theme.PaperDeep;

    void ILayoutReceiver.OnLayout(float width, float height) => Refresh();

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        if (FindImage() is { } image)
        {
            image.Sprite = null;
            image.Color = PlainColor;
        }

        _paintedFor = null;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (IsAttached)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        if (!IsActiveAndEnabled || FindImage() is not { } image)
        {
            return;
        }

        var width = (int)MathF.Ceiling(Rect.Width);
        var height = (int)MathF.Ceiling(Rect.Height);
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var wanted = FormattableString.Invariant($"{width}x{height}:{image.CornerRadius}:{_fromColor}:{_toColor}:{_angle}");
        if (wanted == _paintedFor)
        {
            return;
        }

        _paintedFor = wanted;
        image.Sprite = GradientPicture.Create(width, height, image.CornerRadius, _fromColor, _toColor, _angle);
        image.Color = Color.White;
    }

    private Image? FindImage() => _image ??= Owner.GetComponent<Image>();
}
