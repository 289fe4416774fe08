/*
 * Runs the arena and tree hole pages of the client on a test engine against a live local server.
 * InitializeAsync signs in, installs the shell, registers the page templates and syncs the mate
 * before a test starts. Page actions go through Harness.Run, and RunUntil waits for what they set
 * off, since replies and popups arrive later. The results are then read from the open popup and,
 * for the battle, from the server's state too.
 */
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.EndToEnd.Tests.Social;

/// <summary>The arena and the tree hole on a test engine against the real stand-in: a battle read line by line to its end, and a secret thrown by one account and picked by another.</summary>
[Collection(EngineCollection.Name)]
public sealed class ArenaLoopbackTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test method, so tests don't meet
    /// the null.
    /// </summary>
    private LoopbackClient _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartSignedInAsync();
        // The day's limits are emptied here because their manager is a shared instance and the
        // tree hole test reads its count at the end.
        _client.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            AppShell.Instance.Shell = _client.Shell;
            WidgetPages.Register();
            InnerLoadingTemplate.Register();
            RewardRevealTemplate.Register();
            MessageBattleTemplate.Register();
            TimeSecretTemplate.Register();
            TodayLimitManager.Instance.BaseData = [];
        });
        // The sync talks to the server, so it is driven to its end outside the Run block and must
        // succeed.
        Assert.True(_client.Finish(_client.Start(() => TimeMateManager.Instance.SyncRemoteData(false))));
        _client.Step();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void Battle_FirstOpponent_ReportReadsEveryStepTheServerDecidedAndTheArenaCountsIt()
    {
        TimeMateArenaController? arena = null;
        _client.Harness.Run(() => arena = GlobalPrefabManager.Instance.OpenPage(TimeMateArenaTemplate.Create()).GetComponent<TimeMateArenaController>());
        // The rows are built after the reply has come, so taking the first one without this wait
        // could find an empty list.
        _client.RunUntil(() => arena!.ArenaParent.GetComponentsInChildren<TimeMateArenaItemController>().Count > 0, "the opponents");
        var row = arena!.ArenaParent.GetComponentsInChildren<TimeMateArenaItemController>()[0];

        _client.Harness.Run(row.ToBattleExe);
        // The report plays its lines over time, hence a limit of its own for this wait.
        _client.RunUntil(() => Report() is { IsEnded: true }, "the report to end", TimeSpan.FromSeconds(60));

        var report = Report()!;
        var lines = report.Content.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("乱斗开始", lines[0], StringComparison.Ordinal);
        Assert.Matches("赢得了这场乱斗|惜败", lines[^1]);
        // The visible button tells the result: submit after a win, cancel after a loss. It is
        // checked against the server's score further down.
        var won = report.SubmitButton.ActiveSelf;
        Assert.Equal(!won, report.CancelButton.ActiveSelf);
        // The winner's opponent must be out of blood, unless the report has the line saying that
        // time ran out.
        Assert.True(won ? report.EnemyNowBlood <= 0 || lines.Contains("双方鏖战多时，时间到了") : report.OurNowBlood <= 0 || lines.Contains("双方鏖战多时，时间到了"));
        Assert.All([report.OurBloodSlicedImage.FillAmount, report.EnemyBloodSlicedImage.FillAmount], f => Assert.InRange(f, 0f, 1f));
        var server = _client.Host.State;
        Assert.Equal(won ? 1 : 0, server.WithFeature<UserGameState, int>(_client.UserId!, g => g.RunScore));
        // The battle is counted once on the server whatever its result, whereas the score above
        // rises just with a win.
        Assert.Equal(1, server.WithFeature<MateDayState, int>(_client.UserId!, d => d.Battles));
        Assert.Empty(_client.Harness.Errors);
    }

    [Fact]
    public async Task Secret_ThrownByAnotherAccount_PickedThroughTheTreeHole()
    {
        const string text = "写给捡到它的人：今天的你也很棒，别忘了喝水。";
        // The second account runs on the phone's clock, so both accounts live on the same day.
        using var writer = new Support.TestApiClient(_client.Host.BaseAddress, _client.Harness.PhoneClock);
        await writer.RegisterAsync();
        var thrown = await writer.PostFormAsync("/time/secret/push", new Dictionary<string, string> { ["content"] = text, ["isPublic"] = "True" });
        Assert.Equal(6000, thrown.Code);

        // The writer's own pick seeds a new install's public secrets; without them the writer's is the only one to pick.
        Assert.Equal(6000, (await writer.GetAsync("/time/secret/pull")).Code);
        _client.Host.State.WithTables(db =>
        {
            db.Set<TimeSecretRow>().RemoveRange(db.Set<TimeSecretRow>().Where(s => s.Id.StartsWith("seed-")));
            return db.SaveChanges();
        });

        var picked = new List<string>();
        // The second round picks the same secret again, and the day's counter still stands at 1
        // after both.
        for (var i = 0; i < 2; i++)
        {
            TimeSecretController? hole = null;
            _client.Harness.Run(() => hole = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeSecretRouterPrefab).GetComponent<TimeSecretController>());
            // The page pulls only after its loading sign is gone and the list has rows.
            _client.RunUntil(() => hole!.LoadingObj is null && hole.RecordContent.ChildCount > 0, "the tree hole's list");
            _client.Harness.Run(hole!.PullPage);
            _client.RunUntil(() => Reading() is not null, "the picked secret");
            var reading = Reading()!;
            picked.Add(reading.Content.Text);
            _client.Harness.Run(reading.Close);
            // The popup has to be gone before the next round, or Reading could hand back the old
            // one.
            _client.RunUntil(() => Reading() is null, "the reading popup to close");
        }

        Assert.Equal([TimeSecretPullController.Indent + text, TimeSecretPullController.Indent + text], picked);
        Assert.Equal(1, TodayLimitManager.Instance.GetToday().PullPaper);
    }

    /// <summary>
    /// A popup that is already closing counts as gone; one without a Popup counts as open.
    /// </summary>
    private TimeSecretPullController? Reading() =>
        _client.Harness.Canvas.GetComponentsInChildren<TimeSecretPullController>().FirstOrDefault(p => !p.IsDestroyed && !(p.Popup?.IsClosing ?? false));

    private MessageBattlePopup? Report() =>
        _client.Harness.Canvas.GetComponentsInChildren<MessageBattlePopup>().FirstOrDefault(p => !p.IsDestroyed);
}
