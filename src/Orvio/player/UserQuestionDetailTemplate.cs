using Orvio.Shell;

namespace Orvio.Player;

/// <summary>The feedback detail's look: a dark card over the dimmed page with the text and its reply, the date at the bottom right and a close mark.</summary>
public static class UserQuestionDetailTemplate
{
    public const string Name = "UserQuestionDetail";
    public const string PageTitle = "反馈详情";

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var page = root.AddComponent<UserQuestionDetailController>();
        var dialog = Widgets.Dialog(root, "Dialog", PageTitle, onClose: popup.Close, dim: false, width: 640);
        dialog.Card.GetComponent<Image>()!.Color = MessagePopupTemplate.DarkCard;
        dialog.Title.Color = Theme.OnAccent;
        page.Content = Widgets.Text(dialog.Body, "Content", string.Empty, Theme.TextBody, MessagePopupTemplate.DarkMessage);
        page.RightBottom = Widgets.Text(dialog.Body, "RightBottom", string.Empty, Theme.TextSmall, Theme.InkFaint, TextAlign.Right);
    }
}
