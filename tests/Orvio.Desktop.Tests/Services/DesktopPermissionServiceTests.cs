using Orvio.Desktop.Services;

namespace Orvio.Desktop.Tests.Services;

public sealed class DesktopPermissionServiceTests
{
    // a desktop has no phone calls: the phone state is not there to grant; the rest is granted
    [Theory]
    [InlineData("android.permission.READ_PHONE_STATE", false)]
    [InlineData("com.android.alarm.permission.SET_ALARM", true)]
    public async Task Answers_ByPermission_GrantEverythingButThePhoneState(string permission, bool available)
    {
        var sut = new DesktopPermissionService();

        Assert.Equal((available, available), (sut.IsAvailable(permission), sut.IsGranted(permission)));
        Assert.Equal(available ? PermissionAnswer.Granted : PermissionAnswer.Denied, await sut.RequestAsync(permission, string.Empty, string.Empty));
    }
}
