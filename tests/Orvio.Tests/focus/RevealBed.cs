using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

/// <summary>
/// A test engine with the shell in place, the reveal popup registered, toasts recorded and a
/// user to credit; opens the popup as an opener would and watches what it shows, frame by frame.
/// </summary>
internal sealed class RevealBed : IDisposable
{
    public const string Reason = "开启时光金罐";

    public RevealBed()
    {
        Harness = new EngineHarness();
        Harness.Run(() =>
        {
            ShellBootstrap.Install();
            RewardRevealTemplate.Register();
        });
        Shell = RecordingShell.Install();
        PlayerManager.Instance.BaseData = new PlayerDomain { Id = "1234567890" };
    }

    public EngineHarness Harness { get; }

    public RecordingShell Shell { get; }

    public PlayerDomain User => PlayerManager.Instance.BaseData!;

    public static RewardItemDomain Item(string code) => RewardItemManager.Instance.FindByCode(code)!;

    /// <summary>A won-reward record holding this reward string.</summary>
    public static RewardWinningRecordDomain Record(string? rewards) => new() { RewardContent = rewards };

    /// <summary>A claim whose reply arrives <paramref name="afterMs"/> after it was sent.</summary>
    public static Func<Task<ResponseBody<RewardWinningRecordDomain>>> ReplyAfter(double afterMs, ResponseBody<RewardWinningRecordDomain> reply) =>
        async () =>
        {
            await EngineTask.Delay(afterMs);
            return reply;
        };

    public RewardGainTimeController Open(RewardRevealHandler? handler, Action? actionAfterClose = null)
    {
        RewardGainTimeController? popup = null;
        Harness.Run(() => popup = RewardGainTimeController.Open(Reason, handler, actionAfterClose));
        return popup!;
    }

    /// <summary>Seconds since the popup opened.</summary>
    public double Since(RewardGainTimeController popup) => Harness.Engine.RealTimeSinceStartup - popup.StartTime;

    /// <summary>Runs <paramref name="seconds"/> of frames, noting when each cell, the tip and closability first showed.</summary>
    public Timeline Watch(RewardGainTimeController popup, double seconds)
    {
        var timeline = new Timeline();
        var end = Harness.Engine.RealTimeSinceStartup + seconds;
        while (Harness.Engine.RealTimeSinceStartup < end)
        {
            Harness.Step();
            var now = Since(popup);
            while (popup.RewardParent.ChildCount > timeline.Cells.Count)
            {
                timeline.Cells.Add(now);
            }

            if (timeline.Tip is null && popup.TipsText.Owner.ActiveSelf)
            {
                timeline.Tip = now;
            }

            if (timeline.Closable is null && popup.IsCanClose)
            {
                timeline.Closable = now;
            }
        }

        return timeline;
    }

    public void Dispose() => Harness.Dispose();

    internal sealed class Timeline
    {
        public List<double> Cells { get; } = [];

        public double? Tip { get; set; }

        public double? Closable { get; set; }
    }
}
