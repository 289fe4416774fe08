using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Shell;

/// <summary>
/// The background-running page on the desktop: reached from the focus page and its end-of-rest
/// banner, it opens the power settings where the desktop has them, says so where it has none,
/// and leaves by its buttons or the back key; no phone screen is ever asked for.
/// </summary>
public sealed class BackRunPageControllerTests : IDisposable
{
    private readonly FocusPageBed _bed = new();

    // whether the desktop has power settings to open, whether the toast says it has none
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void PowerButton_Tapped_OpensThePowerSettingsOrSaysThereAreNone(bool available, bool toast)
    {
        var vendor = _bed.Harness.Services.FakeVendorSettings;
        vendor.PhoneSettingsOpen = available;
        var page = Open();

        _bed.Harness.Tap(BackRunPageTemplate.PowerButtonName);

        Assert.Equal(1, vendor.PhoneSettingsOpenCount);
        Assert.Equal(toast ? [BackRunPageController.NoPowerSettingsToast] : [], _bed.Shell.Toasts.Select(t => t.Message));
        Assert.Empty(vendor.Attempts);
        Assert.Equal(0, vendor.IgnoreBatteryOptimizationRequests);
        Assert.False(page.IsDestroyed);
    }

    [Theory]
    [InlineData(BackRunPageTemplate.DoneButtonName)]
    [InlineData("BackButton")]
    [InlineData("")]
    public void Page_LeftByButtonOrBackKey_ClosesAndStopsCountingAsQuickClose(string button)
    {
        var page = Open();
        var before = GlobalTempSpace.Instance.QuickCloseCount;

        if (button.Length == 0)
        {
            _bed.Harness.Back();
        }
        else
        {
            _bed.Harness.Tap(button);
        }

        _bed.Harness.RunUntil(() => page.IsDestroyed, "the background-running page destroyed", TimeSpan.FromSeconds(2));
        Assert.Equal(before - 1, GlobalTempSpace.Instance.QuickCloseCount);
    }

    [Fact]
    public void Openers_FocusPageOptionAndEndOfRestBanner_OpenThePage()
    {
        _bed.Harness.Run(BackRunPageTemplate.Register);
        var focus = _bed.OpenStarted(null);
        _bed.Harness.Run(() => focus.Owner.FindDeep("Body")!.GetComponent<ScrollView>()!.VerticalNormalized = 0f);
        _bed.Harness.RunFor(0.5);

        _bed.Harness.Tap(FocusPageTemplate.AutoRunButtonName);
        _bed.Harness.RunFor(0.5);
        var first = _bed.Harness.Find(BackRunPageTemplate.Name).GetComponent<BackRunPageController>()!;
        _bed.Harness.Run(first.Close);
        _bed.Harness.RunFor(1);
        _bed.Harness.Run(focus.ToAutoRun);
        _bed.Harness.RunFor(0.5);

        Assert.True(first.IsDestroyed);
        Assert.NotNull(_bed.Harness.Find(BackRunPageTemplate.Name).GetComponent<BackRunPageController>());
    }

    public void Dispose() => _bed.Dispose();

    private BackRunPageController Open()
    {
        SceneObject? root = null;
        _bed.Harness.Run(() =>
        {
            BackRunPageTemplate.Register();
            root = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.AutoRunDescPrefab, null, true);
        });
        _bed.Harness.RunFor(0.5);
        return root!.GetComponent<BackRunPageController>()!;
    }
}
