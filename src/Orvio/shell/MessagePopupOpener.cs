namespace Orvio.Shell;

/// <summary>A <see cref="PopupOpener"/> that fills the message box it opens from values set on it.</summary>
public sealed class MessagePopupOpener : PopupOpener
{
    public string? Title { get; set; }

    public Sprite? ImageSprite { get; set; }

    public string? Message { get; set; }

    public string? SubmitButtonText { get; set; }

    /// <summary>Run 200 ms after the submit button closes the box; empty when nothing is bound.</summary>
    public UiEvent OnSubmit { get; set; } = new();

    /// <summary>Opens the popup, then fills it: the picture if one is set, the texts, closing on a background tap.</summary>
    public override void OpenPopup()
    {
        base.OpenPopup();
        var box = LastPopup?.GetComponent<MessagePopup>();
        if (box is null)
        {
            Engine.Log.Warning("The popup of a message opener is not a message box; nothing was filled in.");
            return;
        }

        if (ImageSprite is not null)
        {
            box.Image.Sprite = ImageSprite;
            box.Image.Owner.SetActive(true);
        }

        box.SetInfo(Title, Message, SubmitButtonText, OnSubmit, null, null, 0, false, true, false, null, true, null);
    }
}
