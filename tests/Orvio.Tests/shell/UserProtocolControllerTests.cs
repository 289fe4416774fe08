/*
 * Exercises the user agreement dialog against a stubbed server, with quitting and accepting
 * replaced by counters. CreateSut prepares the shell, an online probe, the quit action and fresh
 * settings before it opens the page, then gives DataInit the action to run on acceptance. The
 * tests tap the dialog's buttons and links and advance the engine's time, so that popups, requests
 * and closing can run. Results are read from the counters, the recorded API calls, the settings
 * and the harness's fake services.
 */
using Orvio.Engine;
using Orvio.Core;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Shell;

/// <summary>The user agreement dialog: accepting goes on and tells the server, refusing only offers to leave.</summary>
public sealed class UserProtocolControllerTests : IDisposable
{
    private readonly ApiStub _api = new();
    private readonly EngineHarness _harness;
    /// <summary>
    /// Raised by the action given to DataInit; a test expects one after acceptance and zero after
    /// leaving.
    /// </summary>
    private int _agreed;
    private int _quits;

    public UserProtocolControllerTests()
    {
        _harness = new EngineHarness(webHandler: _api);
        // The stub is flushed before a frame, which ties its work to the engine's frames instead
        // of to real time.
        _harness.BeforeFrame = _api.Flush;
    }

    [Theory]
    [InlineData(6000)]
    [InlineData(7000)]
    public void AgreeProtocol_Tapped_ClosesGoesOnKeepsTheTimeAndTellsTheServerWhateverItAnswers(int signedCode)
    {
        // Both codes must give the same outcome, because acceptance does not depend on what the
        // server replies to the consent.
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(signedCode, "稍后再试"));
        var sut = CreateSut();
        // Read before the tap. The stored time must lie within 0.1 seconds of it although the test
        // runs on for another 0.6, so it has to be taken at acceptance and not when the dialog has
        // finished closing.
        var now = _harness.PhoneClock.GetLocalNow().DateTime;

        _harness.Tap("AgreeButton");
        _harness.RunUntil(() => _api.Calls.Count == 1 && _api.Calls[0].Path == UserProtocolController.SignedPath, "the consent sent");
        // Gives the closing time to finish; IsClosing alone would hold earlier, but the page's
        // owner must be destroyed as well.
        _harness.RunFor(0.6);

        Assert.Equal(1, _agreed);
        Assert.True(sut.Popup.IsClosing);
        Assert.True(sut.Owner.IsDestroyed);
        Assert.InRange(GlobalSettingsManager.Instance.BaseData!.ConfirmAgreementTime!.Value, now, now.AddSeconds(0.1));
        Assert.Equal("GET", _api.Calls[0].Method);
    }

    [Fact]
    public void RejectProtocol_ThenCancel_LeavesTheAgreementOpenToAccept()
    {
        var sut = CreateSut();

        _harness.Tap("RejectButton");
        _harness.RunFor(0.4);
        Assert.Equal(UserProtocolController.RejectMessage, _harness.TextOf("Canvas/MessagePopup/Dialog/Card/Body/Message"));
        _harness.Tap("CancelButton");
        // The confirmation has to be gone from the scene before the agreement underneath is
        // checked and tapped again.
        _harness.RunFor(0.8);

        Assert.Null(_harness.TryFind("MessagePopup"));
        Assert.False(sut.Popup.IsClosing);
        _harness.Tap("AgreeButton");
        Assert.Equal(1, _agreed);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void RejectProtocol_ThenLeave_QuitsTheProgram()
    {
        CreateSut();

        _harness.Tap("RejectButton");
        _harness.RunFor(0.4);
        Assert.Equal(UserProtocolController.RejectSubmit, _harness.TextOf("Canvas/MessagePopup/Dialog/Card/Buttons/SubmitButton"));
        // Confirming the question calls the quit action, which CreateSut replaced with a counter,
        // so the test process itself keeps running.
        _harness.Tap("SubmitButton");
        _harness.RunFor(0.4);

        Assert.Equal(1, _quits);
        Assert.Equal(0, _agreed);
    }

    [Theory]
    [InlineData("UserPolicyLink", GlobalPrefabManager.UserPolicyTitle, "https://www.orvio.example/policies/user-terms.html")]
    [InlineData("PrivacyPolicyLink", GlobalPrefabManager.PrivacyPolicyTitle, "https://www.orvio.example/policies/privacy-policy.html")]
    public void OpenPolicy_LinkTapped_ShowsThePageInTheWebViewOncePerDoubleTap(string link, string title, string url)
    {
        CreateSut();

        _harness.Tap(link);
        // The second tap follows without a RunFor between them, and the web view must still have
        // received a single request.
        _harness.Tap(link);

        Assert.Equal([(url, title, GlobalPrefabManager.PolicyBarColor)], _harness.Services.FakeWebView.Opened);
    }

    // whether anything can show the page: only where nothing can, the address is copied and a toast says so
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpenPolicy_NothingCanShowThePage_CopiesTheAddressAndSaysSo(bool shown)
    {
        const string url = "https://www.orvio.example/policies/user-terms.html";
        _harness.Services.FakeWebView.CannotShow = !shown;
        // Known content is put on the clipboard first, so an untouched clipboard can be told from
        // one overwritten with the address.
        _harness.Services.FakeClipboard.SetText("之前的内容");
        CreateSut();

        _harness.Tap("UserPolicyLink");
        _harness.RunFor(0.5);

        Assert.Equal(shown ? "之前的内容" : url, _harness.Services.FakeClipboard.GetText());
        // No recording shell is installed here, so the toast is looked for as a label in the
        // scene, below all roots. Counting, rather than searching for one, also catches a toast
        // shown twice.
        var toasts = _harness.Engine.Roots.SelectMany(r => r.GetComponentsInChildren<Label>()).Count(l => l.PlainText == GlobalPrefabManager.PolicyNotShownToast);
        Assert.Equal(shown ? 0 : 1, toasts);
    }

    public void Dispose() => _harness.Dispose();

    private UserProtocolController CreateSut()
    {
        ShellBootstrap.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        PlayerManager.Instance.QuitApplication = () => _quits++;
        // Acceptance writes its time into these settings, so they must exist before the agree
        // button is tapped.
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
        PageCatalogue.Register(GlobalPrefabEnum.UserProtocolPrefab, UserProtocolTemplate.Create());
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserProtocolPrefab, null, false);
        var controller = page.GetComponent<UserProtocolController>()!;
        controller.DataInit(() => _agreed++);
        _harness.RunFor(0.4);
        return controller;
    }
}
