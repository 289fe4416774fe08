namespace Orvio.Engine;

/// <summary>The end of one social login.</summary>
/// <param name="Code">The authorisation code to send to the server; only for <see cref="SocialLoginStatus.Authorised"/>.</param>
public sealed record SocialLoginResult(SocialLoginStatus Status, string? Code)
{
    public static readonly SocialLoginResult Cancelled = new(SocialLoginStatus.Cancelled, null);

    public static readonly SocialLoginResult Refused = new(SocialLoginStatus.Refused, null);

    public static SocialLoginResult Authorised(string code) => new(SocialLoginStatus.Authorised, code);
}
