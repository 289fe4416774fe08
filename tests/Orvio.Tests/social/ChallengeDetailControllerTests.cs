/*
 * Covers the challenge detail popup: the button groups it offers, the figures and history it
 * shows, and its join, quit, claim and start actions. A test fills the user's own store and the
 * stubbed replies first, then opens the popup through the bed, because the popup reads both.
 * History arrives with a delay, so tests that depend on it run the engine for a while before
 * looking. Confirmed actions go through a message box answered by the bed's Submit, and their
 * results are read from requests, toasts, stores and the visible groups.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Social;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Social;

public sealed class ChallengeDetailControllerTests : IDisposable
{
    /// <summary>
    /// Id of the newest round in the history replies, distinct from the "r1" that the tests open.
    /// </summary>
    private const string Latest = "r9";

    private readonly ChallengeBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The latest column describes the newest round: empty for no history, otherwise its status,
    /// with ",joined" when the user is already in it. A finished user is offered to rejoin while
    /// that round waits to start, but not once they have joined it. Status names match by exact
    /// case, so "progress" brings up no action group and leaves a manager with Manage alone.
    /// </summary>
    [Theory]
    [InlineData(null, false, "", "Join")]
    [InlineData("WaitStart", false, "", "ToActive,Quit")]
    [InlineData("Progress", true, "", "ToActive,Quit,Manage")]
    [InlineData("Complete", true, "", "Reward1")]
    [InlineData("GotBaseFee", false, "", "WaitReward")]
    [InlineData("WaitReward", false, "", "Reward")]
    [InlineData("Finish", true, "WaitStart", "ReJoin,Manage")]
    [InlineData("Failure", false, "Challenging", "WaitReward")]
    [InlineData("Finish", false, "WaitStart,joined", "WaitReward")]
    [InlineData("progress", true, "", "Manage")]
    [InlineData("progress", false, "", "")]
    public void ApplyButtons_UsersState_ShowsItsGroups(string? userStatus, bool manager, string latest, string shown)
    {
        var round = ChallengeBed.Round("r1", userStatus, manager ? ChallengeBed.UserId : "someone");
        // Without a status the user has not joined, so the round must stay out of the own store.
        if (userStatus is not null)
        {
            ChallengeManager.Instance.BaseData!.Add(round);
        }

        if (latest.EndsWith(",joined", StringComparison.Ordinal))
        {
            ChallengeManager.Instance.BaseData!.Add(ChallengeBed.Round(Latest, "WaitStart"));
        }

        if (latest.Length > 0)
        {
            // Newest first, as the server sends it; the part before the comma is the newest
            // round's status.
            _bed.Reply(ChallengeApi.HistoryPath, ChallengeBed.History((Latest, latest.Split(',')[0]), ("r1", "End")));
        }

        var sut = _bed.OpenDetail(round, isPublicContent: true);
        // The history must have landed before the groups are compared, because the rejoin offer
        // depends on the newest round.
        _bed.RunFor(1);

        Assert.Equal(shown, string.Join(",", Shown(sut)));
    }

    [Fact]
    public void ShareBesideTheCode_TappedTwice_SharesTheInvitationTwiceAndReportsOnce()
    {
        PlayerManager.Instance.BaseData!.Code = "U9";
        var sut = _bed.OpenDetail(ChallengeBed.Round("r1"), isPublicContent: true);
        _bed.RunFor(1);

        _bed.Harness.Tap(sut.Owner.GetComponentsInChildren<Orvio.Engine.Button>().Single(b => b.Owner.Name == ChallengeDetailTemplate.ShareTextName).Owner);
        // The second share skips the button and calls the action directly. Both calls must share,
        // but the attribution report is sent for the first one alone.
        _bed.Harness.Run(sut.OpenSharePage);

        var services = _bed.Harness.Services;
        Assert.Equal(2, services.FakeShare.Shares.Count);
        // The link carries the challenge's code as k and the sharing user's own code as s, so
        // "CHR1" and "U9" must not be swapped.
        Assert.Contains("z=c&k=CHR1&s=U9 \n", services.FakeShare.Shares[0].Text, StringComparison.Ordinal);
        Assert.Contains("挑战代号「挑战r1」", services.FakeShare.Shares[0].Text, StringComparison.Ordinal);
        Assert.Equal([("U9", "WechatSession")], services.FakeAttribution.ShareReports);
    }

    [Fact]
    public void ApplyButtons_ManagerOfAnEmptyRunningChallenge_MayAlsoDissolve()
    {
        // With zero participants the manager of a running round also gets Destroy; the same state
        // with the default three participants shows no such group.
        var round = ChallengeBed.Round("r1", "Progress", ChallengeBed.UserId, participants: 0);

        var sut = _bed.OpenDetail(round, isPublicContent: false);

        Assert.Equal("ToActive,Quit,Destroy,Manage", string.Join(",", Shown(sut)));
    }

    [Fact]
    public void DataInit_PublicRoundNotJoined_ShowsNotJoinedInEveryFigure()
    {
        var sut = _bed.OpenDetail(ChallengeBed.Round("r1"), isPublicContent: true);

        // All five figures must give the same text, since a user outside the round has no status,
        // progress or reward in it.
        Assert.All(new[] { sut.StatusText, sut.ProgressText, sut.PreRewardText, sut.EndDateText, sut.RewardText }, l => Assert.Equal(ChallengeDetailController.NotJoined, l.Text));
        Assert.Equal("\"CHR1\"", sut.CodeText.Text);
    }

    [Fact]
    public void DataInit_OwnRound_ShowsItsFigures()
    {
        var round = ChallengeBed.Round("r1", "Progress");
        // Equal to the round's seven FightDays, which turns the progress text into the finished
        // wording instead of a count.
        round.Progress = 7;

        var sut = _bed.OpenDetail(round, isPublicContent: false);

        // The preliminary reward was left unset by Round and therefore reads as not announced. The
        // end date is shown with its closing hour, and the jackpot of 40 with its unit.
        Assert.Equal(
            ("正在挑战", ChallengeDetailController.Done, ChallengeDetailController.NotAnnounced, "2027-01-04 晚24点", "40 玉符"),
            (sut.StatusText.Text, sut.ProgressText.Text, sut.PreRewardText.Text, sut.EndDateText.Text, sut.RewardText.Text));
    }

    [Fact]
    public void LoadHistory_QuickReply_HoldsThePlaceholderForItsMinimumThenMarksTheUsersRound()
    {
        // The round in the own store is what marks a history row as the user's; the opened public
        // copy carries no status.
        ChallengeManager.Instance.BaseData!.Add(ChallengeBed.Round("r1", "Progress"));
        _bed.Reply(ChallengeApi.HistoryPath, ChallengeBed.History((Latest, "WaitStart"), ("r1", "Challenging")));

        var sut = _bed.OpenDetail(ChallengeBed.Round("r1"), isPublicContent: true);
        _bed.RunFor(0.4);
        // The stub replies quickly, yet after 0.4 seconds nothing is shown, because the
        // placeholder is held for a minimum time. By 0.9 seconds in total the rows are there.
        Assert.Null(sut.History);
        _bed.RunFor(0.5);

        var rows = sut.HistoryParent.GetComponentsInChildren<ChallengeHistoryItemController>();
        Assert.Equal([false, true], rows.Select(r => r.MarkObj.ActiveSelf));
        // The row text joins the round number and the translated status. Numbers fall from newest
        // to oldest, so of two rounds the first row is 2.
        Assert.Equal(["2\n报名中", "1\n挑战中"], rows.Select(r => r.CodeText.Text));
        // The loading counter must be back at zero, or a spinner would remain after the history is
        // shown.
        Assert.Equal(0, Orvio.Shell.LoadingManager.Instance.Count);
        // History belongs to the challenge, so the request carries "c-r1" rather than the round's
        // id.
        Assert.Equal(["c-r1"], _bed.CallsTo(ChallengeApi.HistoryPath).Select(c => c.Query.Single(q => q.Key == "id").Value));
    }

    /// <summary>
    /// The rows follow the checks in order. A balance of 0 without a bound account leads to the
    /// binding offer; with a bound account the same balance passes on to the history check. A
    /// newest round that is already running is refused, and one waiting to start leads to the
    /// confirmation.
    /// </summary>
    [Theory]
    [InlineData(0, false, "", "bind")]
    [InlineData(0, true, "", ChallengeDetailController.HistoryNotLoaded)]
    [InlineData(10, false, "Challenging", ChallengeDetailController.LatestNotOpen)]
    [InlineData(10, false, "WaitStart", "confirm")]
    public void JoinChallengeAction_LocalChecks_RefuseInTheirOrder(int bonus, bool boundWx, string latest, string outcome)
    {
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = ChallengeBed.UserId, Bonus = bonus, IsBindWx = boundWx };
        if (latest.Length > 0)
        {
            _bed.Reply(ChallengeApi.HistoryPath, ChallengeBed.History((Latest, latest)));
        }
        else
        {
            _bed.Reply(ChallengeApi.HistoryPath, "[]");
        }

        var sut = _bed.OpenDetail(ChallengeBed.Round("r1"), isPublicContent: true);
        _bed.RunFor(1);
        _bed.Harness.Run(sut.JoinChallengeAction);

        // The place to look depends on the outcome: a box's message for the binding offer, its
        // submit text for the confirmation, a toast for a refusal. Single also fails if more than
        // one was shown.
        var said = outcome switch
        {
            "bind" => _bed.Shell.MessageBoxes.Single().Message,
            "confirm" => _bed.Shell.MessageBoxes.Single().SubmitText,
            _ => _bed.Shell.Toasts.Single().Message,
        };
        Assert.Equal(outcome switch { "bind" => ChallengeDetailController.BindOffer, "confirm" => "加入", _ => outcome }, said);
        // Even in the confirming row nothing is sent, because the question has not been answered
        // yet.
        Assert.Empty(_bed.CallsTo(ChallengeApi.JoinPath));
    }

    [Fact]
    public void JoinChallengeAction_Confirmed_SendsTheChallengeIdSwitchesTheTabAndShowsTheChargedBalance()
    {
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = ChallengeBed.UserId, Bonus = 10 };
        _bed.Reply(ChallengeApi.HistoryPath, ChallengeBed.History((Latest, "WaitStart")));
        // The balance starts at 10 and the fee is 5, so a local subtraction would give 5. Reaching
        // 0 shows that the balance was read from the server again.
        _bed.Reply(UserApi.GameDataPath, """{"bonus":0,"bonusFree":0}""");
        var switched = 0;
        Orvio.Core.EventHandler.ChangeToMyChallenge += () => switched++;
        var sut = _bed.OpenDetail(ChallengeBed.Round("r1"), isPublicContent: true);
        _bed.RunFor(1);

        _bed.Harness.Run(sut.JoinChallengeAction);
        _bed.Submit();
        _bed.RunUntil(() => sut.IsDestroyed, "the popup to close");

        // Joining sends the challenge's id, while quitting and claiming send the round's id.
        Assert.Equal("c-r1", StubApiBed.Form(Assert.Single(_bed.CallsTo(ChallengeApi.JoinPath)))["id"]);
        Assert.Equal(1, switched);
        Assert.Contains(_bed.Shell.Toasts, t => t.Message == "已加入挑战 - 挑战r1，可即刻行动");
        _bed.RunUntil(() => PlayerManager.Instance.BaseData!.Bonus == 0, "the balances to be read again after the deposit");
    }

    [Fact]
    public void QuitChallenge_Confirmed_SendsTheRoundIdDropsTheOwnCopyAndStaysOpen()
    {
        var round = ChallengeBed.Round("r1", "Progress");
        ChallengeManager.Instance.BaseData!.Add(round);
        var sut = _bed.OpenDetail(round, isPublicContent: false);

        _bed.Harness.Run(sut.QuitChallenge);
        _bed.Submit();
        // Clearing JoinChallenge is the sign that the reply has been handled; the popup stays
        // open, so its closing cannot be awaited here.
        _bed.RunUntil(() => sut.JoinChallenge is null, "the quit to land");

        Assert.Equal("r1", StubApiBed.Form(Assert.Single(_bed.CallsTo(ChallengeApi.QuitPath)))["id"]);
        Assert.Empty(ChallengeManager.Instance.BaseData!);
        Assert.False(sut.IsDestroyed);
        // With the own copy gone the popup falls back to the state of a user who has not joined.
        Assert.Equal("Join", string.Join(",", Shown(sut)));
    }

    /// <summary>
    /// ReceiveReward refuses a user whose status is GotBaseFee, and ReceiveReward1 refuses both
    /// GotBaseFee and WaitReward, with a toast of its own.
    /// </summary>
    [Theory]
    [InlineData(false, "GotBaseFee", ChallengeDetailController.RewardRefusal)]
    [InlineData(true, "GotBaseFee", ChallengeDetailController.PrincipalRefusal)]
    [InlineData(true, "WaitReward", ChallengeDetailController.PrincipalRefusal)]
    public void ReceiveReward_WrongStatus_IsRefusedLocally(bool principal, string status, string toast)
    {
        var sut = _bed.OpenDetail(ChallengeBed.Round("r1", status), isPublicContent: false);

        _bed.Harness.Run(principal ? sut.ReceiveReward1 : sut.ReceiveReward);

        Assert.Equal(toast, Assert.Single(_bed.Shell.Toasts).Message);
        // The shared path prefix is checked, so the test also fails if the wrong one of the two
        // claims were sent.
        Assert.DoesNotContain(_bed.Api.Calls, c => c.Path.StartsWith("/core/challenge/reward", StringComparison.Ordinal));
    }

    [Fact]
    public void ReceiveReward1_TwoTapsWithinTwoSeconds_SendOneClaimThenRevealWhatTheServerGranted()
    {
        var round = ChallengeBed.Round("r1", "Complete");
        ChallengeManager.Instance.BaseData!.Add(round);
        _bed.Reply(ChallengeApi.Reward1Path, """{"id":"w1","bizCode":"Challenge","rewardContent":"Bonus,5;","status":"Claim"}""");
        var sut = _bed.OpenDetail(round, isPublicContent: false);

        _bed.Harness.Run(sut.ReceiveReward1);
        // Comes directly after the first call, inside the two seconds in which a repeat is
        // ignored, so a single request may go out.
        _bed.Harness.Run(sut.ReceiveReward1);
        _bed.RunUntil(() => _bed.Harness.Engine.FindObjectOfType<RewardGainTimeController>() is not null, "the reveal to open");

        Assert.Equal("r1", StubApiBed.Form(Assert.Single(_bed.CallsTo(ChallengeApi.Reward1Path)))["id"]);
        // The status is changed on the same object that sits in the own store, so the store
        // reflects the claim without being loaded again.
        Assert.Equal(nameof(ChallengeUserStatusEnum.GotBaseFee), round.UserStatus);
        _bed.RunUntil(() => sut.IsDestroyed, "the detail to close");
    }

    [Theory]
    [InlineData("Failure", "您的挑战任务已失败，可继续自由挑战，但无法记入成绩，是否立即发起", "自由挑战")]
    [InlineData("Finish", "您的挑战任务已完成，但仍可继续自由挑战，是否立即发起", "自由挑战")]
    [InlineData("Progress", "本次挑战将持续 30 分钟，是否立即发起", "立即行动")]
    public void OpenActivePage_ByState_AsksThenStartsTheFocusAndCloses(string status, string message, string submit)
    {
        var sut = _bed.OpenDetail(ChallengeBed.Round("r1", status), isPublicContent: false);

        _bed.Harness.Run(sut.OpenActivePage);
        // The status picks the question: failed and finished rounds are offered as free practice,
        // while a running one names its length, here the 30 minutes set by Round.
        Assert.Equal((message, submit), (_bed.Shell.MessageBoxes[^1].Message, _bed.Shell.MessageBoxes[^1].SubmitText));
        _bed.Submit();
        _bed.RunUntil(() => sut.IsDestroyed, "the popup to close");
    }

    /// <summary>
    /// Returns the names of the active groups, treating a missing group as hidden. The fixed order
    /// of this list is the order in the tests' expected strings, so moving an entry changes what
    /// they must say.
    /// </summary>
    private static List<string> Shown(ChallengeDetailController sut) =>
    [
        .. new (string Name, Orvio.Engine.SceneObject? Group)[]
        {
            ("ToActive", sut.ToActiveObj), ("Quit", sut.QuitObj), ("ReJoin", sut.ReJoinObj), ("Reward", sut.RewardObj), ("Reward1", sut.Reward1Obj),
            ("WaitReward", sut.WaitRewardObj), ("Share", sut.ShareObj), ("Join", sut.JoinObj), ("Destroy", sut.DestroyObj), ("Manage", sut.ManageObj),
        }.Where(g => g.Group is { ActiveSelf: true }).Select(g => g.Name),
    ];
}
