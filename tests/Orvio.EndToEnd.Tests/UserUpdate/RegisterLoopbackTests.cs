using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.EndToEnd.Tests.UserUpdate;

/// <summary>The first-run nickname popup on a test engine against the real stand-in.</summary>
[Collection(EngineCollection.Name)]
public sealed class RegisterLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;
    private RegisterController _page = null!;
    private int _ends;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartSignedInAsync();
        _client.Harness.Run(() =>
        {
            ShellBootstrap.Install();

            // The bootstrap puts the real shell in; the toasts are read from the recording one.
            AppShell.Instance.Shell = _client.Shell;
            _page = GlobalPrefabManager.Instance.OpenPage(RegisterTemplate.Create()).GetComponent<RegisterController>()!;
            _page.DataInit(() => _ends++);
        });
        _client.Shell.Toasts.Clear();
        _client.Harness.RunFor(0.5);
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void RegisterName_Accepted_TheServerAndTheUserRecordHoldTheTrimmedNameAndTheGameDataAgrees()
    {
        _client.Harness.Tap("Username");
        _client.Harness.Type("  小鱼  ");

        _client.Harness.Tap("RegisterButton");
        _client.RunUntil(() => _ends > 0, "the end action");

        Assert.Equal("小鱼", _client.Host.State.Read(_client.UserId!, u => u.Nickname));
        Assert.Equal("小鱼", PlayerManager.Instance.GetNickname());
        Assert.True(_page.Popup!.IsClosing);

        // A later sync brings the same name back from the server.
        PlayerManager.Instance.BaseData!.Nickname = null;
        Assert.True(_client.Finish(_client.Start(() => PlayerManager.Instance.SyncRemoteDataNotMonth(false))));
        Assert.Equal("小鱼", PlayerManager.Instance.GetNickname());
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void RegisterName_ServerRefusesTheName_ShowsItsMessageAndThePopupStays()
    {
        // A line break cannot be typed into the field, but a value set by code is not checked there.
        _client.Harness.Run(() => _page.Username.Text = "小\n鱼");

        _client.Harness.Tap("RegisterButton");
        _client.RunUntil(() => _client.Shell.Toasts.Count >= 2, "the refusal's toasts");

        Assert.Equal(
            [(NotificationLevel.Warning, "昵称里有不能使用的字符"), (NotificationLevel.Alert, RegisterController.FailureTip)],
            _client.Shell.Toasts.Select(t => (t.Level, t.Message)));
        Assert.Null(_client.Host.State.Read(_client.UserId!, u => u.Nickname));
        Assert.Null(PlayerManager.Instance.GetNickname());
        Assert.False(_page.Popup!.IsClosing);
        Assert.Equal(0, _ends);
    }
}
