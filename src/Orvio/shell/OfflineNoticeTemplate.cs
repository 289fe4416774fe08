using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The offline notice shown on the main page while offline mode lasts: a banner under the top
/// of the page that says the network is missing and comes back by itself. It keeps no tap from
/// the page around it; the network state removes it when the network is back.
/// </summary>
public static class OfflineNoticeTemplate
{
    public const string Name = "OfflinePopup";
    public const string TitleText = "网络未连接";
    public const string HintText = "当前处于离线状态，联网后将自动恢复";

    public const float Width = 560f;
    public const float Height = 112f;

    /// <summary>Below the page's top bar.</summary>
    public const float TopOffset = Theme.TitleBarHeight + (3 * Theme.SpaceUnit);

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        root.Rect.Place(new Vector2(0.5f, 0), new Vector2(Width, Height), new Vector2(0, TopOffset));
        var card = root.AddComponent<Image>();
        card.Color = Theme.CarpRedLight;
        card.CornerRadius = Theme.Radius;
        card.OutlineColor = Theme.CarpRed.WithAlpha(0.3f);
        card.OutlineWidth = Theme.LineWidth;

        var badge = new SceneObject("Badge", root);
        badge.Rect.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(Theme.Space(3), 0));
        Widgets.Surface(badge, Theme.CarpRed, 32);
        var mark = Widgets.Text(badge, "Mark", "!", Theme.TextTitle, Theme.OnAccent, TextAlign.Center, bold: true);
        mark.Wrap = false;

        var texts = new SceneObject("Texts", root);
        texts.Rect.StretchFull(left: Theme.Space(3) + 64 + Theme.Space(2.5f), top: Theme.Space(2), right: Theme.Space(3), bottom: Theme.Space(2));
        var column = texts.AddComponent<VerticalLayoutGroup>();
        column.Spacing = Theme.Space(0.5f);
        column.ChildForceExpandWidth = true;
        column.ChildAlignment = TextAlign.Left;
        var title = Widgets.Text(texts, "Title", TitleText, Theme.TextBody, Theme.Ink, bold: true);
        title.Wrap = false;
        var hint = Widgets.Text(texts, "Hint", HintText, Theme.TextSmall, Theme.InkSoft);
        hint.Wrap = false;
    }
}
