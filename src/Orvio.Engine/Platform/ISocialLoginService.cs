namespace Orvio.Engine;

/// <summary>
/// The social login the account page binds to (on a desktop: a local authorisation dialog).
/// Main thread only.
/// </summary>
public interface ISocialLoginService
{
    /// <summary>Whether the login can be started at all (false when its plugin is missing).</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Runs one login with the scope and state the program asks for. The task ends when the
    /// user is done; await it on the main thread, so the result is handled there.
    /// </summary>
    Task<SocialLoginResult> LoginAsync(string scope, string state);
}
