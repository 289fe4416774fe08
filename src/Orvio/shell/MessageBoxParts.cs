namespace Orvio.Shell;

/// <summary>Fills the shared parts of a box: its picture, paddings, title and message, and which controls show.</summary>
internal static class MessageBoxParts
{
    /// <summary>The first step of filling a box; <see cref="Finish"/> is the last.</summary>
    public static void Fill(IMessageBoxParts box, string? title, string? message, bool hasSubmit, bool showCloseMark, bool showCancelButton, bool isTextLeft, Sprite? picture)
    {
        if (picture is not null)
        {
            box.Image.Sprite = picture;
            box.Image.Owner.SetActive(true);
        }

        var hasTitle = !string.IsNullOrWhiteSpace(title);
        box.Layout.Padding = MessagePopup.PaddingFor(box.TemplatePadding, hasTitle, hasSubmit, showCancelButton);
        box.TitleLabel.Text = title ?? string.Empty;
        box.TitleLabel.Owner.SetActive(hasTitle);
        box.MessageLabel.Text = RichText.Unescape(message);
        box.MessageLabel.Alignment = isTextLeft ? TextAlign.TopLeft : TextAlign.Top;
        box.SubmitButton.SetActive(hasSubmit);
        box.CloseButton.SetActive(showCloseMark);
        box.CancelButton.SetActive(showCancelButton);
        box.Buttons.SetActive(hasSubmit || showCancelButton);
    }

    /// <summary>Lays the filled box out again; a background tap closes it when asked.</summary>
    public static void Finish(IMessageBoxParts box, bool closeOnClickBg)
    {
        box.Layout.MarkForRebuild();
        if (closeOnClickBg)
        {
            box.Popup.RegisterClickBgAction();
        }
    }
}
