/*
 * Builds the settings page as a template whose Build lays out the page on the root object it is
 * given. Build adds the controller first, because the rows take its methods as tap handlers, then
 * hands labels, icon and red dot back through its properties. The controller's Start fills the
 * version labels without null checks, so they must be assigned here.
 */
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The settings page's look: a title bar with the way back; the version card with the update
/// mark; the entries as rows in two groups; the service link beneath them; and, apart at the
/// foot, the red deletion of the local account.
/// </summary>
public static class SettingsPageTemplate
{
    public const string Name = "SettingsPage";
    public const string PageTitle = "设置";
    public const string UpdateRowName = "UpdateRow";
    public const string UserPolicyRowName = "UserPolicyRow";
    public const string PrivacyRowName = "PrivacyRow";
    public const string ShareRowName = "ShareRow";
    public const string AutoRunRowName = "AutoRunRow";
    public const string ServiceRowName = "ServiceRow";
    public const string DeleteButtonName = "DeleteAccountButton";
    public const string UpdateTitle = "检查更新";
    public const string UserPolicyTitle = "用户协议";
    public const string PrivacyTitle = "隐私政策";
    public const string ShareTitle = "分享给好友";
    public const string AutoRunTitle = "后台运行设置";
    public const string ServiceTitle = "联系我们";
    public const string ServiceDefault = "<b>岚客小窝:</b> <size=-2>暂未开放</size>";
    public const string DeleteText = "注销账户";
    public const string DeleteHint = "注销只清理本机数据，其他已切换过的账户仍保留在本机";

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        var page = root.AddComponent<SettingsPageController>();

        var wrapper = Widgets.TitledColumn(root, PageTitle, page.Close).Wrapper;
        page.Wrapper = wrapper;

        var body = Widgets.ScrollList(wrapper, "Body", Theme.Space(2));
        var update = Row(body, UpdateRowName, UpdateTitle, page.UpdateDetect, Art.Gear);
        page.Version = update.Subtitle;
        // Start only sets this label's text and never activates it, so the subtitle is switched on
        // here.
        update.Subtitle.Owner.SetActive(true);
        page.LatestVersion = update.Value;
        // The icon is there because this row passes Art.Gear; Start tints it red when an update
        // exists, so the row must keep an icon.
        page.VersionButton = update.Icon!;
        page.RedImage = Widgets.RedDot(update.Icon!.Owner);

        Widgets.Spacer(body, Theme.Space(1), "PolicyGroup");
        Row(body, UserPolicyRowName, UserPolicyTitle, page.OpenUserPolicy);
        Row(body, PrivacyRowName, PrivacyTitle, page.OpenPrivacyPolicy);

        Widgets.Spacer(body, Theme.Space(1), "MoreGroup");
        Row(body, ShareRowName, ShareTitle, page.ToShare);
        Row(body, AutoRunRowName, AutoRunTitle, page.ToAutoRun);
        var service = Row(body, ServiceRowName, ServiceTitle, page.CopyServiceLink);
        page.ServiceLink = service.Subtitle;
        service.Subtitle.Owner.SetActive(true);
        // Start replaces this text only when the settings hold a service link that is not blank;
        // otherwise it stays on screen.
        service.Subtitle.Text = ServiceDefault;

        // The tap only opens a warning box; the deletion runs from that box's submit action.
        var foot = UserInfoPageTemplate.RedButtonFoot(body, Theme.Space(1.5f), Theme.Space(4), DeleteButtonName, DeleteText, page.ReStart);
        Widgets.Text(foot, "DeleteHint", DeleteHint, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
    }

    private static ListRowParts Row(SceneObject body, string name, string title, Action onClick, Sprite? icon = null) =>
        Widgets.CardRow(body, name, title, null, onClick, icon);
}
