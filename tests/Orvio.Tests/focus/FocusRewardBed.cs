using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Focus;

/// <summary>
/// A focus page stand-in holding the reward panel and a focus log, on the stub-routed test engine
/// with the reveal popup registered. The page's countdown is a small
/// state machine: a pause only takes in a focus or rest phase, and a continue brings the phase back.
/// </summary>
internal sealed class FocusRewardBed : StubApiBed
{
    public const string UserId = "2026122766667777";

    public FocusRewardBed()
        : base(UserId, () => new GlobalSettings(), register: RewardRevealTemplate.Register)
    {
        Harness.Run(() =>
        {
            Page = new SceneObject("FocusPage", Harness.Canvas);
            Page.Rect.StretchFull();
            Host = Page.AddComponent<PageHost>();
            Host.FocusLogShow = LogPanelTemplate.CreateFocusLog(Page, 300);
        });
    }

    public SceneObject Page { get; private set; } = null!;

    public PageHost Host { get; private set; } = null!;

    public TodayLimitDomain Today => TodayLimitManager.Instance.GetToday();

    public FakeRewardedVideoService Video => Harness.Services.FakeRewardedVideo;

    public string[] LogLines => Host.FocusLogShow!.Message.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public RewardGainTimeController? Reveal => Harness.Engine.FindObjectOfType<RewardGainTimeController>();

    public FocusRewardContainerController CreatePanel()
    {
        FocusRewardContainerController? panel = null;
        Harness.Run(() => panel = FocusRewardPanelTemplate.Instantiate(Page));
        Harness.Step(2);
        return panel!;
    }

    /// <summary>Waits for the reveal to end, closes it and lets the close step run.</summary>
    public RewardGainTimeController CloseReveal(double maxSeconds = 10)
    {
        RunUntil(() => Reveal is { IsCanClose: true }, "the reveal's end", maxSeconds);
        var popup = Reveal!;
        Harness.Run(popup.Close);
        RunFor(0.5);
        return popup;
    }

    public static List<string> Keys(ApiCall call) => ApiCall.Pairs(call.BodyText).Select(p => p.Key).ToList();

    public static string Won(string rewardContent) => JsonSerializer.Serialize(new { rewardContent });

    internal sealed class PageHost : Behaviour, IFocusPanelHost
    {
        private FocusStatusEnum _beforePause;

        public FlowerDomain? Flower { get; set; }

        public int LastWorkDuration { get; set; } = 25;

        public DateTime LastWorkStartTime { get; set; }

        public FocusStatusEnum FocusStatus { get; set; } = FocusStatusEnum.Rest;

        public int FocusTimes => 0;

        public int UnFocusTimes => 0;

        public FocusLogShow2Controller? FocusLogShow { get; set; }

        public List<string> Countdown { get; } = [];

        public void CountdownPause()
        {
            Countdown.Add("pause");
            if (FocusStatus is FocusStatusEnum.Focus or FocusStatusEnum.Rest)
            {
                _beforePause = FocusStatus;
                FocusStatus = FocusStatusEnum.Pause;
            }
        }

        public void CountdownContinue()
        {
            Countdown.Add("continue");
            if (FocusStatus == FocusStatusEnum.Pause)
            {
                FocusStatus = _beforePause;
            }
        }
    }
}
