/*
 * Builds the mailing form's dialog and wires it to TimeStoreMailPageController. Field makes each
 * captioned input, and Build hands the three inputs and the title label to the controller, whose
 * Start fills them from the user record. The submit button leads to the controller's Submit, which
 * checks the details and passes them to the opener.
 */
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>The mailing-details form's look: a dialog card with the title, the three labelled fields, a note and the submit button.</summary>
public static class TimeStoreMailPageTemplate
{
    public const string Name = "MailConfirmInfo";
    public const string AddresseeCaption = "收件人";
    public const string PhoneCaption = "联系电话";
    public const string AddressCaption = "收件地址";
    public const string AddresseeHint = "请填写收件人姓名";
    public const string PhoneHint = "请填写11位手机号码";
    public const string AddressHint = "省、市、区及详细地址";
    public const string Note = "信息仅用于寄送兑换的物品";
    public const string SubmitText = "确认提交";
    public const string SubmitButtonName = "SubmitButton";

    public const int AddresseeLimit = 20;
    /// <summary>
    /// Wider than the 11 characters Check accepts: a number typed as "138 0000 0000" has 13, fits
    /// the limit and is refused with a toast on submit, not cut short.
    /// </summary>
    public const int PhoneLimit = 20;
    public const int AddressLimit = 100;

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var form = root.AddComponent<TimeStoreMailPageController>();
        // The title is only a starting value: Start swaps in FullTitle when the user's mailing
        // details are complete.
        var dialog = Widgets.Dialog(root, "Dialog", TimeStoreMailPageController.EmptyTitle, onClose: popup.Close, dim: false, width: 640);
        form.Title = dialog.Title;
        form.Addressee = Field(dialog.Body, "Addressee", AddresseeCaption, AddresseeHint, AddresseeLimit);
        form.Phone = Field(dialog.Body, "Phone", PhoneCaption, PhoneHint, PhoneLimit);
        form.Address = Field(dialog.Body, "Address", AddressCaption, AddressHint, AddressLimit);
        Widgets.Text(dialog.Body, "Note", Note, Theme.TextCaption, Theme.InkFaint, TextAlign.Center);
        Widgets.PrimaryButton(dialog.Buttons, SubmitButtonName, SubmitText, form.Submit);
    }

    /// <summary>
    /// The input itself carries the plain name and its wrapper the suffix, so "Phone" lies inside
    /// "PhoneGroup".
    /// </summary>
    private static InputField Field(SceneObject parent, string name, string caption, string hint, int limit)
    {
        var group = Widgets.Column(parent, name + "Group", Theme.Space(0.75f));
        group.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Widgets.Text(group, "Caption", caption, Theme.TextSmall, Theme.InkSoft, bold: true);
        return Widgets.Input(group, name, hint, limit);
    }
}
