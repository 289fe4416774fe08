using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The permission banner's page: a floating card pinned to the top of its anchor, with a bell
/// badge, the message, the action button and a close mark. It slides in and fades on "Open"
/// and slides back out on "Close"; it keeps no tap from the page around it.
/// </summary>
public static class PermissionNotificationTemplate
{
    public const string Name = "PermissionNotification";
    public const string ActionName = "Action";
    public const string ActionButtonName = "ActionButton";
    public const string CloseButtonName = "CloseButton";

    public const float Width = 656f;
    public const float Height = 128f;
    public const float BadgeSize = 56f;
    public const float CloseSize = 56f;

    /// <summary>Below the top of its anchor, with room for the shadow.</summary>
    public const float TopOffset = 2 * Theme.SpaceUnit;

    private const float SlideDistance = 24f;
    private const float InSeconds = 0.3f;
    private const float OutSeconds = 0.3f;

    public static Template Create() => new(Name, Build);

    /// <summary>Gives the catalogue its permission banner; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.PermissionNotificationPrefab, Create());

    private static void Build(SceneObject root)
    {
        root.Rect.Place(new Vector2(0.5f, 0), new Vector2(Width, Height), new Vector2(0, TopOffset));
        var group = root.AddComponent<CanvasGroup>();
        var animator = root.AddComponent<Animator>();
        var banner = root.AddComponent<PermissionNotification>();

        Widgets.Shadow(root, Theme.RadiusLarge);
        var back = new SceneObject("Backdrop", root);
        back.AddComponent<LayoutElement>().IgnoreLayout = true;
        back.Rect.StretchFull();
        var backdrop = back.AddComponent<Image>();
        backdrop.Color = Theme.Card;
        backdrop.CornerRadius = Theme.RadiusLarge;
        backdrop.OutlineColor = Theme.Jade.WithAlpha(0.3f);
        backdrop.OutlineWidth = Theme.LineWidth;

        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(Theme.Space(3), Theme.Space(2), Theme.Space(1.5f), Theme.Space(2));
        row.Spacing = Theme.Space(2);
        row.ChildAlignment = TextAlign.Left;

        Badge(root);

        var texts = new SceneObject("Texts", root);
        texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var column = texts.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandWidth = true;
        var message = Widgets.Text(texts, "Message", string.Empty, Theme.TextBody, Theme.Ink);
        message.LineSpacing = 1.15f;

        // The button sits in a holder of its own: the banner hides the holder when there is no action.
        var action = new SceneObject(ActionName, root);
        var holder = action.AddComponent<HorizontalLayoutGroup>();
        holder.ChildAlignment = TextAlign.Center;
        var button = Widgets.PrimaryButton(action, ActionButtonName, string.Empty, banner.Handler, small: true);
        Widgets.IconButton(root, CloseButtonName, Art.Close, banner.CloseNotification, Theme.InkFaint, CloseSize);

        banner.MessageLabel = message;
        banner.ActionText = button.Owner.FindChild("Label")!.GetComponent<Label>()!;
        BuildStates(root, animator, group);
    }

    private static void Badge(SceneObject root)
    {
        var badge = Widgets.RoundBadge(root, "Badge", BadgeSize, Theme.JadeLight).Owner;
        Widgets.CentredPicture(badge, "Icon", Art.Bell, BadgeSize * 0.6f, Theme.Jade);
    }

    private static void BuildStates(SceneObject root, Animator animator, CanvasGroup group)
    {
        var home = root.Rect.AnchoredPosition;
        var above = home - new Vector2(0, SlideDistance);
        animator.AddState(PermissionNotification.Open, _ =>
        {
            root.Rect.AnchoredPosition = above;
            group.Alpha = 0f;
            group.FadeTo(1f, InSeconds);
            return root.MoveTo(home, InSeconds).SetEase(Ease.OutQuad);
        }, isDefault: true);
        animator.AddState(PermissionNotification.Close, _ =>
        {
            // A closing banner takes no more taps.
            group.Interactable = false;
            root.MoveTo(above, OutSeconds).SetEase(Ease.InQuad);
            return group.FadeTo(0f, OutSeconds).SetEase(Ease.InQuad);
        });
    }
}
