namespace Orvio.Desktop.Services;

/// <summary>
/// A desktop asks for no runtime permissions: every one is granted, except the phone state,
/// which has no meaning without phone calls and is answered as not available.
/// </summary>
public sealed class DesktopPermissionService : IPermissionService
{
    public const string PhoneStatePermission = "android.permission.READ_PHONE_STATE";

    public void Initialize()
    {
    }

    public bool IsAvailable(string permission) => !string.Equals(permission, PhoneStatePermission, StringComparison.Ordinal);

    public bool IsGranted(string permission) => IsAvailable(permission);

    public Task<PermissionAnswer> RequestAsync(string permission, string rationaleTitle, string rationaleText) =>
        Task.FromResult(IsAvailable(permission) ? PermissionAnswer.Granted : PermissionAnswer.Denied);
}
