namespace Orvio.Shell;

/// <summary>
/// The new-version dialog the update check opens: the version, its date and what is new, and the
/// update button, which opens the download address (at once for a store page, after a
/// confirmation for a download in the browser). Closing it changes nothing.
/// </summary>
public sealed class UpdateAppTipsController : Behaviour
{
    internal const string ConfirmTitle = "下载确认";
    internal const string ConfirmMessage = "即将前往浏览器下载，在浏览器内找到下载文件安装后可畅享新功能";
    internal const string ConfirmSubmit = "去下载";

    private const double ThrottleSeconds = 2;
    private const string UpdateKey = "UpdateAppTips.Update";

    public Label Version { get; internal set; } = null!;

    public Label ReleaseDate { get; internal set; } = null!;

    public Label UpdateDesc { get; internal set; } = null!;

    /// <summary>The download address, as the server gave it.</summary>
    public string? Url { get; private set; }

    /// <summary>The address is a store page, opened without asking.</summary>
    public bool InStore { get; private set; }

    /// <summary>Fills the dialog from the update check's reply; the server's texts are shown as they are, never as markup.</summary>
    public void DataInit(AppUpdateReply? updateData)
    {
        Version.Text = updateData?.LatestVersion ?? string.Empty;
        ReleaseDate.Text = updateData?.ReleaseDate ?? string.Empty;
        UpdateDesc.Text = updateData?.UpdateDesc ?? string.Empty;
        Url = updateData?.Url;
        InStore = updateData?.InStore ?? false;
    }

    public void ToUpdate() => LockUtils.LimitPass(OpenDownload, ThrottleSeconds, UpdateKey);

    private void OpenDownload()
    {
        if (InStore)
        {
            OpenUrl();
            return;
        }

        MessagePopup.Show(MessageBoxRequest.Confirm(ConfirmTitle, ConfirmMessage, ConfirmSubmit, OpenUrl));
    }

    // The opener refuses (and logs) anything that is not an absolute http(s) address.
    private void OpenUrl() => Engine.Services.UrlOpener.Open(Url ?? string.Empty);
}
