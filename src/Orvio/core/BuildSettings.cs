using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvio.Core;

/// <summary>
/// The fixed values of a build, read once from the settings file embedded in the program
/// ("BuildSettings.json"), so no address, id or password is written into the code.
/// </summary>
public sealed class BuildSettings
{
    // Strict: a misspelt setting is refused rather than silently left at nothing.
    private static readonly JsonSerializerOptions _readOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The API host's base address, scheme and host, no trailing slash.</summary>
    public required string HostDomain { get; init; }

    /// <summary>The application id: 12 letters and digits, sent on every request and at registration.</summary>
    public required string AppId { get; init; }

    /// <summary>The crash reporter's application id: 10 hexadecimal digits.</summary>
    public required string CrashReporterAppId { get; init; }

    /// <summary>The analytics service's application id: 6 digits.</summary>
    public required string LogAppId { get; init; }

    /// <summary>The deep-link scheme, also the install-attribution key: 6 lower-case letters and digits.</summary>
    public required string AppScheme { get; init; }

    /// <summary>The save file's name in the data folder.</summary>
    public required string UserDataFile { get; init; }

    /// <summary>The password the stored login credentials are encrypted under: 32 printable characters. Never logged.</summary>
    public required string CredentialPassword { get; init; }

    /// <summary>The first public site whose "date" header gives the time.</summary>
    public required string FirstTimeSiteUrl { get; init; }

    /// <summary>The second public site, asked when the first fails.</summary>
    public required string SecondTimeSiteUrl { get; init; }

    /// <summary>The ad-mediation service's application id, until the server's configuration names another: digits.</summary>
    public required string MediationAppId { get; init; }

    /// <summary>The normal rewarded-video placement id, until the server's configuration names another: digits.</summary>
    public required string RewardVideoNormalCode { get; init; }

    /// <summary>The user terms on the content host, shown in the web view.</summary>
    public required string UserPolicyUrl { get; init; }

    /// <summary>The privacy policy on the content host, shown in the web view.</summary>
    public required string PrivacyPolicyUrl { get; init; }

    /// <summary>The host of the invitations' short links: a plain host name.</summary>
    public required string ShortLinkHost { get; init; }

    /// <summary>Reads and checks a settings file; a missing or malformed value fails naming the value, never showing a secret.</summary>
    public static BuildSettings Read(Stream json)
    {
        BuildSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<BuildSettings>(json, _readOptions);
        }
        catch (JsonException exception)
        {
            throw new InvalidOperationException($"The build settings cannot be read: {exception.Message}", exception);
        }

        if (settings is null)
        {
            throw new InvalidOperationException("The build settings are empty.");
        }

        settings.Check();
        return settings;
    }

    /// <summary>Everything but the password.</summary>
    public override string ToString() =>
        $"HostDomain={HostDomain}, AppId={AppId}, CrashReporterAppId={CrashReporterAppId}, LogAppId={LogAppId}, AppScheme={AppScheme}, UserDataFile={UserDataFile}, MediationAppId={MediationAppId}, RewardVideoNormalCode={RewardVideoNormalCode}, UserPolicyUrl={UserPolicyUrl}, PrivacyPolicyUrl={PrivacyPolicyUrl}, ShortLinkHost={ShortLinkHost}";

    /// <summary>A copy with this run's addresses in place of the built-in ones (null keeps one); checked like a read file.</summary>
    internal BuildSettings WithOverrides(string? hostDomain, string? firstTimeSiteUrl, string? secondTimeSiteUrl, string? userPolicyUrl = null, string? privacyPolicyUrl = null)
    {
        var copy = new BuildSettings
        {
            HostDomain = hostDomain ?? HostDomain,
            AppId = AppId,
            CrashReporterAppId = CrashReporterAppId,
            LogAppId = LogAppId,
            AppScheme = AppScheme,
            UserDataFile = UserDataFile,
            CredentialPassword = CredentialPassword,
            FirstTimeSiteUrl = firstTimeSiteUrl ?? FirstTimeSiteUrl,
            SecondTimeSiteUrl = secondTimeSiteUrl ?? SecondTimeSiteUrl,
            MediationAppId = MediationAppId,
            RewardVideoNormalCode = RewardVideoNormalCode,
            UserPolicyUrl = userPolicyUrl ?? UserPolicyUrl,
            PrivacyPolicyUrl = privacyPolicyUrl ?? PrivacyPolicyUrl,
            ShortLinkHost = ShortLinkHost,
        };
        copy.Check();
        return copy;
    }

    /// <summary>An absolute http(s) address without a trailing slash, as the API host must be.</summary>
    internal static bool IsApiHost(string? text) => IsWebAddress(text) && !text.EndsWith('/');

    /// <summary>An absolute http(s) address.</summary>
    internal static bool IsWebAddress([NotNullWhen(true)] string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private void Check()
    {
        Require(IsApiHost(HostDomain), nameof(HostDomain), "an absolute http(s) address without a trailing slash");
        Require(AppId.Length == 12 && AppId.All(char.IsAsciiLetterOrDigit), nameof(AppId), "12 letters and digits");
        Require(CrashReporterAppId.Length == 10 && CrashReporterAppId.All(char.IsAsciiHexDigit), nameof(CrashReporterAppId), "10 hexadecimal digits");
        Require(LogAppId.Length == 6 && LogAppId.All(char.IsAsciiDigit), nameof(LogAppId), "6 digits");
        Require(AppScheme.Length == 6 && AppScheme.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c)), nameof(AppScheme), "6 lower-case letters and digits");
        Require(UserDataFile.Length > 0 && UserDataFile.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && UserDataFile is not ("." or ".."), nameof(UserDataFile), "a plain file name");
        Require(CredentialPassword.Length == 32 && CredentialPassword.All(c => c is >= '!' and <= '~'), nameof(CredentialPassword), "32 printable characters");
        Require(IsWebAddress(FirstTimeSiteUrl), nameof(FirstTimeSiteUrl), "an absolute http(s) address");
        Require(IsWebAddress(SecondTimeSiteUrl), nameof(SecondTimeSiteUrl), "an absolute http(s) address");
        Require(IsDigits(MediationAppId), nameof(MediationAppId), "1 to 20 digits");
        Require(IsDigits(RewardVideoNormalCode), nameof(RewardVideoNormalCode), "1 to 20 digits");
        Require(UrlPolicy.IsOpenable(UserPolicyUrl), nameof(UserPolicyUrl), "an absolute http(s) address");
        Require(UrlPolicy.IsOpenable(PrivacyPolicyUrl), nameof(PrivacyPolicyUrl), "an absolute http(s) address");
        Require(Uri.CheckHostName(ShortLinkHost) == UriHostNameType.Dns, nameof(ShortLinkHost), "a plain host name");
    }

    private static bool IsDigits(string text) => text.Length is > 0 and <= 20 && text.All(char.IsAsciiDigit);

    private static void Require(bool holds, string name, string what)
    {
        if (!holds)
        {
            throw new InvalidOperationException($"The build setting {name} must be {what}.");
        }
    }
}
