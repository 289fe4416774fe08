using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.State;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.EndToEnd.Tests.Social;

/// <summary>A user as the pages see it, against the real stand-in: finds a public challenge, joins it, focuses for it every day, reads its board and claims.</summary>
[Collection(EngineCollection.Name)]
public sealed class ChallengeLoopbackTests : IAsyncLifetime
{
    private const string WeekCode = "CHB9S3YK";

    private LoopbackClient _client = null!;
    private Orvio.Testing.RecordingShell _shell = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartSignedInAsync(u =>
        {
            // Joining uses this one up as the deposit: the free balance is 0 right after the join,
            // and claiming the principal brings the bonus balance to 1.
            u.BonusFree = 1;
        });
        // Both managers are reached through a shared Instance, so their lists are emptied before
        // the first sync.
        ChallengeManager.Instance.BaseData = [];
        ChallengePublicManager.Instance.BaseData = [];
        _client.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
            InnerLoadingTemplate.Register();
            CommonRankTemplate.Register();
            ChallengeDetailTemplate.Register();
            RewardRevealTemplate.Register();
        });

        // The shell's own message boxes would need taps; the recording one hands their submits to the test.
        _shell = Orvio.Testing.RecordingShell.Install();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void NewUser_FindsJoinsFocusesReadsTheBoardAndClaimsBothRewards()
    {
        var found = _client.Finish(_client.Start(ChallengePublicManager.Instance.SyncDaoRanges))!;
        var week = Assert.Single(found, r => r.Code == WeekCode);

        var detail = Open(week, isPublic: true);
        // Join is pressed only once the history has arrived. It opens a message box, and running
        // the last recorded box's submit confirms the join.
        _client.RunUntil(() => detail.History is not null, "the round history");
        _client.Harness.Run(detail.JoinChallengeAction);
        _client.Harness.Run(() => _shell.MessageBoxes[^1].OnSubmit!());
        _client.RunUntil(() => detail.IsDestroyed, "the popup to close after joining");
        var mine = Assert.Single(_client.Finish(_client.Start(() => ChallengeManager.Instance.SyncDaoRanges(false)))!);
        Assert.Equal((WeekCode, "WaitStart"), (mine.Code, mine.UserStatus));
        Assert.Equal(0, Balances().Free);

        for (var day = 1; day <= week.FightDays; day++)
        {
            // The day moves on before each session, so that each one counts for a day of its own:
            // seven sessions of 30 minutes give the 210 minutes and the 7 on the board.
            _client.Harness.PhoneClock.Advance(TimeSpan.FromDays(1));
            var flower = mine.CovertToFlower();
            var reply = _client.Finish(_client.Start(() => FocusRecordApi.AddFocus(flower, Guid.NewGuid().ToString("D"), 0, DateTime.Now, week.ContinueMinutes)));
            Assert.True(reply.Success, reply.ErrorMsg);
        }

        var joined = Open(mine, isPublic: false);
        var board = OpenBoard(joined);
        // A rank other than 0 shows that the board's reply has been applied, so its rows can be
        // read.
        _client.RunUntil(() => board.MyRankText!.Text != "0", "the members board");
        var me = board.RankParent.GetComponentsInChildren<TimeSeedRankItemController>().Single(r => r.ScoreText!.Text == "210分钟");
        Assert.Equal("7", me.ExtAttrText!.Text);
        Assert.Equal("210分钟", board.MyScoreText!.Text);
        _client.Harness.Run(board.Close);
        _client.Harness.Run(joined.Close);
        _client.RunUntil(() => board.IsDestroyed && joined.IsDestroyed, "the board and the popup to close");

        // One more day takes the round past its last focus day, and it then reads as Complete.
        _client.Harness.PhoneClock.Advance(TimeSpan.FromDays(1));
        Claim(principal: true, "Complete");
        Assert.Equal(1, Balances().Bonus);
        Claim(principal: false, "WaitReward");
        Assert.Equal("Finish", _client.Finish(_client.Start(() => ChallengeManager.Instance.SyncDaoRanges(false)))!.Single().UserStatus);

        // The six seeded members never kept a day: their deposits are this winner's share.
        Assert.Equal(1 + 6, Balances().Bonus);
    }

    /// <summary>
    /// Checks the status from a fresh sync, then claims. The principal moves the round from
    /// Complete to WaitReward and the reward moves it on to Finish, so the two calls can't be
    /// swapped.
    /// </summary>
    private void Claim(bool principal, string status)
    {
        var round = _client.Finish(_client.Start(() => ChallengeManager.Instance.SyncDaoRanges(false)))!.Single();
        Assert.Equal(status, round.UserStatus);
        var detail = Open(round, isPublic: false);
        _client.Harness.Run(principal ? detail.ReceiveReward1 : detail.ReceiveReward);
        _client.RunUntil(() => detail.IsDestroyed, "the claim's reveal to take over");
        _client.RunUntil(() => _client.Harness.Engine.FindObjectOfType<RewardGainTimeController>() is null or { IsCanClose: true }, "the reveal to end", TimeSpan.FromSeconds(20));
    }

    /// <summary>
    /// Reads the server's own state, so the figures don't depend on what the client has cached.
    /// </summary>
    private (int Bonus, int Free) Balances() =>
        _client.Host.State.WithFeature<UserGameState, (int, int)>(_client.UserId!, g => (g.Bonus, g.BonusFree));

    private ChallengeDetailController Open(ChallengeDomain round, bool isPublic)
    {
        ChallengeDetailController? detail = null;
        _client.Harness.Run(() =>
        {
            ChallengeItemController.ShowDetail(round, isPublic);
            detail = _client.Harness.Engine.FindObjectOfType<ChallengeDetailController>();
        });
        return detail!;
    }

    private CommonRankController OpenBoard(ChallengeDetailController detail)
    {
        _client.Harness.Run(detail.OpenMembersPage);
        return _client.Harness.Engine.FindObjectOfType<CommonRankController>()!;
    }
}
