namespace Orvio.Engine;

/// <summary>
/// The system share sheet (on a desktop: the text goes to the clipboard and a toast says so).
/// Nothing tells whether the user completed the share. Main thread only.
/// </summary>
public interface IShareService
{
    /// <summary>Shares a text with a subject, through a chooser titled <paramref name="chooserTitle"/>.</summary>
    void ShareText(string subject, string text, string chooserTitle);
}
