using System.Text.Json;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Focus;

/// <summary>
/// A focus page stand-in holding the catch panel and a focus log, on the stub-routed test engine
/// with the reveal popup and the offer box registered, and a partner loaded.
/// </summary>
internal sealed class CatchBed : StubApiBed
{
    public const string UserId = "2026122755554444";

    public CatchBed()
        : base(UserId, () => new GlobalSettings(), register: () =>
        {
            RewardRevealTemplate.Register();
            FocusRewardOpenTemplate.Register();
        })
    {
        TimeMateManager.Instance.BaseData = new TimeMateDomain { Level = 2, Progress = 58 };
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

    public PlayerDomain User => PlayerManager.Instance.BaseData!;

    public TodayLimitDomain Today => TodayLimitManager.Instance.GetToday();

    /// <summary>The lines of the focus log so far.</summary>
    public string[] LogLines => Host.FocusLogShow!.Message.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The panel, built and started under the page.</summary>
    public FocusFishingController CreatePanel()
    {
        FocusFishingController? panel = null;
        Harness.Run(() => panel = FocusCatchPanelTemplate.Instantiate(Page));
        Harness.Step(2);
        return panel!;
    }

    public static string Json(object records) => JsonSerializer.Serialize(records);

    /// <summary>The focus page as the panels see it: its target, the phase's minutes, its log and the countdown's pauses.</summary>
    internal sealed class PageHost : Behaviour, IFocusPanelHost
    {
        public FlowerDomain? Flower { get; set; }

        public int LastWorkDuration { get; set; } = 25;

        public DateTime LastWorkStartTime => default;

        public FocusStatusEnum FocusStatus { get; set; } = FocusStatusEnum.Focus;

        public int FocusTimes => 0;

        public int UnFocusTimes => 0;

        public FocusLogShow2Controller? FocusLogShow { get; set; }

        public List<string> Countdown { get; } = [];

        // As the page does: only a counting phase pauses, only a paused one continues.
        public void CountdownPause()
        {
            Countdown.Add("pause");
            if (FocusStatus is FocusStatusEnum.Focus or FocusStatusEnum.Rest)
            {
                _before = FocusStatus;
                FocusStatus = FocusStatusEnum.Pause;
            }
        }

        public void CountdownContinue()
        {
            Countdown.Add("continue");
            if (FocusStatus == FocusStatusEnum.Pause)
            {
                FocusStatus = _before;
            }
        }

        private FocusStatusEnum _before = FocusStatusEnum.Focus;
    }
}
