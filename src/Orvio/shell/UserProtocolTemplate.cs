/*
 * Builds the user agreement dialog and binds its two links and two buttons to a
 * UserProtocolController. The popup page is made before the controller is added, because the
 * controller's Awake looks for the Popup on the same object. All texts are constants, so nothing
 * is handed to the controller after the build.
 */
namespace Orvio.Shell;

/// <summary>The user agreement dialog: a short word on what the program keeps, the two policy links, and "不同意" beside "同意".</summary>
public static class UserProtocolTemplate
{
    public const string Name = "UserProtocol";
    public const string TitleText = "用户协议与隐私政策";
    public const string MessageText = "岚客，欢迎登上时光专列！\n在开始之前，请您仔细阅读《用户协议》与《隐私政策》。栗舟只保存让旅程顺利进行所需的少量信息，不会收集您的敏感信息。\n同意即表示您已阅读并接受上述条款。";
    public const string UserPolicyText = "《用户协议》";
    public const string PrivacyPolicyText = "《隐私政策》";
    public const string AgreeText = "同意";
    public const string RejectText = "不同意";

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        var controller = root.AddComponent<UserProtocolController>();

        // No close callback is passed here: agreeing closes the dialog, while refusing only opens
        // a box that offers to quit.
        var dialog = Widgets.Dialog(root, "Dialog", TitleText, dim: false, width: 620);
        var message = Widgets.Text(dialog.Body, "Message", MessageText, Theme.TextBody, Theme.InkSoft);
        message.LineSpacing = 1.3f;

        var links = Widgets.Row(dialog.Body, "Links", spacing: Theme.Space(2));
        links.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        links.AddComponent<LayoutElement>().PreferredHeight = 56;
        Widgets.TextButton(links, "UserPolicyLink", UserPolicyText, controller.OpenUserPolicy);
        Widgets.TextButton(links, "PrivacyPolicyLink", PrivacyPolicyText, controller.OpenPrivacyPolicy);

        var row = dialog.Buttons.GetComponent<HorizontalLayoutGroup>()!;
        // With forced expansion off, the row does not stretch the buttons beyond the equal 240
        // width set below, so neither answer looks larger.
        row.ChildForceExpandWidth = false;
        var reject = Widgets.SecondaryButton(dialog.Buttons, "RejectButton", RejectText, controller.RejectProtocol);
        var agree = Widgets.PrimaryButton(dialog.Buttons, "AgreeButton", AgreeText, controller.AgreeProtocol);
        foreach (var button in new[] { reject.Owner, agree.Owner })
        {
            Widgets.Sized(button, 240, Theme.ButtonHeight);
        }
    }
}
