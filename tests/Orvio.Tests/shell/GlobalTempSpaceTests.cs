/*
 * Checks the state that the shell shares while the application runs: whether a page may open by
 * itself, whether today's data is synced, which tips are put aside and which flower is selected.
 * IsForbidOpen joins several independent conditions, so the tests first set all of them to allow
 * and then spoil one. Time comes from the harness's phone clock, and the quick-close count is
 * driven by real popups opened through GlobalPrefabManager.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Shell;

public sealed class GlobalTempSpaceTests : IDisposable
{
    private readonly EngineHarness _harness = new();

    [Fact]
    public void IsForbidOpen_AtStart_IsTrue()
    {
        var sut = CreateSut();

        Assert.True(sut.IsForbidOpen());
        Assert.Equal(-1, sut.SelectedFlowerLocation);
        Assert.Equal(25, sut.FocusDuration);
        Assert.Equal(5, sut.RestDuration);
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("noSync", true)]
    [InlineData("notHome", true)]
    [InlineData("guiding", true)]
    [InlineData("focus", true)]
    [InlineData("quickClose", true)]
    [InlineData("noNickname", true)]
    public void IsForbidOpen_EachReason_ForbidsOnItsOwn(string reason, bool forbidden)
    {
        // Each line sets its condition to the allowing value unless the row names it, so a single
        // reason is at work. The "none" row proves that nothing else forbids.
        var sut = CreateSut();
        sut.LastDataInitTime = reason == "noSync" ? null : TimeTools.GetPhoneTime();
        sut.IsIntoHome = reason != "notHome";
        sut.IsGuiding = reason == "guiding";
        sut.IsInFocus = reason == "focus";
        sut.IsRegisterName = () => reason != "noNickname";
        if (reason == "quickClose")
        {
            // The count is raised by a real popup, which ties this check to what OpenPage does
            // with the flag.
            GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserInfoPrefab, null, quickClose: true);
        }

        Assert.Equal(forbidden, sut.IsForbidOpen());
    }

    [Fact]
    public void IsForbidOpen_QuickClosePopupClosed_AllowsAgain()
    {
        var sut = CreateSut();
        sut.LastDataInitTime = TimeTools.GetPhoneTime();
        sut.IsIntoHome = true;
        sut.IsRegisterName = () => true;
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserInfoPrefab, null, quickClose: true);
        Assert.True(sut.IsForbidOpen());

        // No frame runs between this call and the check, so opening is allowed again at once,
        // while the popup is still closing.
        page.GetComponent<Popup>()!.Close();

        Assert.False(sut.IsForbidOpen());
    }

    [Fact]
    public void IsTodayInit_AfterMidnightOnThePhoneClock_IsFalseUntilTheNextSync()
    {
        var sut = CreateSut();
        // Without any sync there is no date to compare, and the answer is false.
        Assert.False(sut.IsTodayInit());
        sut.LastDataInitTime = TimeTools.GetPhoneTime();
        Assert.True(sut.IsTodayInit());

        // The harness starts at 09:00; 15 hours later it is the next day.
        _harness.PhoneClock.Advance(TimeSpan.FromHours(15));

        Assert.False(sut.IsTodayInit());
    }

    [Fact]
    public void ToCompleteGuid_AfterTwoSuspends_KeepsTheKindPutAside()
    {
        var sut = CreateSut();
        // Suspends are counted for each kind: two calls make 2, the first completion leaves 1 and
        // the tip stays put aside, the second leaves 0 and frees it.
        sut.ToSuspendGuid(UserTipsEnum.GuidFocusTips);
        sut.ToSuspendGuid(UserTipsEnum.GuidFocusTips);

        sut.ToCompleteGuid(UserTipsEnum.GuidFocusTips);
        Assert.True(sut.IsSuspendGuidTips(UserTipsEnum.GuidFocusTips));

        sut.ToCompleteGuid(UserTipsEnum.GuidFocusTips);
        Assert.False(sut.IsSuspendGuidTips(UserTipsEnum.GuidFocusTips));
    }

    [Fact]
    public void UnSelectedFlower_AfterASelection_ClearsIt()
    {
        var sut = CreateSut();
        sut.SelectedFlowerLocation = 2;
        Assert.True(sut.IsSelectedFlower());

        sut.UnSelectedFlower();

        Assert.False(sut.IsSelectedFlower());
    }

    public void Dispose() => _harness.Dispose();

    private static GlobalTempSpace CreateSut()
    {
        // Only this page is opened in these tests, so it alone needs a template.
        BarePages.Register(GlobalPrefabEnum.UserInfoPrefab);
        return GlobalTempSpace.Instance;
    }
}
