using System.Numerics;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The account page's look: a title bar with the way back; a jade card with the partner's face,
/// the nickname and the days since registration; the account rows (nickname, avatar, invitation
/// code, social login) and the rows that lead on (settings, feedback, FAQ) as two groups of
/// cards; at the foot the way back to the anonymous account, shown while bound.
/// </summary>
public static class UserInfoPageTemplate
{
    /// <summary>The page object's name, which the social login's answer is addressed to.</summary>
    public const string Name = UserInfoPageController.PageObjectName;
    public const string PageTitle = "我的账户";
    public const string NameRowName = "NameRow";
    public const string AvatarRowName = "AvatarRow";
    public const string CodeRowName = "CodeRow";
    public const string WxRowName = "WxRow";
    public const string SettingsRowName = "SettingsRow";
    public const string FeedbackRowName = "FeedbackRow";
    public const string QaRowName = "QaRow";
    public const string QuitButtonName = "QuitButton";
    public const string NameTitle = "昵称";
    public const string AvatarTitle = "头像";
    public const string AvatarValue = "默认头像";
    public const string CodeTitle = "邀请码";
    public const string CodeSubtitle = "点击复制，邀请好友一起专注";
    public const string WxTitle = "微信绑定";
    public const string WxSubtitle = "绑定后可在其他设备找回账户";
    public const string SettingsTitle = "设置";
    public const string FeedbackTitle = "意见反馈";
    public const string QaTitle = "常见问题";
    public const string QuitText = "退出当前账户";

    public static Template Create() => new(Name, Build);

    /// <summary>Gives the catalogue its account page; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.UserInfoPrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        var page = root.AddComponent<UserInfoPageController>();

        var wrapper = Widgets.TitledColumn(root, PageTitle, page.Close).Wrapper;
        page.Wrapper = wrapper;

        var body = Widgets.ScrollList(wrapper, "Body", Theme.Space(2));
        Profile(body, page);

        Group(body, "AccountGroup");
        page.Username = Row(body, NameRowName, NameTitle, null, page.UserNamePage).Value;
        Row(body, AvatarRowName, AvatarTitle, null, page.UserImagePage).Value.Text = AvatarValue;
        page.UserCode = Row(body, CodeRowName, CodeTitle, CodeSubtitle, page.CodeCopy).Value;
        var wx = Row(body, WxRowName, WxTitle, WxSubtitle, page.WeiXinPage);
        page.WxStatus = wx.Value;
        wx.Value.Color = Theme.JadeDeep;

        Group(body, "MoreGroup");
        Row(body, SettingsRowName, SettingsTitle, null, page.OpenSettings, Art.Gear);
        Row(body, FeedbackRowName, FeedbackTitle, null, page.OpenFeedback, Art.Bell);
        Row(body, QaRowName, QaTitle, null, page.OpenQa, Art.Check);

        page.QuitObj = RedButtonFoot(body, Theme.Space(1), Theme.Space(3), QuitButtonName, QuitText, page.RestoreToAnonymous);
    }

    /// <summary>The foot apart under the rows with its red outlined button: leaving the account here, deleting it in the settings.</summary>
    internal static SceneObject RedButtonFoot(SceneObject body, float spacing, float top, string buttonName, string text, Action onClick)
    {
        var foot = Widgets.Column(body, "Foot", spacing, new Padding(0, top, 0, 0));
        foot.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var button = Widgets.SecondaryButton(foot, buttonName, text, onClick);
        button.Owner.FindChild("Label")!.GetComponent<Label>()!.Color = Theme.CarpRed;
        button.Owner.GetComponent<Image>()!.OutlineColor = Theme.CarpRed;
        return foot;
    }

    // The jade card at the top: the face in a ring, the name in bold and the days beneath it.
    private static void Profile(SceneObject body, UserInfoPageController page)
    {
        var card = new SceneObject("Profile", body);
        card.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var image = card.AddComponent<Image>();
        image.Color = Theme.Jade;
        image.CornerRadius = Theme.RadiusLarge;
        var row = card.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(Theme.Space(4), Theme.Space(4), Theme.Space(4), Theme.Space(4));
        row.Spacing = Theme.Space(3);
        row.ChildAlignment = TextAlign.Left;
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var ring = Widgets.RoundBadge(card, "Avatar", 128, Theme.JadeLight);
        ring.OutlineColor = Theme.OnAccent;
        ring.OutlineWidth = 4;
        var face = Widgets.Picture(ring.Owner, "Picture", Art.Partner, 104);
        face.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(104, 104));

        var texts = Widgets.Column(card, "Texts", Theme.Space(1));
        texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
        texts.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var name = Widgets.Text(texts, "Nickname", string.Empty, Theme.TextHeadline, Theme.OnAccent, bold: true);
        name.Wrap = false;
        page.RunDay = Widgets.Text(texts, "RunDay", string.Empty, Theme.TextBody, Theme.JadeLight);
        page.CardName = name;
    }

    private static void Group(SceneObject body, string name) => Widgets.Spacer(body, Theme.Space(1), name);

    private static ListRowParts Row(SceneObject body, string name, string title, string? subtitle, Action onClick, Sprite? icon = null) =>
        Widgets.CardRow(body, name, title, subtitle, onClick, icon);
}
