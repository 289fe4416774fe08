namespace Orvio.Core;

/// <summary>
/// Who is asking, for the server client: the user id (whose tail goes out as "u") and the
/// install channel (header "hc"). The user and settings stores fill these in once they exist;
/// until then a request carries neither.
/// </summary>
public sealed class RequestIdentity : Singleton<RequestIdentity>
{
    /// <summary>The user record's id, or null while there is no user record or it has no id.</summary>
    public Func<string?> UserId { get; set; } = () => null;

    /// <summary>The settings record's install channel, or null while there is none.</summary>
    public Func<string?> InstallChannel { get; set; } = () => null;
}
