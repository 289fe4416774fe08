/*
 * Checks that a permission request held open by the fake ends only when `Answer` is called, with
 * that same answer, and that of the three answers only Granted makes `IsGranted` true.
 */
using Orvio.Engine;
using Orvio.Testing;

namespace Orvio.Tests.Platform;

public sealed class FakePermissionServiceTests
{
    private const string PhoneState = "android.permission.READ_PHONE_STATE";

    [Theory]
    [InlineData(PermissionAnswer.Granted, true)]
    [InlineData(PermissionAnswer.Denied, false)]
    [InlineData(PermissionAnswer.DeniedForGood, false)]
    public async Task RequestAsync_HeldUntilAnswered_EndsWithTheAnswerAndGrantsOnlyOnYes(PermissionAnswer answer, bool granted)
    {
        var permissions = FakePlatformServices.Create().FakePermissions;
        // Must be off before the request is made, or the task could not be seen pending.
        permissions.AnswerAtOnce = false;

        var request = permissions.RequestAsync(PhoneState, "title", "why");

        Assert.False(request.IsCompleted);
        permissions.Answer(answer);
        Assert.Equal(answer, await request);
        Assert.Equal(granted, permissions.IsGranted(PhoneState));
    }
}
