/*
 * Builds a fixed loading page under the engine's canvas: a full-size paper-coloured background
 * that is the parent of two centred labels, a title and a status line. The work is done once in
 * Start, and no reference is kept, so the page stays as built unless other code finds and changes
 * it.
 */
using System.Numerics;

namespace Orvio.Desktop;

/// <summary>
/// What the window shows until the application's start-up exists: a plain loading page, the
/// title on warm paper and a line saying that it connects.
/// </summary>
public sealed class PlaceholderScene : IApplicationEntry
{
    public const string Title = "时光专列";
    public const string Connecting = "正在连接…";

    public static readonly Color Paper = Color.FromHex("#F5EFE3");
    public static readonly Color Ink = Color.FromHex("#2B2A27");

    public void Start(GameEngine engine, LaunchOptions launch)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var page = new SceneObject("LoadingPage", engine.Canvas);
        page.Rect.StretchFull();
        page.AddComponent<Image>().Color = Paper;

        var title = new SceneObject("Title", page);
        // The two vertical offsets lie 100 apart and half the two heights add up to 90, so boxes
        // placed by their centres do not overlap.
        title.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 120), new Vector2(0, -40));
        var titleText = title.AddComponent<Label>();
        titleText.Text = Title;
        titleText.FontSize = 72;
        titleText.Bold = true;
        titleText.Color = Ink;
        titleText.Alignment = TextAlign.Center;

        var status = new SceneObject("Status", page);
        status.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 60), new Vector2(0, 60));
        var statusText = status.AddComponent<Label>();
        statusText.Text = Connecting;
        statusText.FontSize = 30;
        // The same ink at 70% opacity lets the paper through, so this line reads weaker than the
        // title.
        statusText.Color = Ink.WithAlpha(0.7f);
        statusText.Alignment = TextAlign.Center;
    }
}
