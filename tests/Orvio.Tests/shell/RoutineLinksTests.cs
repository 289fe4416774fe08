/*
 * Checks what the link dispatcher does with focus links and with invitations to teams and
 * challenges. Dispatch reads the input with the link or invitation reader and passes type and
 * values to DeepLinkHandler on the harness; CreateSut must come first, as it sets up the managers
 * and settings used there. Focus links open a reduced page found through FocusPages, while opened
 * teams and challenges are only recorded in _opened. Server calls go to a stub, so a test can also
 * prove that none was made.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Shell;

/// <summary>
/// The link dispatcher, fed as the top bar feeds it: a link (the launch link of --link, a
/// second launch's hand-over, a launcher shortcut) read by the link reader, or a copied
/// invitation read by the invitation reader.
/// </summary>
public sealed class RoutineLinksTests : IDisposable
{
    private const string Link = "link";
    private const string Clipboard = "clipboard";
    private const string TeamCode = "DRCD8M3Q";
    private const string ChallengeCode = "CHE2R7TA";

    private const string TeamText =
        "【栗舟】http://s.orvio.example/jil5h?z=d&k=DRCD8M3Q&s=U9 \n我组建了个摸鱼小队，\n快来跟我一起摸鱼，\n我们一起让这生活轻松一点。\n小队代号「晨读小队」\n-----------------------------\n点击链接或复制后打开栗舟";

    private const string ChallengeText =
        "【栗舟】http://s.orvio.example/jil5h?z=c&k=CHE2R7TA&s=U9 \n我发现了个好玩的摸鱼挑战，\n快来跟我一起摸鱼，\n摸鱼，我们是认真的，\n我在这里等你。\n挑战代号「21天早起挑战」\n-----------------------------\n复制后打开栗舟";

    private readonly ApiStub _api = new();
    private readonly EngineHarness _harness;
    private readonly List<(string Kind, string? Code)> _opened = [];

    public RoutineLinksTests()
    {
        _harness = new EngineHarness(webHandler: _api);
        // Hands the stub's waiting answers over before a frame runs.
        _harness.BeforeFrame = _api.Flush;
        // The default answer is an error envelope, so a code that isn't held locally is unknown to
        // the server too.
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(7003, "没有找到"));
    }

    /// <summary>
    /// Searches the canvas anew on each use, so it shows the pages open at that moment.
    /// </summary>
    private IEnumerable<FocusPageController> FocusPages => _harness.Canvas.GetComponentsInChildren<FocusPageController>();

    [Theory]
    [InlineData("orvio://biz?z=Focus&time=10", 10)]
    [InlineData("d4edo2://biz?z=FOCUS&time=25", 25)]
    [InlineData("orvio://biz?time=99&z=focus", 99)]
    [InlineData("orvio://biz?z=focus&time=%201%20", 1)]
    public void DeepLinkHandler_FocusLink_StartsAFreeFocusOfThoseMinutesWithoutQuickClose(string url, int minutes)
    {
        CreateSut();
        // Set to a real choice beforehand, so that the -1 below proves the link cleared it.
        GlobalTempSpace.Instance.SelectedFlowerLocation = 2;

        Dispatch(Link, url);
        _harness.RunFor(0.5);

        var page = FocusPages.Single();
        Assert.False(page.Owner.GetComponent<Popup>()!.QuickClose);
        Assert.Equal((LifeLogType.Focus, (FlowerDomain?)null), (page.LifeLogType, page.Flower));
        // The rows cover both accepted ends, 1 and 99, and a number with encoded spaces around it,
        // which is read as 1.
        Assert.Equal((minutes, -1), (GlobalTempSpace.Instance.FocusDuration, GlobalTempSpace.Instance.SelectedFlowerLocation));
    }

    [Theory]
    [InlineData("orvio://biz?z=focus&time=abc", false, true)]
    [InlineData("orvio://biz?z=focus&time=10.5", false, true)]
    [InlineData("orvio://biz?z=focus&time=0", true, true)]
    [InlineData("orvio://biz?z=focus&time=100", true, true)]
    [InlineData("orvio://biz?z=focus&time=-3", true, true)]
    [InlineData("orvio://biz?z=focus", false, false)]
    [InlineData("orvio://biz?z=focus&time=", false, false)]
    public void DeepLinkHandler_FocusLinkWithoutAllowedMinutes_StartsNothing(string url, bool toast, bool logged)
    {
        CreateSut();

        Dispatch(Link, url);
        _harness.RunFor(0.5);

        Assert.Empty(FocusPages);
        // 25 is the value before any link, so a refused link must leave it alone.
        Assert.Equal(25, GlobalTempSpace.Instance.FocusDuration);
        // Only a whole number out of range shows the toast: 0, 100 and -3 do, abc and 10.5 are
        // just logged. A missing or empty time gives neither toast nor log.
        Assert.Equal(toast ? GlobalPrefabManager.FocusTimeRangeToast : null, OrvioNotificationQueue.Instance.Current?.MessageLabel.Text);
        Assert.Equal(logged, _harness.LogLines.Any(l => l.Message.StartsWith(GlobalPrefabManager.BadFocusTimeLog, StringComparison.Ordinal)));
    }

    [Fact]
    public void DeepLinkHandler_FocusLinkDuringAFocus_IsDroppedSilently()
    {
        CreateSut();
        GlobalTempSpace.Instance.IsInFocus = true;

        // 100 minutes would bring up the range toast outside a focus. Its absence shows that the
        // running focus is checked first.
        Dispatch(Link, "orvio://biz?z=focus&time=100");
        Dispatch(Link, "orvio://biz?z=focus&time=10");
        _harness.RunFor(0.5);

        Assert.Empty(FocusPages);
        Assert.Null(OrvioNotificationQueue.Instance.Current);
        Assert.Equal(25, GlobalTempSpace.Instance.FocusDuration);
    }

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 0)]
    public void DeepLinkHandler_FocusLinksDuringTheOnboarding_TheNewestWaitsForItsEndAndAFocusThenDropsIt(bool guidedFocusOpen, int startedMinutes)
    {
        CreateSut();
        GlobalTempSpace.Instance.IsGuiding = true;

        Dispatch(Link, "orvio://biz?z=focus&time=25");
        Dispatch(Link, "orvio://biz?z=focus&time=10");
        // However long the onboarding takes, the links wait; five seconds pass without a page.
        _harness.RunFor(5);
        Assert.Empty(FocusPages);

        // Set before the onboarding ends, because the waiting link looks at it on being released.
        GlobalTempSpace.Instance.IsInFocus = guidedFocusOpen;
        GlobalTempSpace.Instance.IsGuiding = false;
        _harness.RunFor(0.5);

        // Without a focus, the 10 minute link starts and the older one of 25 is forgotten. With
        // one open, the waiting link is dropped and not kept for later.
        Assert.Equal(startedMinutes == 0 ? 0 : 1, FocusPages.Count());
        if (startedMinutes > 0)
        {
            Assert.Equal(startedMinutes, GlobalTempSpace.Instance.FocusDuration);
        }

        // A link after the onboarding is dispatched at once again.
        GlobalTempSpace.Instance.IsInFocus = false;
        // Pages left from the first half are removed, so that Single below counts only the new
        // one.
        foreach (var page in FocusPages)
        {
            SceneObject.Destroy(page.Owner);
        }

        Dispatch(Link, "orvio://biz?z=focus&time=5");
        _harness.RunFor(0.5);
        Assert.Equal(5, GlobalTempSpace.Instance.FocusDuration);
        Assert.Single(FocusPages);
    }

    [Theory]
    [InlineData(Link, "http://s.orvio.example/jil5h?z=d&k=DRCD8M3Q&s=U9", "d", TeamCode)]
    [InlineData(Link, "orvio://biz?z=D&k=DRCD8M3Q", "d", TeamCode)]
    [InlineData(Link, "orvio://biz?z=c&k=CHE2R7TA", "c", ChallengeCode)]
    [InlineData(Clipboard, TeamText, "d", TeamCode)]
    [InlineData(Clipboard, ChallengeText, "c", ChallengeCode)]
    public void DeepLinkHandler_InvitationLinkOrCopiedText_OpensThatTeamOrChallenge(string source, string input, string kind, string code)
    {
        CreateSut();

        Dispatch(source, input);
        _harness.RunFor(0.5);

        Assert.Equal([(kind, code)], _opened);
        // Both codes are stocked by CreateSut, so no look-up is needed. The kind is recorded in
        // small letters by the opener, and the link with a capital D still reaches the team.
        Assert.Empty(_api.Calls);
    }

    [Theory]
    [InlineData("orvio://biz?z=d&k=DR'--", GlobalPrefabManager.BadCodeLog)]
    [InlineData("orvio://biz?z=c&k=%3Cscript%3E", GlobalPrefabManager.BadCodeLog)]
    [InlineData("orvio://biz?z=d&k=A%26z%3Dfocus", GlobalPrefabManager.BadCodeLog)]
    [InlineData("orvio://biz?z=x&k=DRCD8M3Q", GlobalPrefabManager.UnknownBizLog + "x")]
    [InlineData("orvio://biz?z=d", null)]
    [InlineData("orvio://biz?z=c&k=", null)]
    public void DeepLinkHandler_BadCodeOrUnknownType_OpensNothingAsksNothing(string url, string? logged)
    {
        CreateSut();

        Dispatch(Link, url);
        _harness.RunFor(0.5);

        Assert.Empty(_opened);
        Assert.Empty(FocusPages);
        // A bad code must be stopped before it gets to the server. One row decodes to A&z=focus,
        // which must stay one odd code and not be read again as a focus link, hence also no focus
        // page.
        Assert.Empty(_api.Calls);
        if (logged is not null)
        {
            Assert.Contains(_harness.LogLines, l => l.Message.StartsWith(logged, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("orvio://biz?z=d&k=DRZZ0000", DaoRangePublicManager.CodePath)]
    [InlineData("orvio://biz?z=c&k=CHZZ0000", ChallengePublicManager.CodePath)]
    public void DeepLinkHandler_CodeHeldNowhere_AsksTheServerAndOpensNothingWhenItKnowsNone(string url, string path)
    {
        CreateSut();

        Dispatch(Link, url);
        _api.RunUntil(_harness, () => _api.Calls.Count == 1, "the look-up by code");
        // Runs on after the first call, so that a second request or a page opened by the answer
        // would be noticed.
        _api.RunFor(_harness, 0.5);

        var call = _api.Calls.Single();
        // The last eight characters of the address are the code, such as DRZZ0000.
        Assert.Equal((path, url[^8..]), (call.Path, call.Query.Single(p => p.Key == "code").Value));
        Assert.Empty(_opened);
    }

    [Fact]
    public void DeepLinkHandler_ConfiguredKeys_AreTheOnesRead()
    {
        CreateSut();
        var settings = GlobalSettingsManager.Instance.BaseData!;
        settings.BizKey = "biz";
        settings.CodeKey = "code";

        // The link carries both pairs of keys. Reading z and k would open the challenge, so the
        // team proves that the configured names are used.
        Dispatch(Link, "orvio://biz?z=c&k=CHE2R7TA&biz=d&code=DRCD8M3Q");
        _harness.RunFor(0.5);

        Assert.Equal([("d", TeamCode)], _opened);
    }

    public void Dispose() => _harness.Dispose();

    // What the top bar does with a link or with the clipboard's text.
    private void Dispatch(string source, string input)
    {
        var settings = GlobalSettingsManager.Instance.BaseData!;
        DeepLink? link;
        if (source == Clipboard)
        {
            // A text that isn't an invitation fails the test here, instead of passing later
            // because nothing opened.
            Assert.True(InvitationText.TryRead(input, settings.BizKey, settings.CodeKey, out var read, out _), "an invitation");
            link = read;
        }
        else
        {
            link = DeepLink.Parse(input, settings.BizKey);
        }

        // The link reader may give null, and then nothing is dispatched.
        if (link is not null)
        {
            _harness.Run(() => GlobalPrefabManager.Instance.DeepLinkHandler(link.BizType, link.Values));
        }
    }

    /// <summary>
    /// Sets up what the dispatcher needs: an online network, a user id, fresh settings with their
    /// default keys, and one team and one challenge held locally. Install comes first, since the
    /// steps after it replace parts of the set-up. Call it before changing shared state in a test.
    /// </summary>
    private void CreateSut()
    {
        ShellBootstrap.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        RequestIdentity.Instance.UserId = static () => "u1234567890abcdef";
        GlobalSettingsManager.Instance.BaseData = new GlobalSettings();
        // Replaces the real focus page with the reduced one, which holds just what these tests
        // look at.
        PageCatalogue.Register(GlobalPrefabEnum.FocusPagePrefab, RoutineFocusPage.Create());
        DaoRangeManager.Instance.BaseData = [new DaoRangeDomain { Id = "dr1", Code = TeamCode, Title = "晨读小队" }];
        ChallengeManager.Instance.BaseData = [new ChallengeDomain { Id = "ch1", Code = ChallengeCode, Title = "21天早起挑战" }];
        // The openers record kind and code instead of building the detail pages, so _opened lists
        // what would have been shown, in order.
        DaoRangePublicManager.Instance.DetailPageOpener = team => _opened.Add(("d", team.Code));
        ChallengePublicManager.Instance.DetailPageOpener = round => _opened.Add(("c", round.Code));
    }
}
