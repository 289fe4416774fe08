/*
 * Tests the arena page against stubbed replies: its header and opponent list, the way into a
 * battle, the reward afterwards and the extra battle earned by video. The constructor sets the
 * partner's level, the balance and the reply for the user's own figures; each test adds the
 * replies for the list and the battle before CreateSut opens the page, since opening it starts the
 * loading. Rows then gives the item controllers on which battles are started. Results are read
 * from the popups, the shell's recorded toasts and boxes, and the calls the stub received.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>The arena on the test engine: its figures and list, the warning before a strong opponent, a battle to its reward without a claim of its own, and the extra battle by video.</summary>
public sealed class TimeMateArenaControllerTests : IDisposable
{
    /// <summary>
    /// Tests replace LEVEL with the opponent's level, which the server sends as text.
    /// </summary>
    private const string Opponents = """[{"id":"u2","name":"青禾","rank":3,"score":"12","extendAttr1":"LEVEL"}]""";
    private const string GameData = "/core/user/game/data";
    private readonly MateBed _bed = new();

    public TimeMateArenaControllerTests()
    {
        _bed.Harness.Run(() =>
        {
            // The partner's level 4 is the base for the comparison with each opponent's level.
            TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 4 };
            TodayLimitManager.Instance.BaseData = [];
        });
        // The local balance starts at 6 while the server's reply says 9, so a test can tell that
        // the page took over the server's figure.
        PlayerManager.Instance.BaseData!.TimeDews = 6;
        _bed.Reply(MateApi.ArenaMyPath, """{"myRank":7,"myScore":15,"dayLimit":4,"timeDews":9}""");
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Start_FiguresAndOpponents_FillTheHeaderAndOneRowPerOpponent()
    {
        _bed.Reply(MateApi.ArenaPath, Opponents.Replace("LEVEL", "5", StringComparison.Ordinal));

        var sut = CreateSut();
        _bed.RunFor(0.5);

        Assert.Equal(("萌宠等级: 4级", "胜场/排名: 15/7", "可战场次: 4", "萌宠体力: 9"), (sut.MyRankText.Text, sut.MyScoreText.Text, sut.DayLimitText.Text, sut.MyTimesText.Text));
        // The balance has moved from the local 6 to the server's 9, so loading the header also
        // updates the player's data.
        Assert.Equal(9, PlayerManager.Instance.BaseData!.TimeDews);
        var row = Assert.Single(Rows(sut));
        Assert.Equal(("3", "12"), (row.RankText.Text, row.ScoreText.Text));
        Assert.Equal("<b>青禾</b><size=-1><color=#00FFFF> (5级)", row.NicknameText.Text);
        Assert.True(sut.UpObj.ActiveSelf);
        Assert.Equal(7, TimeMateManager.Instance.ArenaRank);
    }

    [Theory]
    [InlineData("[]", "尚未找到可挑战对象")]
    [InlineData(null, "服务器说")]
    public void Start_EmptyOrFailedList_ShowsItsPlaceholder(string? list, string text)
    {
        // A null list stands for a refused call, whose server message becomes the placeholder; an
        // empty list gets the page's own text.
        if (list is null)
        {
            _bed.Route(MateApi.ArenaPath, (_, _) => Task.FromResult(Orvio.Tests.Core.ApiStub.Envelope(7000, "服务器说")));
        }
        else
        {
            _bed.Reply(MateApi.ArenaPath, list);
        }

        var sut = CreateSut();
        _bed.RunFor(0.5);

        Assert.Empty(Rows(sut));
        Assert.Equal(text, sut.ArenaParent.GetComponentInChildren<DefaultTextController>()!.Text!.Text);
    }

    // An opponent 3 or more levels above asks first; a level that is not a number counts as 0.
    [Theory]
    [InlineData("6", false)]
    [InlineData("7", true)]
    [InlineData("九", false)]
    public void ToBattle_LevelAboveThePartner_AsksFirstOnlyFromThreeLevelsUp(string level, bool asks)
    {
        _bed.Reply(MateApi.ArenaPath, Opponents.Replace("LEVEL", level, StringComparison.Ordinal));
        _bed.Reply(MateApi.BattlePath, MateBed.Won);
        var sut = CreateSut();
        _bed.RunFor(0.5);

        // Against the partner's level 4, level 6 is 2 above and fights at once, level 7 is 3 above
        // and asks first, and the text that is no number counts as 0 and fights at once.
        _bed.Harness.Run(Rows(sut)[0].ToBattle);
        _bed.RunFor(0.1);

        Assert.Equal(asks ? 0 : 1, _bed.CallsTo(MateApi.BattlePath).Count());
        Assert.Equal(asks ? ["对方等级比你高出3级，较为危险，你确定挑战么？"] : [], _bed.Shell.MessageBoxes.Select(b => b.Message));
        if (asks)
        {
            // Accepting the warning sends the one battle call, with the row's user as its target.
            _bed.Harness.Run(_bed.Shell.MessageBoxes[0].OnSubmit!);
            _bed.RunFor(0.1);
            Assert.Contains(new KeyValuePair<string, string>("targetUser", "u2"), Assert.Single(_bed.CallsTo(MateApi.BattlePath)).Query);
        }
    }

    // The reward came with the battle: the reveal sends nothing, and the balance sync follows its end.
    [Fact]
    public void Battle_WonWithReward_RevealsItWithoutAClaimThenSyncsAndReloadsTheArena()
    {
        _bed.Reply(MateApi.ArenaPath, Opponents.Replace("LEVEL", "5", StringComparison.Ordinal));
        _bed.Reply(MateApi.BattlePath, MateBed.Won);
        var sut = CreateSut();
        _bed.RunFor(0.5);
        var row = Rows(sut)[0];

        // ToBattleExe is called directly, so the level warning plays no part in this test.
        _bed.Harness.Run(row.ToBattleExe);
        _bed.RunUntil(() => _bed.Pages<MessageBattlePopup>().FirstOrDefault()?.IsEnded == true, "the report to end");
        var report = _bed.Pages<MessageBattlePopup>().Single();
        // The row's battle control is hidden once its battle has been fought.
        Assert.False(row.BattleObj.ActiveSelf);
        Assert.Equal("领取奖励", report.SubmitButtonText.Text);
        // The count taken before the tap separates the calls made by the battle from those that
        // follow the reward button.
        var before = _bed.Api.Calls.Count;
        _bed.Tap(report.SubmitButton);
        _bed.RunUntil(() => _bed.Pages<RewardGainTimeController>().FirstOrDefault()?.IsCanClose == true, "the reveal to end");

        var reveal = _bed.Pages<RewardGainTimeController>().Single();
        // The header's reply set the balance to 9 and the battle's reward of TimeDew,2; adds 2.
        Assert.Equal(9 + 2, PlayerManager.Instance.BaseData!.TimeDews);
        // The game data call is the only one since the tap, so the reward was shown without a
        // claim being sent.
        Assert.Equal([GameData], _bed.Api.Calls.Skip(before).Select(c => c.Path));
        _bed.Harness.Run(reveal.Close);
        _bed.RunFor(0.6);
        // The first call to each path came from opening the page, the second from the reload after
        // the reveal was closed.
        Assert.Equal(2, _bed.CallsTo(MateApi.ArenaPath).Count());
        Assert.Equal(2, _bed.CallsTo(MateApi.ArenaMyPath).Count());
    }

    // Each side wears its owner's picture: from the ids the server names, else the user and the challenged row.
    [Theory]
    [InlineData(true, "u3", "u4")]
    [InlineData(false, "u5", "u2")]
    public void Battle_Sides_WearTheirOwnersPictures(bool idsInReply, string ourOwner, string enemyOwner)
    {
        // This id is the fallback for our side when the reply names no owner; the enemy side then
        // falls back to the row's u2.
        PlayerManager.Instance.BaseData!.Id = "u5";
        // The ids are spliced into the start of each side's object, leaving the rest of the battle
        // as it is.
        var won = idsInReply
            ? MateBed.Won.Replace("\"ourPart\":{", "\"ourPart\":{\"userId\":\"u3\",", StringComparison.Ordinal).Replace("\"enemyPart\":{", "\"enemyPart\":{\"userId\":\"u4\",", StringComparison.Ordinal)
            : MateBed.Won;
        _bed.Reply(MateApi.ArenaPath, Opponents.Replace("LEVEL", "5", StringComparison.Ordinal));
        _bed.Reply(MateApi.BattlePath, won);
        var sut = CreateSut();
        _bed.RunFor(0.5);
        var row = Rows(sut)[0];
        Assert.Equal(TimeMatePicture.Of("u2").Path, row.PartnerPicture.Sprite!.Path);

        _bed.Harness.Run(row.ToBattleExe);
        _bed.RunUntil(() => _bed.Pages<MessageBattlePopup>().FirstOrDefault() is not null, "the report to open");
        var report = _bed.Pages<MessageBattlePopup>().Single();

        // Two owners can only be told apart if their pictures differ, so this guards the test
        // data: with equal indexes, swapped sides would go unnoticed.
        Assert.NotEqual(TimeMatePicture.IndexOf(ourOwner), TimeMatePicture.IndexOf(enemyOwner));
        Assert.Equal(TimeMatePicture.Of(ourOwner).Path, report.OurPicture.Sprite!.Path);
        Assert.Equal(TimeMatePicture.Of(enemyOwner).Path, report.EnemyPicture.Sprite!.Path);
    }

    // The server keeps the day's battle limit: its refusal is shown as it wrote it, and no report opens.
    [Fact]
    public void Battle_DayUsedUpOnTheServer_ShowsItsMessageAndNoReport()
    {
        _bed.Reply(MateApi.ArenaPath, Opponents.Replace("LEVEL", "5", StringComparison.Ordinal));
        _bed.Route(MateApi.BattlePath, (_, _) => Task.FromResult(Orvio.Tests.Core.ApiStub.Envelope(7000, "今日可战场次已用完，明日再来或观看视频增加场次吧")));
        var sut = CreateSut();
        _bed.RunFor(0.5);

        _bed.Harness.Run(Rows(sut)[0].ToBattleExe);
        _bed.RunFor(0.5);

        Assert.Contains("今日可战场次已用完，明日再来或观看视频增加场次吧", _bed.Shell.Toasts.Select(t => t.Message));
        Assert.Empty(_bed.Pages<MessageBattlePopup>());
        // A refused battle leaves the row's control visible, so the opponent can still be
        // challenged.
        Assert.True(Rows(sut)[0].BattleObj.ActiveSelf);
    }

    [Fact]
    public void UpBattleTodayTimes_DaysExtrasUsedUp_WarnsAndHidesTheControl()
    {
        _bed.Reply(MateApi.ArenaPath, "[]");
        // Five extra battles count as the day's limit. The count is set before the page opens.
        _bed.Harness.Run(() => TodayLimitManager.Instance.UpdateToday(static t => t.MateBattleUpDayTimes = 5));
        var sut = CreateSut();
        _bed.RunFor(0.5);

        _bed.Harness.Run(sut.UpBattleTodayTimes);

        Assert.False(sut.UpObj.ActiveSelf);
        Assert.Equal(["今日可增加挑战次数已达上限"], _bed.Shell.Toasts.Select(t => t.Message));
        // At the limit the call stops at the warning and the offer box does not open.
        Assert.Empty(_bed.Pages<FocusRewardOpenPopup>());
    }

    [Theory]
    [InlineData(true, "True", 1)]
    [InlineData(false, "False", 0)]
    public void AdsPlayCallback_Video_ReportsItAndCountsTheExtraBattleOnlyWhenTheServerGrantsIt(bool played, string flag, int counted)
    {
        _bed.Reply(MateApi.ArenaPath, "[]");
        // The server's grant follows the played flag in both cases, and the expected count and
        // toast follow the grant.
        _bed.Reply(MateApi.BattleAdsPath, played ? """{"success":true}""" : """{"success":false}""");
        var sut = CreateSut();
        _bed.RunFor(0.5);

        _bed.Harness.Run(() => sut.AdsPlayCallback(true, "1523.7", "slot", "net", "t-9", played));
        _bed.RunFor(0.5);

        var form = MateBed.Form(Assert.Single(_bed.CallsTo(MateApi.BattleAdsPath)));
        Assert.Equal(("1523.7", "slot", "net", "t-9", flag, "True"), (form["ecpm"], form["ritId"], form["adnName"], form["transId"], form["flag"], form["isAdvance"]));
        Assert.Equal(counted, TodayLimitManager.Instance.GetToday().MateBattleUpDayTimes);
        Assert.Equal(played ? ["今日乱斗上限+1"] : [], _bed.Shell.Toasts.Select(t => t.Message));
        // The video counter rises in both cases, even when the extra battle is not granted.
        Assert.Equal(1, GlobalSettingsManager.Instance.BaseData!.AdsCount);
        // The user's figures are loaded once on opening and once more after the report, whether or
        // not it was granted.
        Assert.Equal(2, _bed.CallsTo(MateApi.ArenaMyPath).Count());
    }

    private TimeMateArenaController CreateSut() => _bed.Open<TimeMateArenaController>(TimeMateArenaTemplate.Create());

    /// <summary>
    /// The rows are looked up anew at each call, so after a reload a test should call this again
    /// instead of keeping an earlier list.
    /// </summary>
    private static List<TimeMateArenaItemController> Rows(TimeMateArenaController sut) => sut.ArenaParent.GetComponentsInChildren<TimeMateArenaItemController>();
}
