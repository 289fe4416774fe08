/*
 * Checks how the vendor settings service chooses a power settings program from the desktop's name,
 * and what it answers for phone screens. The desktop name and the program launcher are passed in
 * as delegates, so the tests neither read the environment nor start anything.
 */
using Orvio.Desktop.Services;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Services;

/// <summary>The desktop has no phone screens; its system settings are the desktop's own power settings.</summary>
public sealed class DesktopVendorSettingsServiceTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly List<string> _launched = [];

    public void Dispose() => _harness.Dispose();

    // XDG_CURRENT_DESKTOP, the programs that start, what was started ("" nothing)
    [Theory]
    [InlineData("GNOME", "gnome-control-center", "gnome-control-center power")]
    [InlineData("ubuntu:GNOME", "gnome-control-center", "gnome-control-center power")]
    [InlineData("KDE", "systemsettings", "systemsettings kcm_powerdevilprofilesconfig")]
    [InlineData("XFCE", "xfce4-power-manager-settings", "xfce4-power-manager-settings")]
    [InlineData("X-Cinnamon:CINNAMON", "cinnamon-settings", "cinnamon-settings power")]
    [InlineData("GNOME", "", "")]
    [InlineData("", "gnome-control-center", "")]
    [InlineData(null, "gnome-control-center", "")]
    [InlineData("sway", "gnome-control-center", "")]
    public void OpenPhoneSettings_OnADesktop_StartsItsPowerSettingsOrAnswersFalse(string? desktop, string startable, string started)
    {
        var sut = new DesktopVendorSettingsService(_harness.Engine.Log, () => desktop, (program, arguments) =>
        {
            // Stands for a machine where only one program is installed; with "" no program
            // matches, so even a known desktop gets false.
            if (program != startable)
            {
                return false;
            }

            // Joins program and arguments with spaces to compare them as one string:
            // "gnome-control-center" with "power" gives "gnome-control-center power".
            _launched.Add(string.Join(' ', [program, .. arguments]));
            return true;
        });

        var opened = sut.OpenPhoneSettings();

        // An empty expected string means both that the answer is false and that nothing was
        // launched. "sway" comes here although the GNOME program could start, so an unknown
        // desktop must not fall back to it.
        Assert.Equal(started.Length > 0, opened);
        Assert.Equal(started.Length > 0 ? [started] : [], _launched);
    }

    [Fact]
    public void PhoneScreens_OnADesktop_NeverOpenAndTheProgramCountsAsExempt()
    {
        // The launcher throws, so an attempt to start a program is not mistaken for a plain
        // refusal.
        var sut = new DesktopVendorSettingsService(_harness.Engine.Log, () => "GNOME", (_, _) => throw new InvalidOperationException("nothing starts"));

        sut.RequestIgnoreBatteryOptimization();

        Assert.True(sut.IsIgnoringBatteryOptimizations);
        Assert.False(sut.TryOpenScreen("com.miui.securitycenter", "com.miui.permcenter.autostart.AutoStartManagementActivity"));
        Assert.False(sut.TryOpenApp("com.huawei.systemmanager"));
    }
}
