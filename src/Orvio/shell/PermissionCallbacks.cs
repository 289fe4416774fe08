namespace Orvio.Shell;

/// <summary>
/// The answers of one permission request, each given the permission's name. They are raised on
/// the main thread, one of them once per request.
/// </summary>
public sealed class PermissionCallbacks
{
    public event Action<string>? PermissionGranted;

    public event Action<string>? PermissionDenied;

    /// <summary>Denied, and the user asked not to be asked again.</summary>
    public event Action<string>? PermissionDeniedAndDontAskAgain;

    internal void Raise(string permission, PermissionAnswer answer)
    {
        var handlers = answer switch
        {
            PermissionAnswer.Granted => PermissionGranted,
            PermissionAnswer.DeniedForGood => PermissionDeniedAndDontAskAgain,
            _ => PermissionDenied,
        };
        handlers?.Invoke(permission);
    }
}
