namespace Orvio.Player;

/// <summary>
/// A goods picture that stays see-through until its picture has arrived, so the frame under it
/// (a soft tile with a glyph) shows while the download runs or when it fails.
/// </summary>
public sealed class GoodsPicture : Behaviour
{
    private Image? _image;

    protected override void Awake() => _image = Owner.GetComponent<Image>();

    protected override void Update()
    {
        if (_image is null)
        {
            return;
        }

        var shown = _image.Sprite is not null ? Color.White : Color.Clear;
        if (_image.Color != shown)
        {
            _image.Color = shown;
        }
    }
}
