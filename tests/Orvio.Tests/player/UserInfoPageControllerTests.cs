/*
 * Tests the user information page: renaming through the single-field editor and binding a social
 * login. CreateSut installs the shell with a RecordingShell, opens the page and keeps the recorder
 * in _shell, where toasts, message boxes and relogins are then read. Rename tests type through
 * OpenEditor and tap the update button; binding tests either tap the row or hand a code straight
 * to CallbackWxLogin. After the action, Api.RunFor lets the request and its answer pass before
 * results are checked.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

public sealed class UserInfoPageControllerTests : IDisposable
{
    private readonly PlayerTestBed _bed = new();
    /// <summary>
    /// Filled by CreateSut, so it must not be read before that call.
    /// </summary>
    private RecordingShell _shell = null!;

    public void Dispose() => _bed.Dispose();

    // typed into the editor, what the server gets: cut at whole characters to 20 (a Latin
    // character 1, any other UTF-16 unit 2), then trimmed.
    [Theory]
    [InlineData("  小鱼  ", "小鱼")]
    [InlineData("一二三四五六七八九十多", "一二三四五六七八九十")]
    [InlineData("abcdefghijklmnopqrstuvw", "abcdefghijklmnopqrst")]
    [InlineData("摸鱼🐟🐟🐟🐟🐟", "摸鱼🐟🐟🐟🐟")]
    [InlineData("一二三四五六七八九a🐟", "一二三四五六七八九a")]
    public void UserNamePage_TypedName_IsCutAtWholeCharactersSentAndShown(string typed, string sent)
    {
        var sut = CreateSut();
        OpenEditor(sut, typed);

        _bed.Harness.Tap("UpdateButton");
        _bed.Api.RunFor(_bed.Harness, 1);

        // Traced by width: eleven Chinese characters make 22 and are cut to ten. A fish is two
        // UTF-16 units and so counts 4, which lets two characters and four fish fill 4 + 16 = 20.
        // After nine characters and an "a" the width is 19, so the fish no longer fits and is
        // dropped whole rather than split.
        Assert.Equal([sent], Updates());
        Assert.Equal(sent, PlayerManager.Instance.GetNickname());
        Assert.Equal(sent, sut.Username.Text);
        // The editor closes once the server has accepted the name.
        Assert.Null(_bed.Harness.TryFind(UpdateSingleFieldTemplate.WhiteName));
    }

    [Fact]
    public void UserNamePage_ServerRefuses_KeepsTheEditorOpenAndTheOldName()
    {
        PlayerManager.Instance.BaseData!.Nickname = "旧名";
        var sut = CreateSut();
        // An envelope with a code and a message stands for the refusal; the server's own text is
        // shown first, then the page's general alert.
        _bed.Api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(7000, "昵称里有不能使用的字符"));
        OpenEditor(sut, "新名");

        _bed.Harness.Tap("UpdateButton");
        _bed.Api.RunFor(_bed.Harness, 1);

        Assert.Equal(
            [(NotificationLevel.Warning, "昵称里有不能使用的字符"), (NotificationLevel.Alert, UserInfoPageController.RenameFailed)],
            _shell.Toasts.Select(t => (t.Level, t.Message)));
        Assert.Equal("旧名", PlayerManager.Instance.GetNickname());
        // With the editor still open, the user can correct the name and send it again.
        Assert.NotNull(_bed.Harness.TryFind(UpdateSingleFieldTemplate.WhiteName));
    }

    // the social login's answer, the warning
    [Theory]
    [InlineData(UserInfoPageController.CancelledCode, UserInfoPageController.Cancelled)]
    [InlineData(UserInfoPageController.RefusedCode, UserInfoPageController.Refused)]
    public void CallbackWxLogin_CancelledOrRefused_WarnsAndSendsNothing(string code, string warning)
    {
        var sut = CreateSut();

        // Cancelling and refusal arrive through the same callback as a granted code, so they must
        // be recognised before anything is sent as a code.
        _bed.Harness.Run(() => sut.CallbackWxLogin(code));
        _bed.Api.RunFor(_bed.Harness, 1);

        Assert.Equal([(NotificationLevel.Warning, warning)], _shell.Toasts.Select(t => (t.Level, t.Message)));
        Assert.Empty(_bed.Api.Calls);
    }

    [Fact]
    public void WeiXinPage_LoginGrantedAndBoundWithoutReward_ShowsBoundAndTheWayBackAtOnce()
    {
        var sut = CreateSut();
        _bed.Harness.Services.FakeSocialLogin.NextResult = SocialLoginResult.Authorised("code-1");
        _bed.Reply("""{"success":true}""");
        // The way back is hidden while no login is bound, which makes the later check on it
        // meaningful.
        Assert.False(sut.QuitObj.ActiveSelf);

        _bed.Harness.Tap(UserInfoPageTemplate.WxRowName);
        _bed.Api.RunFor(_bed.Harness, 1);

        var bind = Assert.Single(_bed.Api.Calls, c => c.Path == AccountApi.BindPath);
        Assert.Equal("code-1", ApiCall.Pairs(bind.BodyText).Single(p => p.Key == "code").Value);
        Assert.True(PlayerManager.Instance.BaseData!.IsBindWx);
        Assert.Equal(UserInfoPageController.BoundText, sut.WxStatus.Text);
        Assert.True(sut.QuitObj.ActiveSelf);
        // The reply names no reward, so the reveal popup must not open.
        Assert.Null(_bed.Harness.TryFind(RewardRevealTemplate.Name));
        Assert.Contains((NotificationLevel.Success, UserInfoPageController.BindSucceeded), _shell.Toasts.Select(t => (t.Level, t.Message)));
    }

    [Fact]
    public void CallbackWxLogin_LoginOfAnotherAccount_OffersTheSwitchWithItsNameNeutralisedAndDecliningChangesNothing()
    {
        var sut = CreateSut();
        _bed.Reply("""{"success":false,"toId":"abcdefghij123","toName":"<b>青禾</b>"}""");

        _bed.Harness.Run(() => sut.CallbackWxLogin("code-2"));
        _bed.Api.RunFor(_bed.Harness, 1);

        var question = Assert.Single(_shell.MessageBoxes);
        // The other account's name comes from outside and may hold markup, so it is escaped before
        // it enters the message.
        Assert.Equal(UserInfoPageController.SwitchMessagePrefix + RichText.Escape("<b>青禾</b>") + UserInfoPageController.SwitchMessageSuffix, question.Message);
        Assert.Equal(UserInfoPageController.SwitchSubmit, question.SubmitText);
        Assert.True(question.ShowCancelButton);
        // Nothing in the test answers the question, so at this point the account must be neither
        // bound nor switched.
        Assert.False(PlayerManager.Instance.BaseData!.IsBindWx);
        Assert.Empty(_shell.ReLogins);
        // A login that belongs to another account is a choice for the user and is not reported as
        // a failed binding.
        Assert.DoesNotContain(_shell.Toasts, t => t.Message == UserInfoPageController.BindFailed);
    }

    // reply records of the binding
    [Theory]
    [InlineData("""{"success":false}""")]
    [InlineData("""{"success":false,"toId":"  "}""")]
    [InlineData("null")]
    public void CallbackWxLogin_NeitherBoundNorAnotherAccount_IsABindFailure(string records)
    {
        var sut = CreateSut();
        _bed.Reply(records);

        _bed.Harness.Run(() => sut.CallbackWxLogin("code-3"));
        _bed.Api.RunFor(_bed.Harness, 1);

        // A missing, blank or absent toId gives no account to switch to, so these replies end in
        // the failure toast and no question is asked.
        Assert.Equal((NotificationLevel.Warning, UserInfoPageController.BindFailed), (_shell.Toasts[^1].Level, _shell.Toasts[^1].Message));
        Assert.Empty(_shell.MessageBoxes);
        Assert.False(PlayerManager.Instance.BaseData!.IsBindWx);
    }

    /// <summary>
    /// Lists the names sent to the nickname path in order; Single throws if a request lacks the
    /// field or carries it twice.
    /// </summary>
    private List<string> Updates() =>
        [.. _bed.Api.Calls.Where(c => c.Path == PlayerApi.NicknamePath)
            .Select(c => ApiCall.Pairs(c.BodyText).Single(p => p.Key == PlayerApi.UsernameKey).Value)];

    private void OpenEditor(UserInfoPageController sut, string typed)
    {
        _bed.Harness.Run(sut.UserNamePage);
        _bed.Harness.RunFor(0.5);
        // Type is given no target, so the input is tapped first to receive the keys. Its text is
        // then emptied, leaving the typed name as the only content.
        _bed.Harness.Tap("Input");
        _bed.Harness.Run(() =>
        {
            var input = _bed.Harness.Find("Input").GetComponent<InputField>()!;
            input.Text = string.Empty;
        });
        _bed.Harness.Type(typed);
    }

    private UserInfoPageController CreateSut()
    {
        UserInfoPageController? sut = null;
        _bed.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
            // The recorder goes in after the shell's own installation and before the page opens,
            // so that what the page reports is caught in _shell.
            _shell = RecordingShell.Install();
            sut = GlobalPrefabManager.Instance.OpenPage(UserInfoPageTemplate.Create(), null, true).GetComponent<UserInfoPageController>()!;
        });
        _bed.Harness.RunFor(0.5);
        return sut!;
    }
}
