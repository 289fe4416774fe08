/*
 * Checks the desktop login dialog by starting LoginAsync on the harness, tapping one of its
 * buttons and awaiting the answer. The overlay is attached in the constructor, before a service is
 * built on it.
 */
using Orvio.Desktop.Services;
using Orvio.Testing;

namespace Orvio.Desktop.Tests.Services;

public sealed class DesktopSocialLoginServiceTests : IDisposable
{
    private readonly EngineHarness _harness = new();
    private readonly DesktopOverlay _overlay = new();

    public DesktopSocialLoginServiceTests()
    {
        _overlay.Attach(_harness.Engine);
    }

    public void Dispose() => _harness.Dispose();

    [Theory]
    [InlineData(DesktopSocialLoginService.GrantName, SocialLoginStatus.Authorised)]
    [InlineData(DesktopSocialLoginService.CancelName, SocialLoginStatus.Cancelled)]
    public void LoginAsync_DialogAnswered_EndsWithThatAnswer(string button, SocialLoginStatus expected)
    {
        var sut = CreateSut();

        var login = _harness.Start(() => sut.LoginAsync("snsapi_userinfo", "state-1"));
        _harness.Step();
        // The login must still be waiting while its dialog is open; otherwise the tap below would
        // prove nothing.
        Assert.False(login.IsCompleted);
        _harness.Tap(button);
        var result = _harness.Await(login, "the login's answer");

        Assert.Equal(expected, result.Status);
        // Compares two booleans: a granted login needs a code starting with "desktop-", and a
        // cancelled one must have either no code or one without that prefix.
        Assert.Equal(expected == SocialLoginStatus.Authorised, result.Code?.StartsWith("desktop-", StringComparison.Ordinal) == true);
        Assert.False(_harness.IsShown(DesktopSocialLoginService.ModalName));
    }

    [Fact]
    public void LoginAsync_WhileOneIsOpen_IsRefused()
    {
        var sut = CreateSut();
        var first = _harness.Start(() => sut.LoginAsync("scope", "a"));

        var second = _harness.Start(() => sut.LoginAsync("scope", "b"));

        // The second call is answered at once without a tap, and the first stays pending, so a
        // refusal does not end the open dialog.
        Assert.Equal(SocialLoginStatus.Refused, _harness.Await(second, "the second login's answer").Status);
        Assert.False(first.IsCompleted);
    }

    private DesktopSocialLoginService CreateSut() => new(_overlay);
}
