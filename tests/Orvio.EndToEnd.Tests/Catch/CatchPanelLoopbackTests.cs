/*
 * Runs the catch panel against a local server and checks that client and server end with the same
 * numbers. InitializeAsync signs a client in and builds a page with a log and the panel; each test
 * then acts inside the engine and uses RunUntil to wait for replies and animations. PageHost plays
 * the focus page, feeding the panel a countdown from engine time. Expected balances are read from
 * the server's state, since the catches aren't fixed in the test.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Focus;
using Orvio.LocalServer.State;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.EndToEnd.Tests.Catch;

/// <summary>The catch panel on a test engine against the real stand-in: a short focus phase of catches, then a chest.</summary>
[Collection(EngineCollection.Name)]
public sealed class CatchPanelLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;
    private FocusFishingController _panel = null!;
    private PageHost _page = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartSignedInAsync();
        // Set before the panel is built; level 1 is also what the partner line shows at the end of
        // the first test.
        TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 1 };
        _client.Harness.Run(() =>
        {
            ShellBootstrap.Install();

            // The bootstrap puts the real shell in; the toasts are read from the recording one.
            AppShell.Instance.Shell = _client.Shell;
            RewardRevealTemplate.Register();
            FocusRewardOpenTemplate.Register();
            var page = new SceneObject("FocusPage", _client.Harness.Canvas);
            page.Rect.StretchFull();
            _page = page.AddComponent<PageHost>();
            _page.FocusLogShow = LogPanelTemplate.CreateFocusLog(page, 300);
            _panel = FocusCatchPanelTemplate.Instantiate(page);
        });
        // Drops whatever the set-up raised, so the later check for no toasts covers the phase
        // alone.
        _client.Shell.Toasts.Clear();
        _client.Step();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void CatchPanel_ThreeMinutePhase_EveryMinuteIsAcknowledgedAndTheTotalsAreTheServers()
    {
        _page.Begin(_panel, minutes: 3);

        // Done only says that the countdown reached zero; the last minute's request may still be
        // under way, hence the second condition. The limit leaves 20 seconds beyond the 180 of the
        // phase.
        _client.RunUntil(() => _page.Done && !_panel.IsPosting, "the phase's last catch", TimeSpan.FromSeconds(200));
        _client.RunUntil(() => _panel.RedCarpPts.IsStopped && _panel.GreenCarpPts.IsStopped, "the bursts landed", TimeSpan.FromSeconds(20));

        var server = _client.Host.State;
        // These totals must match in two places on the client: the player's balances and the
        // panel's own counters.
        var (red, green) = server.WithFeature<UserGameState, (int, int)>(_client.UserId!, g => (g.RedCarp, g.GreenCarp));
        Assert.Equal(3, _panel.GetClientLastMinute());
        Assert.Equal(3, CatchLedger.AcknowledgedMinute(server, _client.UserId!, _panel.GetFishingId()));
        Assert.Equal((red, green), (PlayerManager.Instance.BaseData!.RedCarp, PlayerManager.Instance.BaseData.GreenCarp));
        Assert.Equal((red, green), (_panel.RedCarpCount, _panel.GreenCarpCount));
        // The first five characters of each log line are its minute heading; the catch after it
        // varies and is left out.
        Assert.Equal(["第1分钟：", "第2分钟：", "第3分钟："], _page.FocusLogShow!.Message.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..5]));
        // The partner line follows the last reply a little later than the counters.
        _client.RunUntil(() => _panel.TimeMateText.PlainText == "1级 (3/60)", "the partner line at 3 of 60", TimeSpan.FromSeconds(10));
        Assert.Empty(_client.Shell.Toasts);
    }

    [Fact]
    public void RedCarpCompound_EnoughCarpOnTheServer_OpensWithTheCarpCountedAndTheRewardsInTheBalances()
    {
        // The carp are set on both sides, because writing to the server's state doesn't by itself
        // change the client's copy. Opening costs ten, so 12 becomes 2 in the checks below.
        _client.Host.State.WithFeature<UserGameState>(_client.UserId!, g => g.RedCarp = 12);
        PlayerManager.Instance.BaseData!.RedCarp = 12;
        _client.Harness.Run(_panel.RefreshCarpCount);

        _client.Harness.Run(_panel.RedCarpCompound);
        var popup = _client.Harness.Engine.FindObjectOfType<RewardGainTimeController>()!;
        _client.RunUntil(() => popup.IsCanClose, "the reveal's end", TimeSpan.FromSeconds(10));
        _client.RunUntil(() => PlayerManager.Instance.BaseData.RedCarp == 2, "the carp counted again");
        _client.Harness.Run(popup.Close);
        // The log starts empty in this test, so any text in it comes from the chest.
        _client.RunUntil(() => _page.FocusLogShow!.Message.Text.Length > 0, "the chest's summary");

        var serverDew = _client.Host.State.WithFeature<UserGameState, int>(_client.UserId!, g => g.TimeDew);
        _client.RunUntil(() => PlayerManager.Instance.BaseData.TimeDews == serverDew, "the balances refreshed");
        Assert.Equal("2/10", _panel.RedCarpText.PlainText);
        Assert.StartsWith("<b>宝箱奖励: ", _page.FocusLogShow!.Message.Text, StringComparison.Ordinal);
        Assert.Contains(_panel.Rewards, r => r.Key.Code == RewardCodeEnum.TimeDew);
        // Neither a pause nor a continue was recorded, so opening the chest left the countdown
        // alone.
        Assert.Empty(_page.Countdown);
    }

    // The focus page as the panel sees it, with a countdown on engine time that ticks every second of a focus phase.
    private sealed class PageHost : Behaviour, IFocusPanelHost
    {
        private FocusFishingController _panel = null!;
        private double _startedAt;
        private int _seconds;

        public FlowerDomain? Flower => null;

        public int LastWorkDuration { get; private set; }

        public DateTime LastWorkStartTime => default;

        public FocusStatusEnum FocusStatus => FocusStatusEnum.Focus;

        public int FocusTimes => 0;

        public int UnFocusTimes => 0;

        public FocusLogShow2Controller? FocusLogShow { get; set; }

        public List<string> Countdown { get; } = [];

        public bool Done { get; private set; }

        /// <summary>
        /// The start time and length are in place before the first tick, which comes after one
        /// second and then repeats every second.
        /// </summary>
        public void Begin(FocusFishingController panel, int minutes) => Engine.Run(() =>
        {
            _panel = panel;
            LastWorkDuration = minutes;
            _seconds = minutes * 60;
            _startedAt = Engine.RealTimeSinceStartup;
            panel.MarkFishing();
            InvokeRepeating(Tick, 1, 1);
        });

        public void CountdownPause() => Countdown.Add("pause");

        public void CountdownContinue() => Countdown.Add("continue");

        private void Tick()
        {
            // The rest is worked out from the clock, not by counting ticks, so a late tick causes
            // no drift. Rounding evens out small deviations: at 60.98 seconds of 180 it gives 180
            // - 61 = 119. A tick past the end is held at zero.
            var left = Math.Max(0, _seconds - (int)Math.Round(Engine.RealTimeSinceStartup - _startedAt));
            _panel.CountdownProgress(left);
            // The panel has been told of zero before Done is set, so a waiting test can't see the
            // end ahead of the last report. Cancelling keeps zero from being reported again.
            if (left == 0)
            {
                Done = true;
                CancelInvoke();
            }
        }
    }
}
