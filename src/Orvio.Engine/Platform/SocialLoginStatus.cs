namespace Orvio.Engine;

/// <summary>How a social login ended.</summary>
public enum SocialLoginStatus
{
    /// <summary>The user authorised the program; the result carries the authorisation code.</summary>
    Authorised = 0,

    /// <summary>The user cancelled.</summary>
    Cancelled = 1,

    /// <summary>The login service refused.</summary>
    Refused = 2,
}
