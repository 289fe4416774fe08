/*
 * Drives the whole application as a new user and checks each stage of the guide, from the nickname
 * popup to the guided focus page. CreateSut sets the server replies, then EnterHome starts the
 * application and accepts the agreement, after which the guide runs without a call from the test.
 * The tests advance engine time through the harness and look for pages by name under its canvas.
 * Guide and WelcomeBox search the live scene at each call, so their answers change as pages open
 * and close.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Shell;

/// <summary>
/// The first-run onboarding of a new user, on the whole application: the nickname popup, the
/// phone-state permission, the welcome box and the guided focus of three minutes.
/// </summary>
public sealed class FirstRunGuideTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every row starts on its own bed, which
    /// Dispose takes down again.
    /// </summary>
    private readonly StartupTestBed _bed = new();

    // granted before the start, the user's answer when asked, asked at all, "OpenPhone" reported
    [Theory]
    [InlineData(true, PermissionAnswer.Granted, false, false, true)]
    [InlineData(false, PermissionAnswer.Granted, true, true, true)]
    [InlineData(false, PermissionAnswer.Denied, true, false, true)]
    [InlineData(false, PermissionAnswer.DeniedForGood, true, false, true)]
    [InlineData(false, PermissionAnswer.Granted, false, false, false)]
    public void Begin_NewUser_RunsNicknamePermissionAndWelcomeToTheThreeMinuteGuidedFocus(bool grantedBefore, PermissionAnswer answer, bool asked, bool openPhone, bool available)
    {
        var harness = CreateSut();
        // The permission state has to be set before EnterHome, because the guide starts as the
        // home page appears and may reach the permission step from then on.
        var permissions = (FakePermissionService)harness.Services.Permissions;
        if (!available)
        {
            // This row also gets Granted as its next answer, yet expects no request and no
            // "OpenPhone", so an unavailable permission must be passed over without asking.
            permissions.Unavailable.Add(PermissionUtils.PhoneStatePermission);
        }

        if (grantedBefore)
        {
            permissions.Granted.Add(PermissionUtils.PhoneStatePermission);
        }

        permissions.NextAnswer = answer;
        EnterHome();
        Assert.True(GlobalTempSpace.Instance.IsGuiding);

        harness.RunUntil(() => harness.TryFind(RegisterTemplate.Name) is not null, "the nickname popup");
        // Gives the popup half a second to settle before its field is tapped.
        harness.RunFor(0.5);
        harness.Tap("Username");
        harness.Type("小鱼");
        harness.Tap("RegisterButton");
        harness.RunUntil(() => PlayerManager.Instance.IsRegisterName(), "the nickname stored");
        // Read as soon as the name counts as stored, so the wait below is 0.3 + 0.7 = 1.0 seconds.
        // The upper bound of 1.1 leaves room for frame steps.
        var named = harness.Engine.RealTimeSinceStartup;

        harness.RunUntil(() => WelcomeBox() is not null, "the welcome box");
        // 300 ms before the permission step, 700 ms after its answer, whatever the answer was.
        Assert.InRange(harness.Engine.RealTimeSinceStartup - named, 1.0, 1.1);
        var welcome = WelcomeBox()!;
        Assert.Equal((FirstRunGuide.WelcomeTitle, FirstRunGuide.WelcomeMessage, FirstRunGuide.WelcomeSubmit), (welcome.TitleLabel.PlainText, welcome.MessageLabel.PlainText, welcome.SubmitButtonText.PlainText));
        // With neither a cancel nor a close button, the submit button is the one button left to
        // lead the user on to the guided focus.
        Assert.False(welcome.CancelButton.ActiveSelf);
        Assert.False(welcome.CloseButton.ActiveSelf);

        (string, string)[] expected = asked ? [(FirstRunGuide.PermissionTitle, FirstRunGuide.PermissionMessage)] : [];
        // Comparing the whole sequence also catches a second request; rows that must not ask
        // expect an empty one.
        Assert.Equal(expected, permissions.Requests.Where(r => r.Permission == PermissionUtils.PhoneStatePermission).Select(r => (r.RationaleTitle, r.RationaleText)));
        var attribution = (FakeAttributionService)harness.Services.Attribution;
        // The value and the hashed user id are part of the filter, so an event sent with the plain
        // id counts as 0 and fails the row that expects 1.
        Assert.Equal(openPhone ? 1 : 0, attribution.EffectPoints.Count(p => p.Name == FirstRunGuide.OpenPhoneEvent && p.Value == 1 && p.Extras["userid"] == UserIdHash.Of(StartupTestBed.UserId)));
        Assert.Equal(openPhone ? 1 : 0, ((FakeAnalyticsService)harness.Services.Analytics).Events.Count(e => e.Name == FirstRunGuide.OpenPhoneEvent));
        // The setting follows a granted answer to the request, not the permission itself: in the
        // first row the permission is held beforehand and the setting still stays false.
        Assert.Equal(openPhone, GlobalSettingsManager.Instance.BaseData!.IsAllowPhonePermission);

        harness.RunFor(0.5);
        harness.Tap(welcome.SubmitButton);
        // An opened page carries the name of its template, so the catalogue gives the name to look
        // for.
        var focusPageName = GlobalPrefabManager.Instance.GetPrefabFromEnum(GlobalPrefabEnum.FocusPagePrefab).Name;
        harness.RunUntil(() => harness.TryFind(focusPageName) is not null, "the guided focus page");

        var flower = Assert.IsType<FlowerDomain>(harness.Find(focusPageName).GetComponent<FocusPageController>()!.Flower);
        // The page must hold the very object the guide keeps, not an equal one.
        Assert.Same(Guide().GuideFlower, flower);
        Assert.False(Guide().Owner.ActiveInHierarchy, "the home page is hidden under the focus page");
        Assert.Equal(3, flower.ContinueMinutes);
        Assert.Equal("3分钟摸鱼体验\n<size=-2>以摸鱼的心态完成正经的事情", flower.Title);
        // The guided focus is told apart by a fresh GUID in AtWillFocusId, while Id stays null.
        Assert.True(Guid.TryParse(flower.AtWillFocusId, out _));
        Assert.Null(flower.Id);
        Assert.True(GlobalTempSpace.Instance.IsGuiding);
        // The three minutes live in the flower only; the shared focus duration keeps its 15.
        Assert.Equal(15, GlobalTempSpace.Instance.FocusDuration);
        Assert.Empty(harness.Errors);
    }

    [Fact]
    public void Begin_NicknamePopupClosedWithoutAName_StopsThereAndStartsAgainWithTheNextShowing()
    {
        var harness = CreateSut();
        EnterHome();
        harness.RunUntil(() => harness.TryFind(RegisterTemplate.Name) is not null, "the nickname popup");
        // Closes the popup through its component, so no name is ever entered.
        harness.Run(() => harness.Find(RegisterTemplate.Name).GetComponent<Popup>()!.Close());
        // After a name the welcome box takes about one second, so three seconds without it show
        // that the guide has stopped.
        harness.RunFor(3);

        Assert.Null(harness.TryFind(RegisterTemplate.Name));
        Assert.Null(WelcomeBox());

        // Keeps the owner while the page is still active, because this search is made without
        // inactive objects and would miss it once hidden.
        var home = GlobalPrefabManager.Instance.MainPage.GetComponentInChildren<HomeController>()!.Owner;
        // Hiding and showing the page is what starts the guide again; nothing here calls Begin.
        harness.Run(() => home.SetActive(false));
        harness.Run(() => home.SetActive(true));
        harness.RunUntil(() => harness.TryFind(RegisterTemplate.Name) is not null, "the nickname popup again");
        // One more second gives a wrongly repeated popup time to appear before the count.
        harness.RunFor(1);
        Assert.Single(harness.Canvas.Children, c => c.Name == RegisterTemplate.Name);
    }

    [Fact]
    public void Begin_TwoEndsOfTheGuideTipsWithinTwoSeconds_OpenOneNicknamePopup()
    {
        var harness = CreateSut();
        EnterHome();
        // Entering the home page has already started the guide, so this call is the second start
        // and must not lead to a second popup.
        harness.Run(() => Guide().Begin());
        harness.RunFor(1);

        Assert.Single(harness.Canvas.Children, c => c.Name == RegisterTemplate.Name);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Inactive objects are included because the guide sits on the home page, which is hidden once
    /// the focus page opens.
    /// </summary>
    private static FirstRunGuide Guide() => GlobalPrefabManager.Instance.MainPage.GetComponentInChildren<FirstRunGuide>(includeInactive: true)!;

    /// <summary>
    /// Matched by title, since other message boxes share the component; null means the welcome box
    /// is not open.
    /// </summary>
    private MessagePopup? WelcomeBox() =>
        _bed.Harness.Canvas.GetComponentsInChildren<MessagePopup>().FirstOrDefault(b => b.TitleLabel.PlainText == FirstRunGuide.WelcomeTitle);

    // A fresh install: the agreement, then the home page.
    private void EnterHome()
    {
        _bed.Start();
        // The button has to be active in the hierarchy, not just present, before a tap can reach
        // it.
        _bed.Harness.RunUntil(() => _bed.Harness.TryFind("AgreeButton") is { ActiveInHierarchy: true }, "the agreement");
        _bed.Harness.RunFor(0.5);
        _bed.Harness.Tap("AgreeButton");
        _bed.RunUntilHome();
    }

    private EngineHarness CreateSut()
    {
        // The server knows the new user by id only: no nickname yet.
        _bed.Reply(UserApi.GameDataPath, """{"timeDew":0,"bonus":0,"bonusFree":0,"keepDays":0}""");
        // The body is the JSON literal null, so the request is answered but carries no data.
        _bed.Reply(GlobalPrefabManager.UpdatePath, "null");
        return _bed.Harness;
    }
}
