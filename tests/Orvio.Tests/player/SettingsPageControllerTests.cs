/*
 * Checks the settings page on the player test engine: the version and update texts, the service
 * link with its copying, and the question before a deletion. Each test prepares the settings it
 * needs, then calls CreateSut, which installs the shell, opens the page and lets engine time pass.
 * Taps go through the harness by object name, and the results are read from the recording shell,
 * the fake clipboard and the disk.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Player;

public sealed class SettingsPageControllerTests : IDisposable
{
    private readonly PlayerTestBed _bed = new();
    /// <summary>
    /// Filled by CreateSut, so a test may read it only after that call.
    /// </summary>
    private RecordingShell _shell = null!;

    public void Dispose() => _bed.Dispose();

    // the newest version found (the program is 1.2.3), the update text, whether the mark shows
    [Theory]
    [InlineData(null, SettingsPageController.UpToDateText, false)]
    [InlineData("1.2.3", SettingsPageController.UpToDateText, false)]
    [InlineData("1.2", SettingsPageController.UpToDateText, false)]
    [InlineData("1.2.4", "有更新（1.2.4）", true)]
    [InlineData("1.10.0", "有更新（1.10.0）", true)]
    public void Start_LatestVersion_ShowsTheUpdateMarkOnlyForANewerOne(string? latest, string text, bool marked)
    {
        // Set before the page opens. Version parts compare as numbers: "1.10.0" counts as newer
        // than "1.2.3", though it sorts before it as text, and the shorter "1.2" does not.
        _bed.Settings.LatestVersion = latest;

        var sut = CreateSut();

        Assert.Equal(SettingsPageController.VersionPrefix + "1.2.3", sut.Version.Text);
        Assert.Equal(text, sut.LatestVersion.Text);
        Assert.Equal(marked, sut.RedImage.ActiveSelf);
    }

    [Fact]
    public void ServiceLink_FromTheServer_IsShownNeutralisedAndCopiedAsItIs()
    {
        _bed.Settings.ServiceLink = "https://kefu.orvio.example/<b>";
        var sut = CreateSut();

        // Only the server's part goes through RichText.Escape, so its "<b>" is displayed as text,
        // while the clipboard below must get the raw link.
        Assert.Equal(SettingsPageController.ServiceLabel + RichText.Escape("https://kefu.orvio.example/<b>") + "</size>", sut.ServiceLink.Text);
        _bed.Harness.Tap(SettingsPageTemplate.ServiceRowName);

        Assert.Equal("https://kefu.orvio.example/<b>", _bed.Harness.Services.FakeClipboard.Text);
        Assert.Equal([(NotificationLevel.Info, SettingsPageController.ServiceCopied)], _shell.Toasts.Select(t => (t.Level, t.Message)));
    }

    [Fact]
    public void ServiceLink_Blank_KeepsTheTemplatesTextAndCopyingStillSaysSo()
    {
        var sut = CreateSut();

        Assert.Equal(SettingsPageTemplate.ServiceDefault, sut.ServiceLink.Text);
        _bed.Harness.Tap(SettingsPageTemplate.ServiceRowName);
        Assert.Equal(SettingsPageController.ServiceCopied, Assert.Single(_shell.Toasts).Message);
    }

    [Fact]
    public void ReStart_AsksWithTheWarningAndDecliningDeletesNothing()
    {
        CreateSut();
        // Seeded after the page has opened, so the record is on disk when the button is tapped.
        PlayerTestBed.Seed("PlayerManager", "{\"id\":\"" + PlayerTestBed.UserId + "\"}");

        _bed.Harness.Tap(SettingsPageTemplate.DeleteButtonName);

        var question = Assert.Single(_shell.MessageBoxes);
        Assert.Equal((SettingsPageController.DeleteTitle, SettingsPageController.DeleteMessage, SettingsPageController.DeleteSubmit), (question.Title, question.Message, question.SubmitText));
        Assert.True(question.ShowCancelButton && question.CloseOnBackgroundTap);
        // Nobody runs the box's submit action, so the record must still be there and no new login
        // asked for.
        Assert.NotNull(PlayerTestBed.ReadDisk("PlayerManager"));
        Assert.Empty(_shell.ReLogins);
    }

    private SettingsPageController CreateSut()
    {
        SettingsPageController? sut = null;
        // The recorder is installed before the page opens, so that it is in place for whatever the
        // page shows.
        _bed.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            _shell = RecordingShell.Install();
            sut = GlobalPrefabManager.Instance.OpenPage(SettingsPageTemplate.Create(), null, true).GetComponent<SettingsPageController>()!;
        });
        _bed.Harness.RunFor(0.5);
        return sut!;
    }
}
