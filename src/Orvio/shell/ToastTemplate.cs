using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The toast templates, one per <see cref="NotificationLevel"/>: a card with a round badge in
/// the level's colour and its sign, an optional bold title and the message. The
/// <see cref="NotificationLevel.Message"/> toast is a plain dark pill around its text, for the
/// short notes shown in the middle of the screen.
/// </summary>
public static class ToastTemplate
{
    public const float Width = 600f;
    public const float Height = 96f;
    public const float BadgeSize = 52f;

    /// <summary>The backdrop of the middle-of-the-screen message.</summary>
    public static readonly Color MessageBackdrop = Theme.Ink.WithAlpha(0.88f);

    public static Template Create(NotificationLevel level) =>
        new("Toast" + level, root => Build(root, level));

    /// <summary>The sign in a level's badge; null for a picture (a tick) or no badge.</summary>
    internal static string? SignOf(NotificationLevel level) => level switch
    {
        NotificationLevel.Alert or NotificationLevel.Warning => "!",
        NotificationLevel.Error => "×",
        NotificationLevel.Help => "?",
        NotificationLevel.Info => "i",
        _ => null,
    };

    private static void Build(SceneObject root, NotificationLevel level)
    {
        var message = level == NotificationLevel.Message;
        root.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(message ? 0 : Width, Height));
        root.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var animator = root.AddComponent<Animator>();

        // The backdrop is a child of its own, so that a shadow can lie under it.
        var radius = message ? Height / 2f : Theme.RadiusLarge;
        Widgets.Shadow(root, radius);
        var back = new SceneObject("Backdrop", root);
        back.AddComponent<LayoutElement>().IgnoreLayout = true;
        back.Rect.StretchFull();
        var backdrop = back.AddComponent<Image>();
        backdrop.CornerRadius = radius;
        backdrop.RaycastTarget = false;
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Theme.Space(2);
        row.ChildAlignment = message ? TextAlign.Center : TextAlign.Left;
        var fitter = root.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;

        Label title;
        Label text;
        if (message)
        {
            backdrop.Color = MessageBackdrop;
            row.Padding = Padding.Symmetric(Theme.Space(5), Theme.Space(3));
            fitter.HorizontalFit = FitMode.PreferredSize;
            var texts = Texts(root);
            title = Widgets.Text(texts, "Title", string.Empty, Theme.TextBody, Theme.OnAccent, TextAlign.Top, bold: true);
            text = Widgets.Text(texts, "Message", string.Empty, Theme.TextBody, Theme.OnAccent, TextAlign.Top);
            text.Wrap = false;
        }
        else
        {
            backdrop.Color = Theme.Card;
            backdrop.OutlineColor = Theme.LevelColor(level).WithAlpha(0.35f);
            backdrop.OutlineWidth = Theme.LineWidth;
            row.Padding = Padding.Symmetric(Theme.Space(3), Theme.Space(2.5f));
            Badge(root, level);
            var texts = Texts(root);
            texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
            title = Widgets.Text(texts, "Title", string.Empty, Theme.TextBody, Theme.Ink, bold: true);
            text = Widgets.Text(texts, "Message", string.Empty, Theme.TextBody, Theme.Ink);
        }

        title.Owner.SetActive(false);
        var toast = root.AddComponent<OrvioNotification>();
        toast.TitleLabel = title;
        toast.MessageLabel = text;
        toast.ContentImage = backdrop;
        toast.Content = root;
        toast.Animator = animator;
        toast.Group = group;
    }

    private static SceneObject Texts(SceneObject root)
    {
        var texts = new SceneObject("Texts", root);
        var column = texts.AddComponent<VerticalLayoutGroup>();
        column.Spacing = Theme.Space(0.5f);
        column.ChildForceExpandWidth = true;
        return texts;
    }

    private static void Badge(SceneObject root, NotificationLevel level)
    {
        var badge = Widgets.RoundBadge(root, "Badge", BadgeSize, Theme.LevelColor(level)).Owner;
        if (SignOf(level) is { } sign)
        {
            var label = Widgets.Text(badge, "Sign", sign, Theme.TextLarge, Theme.OnAccent, TextAlign.Center, bold: true);
            label.Wrap = false;
        }
        else
        {
            Widgets.CentredPicture(badge, "Sign", Art.Check, BadgeSize * 0.6f, Theme.OnAccent);
        }
    }
}
