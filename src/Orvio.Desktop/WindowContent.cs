using Orvio.Desktop.Text;

namespace Orvio.Desktop;

/// <summary>What the window runs and draws, made by the host once the window exists.</summary>
public sealed record WindowContent(GameEngine Engine, FontLibrary Fonts, IClipboard Clipboard);
