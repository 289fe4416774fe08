namespace Orvio.Shell;

/// <summary>
/// The look every page shares: warm paper, ink text, jade for focus, carp red, gold for
/// rewards; one scale of type sizes, spacing and radii for the 720 × 1280 canvas.
/// </summary>
public static class Theme
{
    // Palette.
    public static readonly Color Paper = Color.FromHex("#f6efe3");
    public static readonly Color PaperDeep = Color.FromHex("#ece2d1");
    public static readonly Color Card = Color.FromHex("#fffaf2");
    public static readonly Color Line = Color.FromHex("#e3d6c1");
    public static readonly Color Ink = Color.FromHex("#2f2a24");
    public static readonly Color InkSoft = Color.FromHex("#6e655a");
    public static readonly Color InkFaint = Color.FromHex("#a59a89");
    public static readonly Color Jade = Color.FromHex("#3f9a7a");
    public static readonly Color JadeDeep = Color.FromHex("#2c7a5f");
    public static readonly Color JadeLight = Color.FromHex("#dcefe5");
    public static readonly Color CarpRed = Color.FromHex("#d9503f");
    public static readonly Color CarpRedLight = Color.FromHex("#f9e0da");
    public static readonly Color Gold = Color.FromHex("#e3a935");
    public static readonly Color GoldDeep = Color.FromHex("#b5801c");
    public static readonly Color GoldLight = Color.FromHex("#fbedc9");
    public static readonly Color RedDot = Color.FromHex("#e5483a");

    /// <summary>Text and icons on a jade, red or gold fill.</summary>
    public static readonly Color OnAccent = Color.FromHex("#fffdf8");

    /// <summary>The dimmed background under popups, before its fade: red 30, green 83, blue 151.</summary>
    public static readonly Color PopupDimBase = new(30 / 255f, 83 / 255f, 151 / 255f, 1f);

    /// <summary>The opacity the popup background fades to.</summary>
    public const float PopupDimAlpha = 0.8f;

    public static readonly Color PopupDim = PopupDimBase.WithAlpha(PopupDimAlpha);

    // Type sizes in canvas pixels.
    public const float TextCaption = 22f;
    public const float TextSmall = 24f;
    public const float TextBody = 28f;
    public const float TextLarge = 32f;
    public const float TextTitle = 36f;
    public const float TextHeadline = 44f;
    public const float TextDisplay = 72f;

    // Spacing: multiples of one unit.
    public const float SpaceUnit = 8f;

    /// <summary>Between items of a list or a column.</summary>
    public const float Gap = 16f;

    /// <summary>Left and right margin of page content.</summary>
    public const float PageMargin = 32f;

    /// <summary>Inside a card, on every side.</summary>
    public const float CardPadding = 24f;

    // Corner radii.
    public const float RadiusSmall = 12f;
    public const float Radius = 20f;
    public const float RadiusLarge = 32f;

    // Sizes of the shared parts.
    public const float TitleBarHeight = 96f;
    public const float TabBarHeight = 120f;
    public const float ButtonHeight = 88f;
    public const float ButtonHeightSmall = 60f;
    public const float RowHeight = 120f;
    public const float InputHeight = 88f;
    public const float IconButtonSize = 72f;
    public const float RowIconSize = 72f;
    public const float DialogWidth = 600f;
    public const float RedDotSize = 18f;
    public const float LineWidth = 2f;

    /// <summary><paramref name="units"/> spacing units (8 pixels each).</summary>
    public static float Space(float units) => units * SpaceUnit;

    /// <summary>The accent of a toast or notice of that level.</summary>
    public static Color LevelColor(NotificationLevel level) => level switch
    {
        NotificationLevel.Alert or NotificationLevel.Error => CarpRed,
        NotificationLevel.Warning => GoldDeep,
        NotificationLevel.Success => Jade,
        _ => Ink,
    };
}
