using System.Numerics;

namespace Orvio.Desktop.Services;

/// <summary>
/// What the desktop shows of its stand-in phone services, as engine nodes on a root above the
/// canvas: a banner for notifications and toasts, and modal dialogs (the rewarded video, the
/// social login). The services reach the engine through it once the host has attached it.
/// </summary>
public sealed class DesktopOverlay
{
    public const string RootName = "DesktopOverlay";
    public const string BannerName = "DesktopBanner";
    public const double BannerSeconds = 4.0;

    /// <summary>
    /// How far down the banner starts: below the tallest top bar of any page (the home page's,
    /// 184), so the back button and the title stay free.
    /// </summary>
    public const float BannerTop = 200f;

    private static readonly Color _ink = Color.FromHex("#2B2A27");
    private static readonly Color _paper = Color.FromHex("#F5EFE3");
    private static readonly Color _panel = Color.FromHex("#FFFDF8");

    private SceneObject? _banner;

    public GameEngine? Engine { get; private set; }

    public SceneObject? Root { get; private set; }

    /// <summary>Makes the overlay's root; call once the engine exists and before the application starts.</summary>
    public void Attach(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        engine.Run(() =>
        {
            var root = new SceneObject(RootName);
            root.Rect.StretchFull();
            Root = root;
        });
    }

    /// <summary>Shows a banner below the page's top bar for a few seconds (a tap dismisses it); a newer one replaces it.</summary>
    public void ShowBanner(string title, string text)
    {
        if (Root is not { IsDestroyed: false } root)
        {
            return;
        }

        SceneObject.Destroy(_banner);
        var banner = new SceneObject(BannerName, root);
        banner.Rect.AnchorMin = Vector2.Zero;
        banner.Rect.AnchorMax = new Vector2(1, 0);
        banner.Rect.Pivot = new Vector2(0.5f, 0);
        banner.Rect.SizeDelta = new Vector2(-48, 0);
        banner.Rect.AnchoredPosition = new Vector2(0, BannerTop);
        RoundedColumn(banner, _ink.WithAlpha(0.94f), 20, Padding.Symmetric(28, 22), 6);
        if (!string.IsNullOrEmpty(title))
        {
            AddText(banner, "Title", title, 28, _paper, bold: true, TextAlign.TopLeft);
        }

        if (!string.IsNullOrEmpty(text))
        {
            AddText(banner, "Text", text, 26, _paper, bold: false, TextAlign.TopLeft);
        }

        banner.AddComponent<PointerEvents>().Click += _ => SceneObject.Destroy(banner);
        SceneObject.Destroy(banner, BannerSeconds);
        _banner = banner;
    }

    /// <summary>A full-screen modal that blocks taps, with a centred panel of a title and a text; the caller adds buttons.</summary>
    public ModalDialog? ShowModal(string name, string title, string text)
    {
        if (Root is not { IsDestroyed: false } root)
        {
            return null;
        }

        var modal = new SceneObject(name, root);
        modal.Rect.StretchFull();
        modal.AddComponent<Image>().Color = Color.Black.WithAlpha(0.5f);

        var panel = new SceneObject("Panel", modal);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 0));
        RoundedColumn(panel, _panel, 28, Padding.Symmetric(40, 40), 24);
        AddText(panel, "Title", title, 34, _ink, bold: true, TextAlign.Top);
        var body = AddText(panel, "Text", text, 28, _ink, bold: false, TextAlign.Top);

        var row = new SceneObject("Buttons", panel);
        var buttons = row.AddComponent<HorizontalLayoutGroup>();
        buttons.Spacing = 24;
        buttons.ChildForceExpandWidth = true;
        row.AddComponent<LayoutElement>().PreferredHeight = 88;
        return new ModalDialog(modal, body, row);
    }

    /// <summary>A pill button with a centred caption; the primary one is filled, the other outlined.</summary>
    public static Button AddButton(SceneObject row, string name, string caption, bool primary, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(row);
        var node = new SceneObject(name, row);
        var image = node.AddComponent<Image>();
        image.CornerRadius = 44;
        image.Color = primary ? _ink : _panel;
        image.OutlineColor = _ink;
        image.OutlineWidth = primary ? 0 : 3;
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var label = new SceneObject("Label", node);
        label.Rect.StretchFull();
        var text = label.AddComponent<Label>();
        text.Text = caption;
        text.FontSize = 30;

        // A caption that would break fits one size smaller on one line first.
        text.OneLineFontSize = 26;
        text.Bold = true;
        text.Alignment = TextAlign.Center;
        text.Color = primary ? _paper : _ink;
        return button;
    }

    /// <summary>A rounded card that stacks its children full width and grows to their height.</summary>
    private static void RoundedColumn(SceneObject node, Color color, float cornerRadius, Padding padding, float spacing)
    {
        var background = node.AddComponent<Image>();
        background.Color = color;
        background.CornerRadius = cornerRadius;
        var group = node.AddComponent<VerticalLayoutGroup>();
        group.Padding = padding;
        group.Spacing = spacing;
        group.ChildForceExpandWidth = true;
        node.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    }

    private static Label AddText(SceneObject parent, string name, string text, float size, Color color, bool bold, TextAlign align)
    {
        var node = new SceneObject(name, parent);
        var label = node.AddComponent<Label>();
        // Texts from outside (notification titles, ad names) are shown as written.
        label.RichText = false;
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        label.Alignment = align;
        return label;
    }
}
