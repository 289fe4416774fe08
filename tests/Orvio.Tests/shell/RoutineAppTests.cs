/*
 * Runs the started application on a test bed with canned server replies and feeds it links in the
 * ways the host does. A test queues its replies and any launch link, calls StartHome to get to the
 * home page, then raises a link or changes the window focus and runs frames until the expected
 * page shows up.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;
using Orvio.Tests.Core;

namespace Orvio.Tests.Shell;

/// <summary>
/// Links through the whole application as the host starts it: the launch link of --link, a
/// link handed over by a second launch (raised off the main thread) and a copied invitation
/// read when the window regains focus, all reaching the dispatcher the program wires.
/// </summary>
public sealed class RoutineAppTests : IDisposable
{
    /// <summary>
    /// Server answer for a team the user has not joined; its code is the one in the links below.
    /// </summary>
    private const string TeamRecord = """{"hasJoin":false,"data":{"id":"d202400000000001","code":"DRCD8M3Q","title":"晨读小队"}}""";
    private const string RoundRecord = """{"hasJoin":false,"data":{"id":"c202400000000001","code":"CHE2R7TA","title":"21天早起挑战"}}""";

    private const string ChallengeText =
        "【栗舟】http://s.orvio.example/jil5h?z=c&k=CHE2R7TA&s=U9 \n我发现了个好玩的摸鱼挑战，\n快来跟我一起摸鱼，\n摸鱼，我们是认真的，\n我在这里等你。\n挑战代号「21天早起挑战」\n-----------------------------\n复制后打开栗舟";

    private readonly StartupTestBed _bed = new();

    [Fact]
    public void Start_LaunchedWithAFocusLink_StartsThatFreeFocusWithoutQuickCloseOnceHomeIsEntered()
    {
        // Has to be set before the application starts, as it is the launch link.
        _bed.Harness.Services.FakeDeepLinks.LaunchUrl = "d4edo2://biz?z=Focus&time=10";
        StartHome();

        _bed.Harness.RunUntil(() => _bed.Harness.Engine.FindObjectOfType<FocusPageController>() is not null, "the focus page", TimeSpan.FromSeconds(5));

        var page = _bed.Harness.Engine.FindObjectOfType<FocusPageController>()!;
        Assert.Null(page.Flower);
        Assert.Equal(10, GlobalTempSpace.Instance.FocusDuration);
        // A page without a Popup passes as well, since a missing one counts as no quick close.
        Assert.False(page.Owner.GetComponent<Popup>()?.QuickClose ?? false);
    }

    [Fact]
    public void Start_SecondLaunchHandsOverATeamLink_OpensThatTeamOnTheMainThread()
    {
        _bed.Reply(DaoRangePublicManager.CodePath, TeamRecord);
        StartHome();
        _bed.Harness.RunFor(1);

        var handOver = new Thread(() => _bed.Harness.Services.FakeDeepLinks.Raise("http://s.orvio.example/jil5h?z=d&k=DRCD8M3Q&s=U9"));
        handOver.Start();
        // The thread has ended before frames run again, so the page can't be opened by the raising
        // thread; the frames below do it.
        Assert.True(handOver.Join(TimeSpan.FromSeconds(10)), "the hand-over's thread ended");
        _bed.Harness.RunUntil(() => _bed.Harness.TryFind(nameof(GlobalPrefabEnum.DaoRangeDetailPrefab)) is not null, "the team's page", TimeSpan.FromSeconds(5));

        // Single also proves that the server was asked only once for the code.
        Assert.Equal("DRCD8M3Q", _bed.Api.Calls.Single(c => c.Path == DaoRangePublicManager.CodePath).Query.Single(p => p.Key == "code").Value);
    }

    [Fact]
    public void Start_LinkToAnOwnTeamWhileTheTeamTabShows_OpensItOnlyFromAnotherTab()
    {
        const string link = "http://s.orvio.example/jil5h?z=d&k=DRCD8M3Q&s=U9";
        StartHome();
        _bed.Harness.RunFor(1);
        // The team is now held locally, so the link needs no look-up by code; the count of 0 at
        // the end checks that.
        DaoRangeManager.Instance.BaseData = [new DaoRangeDomain { Id = "d202400000000001", Code = "DRCD8M3Q", Title = "晨读小队" }];
        _bed.Harness.Run(() => MenuSwitchGroup.Instance!.JumpToPage(PageType.Dao));

        _bed.Harness.Services.FakeDeepLinks.Raise(link);
        // Nothing is expected to happen, so there is no condition to wait for; half a second of
        // frames gives a wrong page time to appear.
        _bed.Harness.RunFor(0.5);
        Assert.Null(_bed.Harness.TryFind(nameof(GlobalPrefabEnum.DaoRangeDetailPrefab)));

        _bed.Harness.Run(() => MenuSwitchGroup.Instance!.JumpToPage(PageType.Home));
        _bed.Harness.Services.FakeDeepLinks.Raise(link);
        _bed.Harness.RunUntil(() => _bed.Harness.TryFind(nameof(GlobalPrefabEnum.DaoRangeDetailPrefab)) is not null, "the team's page", TimeSpan.FromSeconds(5));
        Assert.Equal(0, _bed.Count(DaoRangePublicManager.CodePath));
    }

    [Fact]
    public void Start_WindowRegainsFocusWithACopiedInvitation_OpensThatChallengeAndEmptiesTheClipboard()
    {
        _bed.Reply(ChallengePublicManager.CodePath, RoundRecord);
        StartHome();
        _bed.Harness.RunFor(1);
        // Set only once home is up, so that it is the return of focus that reads it.
        _bed.Harness.Services.FakeClipboard.Text = ChallengeText;

        // Focus has to be lost first, so that the next call is a real change.
        _bed.Harness.Engine.SetApplicationFocus(false);
        _bed.Harness.Engine.SetApplicationFocus(true);
        _bed.Harness.RunUntil(() => _bed.Harness.TryFind(ChallengeDetailTemplate.Name) is not null, "the challenge's page", TimeSpan.FromSeconds(5));

        // Emptied after reading, so the same invitation isn't opened again the next time the
        // window gets focus.
        Assert.Equal(string.Empty, _bed.Harness.Services.FakeClipboard.Text);
        Assert.NotNull(_bed.Harness.Find(ChallengeDetailTemplate.Name).GetComponent<ChallengeDetailController>()!.ChallengeObj);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Call it after setting the launch link and the replies a test needs. It seeds a returning
    /// user and answers the update check with null before starting, then runs frames until home is
    /// entered.
    /// </summary>
    private void StartHome()
    {
        StartupTestBed.SeedReturningUser();
        _bed.Reply(GlobalPrefabManager.UpdatePath, "null");
        _bed.Start();
        _bed.RunUntilHome();
    }
}
