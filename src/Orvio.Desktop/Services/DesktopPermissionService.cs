namespace Orvio.Desktop.Services;

/// <summary>A desktop asks for no runtime permissions: every one is granted.</summary>
public sealed class DesktopPermissionService : IPermissionService
{
    public void Initialize()
    {
    }

    public bool IsGranted(string permission) => true;

    public Task<PermissionAnswer> RequestAsync(string permission, string rationaleTitle, string rationaleText) =>
        Task.FromResult(PermissionAnswer.Granted);
}
