using Orvio.Core;
using Orvio.Focus;

namespace Orvio.Tests.Focus;

/// <summary>
/// The focus page while the window is hidden: the host draws nothing and ticks only four times
/// a second (or ten, shown but idle), and the countdown, the catches and the rest still come
/// exactly as at sixty frames a second.
/// </summary>
public sealed class FocusPageControllerTickRateTests
{
    [Theory]
    [InlineData(250)]
    [InlineData(100)]
    public void Focus_TickedRarely_CountsDownAndCatchesAsAtSixtyFramesASecond(int frameMs)
    {
        var smooth = RunFocus(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60));
        var rare = RunFocus(TimeSpan.FromMilliseconds(frameMs));

        Assert.Equal(smooth, rare);
        Assert.Equal(("00:20", FocusStatusEnum.Focus, "1 2"), rare.InFocus);
        Assert.Equal(FocusStatusEnum.Rest, rare.InRest.Status);
    }

    // A three-minute flower focus, looked at 2 min 40 s in and again 40 s into the rest after
    // it: the countdown shown, the phase and the minutes the catches were asked for.
    private static ((string Countdown, FocusStatusEnum Status, string Catches) InFocus, (string Countdown, FocusStatusEnum Status, string Catches) InRest) RunFocus(TimeSpan frame)
    {
        using var bed = new FocusPageBed(frame: frame);
        var page = bed.OpenStarted(new FlowerDomain { Id = "f1", Title = "读书", ContinueMinutes = 3 });
        bed.RunFor(159.5);
        var inFocus = Look(bed, page);
        bed.RunFor(60);
        return (inFocus, Look(bed, page));

        static (string, FocusStatusEnum, string) Look(FocusPageBed bed, FocusPageController page) => (
            page.ProgressBarControl!.TimeText!.PlainText,
            page.FocusStatus,
            string.Join(' ', bed.CallsTo(CatchApi.FishingPath).Select(c => FocusPageBed.Form(c)["nowMinute"])));
    }
}
