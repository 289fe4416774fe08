/*
 * Checks the flower that a today item turns into when a focus is started on it. The flower has no
 * id of its own and points back to the item through TodayFocusId; whether it counts as watered
 * depends on the item's focus count for today, kept by TodayLimitManager under the item's id. The
 * harness must exist before any manager is used.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Testing;

namespace Orvio.Tests.Focus;

public sealed class TodayFocusDomainTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    public TodayFocusDomainTests()
    {
        RecordingShell.Install();
    }

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void CovertToFlower_FocusedToday_TransientTargetKeptTodayOnThePhonesClock()
    {
        var item = new TodayFocusDomain { Id = "item-1", Info = "背单词" };
        TodayLimitManager.Instance.ChangeTodaySubjectValue("item-1", SubjectSpaceKeyEnum.FocusTimesToday, 1);

        // After a server sync the two clocks differ; the target carries the phone's.
        TimeTools.Sync(TimeTools.GetSecondStamp() - 3600);
        var flower = item.CovertToFlower();

        Assert.Equal(("item-1", "背单词", 2, 7, 25, -1), (flower.TodayFocusId, flower.Title, flower.KeepDays, flower.LifeDay, flower.ContinueMinutes, flower.Location));
        Assert.Null(flower.Id);
        Assert.Equal(TimeTools.GetPhoneTime(), flower.LastKeepDateTime);
        Assert.True(flower.IsWaterToday());
        Assert.False(flower.IsNeedWater());
        // The item's count of 1 makes the flower watered today but is not copied to it: the
        // flower's own count stays 0.
        Assert.Equal(0, flower.GetFocusTimesToday());
    }

    [Fact]
    public void CovertToFlower_NotFocusedToday_TargetStillNeedsWater()
    {
        var flower = new TodayFocusDomain { Id = "item-2", Info = "写周报" }.CovertToFlower();

        Assert.Null(flower.LastKeepDateTime);
        Assert.True(flower.IsNeedWater());
    }
}
