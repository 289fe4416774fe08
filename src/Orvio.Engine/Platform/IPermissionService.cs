namespace Orvio.Engine;

/// <summary>
/// Runtime permissions, by their system names (for example "android.permission.READ_PHONE_STATE").
/// A desktop grants everything it has; the phone state it does not have. Main thread only.
/// </summary>
public interface IPermissionService
{
    /// <summary>Sets the permission helper up; called once per run at start-up.</summary>
    void Initialize();

    bool IsGranted(string permission);

    /// <summary>
    /// False where the permission has no meaning (a desktop has no phone calls): the program then
    /// never offers it nor asks for it.
    /// </summary>
    bool IsAvailable(string permission) => true;

    /// <summary>
    /// Asks the user, first explaining why with the rationale title and text (either may be empty).
    /// The task ends with the answer; it may never end where nothing can ask (then neither the
    /// granted nor the denied path runs). Await it on the main thread, so the answer is handled
    /// there.
    /// </summary>
    Task<PermissionAnswer> RequestAsync(string permission, string rationaleTitle, string rationaleText);
}
