namespace Orvio.Desktop.Services;

/// <summary>The share sheet on a desktop: the text goes to the clipboard and a banner says so.</summary>
public sealed class DesktopShareService : IShareService
{
    public const string CopiedText = "已复制到剪贴板";

    private readonly IClipboard _clipboard;
    private readonly DesktopOverlay _overlay;

    public DesktopShareService(IClipboard clipboard, DesktopOverlay overlay)
    {
        _clipboard = clipboard;
        _overlay = overlay;
    }

    public void ShareText(string subject, string text, string chooserTitle)
    {
        _clipboard.SetText(text ?? string.Empty);
        _overlay.ShowBanner(chooserTitle, CopiedText);
    }
}
