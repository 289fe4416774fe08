/*
 * Builds the page of the message box, dark or light. Create wraps Build in a template, and Build
 * runs on the page's root object: it adds the MessagePopup, lays out a dialog with picture,
 * message and two buttons, and finally hands these parts to the MessagePopup. The texts set here
 * are defaults; MessagePopup.SetInfo later fills the same controls and decides which of them show.
 */
namespace Orvio.Shell;

/// <summary>The message box's page templates: the dark box and the light ("white") one, alike but for their colours.</summary>
public static class MessagePopupTemplate
{
    public const string DarkName = "MessagePopup";
    public const string WhiteName = "MessagePopupWhite";

    public const string DefaultSubmitText = "确定";
    public const string DefaultCancelText = "取消";

    /// <summary>The dark box's card.</summary>
    public static readonly Color DarkCard = Theme.Ink;

    /// <summary>The message text on the dark card.</summary>
    public static readonly Color DarkMessage = Theme.PaperDeep;

    public static Template Create(bool white) => new(white ? WhiteName : DarkName, root => Build(root, white));

    private static void Build(SceneObject root, bool white)
    {
        Widgets.PopupPage(root);
        var box = root.AddComponent<MessagePopup>();

        // The box must exist before the dialog and the buttons, because they are bound to its
        // methods. The close mark shares Cancel with the cancel button, so both run the cancel
        // event.
        var dialog = Widgets.Dialog(root, "Dialog", title: string.Empty, onClose: box.Cancel, dim: false);
        var card = dialog.Card;
        var cardImage = card.GetComponent<Image>()!;
        cardImage.Color = white ? Theme.Card : DarkCard;

        dialog.Title.Color = white ? Theme.Ink : Theme.OnAccent;
        dialog.Close!.Owner.FindChild("Icon")!.GetComponent<Image>()!.Color = white ? Theme.InkSoft : Theme.InkFaint;

        var picture = new SceneObject("Image", dialog.Body);
        Widgets.Sized(picture, 160, 160);
        var pictureImage = picture.AddComponent<Image>();
        pictureImage.PreserveAspect = true;
        pictureImage.RaycastTarget = false;
        var pictureRow = picture.GetComponent<LayoutElement>()!;
        pictureRow.FlexibleWidth = 0;
        // Hidden until a picture is given: MessageBoxParts.Fill only switches it on, never off.
        picture.SetActive(false);

        var message = Widgets.Text(dialog.Body, "Message", string.Empty, Theme.TextBody, white ? Theme.InkSoft : DarkMessage, TextAlign.Top);
        message.LineSpacing = 1.25f;

        // A message just too long for one line is set one size smaller rather than broken inside a word.
        message.OneLineFontSize = Theme.TextSmall;

        // Without forced expansion the buttons keep the preferred widths that MessagePopup sets
        // from their label lengths.
        var row = dialog.Buttons.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = TextAlign.Center;
        // This label stays when SetInfo gets a blank cancel text, whereas a blank submit text
        // hides the submit button.
        var cancel = Widgets.SecondaryButton(dialog.Buttons, "CancelButton", DefaultCancelText, box.Cancel);
        var submit = Widgets.PrimaryButton(dialog.Buttons, "SubmitButton", DefaultSubmitText, box.Submit);
        if (!white)
        {
            var cancelImage = cancel.Owner.GetComponent<Image>()!;
            cancelImage.Color = Color.Clear;
            cancelImage.OutlineColor = Theme.InkFaint;
            cancel.Owner.FindChild("Label")!.GetComponent<Label>()!.Color = Theme.PaperDeep;
        }

        foreach (var button in new[] { cancel.Owner, submit.Owner })
        {
            // Both start 70 units wide; a label of 5 characters later gets 5 * 11 + 22 = 77.
            var element = button.GetComponent<LayoutElement>()!;
            element.PreferredWidth = MessagePopup.TemplateButtonWidth;
            element.MinWidth = 0;
            button.Rect.SetSize(MessagePopup.TemplateButtonWidth, Theme.ButtonHeight);
        }

        var layout = card.GetComponent<VerticalLayoutGroup>()!;
        box.TitleLabel = dialog.Title;
        box.Image = pictureImage;
        box.MessageLabel = message;
        box.SubmitButton = submit.Owner;
        box.SubmitButtonText = submit.Owner.FindChild("Label")!.GetComponent<Label>()!;
        box.CancelButton = cancel.Owner;
        box.CancelButtonText = cancel.Owner.FindChild("Label")!.GetComponent<Label>()!;
        box.CloseButton = dialog.Close.Owner;
        box.Buttons = dialog.Buttons;
        box.Layout = layout;
        // Kept apart because each fill overwrites the layout's padding with one derived from this;
        // without a title but with a button, only Top changes, to 51 * 2 = 102.
        box.TemplatePadding = layout.Padding;
    }
}
