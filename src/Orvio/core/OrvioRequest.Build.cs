using System.Globalization;
using System.Text;

namespace Orvio.Core;

// Putting a request together: the absolute URL, the fixed headers, the query with the
// parameters every request carries, the signature and the bearer header.
public static partial class OrvioRequest
{
    private const string AuthorizationHeader = "Authorization";

    /// <summary>The absolute form of <paramref name="url"/>: as it is when it holds "://", otherwise the API host in front (and a "/" when it lacks one).</summary>
    internal static string FillURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (url.Contains("://", StringComparison.Ordinal))
        {
            return url;
        }

        return url.StartsWith('/') ? Settings.HostDomain + url : Settings.HostDomain + "/" + url;
    }

    /// <summary>"hv", "hc" (when the install channel is known), "aid", "hp".</summary>
    internal static void FillBaseHeader(OrvioRequestMessage request)
    {
        var device = GameEngine.Current.Services.DeviceInfo;
        request.SetRequestHeader("hv", device.AppVersion);
        if (RequestIdentity.Instance.InstallChannel() is { } channel)
        {
            request.SetRequestHeader("hc", channel);
        }

        request.SetRequestHeader("aid", Settings.AppId);
        request.SetRequestHeader("hp", device.ApplicationId);
    }

    /// <summary>Base headers, empty values dropped, signature, then the query written onto the URL. Answers the map used.</summary>
    internal static Dictionary<string, string?> FillURLParams(Dictionary<string, string?>? urlParams, OrvioRequestMessage request)
    {
        FillBaseHeader(request);
        urlParams ??= new Dictionary<string, string?>(StringComparer.Ordinal);
        PreProcessMap(urlParams);
        FillSignature(urlParams, request);

        var url = new StringBuilder(request.Url, request.Url.Length + (urlParams.Count * 24));
        var separator = request.Url.Contains('?') ? '&' : '?';
        foreach (var (key, value) in urlParams)
        {
            // Keys are plain words the program chooses; escaping them too keeps a stray one from breaking the query.
            url.Append(separator).Append(WebEscaping.EscapeQuery(key)).Append('=').Append(WebEscaping.EscapeQuery(value ?? string.Empty));
            separator = '&';
        }

        request.Url = url.ToString();
        return urlParams;
    }

    /// <summary>Drops every pair whose value is null or empty: such a parameter or field is never sent.</summary>
    internal static void PreProcessMap(Dictionary<string, string?>? map)
    {
        if (map is null || map.Count == 0)
        {
            return;
        }

        List<string>? empty = null;
        foreach (var (key, value) in map)
        {
            if (string.IsNullOrEmpty(value))
            {
                (empty ??= []).Add(key);
            }
        }

        if (empty is null)
        {
            return;
        }

        foreach (var key in empty)
        {
            map.Remove(key);
        }
    }

    /// <summary>
    /// Adds "v", "u" (and for a POST "nc") to the map unless already there, then, while a
    /// signing value is held, sets "ts", "nc" and the signature "sg" over the map's pairs.
    /// </summary>
    internal static void FillSignature(Dictionary<string, string?> urlParams, OrvioRequestMessage request)
    {
        urlParams.TryAdd("v", GameEngine.Current.Services.DeviceInfo.AppVersion);
        if (RequestIdentity.Instance.UserId() is { } id)
        {
            // "u" is the id without its first five characters; a shorter id (never a server id,
            // which the user store checks) sends an empty one rather than failing every call.
            urlParams.TryAdd("u", id.Length > 5 ? id[5..] : string.Empty);
        }

        var signingValue = SkTools.Instance.St;
        if (string.IsNullOrWhiteSpace(signingValue) || !TargetsApiHost(request.Url))
        {
            return;
        }

        var ts = TimeTools.GetSecondStamp().ToString(CultureInfo.InvariantCulture);
        var nonce = urlParams.TryGetValue("nc", out var given) && given is not null
            ? given
            : TimeTools.GetMilliStamp().ToString(CultureInfo.InvariantCulture);
        if (request.IsPost)
        {
            urlParams.TryAdd("nc", nonce);
        }

        request.SetRequestHeader("ts", ts);
        request.SetRequestHeader("nc", nonce);
        request.SetRequestHeader("sg", MD5Helper.CalcMD5(SignatureText(nonce, ts, urlParams, signingValue)).ToLowerInvariant());
    }

    /// <summary>The bearer header (API host only), then the caller's headers in their order.</summary>
    internal static void FillHeader(IReadOnlyDictionary<string, string>? headerParams, OrvioRequestMessage request)
    {
        if (TargetsApiHost(request.Url))
        {
            request.SetRequestHeader(AuthorizationHeader, SkTools.Instance.Tk);
        }

        if (headerParams is null)
        {
            return;
        }

        foreach (var (name, value) in headerParams)
        {
            request.SetRequestHeader(name, value);
        }
    }

    /// <summary>
    /// "nonce=" N "#timestamp=" T, then "&amp;key=value" for every pair in the invariant culture's
    /// key order (raw values), then "&amp;key=" and Base64 of the signing value. The server sorts
    /// the same way.
    /// </summary>
    internal static string SignatureText(string nonce, string ts, Dictionary<string, string?> pairs, string signingValue)
    {
        var keys = new string[pairs.Count];
        pairs.Keys.CopyTo(keys, 0);

        // The invariant culture, never the machine's: both sides must agree whatever their locale.
        Array.Sort(keys, StringComparer.InvariantCulture);

        var text = new StringBuilder(64 + (pairs.Count * 24));
        text.Append("nonce=").Append(nonce).Append("#timestamp=").Append(ts);
        foreach (var key in keys)
        {
            text.Append('&').Append(key).Append('=').Append(pairs[key]);
        }

        text.Append("&key=").Append(Base64Helper.Base64Encode(signingValue));
        return text.ToString();
    }

    /// <summary>The bearer token and the signature go to the API host only, never to an outside address a caller names.</summary>
    private static bool TargetsApiHost(string url)
    {
        var host = Settings.HostDomain;
        return url.StartsWith(host, StringComparison.OrdinalIgnoreCase)
            && (url.Length == host.Length || url[host.Length] is '/' or '?' or '#');
    }
}
