/*
 * Builds the single-input dialog in a light or a dark variant and wires it to an
 * UpdateSingleFieldController on the same root. Create captures the white flag in the build
 * callback, so one Build serves both names. The controller is added early because the button binds
 * to its UpdateText, and its field and labels are set last; DataInit writes through them, so it
 * must run after the build.
 */
namespace Orvio.Shell;

/// <summary>
/// The single-input dialog's two templates, alike but for their colours: the light card and the
/// dark one. Title, subtitle, the field with its hint and one button; a close mark at the top right.
/// </summary>
public static class UpdateSingleFieldTemplate
{
    public const string DarkName = "UpdateSingleField";
    public const string WhiteName = "UpdateSingleFieldWhite";

    public const string DefaultTitle = "修改信息";
    public const string DefaultSubTitle = "请输入新的内容";
    public const string DefaultButtonText = "确定";
    public const string DefaultTipText = "请输入";

    public static Template Create(bool white) => new(white ? WhiteName : DarkName, root => Build(root, white));

    private static void Build(SceneObject root, bool white)
    {
        var popup = Widgets.PopupPage(root);
        var controller = root.AddComponent<UpdateSingleFieldController>();

        var dialog = Widgets.Dialog(root, "Dialog", DefaultTitle, onClose: popup.Close, dim: false);
        dialog.Card.GetComponent<Image>()!.Color = white ? Theme.Card : MessagePopupTemplate.DarkCard;
        dialog.Title.Color = white ? Theme.Ink : Theme.OnAccent;
        // Found by child name: if the dialog had no close mark, or its child were not called
        // "Icon", the build would throw here.
        dialog.Close!.Owner.FindChild("Icon")!.GetComponent<Image>()!.Color = white ? Theme.InkSoft : Theme.InkFaint;

        var subTitle = Widgets.Text(dialog.Body, "SubTitle", DefaultSubTitle, Theme.TextBody, white ? Theme.InkSoft : MessagePopupTemplate.DarkMessage, TextAlign.Top);
        var input = Widgets.Input(dialog.Body, "Input", DefaultTipText);
        if (!white)
        {
            var box = input.Owner.GetComponent<Image>()!;
            box.Color = Theme.PaperDeep;
            box.OutlineColor = Color.Clear;
        }

        var button = Widgets.PrimaryButton(dialog.Buttons, "UpdateButton", DefaultButtonText, controller.UpdateText);
        var buttonRow = dialog.Buttons.GetComponent<HorizontalLayoutGroup>()!;
        buttonRow.ChildForceExpandWidth = false;

        controller.Input = input;
        controller.TitleText = dialog.Title;
        controller.SubTitleText = subTitle;
        controller.ButtonText = button.Owner.FindChild("Label")!.GetComponent<Label>()!;
        // The hint is the input's own placeholder, so a tipText given to DataInit replaces
        // DefaultTipText in place.
        controller.TipText = input.Placeholder!;
    }
}
