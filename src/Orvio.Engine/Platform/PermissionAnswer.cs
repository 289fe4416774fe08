namespace Orvio.Engine;

/// <summary>The user's answer to a permission request.</summary>
public enum PermissionAnswer
{
    Granted = 0,
    Denied = 1,

    /// <summary>Denied and "don't ask again": the system will not ask the user a second time.</summary>
    DeniedForGood = 2,
}
