/*
 * Builds the offer box's scene tree and wires it to the FocusRewardOpenPopup on the same root.
 * Register lists the template in the page catalogue, and Build runs when an instance is made.
 * Build adds the popup component first, then creates the dialog, picture, message, buttons and
 * marker, and last assigns them to the component's properties. Those properties are null until
 * then, so SetInfo may only be called on a finished box.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>The offer box's page template: a light card, the better choice as a gold button with its two-line count, the plain choice beside it.</summary>
public static class FocusRewardOpenTemplate
{
    public const string Name = "AdsPlayMessageWhite";
    public const string SubmitButtonName = "SubmitButton";
    public const string CancelButtonName = "CancelButton";
    public const string MarkName = "SubmitMark";

    /// <summary>Tall enough for the button's text over its count line.</summary>
    public const float ButtonHeight = 104f;

    public const float ButtonWidth = 232f;

    public static Template Create() => new(Name, Build);

    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.AdsPlayMessageWhitePrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        // Added before the widgets because the buttons below bind to its Cancel and Submit
        // methods.
        var box = root.AddComponent<FocusRewardOpenPopup>();

        // The close button shares Cancel with the plain choice, so it runs the same event and
        // falls under the same 2 s limit.
        var dialog = Widgets.Dialog(root, "Dialog", title: string.Empty, onClose: box.Cancel, dim: false);
        var picture = new SceneObject("Image", dialog.Body);
        Widgets.Sized(picture, 160, 160);
        var pictureImage = picture.AddComponent<Image>();
        pictureImage.PreserveAspect = true;
        pictureImage.RaycastTarget = false;
        picture.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        picture.SetActive(false);

        var message = Widgets.Text(dialog.Body, "Message", string.Empty, Theme.TextBody, Theme.InkSoft, TextAlign.Top);
        message.LineSpacing = 1.3f;

        var row = dialog.Buttons.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = TextAlign.Center;
        var cancel = Widgets.SecondaryButton(dialog.Buttons, CancelButtonName, "取消", box.Cancel);
        var submit = Widgets.RewardButton(dialog.Buttons, SubmitButtonName, "确定", box.Submit);
        foreach (var button in new[] { cancel.Owner, submit.Owner })
        {
            var element = button.GetComponent<LayoutElement>()!;
            element.PreferredWidth = ButtonWidth;
            // With no minimum width the buttons can shrink below 232 in a narrow row, while the
            // equal minimum and preferred heights keep room for the second line.
            element.MinWidth = 0;
            element.PreferredHeight = ButtonHeight;
            element.MinHeight = ButtonHeight;
            button.Rect.SetSize(ButtonWidth, ButtonHeight);
            button.GetComponent<Image>()!.CornerRadius = Theme.Radius;
        }

        // Found by child name, so renaming the button widget's "Label" child breaks this lookup
        // and the cancel one below.
        var submitLabel = submit.Owner.FindChild("Label")!.GetComponent<Label>()!;
        submitLabel.LineSpacing = 1.1f;

        // The marker sits on the button's corner, outside its layout.
        var mark = new SceneObject(MarkName, submit.Owner);
        mark.AddComponent<LayoutElement>().IgnoreLayout = true;
        mark.Rect.Place(new Vector2(1, 0), new Vector2(40, 40), new Vector2(10, -10));
        // Radius 20 is half of the 40-unit side, which makes the marker a circle.
        var markBack = Widgets.Surface(mark, Theme.Card, 20);
        markBack.OutlineColor = Theme.GoldDeep;
        markBack.OutlineWidth = Theme.LineWidth;
        var lockGlyph = Widgets.Picture(mark, "Icon", Art.Lock, 22);
        lockGlyph.Color = Theme.GoldDeep;
        lockGlyph.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(22, 22));

        var layout = dialog.Card.GetComponent<VerticalLayoutGroup>()!;
        box.TitleLabel = dialog.Title;
        box.MessageLabel = message;
        box.Image = pictureImage;
        box.SubmitButton = submit.Owner;
        box.SubmitButtonText = submitLabel;
        // The marker starts visible; the popup's count hides it once the video is ready.
        box.SubmitMark = mark;
        box.CancelButton = cancel.Owner;
        box.CancelButtonText = cancel.Owner.FindChild("Label")!.GetComponent<Label>()!;
        box.CloseButton = dialog.Close!.Owner;
        box.Buttons = dialog.Buttons;
        box.Layout = layout;
        box.TemplatePadding = layout.Padding;
    }
}
