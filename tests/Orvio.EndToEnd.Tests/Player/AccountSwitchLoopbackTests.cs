using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.EndToEnd.Tests.Startup;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.EndToEnd.Tests.Player;

/// <summary>Switching accounts on one machine and back, through the account page, against the stand-in.</summary>
[Collection(EngineCollection.Name)]
public sealed class AccountSwitchLoopbackTests : IAsyncLifetime
{
    private const string SocialCode = "desktop-0123456789abcdef";

    private StartupRun _run = null!;

    public async Task InitializeAsync() => _run = await StartupRun.StartAsync();

    public async Task DisposeAsync() => await _run.DisposeAsync();

    [Fact]
    public void BindReturnBindSwitchReturn_AToBToAToB_EachAccountComesBackWithItsOwnLocalData()
    {
        // A: a new user who keeps a local nickname and binds the social login.
        _run.Launch();
        _run.Agree();
        _run.RunUntilHome("A's home page");
        var a = PlayerManager.Instance.BaseData!.Id!;
        SetLocalName("甲");
        Bind();
        _run.Harness.RunUntil(() => PlayerManager.Instance.BaseData!.IsBindWx, "A bound");

        // Back to the anonymous account: no backup yet, so a new user B.
        ReturnToAnonymous(UserInfoPageController.ReturnAsNew);
        _run.Agree();
        _run.RunUntilHome("B's home page");
        var b = PlayerManager.Instance.BaseData!.Id!;
        Assert.NotEqual(a, b);
        Assert.NotEqual("甲", PlayerManager.Instance.GetNickname());
        SetLocalName("乙");

        // B binds the same login: it belongs to A, and the switch brings A's parked file back.
        Bind();
        _run.Harness.RunUntil(() => _run.Harness.TryFind(MessagePopupTemplate.DarkName) is not null, "the switch question");
        _run.Harness.RunFor(0.5);
        _run.Harness.Tap("SubmitButton");
        _run.Harness.RunUntil(() => PlayerManager.Instance.BaseData?.Id == a && _run.IsHome, "A's home page again", TimeSpan.FromSeconds(30));
        Assert.Equal("甲", PlayerManager.Instance.GetNickname());
        Assert.Equal(2, _run.Host.State.UserCount);

        // And back once more: the backup holds B, who returns with B's own data.
        ReturnToAnonymous(UserInfoPageController.ReturnWithBackup);
        _run.Harness.RunUntil(() => PlayerManager.Instance.BaseData?.Id == b && _run.IsHome, "B's home page again", TimeSpan.FromSeconds(30));
        Assert.Equal("乙", PlayerManager.Instance.GetNickname());
        Assert.Equal(2, _run.Host.State.UserCount);
        Assert.True(File.Exists(Path.Combine(_run.Harness.DataPath, a[AccountSaveFiles.ParkedIdSkip..] + "-" + Settings.UserDataFile)), "A parked again");
        Assert.Empty(_run.Harness.Errors);
    }

    // The account of the login has no file on this machine: the start logs in with the code and
    // the settings carried over keep what the user set, with the version marks cleared.
    [Fact]
    public void ChangeToWxAccount_NoParkedFileHere_LogsInWithTheCodeAndCarriesTheSettings()
    {
        _run.Launch();
        _run.Agree();
        _run.RunUntilHome("A's home page");
        var a = PlayerManager.Instance.BaseData!.Id!;
        Bind();
        _run.Harness.RunUntil(() => PlayerManager.Instance.BaseData!.IsBindWx, "A bound");
        DeleteLocalAccount();
        _run.Agree();
        _run.RunUntilHome("B's home page");
        _run.Harness.Run(() => GlobalSettingsManager.Instance.UpdateData(static s =>
        {
            s.FocusMusic = 3;
            s.EmailVersion = "stamp-of-b";
        }));

        Bind();
        _run.Harness.RunUntil(() => _run.Harness.TryFind(MessagePopupTemplate.DarkName) is not null, "the switch question");
        _run.Harness.RunFor(0.5);
        _run.Harness.Tap("SubmitButton");

        // A start from no file of its own asks for the agreement, as on a new machine.
        _run.Agree();
        _run.Harness.RunUntil(() => PlayerManager.Instance.BaseData?.Id == a && _run.IsHome, "A's home page by the login", TimeSpan.FromSeconds(30));

        Assert.True(PlayerManager.Instance.BaseData!.IsBindWx);
        Assert.Equal(3, GlobalSettingsManager.Instance.BaseData!.FocusMusic);
        Assert.NotEqual("stamp-of-b", GlobalSettingsManager.Instance.BaseData.EmailVersion);
        Assert.True(File.Exists(_run.SaveFilePath + ".bac"), "B is kept as the backup");
        Assert.Empty(_run.Harness.Errors);
    }

