namespace Orvio.Core;

/// <summary>
/// Where this run talks to, when the program was started pointed at another server than the
/// built-in one (the desktop program's "--api-host", or its own stand-in server with its time
/// route and its policy pages). Set before the application starts; <see cref="Settings.Build"/> and
/// <see cref="Settings.HostDomain"/> answer these in place of the built-in addresses.
/// </summary>
public sealed class RunSettings : Singleton<RunSettings>
{
    private string? _apiHost;
    private string? _firstTimeSiteUrl;
    private string? _secondTimeSiteUrl;
    private string? _userPolicyUrl;
    private string? _privacyPolicyUrl;

    /// <summary>The API host: scheme and host (and port), no trailing slash. Null: the built-in one.</summary>
    public string? ApiHost
    {
        get => _apiHost;
        set
        {
            if (value is not null && !BuildSettings.IsApiHost(value))
            {
                throw new ArgumentException("The API host must be an absolute http(s) address without a trailing slash: " + value, nameof(value));
            }

            _apiHost = value;
            Rebuild();
        }
    }

    /// <summary>The first time site, whose "date" header sets the app clock. Null: the built-in one.</summary>
    public string? FirstTimeSiteUrl
    {
        get => _firstTimeSiteUrl;
        set => SetSite(ref _firstTimeSiteUrl, value);
    }

    /// <summary>The second time site, asked when the first fails. Null: the built-in one.</summary>
    public string? SecondTimeSiteUrl
    {
        get => _secondTimeSiteUrl;
        set => SetSite(ref _secondTimeSiteUrl, value);
    }

    /// <summary>The user terms page. Null: the built-in one.</summary>
    public string? UserPolicyUrl
    {
        get => _userPolicyUrl;
        set => SetSite(ref _userPolicyUrl, value);
    }

    /// <summary>The privacy policy page. Null: the built-in one.</summary>
    public string? PrivacyPolicyUrl
    {
        get => _privacyPolicyUrl;
        set => SetSite(ref _privacyPolicyUrl, value);
    }

    /// <summary>The build settings with this run's addresses; null while nothing is overridden.</summary>
    internal BuildSettings? Overridden { get; private set; }

    private void SetSite(ref string? field, string? value)
    {
        field = value is null || BuildSettings.IsWebAddress(value)
            ? value
            : throw new ArgumentException("A time site or page must be an absolute http(s) address: " + value, nameof(value));
        Rebuild();
    }

    private void Rebuild() =>
        Overridden = _apiHost is null && _firstTimeSiteUrl is null && _secondTimeSiteUrl is null && _userPolicyUrl is null && _privacyPolicyUrl is null
            ? null
            : Settings.Embedded.WithOverrides(_apiHost, _firstTimeSiteUrl, _secondTimeSiteUrl, _userPolicyUrl, _privacyPolicyUrl);
}
