using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The first-run nickname popup: the partner greets the newcomer over a light card with a
/// title, a word of welcome, the nickname field (weighted limit, pasted text cut) and the
/// register button. The home page holds this template and opens it itself; it has no
/// catalogue entry.
/// </summary>
public static class RegisterTemplate
{
    public const string Name = "Register";
    public const string TitleText = "初入江湖";
    public const string WelcomeText = "岚客初来乍到，留个名号，江湖好相见";
    public const string HintText = "输入昵称，最多10个汉字";
    public const string NoteText = "名号登记后将出现在你的行动日志里";
    public const string ButtonText = "登记名号";

    private const float PartnerSize = 168f;

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        var controller = root.AddComponent<RegisterController>();

        var dialog = Widgets.Dialog(root, "Dialog", TitleText, dim: false);
        var card = dialog.Card;

        // The partner stands on the card's top edge, half above it.
        var partner = Widgets.Picture(card, "Partner", Art.Partner, PartnerSize);
        partner.Owner.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        partner.Rect.Place(new System.Numerics.Vector2(0.5f, 0), partner.Rect.SizeDelta, new System.Numerics.Vector2(0, -PartnerSize * 0.55f));
        partner.Owner.SetSiblingIndex(0);
        Widgets.Spacer(card, PartnerSize * 0.2f, "PartnerRoom").SetSiblingIndex(1);

        var welcome = Widgets.Text(dialog.Body, "Welcome", WelcomeText, Theme.TextBody, Theme.InkSoft, TextAlign.Center);
        welcome.RichText = false;

        var input = Widgets.Input(dialog.Body, "Username", HintText);
        input.Owner.AddComponent<InputFieldExtend>().MaxLimit = RegisterController.NameMaxLimit;

        var note = Widgets.Text(dialog.Body, "Note", NoteText, Theme.TextCaption, Theme.InkFaint, TextAlign.Center);
        note.RichText = false;

        Widgets.PrimaryButton(dialog.Buttons, "RegisterButton", ButtonText, controller.RegisterName);
        controller.Username = input;
    }
}