    [Fact]
    public void DeleteLocalAccount_FromTheSettingsPage_StartsAsANewAnonymousUserAndLeavesTheOtherAccountsFiles()
    {
        _run.Launch();
        _run.Agree();
        _run.RunUntilHome("the first user's home page");
        var first = PlayerManager.Instance.BaseData!.Id!;
        SetLocalName("甲");
        var parked = Path.Combine(_run.Harness.DataPath, "3333333-" + Settings.UserDataFile);
        var backup = _run.SaveFilePath + ".bac";
        File.WriteAllText(parked, "{}");
        File.WriteAllText(backup, "{}");

        DeleteLocalAccount();
        _run.Agree();
        _run.RunUntilHome("the new user's home page");

        Assert.NotEqual(first, PlayerManager.Instance.BaseData!.Id);
        Assert.False(PlayerManager.Instance.IsRegisterName(), "the new user still has a nickname to choose");
        Assert.Equal(2, _run.Host.State.UserCount);
        Assert.Equal(("{}", "{}"), (File.ReadAllText(parked), File.ReadAllText(backup)));
        _run.Harness.RunFor(1.5);
        Assert.DoesNotContain(first, _run.ReadDisk(nameof(PlayerManager)) ?? string.Empty, StringComparison.Ordinal);
        Assert.Empty(_run.Harness.Errors);
    }

    private void DeleteLocalAccount()
    {
        _run.Harness.Run(() => GlobalPrefabManager.Instance.OpenPage(SettingsPageTemplate.Create(), null, true));
        _run.Harness.RunFor(0.5);
        _run.Harness.Tap(SettingsPageTemplate.DeleteButtonName);
        _run.Harness.RunUntil(() => _run.Harness.TryFind(MessagePopupTemplate.DarkName) is not null, "the warning");
        _run.Harness.RunFor(0.5);
        _run.Harness.Tap("SubmitButton");
    }

    private void SetLocalName(string name)
    {
        _run.Harness.Run(() => PlayerManager.Instance.SetNickname(name));
        _run.Harness.RunFor(1.5);
    }

    private UserInfoPageController OpenAccountPage()
    {
        UserInfoPageController? page = null;
        _run.Harness.Run(() => page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserInfoPrefab, null, true).GetComponent<UserInfoPageController>());
        _run.Harness.RunFor(0.5);
        return page!;
    }

    private void Bind()
    {
        var social = _run.Harness.Services.FakeSocialLogin;
        social.NextResult = SocialLoginResult.Authorised(SocialCode);
        // Called, not tapped: the first-run popups of a new user may lie over the page.
        var page = OpenAccountPage();
        _run.Harness.Run(page.WeiXinPage);
        _run.Harness.RunFor(0.5);
    }

    private void ReturnToAnonymous(string question)
    {
        // The control sits at the foot of the page, below the fold of the test's screen.
        var page = OpenAccountPage();
        Assert.True(page.QuitObj.ActiveInHierarchy, "the way back is shown while bound");
        _run.Harness.Run(page.RestoreToAnonymous);
        _run.Harness.RunUntil(() => _run.Harness.TryFind(MessagePopupTemplate.DarkName) is not null, "the return question");
        var texts = _run.Harness.Engine.Canvas.GetComponentsInChildren<Label>().Select(static l => l.Text);
        Assert.Contains(question, texts);
        _run.Harness.RunFor(0.5);
        _run.Harness.Tap("SubmitButton");
    }
}
