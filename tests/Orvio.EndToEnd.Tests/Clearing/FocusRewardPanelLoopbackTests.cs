/*
 * Drives the reward panel through two draws for the same finished phase, with real requests to a
 * local server and frames stepped by the test. Setup signs a client in and builds a page whose
 * PageHost supplies the phase and records the countdown calls. The test then compares the popup,
 * log and client balances with the server's state. Draw must finish one popup before the next
 * begins.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.State;
using Orvio.Shell;

namespace Orvio.EndToEnd.Tests.Clearing;

/// <summary>The reward panel on a test engine against the real stand-in: the lucky bag of a finished focus phase, opened once.</summary>
[Collection(EngineCollection.Name)]
public sealed class FocusRewardPanelLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;
    private FocusRewardContainerController _panel = null!;
    private PageHost _page = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartSignedInAsync();
        _client.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            RewardRevealTemplate.Register();
            var page = new SceneObject("FocusPage", _client.Harness.Canvas);
            page.Rect.StretchFull();
            // The host gets its log and start time before the panel is created under the page, so
            // the panel cannot meet a half-filled host.
            _page = page.AddComponent<PageHost>();
            _page.FocusLogShow = LogPanelTemplate.CreateFocusLog(page, 300);
            // With LastWorkDuration at 25, a start 30 minutes back means the phase ended 5 minutes
            // ago.
            _page.LastWorkStartTime = TimeTools.GetSystemTime().AddMinutes(-30);
            _panel = FocusRewardPanelTemplate.Instantiate(page);
        });
        _client.Shell.Toasts.Clear();
        _client.Step();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void DrawLotteryNormal_FinishedPhase_RevealsTheServersBagAndTheBalancesAreTheServers()
    {
        Assert.True(_panel.OpenRewardButton.ActiveSelf);

        var popup = Draw();
        _client.RunUntil(() => _page.FocusLogShow!.Message.Text.Contains("收获奖励", StringComparison.Ordinal), "the bag's summary");

        // Read after the draw, when the bag has been credited; the client's own copy may lag,
        // hence the wait for it to match.
        var server = _client.Host.State.WithFeature<UserGameState, (int Dew, int Fragments)>(_client.UserId!, g => (g.TimeDew, g.BonusFragment));
        _client.RunUntil(() => (PlayerManager.Instance.BaseData!.TimeDews, PlayerManager.Instance.BaseData.BonusFragment) == server, "the balances from the server");
        Assert.Contains(_panel.Rewards!, r => r.Key.Code == RewardCodeEnum.TimeDew);
        Assert.Equal(server.Fragments.ToString(System.Globalization.CultureInfo.InvariantCulture), _panel.FragmentCompound.BonusFragmentAmountText.PlainText);
        // Countdown only grows, so this exact list has to be checked before the second draw.
        Assert.Equal(["pause", "continue"], _page.Countdown);
        // Passes when the tip is hidden; if it is showing, the failure prints its text.
        Assert.Null(popup.TipsText.Owner.ActiveSelf ? popup.TipsText.PlainText : null);

        // The same phase again: the server's refusal in the popup and the retry line in the log.
        var second = Draw();
        // The host's start time and length are unchanged, so this draw concerns the same phase.
        Assert.Equal("这轮专注的福袋已经开启过了", second.TipsText.PlainText);
        _client.RunUntil(() => _page.FocusLogShow!.Message.Text.Contains(FocusRewardContainerController.RetryLine, StringComparison.Ordinal), "the retry line");
    }

    private RewardGainTimeController Draw()
    {
        _client.Harness.Run(_panel.DrawLotteryNormal);
        // No frame runs between the draw and this lookup, so the popup must exist as soon as
        // DrawLotteryNormal returns.
        var popup = _client.Harness.Engine.FindObjectOfType<RewardGainTimeController>()!;
        _client.RunUntil(() => popup.IsCanClose, "the reveal's end", TimeSpan.FromSeconds(15));
        _client.Harness.Run(popup.Close);
        // Waiting for destruction keeps the next draw's lookup from finding this popup. Callers
        // still read its texts afterwards through the returned reference.
        _client.RunUntil(() => popup.IsDestroyed, "the reveal closed", TimeSpan.FromSeconds(5));
        return popup;
    }

    // The focus page as the panel sees it: a 25-minute focus phase that ended a while ago, now resting.
    private sealed class PageHost : Behaviour, IFocusPanelHost
    {
        public FlowerDomain? Flower => null;

        public int LastWorkDuration => 25;

        public DateTime LastWorkStartTime { get; set; }

        public FocusStatusEnum FocusStatus { get; private set; } = FocusStatusEnum.Rest;

        public int FocusTimes => 0;

        public int UnFocusTimes => 0;

        public FocusLogShow2Controller? FocusLogShow { get; set; }

        public List<string> Countdown { get; } = [];

        /// <summary>
        /// Logs the call and changes the status, so the panel sees a paused page until
        /// CountdownContinue puts it back to Rest.
        /// </summary>
        public void CountdownPause()
        {
            Countdown.Add("pause");
            FocusStatus = FocusStatusEnum.Pause;
        }

        public void CountdownContinue()
        {
            Countdown.Add("continue");
            FocusStatus = FocusStatusEnum.Rest;
        }
    }
}
