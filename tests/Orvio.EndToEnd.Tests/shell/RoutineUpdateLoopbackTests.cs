/*
 * Checks the client's update check from the request to what the user sees. Each test sets the
 * device's app version, calls UpdateCheck and runs the client until a dialog or a toast appears.
 * An older version must open the dialog filled with the server's release details; a current or
 * unreadable one must only bring a toast.
 */
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.LocalServer.Endpoints;
using Orvio.Shell;

namespace Orvio.EndToEnd.Tests.Shell;

/// <summary>The update check on a test engine against the real stand-in: an older client is offered the current release, a current one nothing.</summary>
[Collection(EngineCollection.Name)]
public sealed class RoutineUpdateLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;

    public async Task InitializeAsync()
    {
        // The order matters: the shell is installed on a signed-in client, and the dialog's
        // template is then registered under the key by which the update check opens it.
        _client = await LoopbackClient.StartSignedInAsync();
        _client.Harness.Run(ShellBootstrap.Install);
        _client.Harness.Run(() => PageCatalogue.Register(GlobalPrefabEnum.UpdatePrefab, UpdateAppTipsTemplate.Create()));
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void UpdateCheck_OlderClient_IsOfferedTheCurrentReleaseInTheDialog()
    {
        // Set before the check, which compares the version the device reports at that moment.
        _client.Harness.Services.FakeDeviceInfo.AppVersion = "0.9.2";

        _client.Harness.Run(() => GlobalPrefabManager.Instance.UpdateCheck(false));
        _client.RunUntil(() => _client.Harness.Engine.FindObjectOfType<UpdateAppTipsController>() is not null, "the update dialog");

        var dialog = _client.Harness.Engine.FindObjectOfType<UpdateAppTipsController>()!;
        // The dialog must show the server's own constants, which proves that the reply reached it;
        // the version is also kept in the settings record.
        Assert.Equal((AppUpdateEndpoints.LatestVersion, AppUpdateEndpoints.DownloadUrl, false), (dialog.Version.Text, dialog.Url, dialog.InStore));
        Assert.Equal(AppUpdateEndpoints.UpdateDesc, dialog.UpdateDesc.Text);
        Assert.Equal(AppUpdateEndpoints.LatestVersion, GlobalSettingsManager.Instance.BaseData!.LatestVersion);
    }

    [Theory]
    [InlineData(AppUpdateEndpoints.LatestVersion)]
    [InlineData("1.0.1")]
    [InlineData("not-a-version")]
    public void UpdateCheck_CurrentOrUnreadableVersion_GetsNothingAndIsToldWhenItAsked(string version)
    {
        // Covers the release's own version, "1.0.1", and text that can't be read as a version;
        // none of them may be offered an update.
        _client.Harness.Services.FakeDeviceInfo.AppVersion = version;

        _client.Harness.Run(() => GlobalPrefabManager.Instance.UpdateCheck(true));
        // The toast is the sign that the check has ended. Looking for a missing dialog any earlier
        // would pass even if one were still to come.
        _client.RunUntil(() => OrvioNotificationQueue.Instance.Current is not null, "the toast");

        Assert.Equal(GlobalPrefabManager.LatestToast, OrvioNotificationQueue.Instance.Current!.MessageLabel.Text);
        Assert.Null(_client.Harness.Engine.FindObjectOfType<UpdateAppTipsController>());
        // Unlike an offered release, this outcome stores no version in the settings.
        Assert.Null(GlobalSettingsManager.Instance.BaseData!.LatestVersion);
    }
}
