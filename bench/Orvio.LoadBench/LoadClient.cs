/*
 * Posts forms to the server as one player and keeps what later requests need: the bearer token,
 * the signing value and the user id. Calls go through PostAsync, which signs a request once a
 * signing value is held and, on code 6000, hands the response headers to TakeCredentials.
 * RegisterAsync has to succeed before ConfirmAsync, because it supplies the UserId that the second
 * call sends. The fields are changed without locking, so calls on one instance should follow one
 * another.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Orvio.LoadBench;

/// <summary>
/// One simulated player's side of the protocol, written from the API description as the client
/// does it: fixed headers, "v"/"u"/"nc" in the query, the signature (keys in the invariant
/// culture's order, MD5 of the text), credentials taken from every success.
/// </summary>
internal sealed class LoadClient(HttpClient http, TimeProvider clock, string appId)
{
    private const string Version = "1.0.0";
    /// <summary>
    /// Maps the selector letter in the "st" header to the order in which the other pieces are
    /// joined. Index 2 is in none of the lists because that piece is the selector itself.
    /// </summary>
    private static readonly Dictionary<char, int[]> _orders = new()
    {
        ['a'] = [0, 1, 3, 4, 5, 6],
        ['b'] = [6, 5, 4, 3, 1, 0],
        ['c'] = [1, 3, 5, 0, 4, 6],
    };

    private string? _token;
    private string? _signingValue;

    public string? UserId { get; private set; }

    /// <summary>The envelope's code and records; code 0 when the request failed on the way (no reply or no envelope).</summary>
    public async Task<(int Code, JsonElement Records)> PostAsync(string path, Dictionary<string, string> form, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Build(path));
        request.Content = new FormUrlEncodedContent(form);
        request.Headers.TryAddWithoutValidation("hv", Version);
        request.Headers.TryAddWithoutValidation("aid", appId);
        request.Headers.TryAddWithoutValidation("hp", "app.orvio.load");
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + _token);
        if (_signingValue is not null)
        {
            // Both stamps come from one clock reading, so they cannot disagree: 1700000000123 ms
            // gives ts 1700000000 and nonce 1700000000123.
            var now = clock.GetUtcNow();
            var ts = now.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            var nonce = now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
            var pairs = Pairs(nonce);
            // Replaces the address from Build, which has no "nc". Values are escaped only here;
            // Sign takes them raw.
            request.RequestUri = new Uri(path + "?" + string.Join('&', pairs.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value))), UriKind.Relative);
            request.Headers.TryAddWithoutValidation("ts", ts);
            request.Headers.TryAddWithoutValidation("nc", nonce);
            request.Headers.TryAddWithoutValidation("sg", Sign(nonce, ts, pairs, _signingValue));
        }

        try
        {
            using var response = await http.SendAsync(request, cancel);
            var body = await response.Content.ReadAsStringAsync(cancel);
            using var document = JsonDocument.Parse(body);
            var code = document.RootElement.GetProperty("code").GetInt32();
            if (code == 6000)
            {
                TakeCredentials(response.Headers);
            }

            // Clone detaches the records from the document, which is disposed on return.
            return (code, document.RootElement.GetProperty("records").Clone());
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException or IOException or KeyNotFoundException)
        {
            // A timeout lands here too, as TaskCanceledException, so callers compare codes instead
            // of catching it.
            return (0, default);
        }
    }

    public async Task<int> RegisterAsync()
    {
        var (code, records) = await PostAsync("/login", new Dictionary<string, string> { ["appid"] = appId });
        if (code == 6000)
        {
            UserId = records.GetProperty("id").GetString();
        }

        return code;
    }

    public async Task<int> ConfirmAsync() => (await PostAsync("/login", new Dictionary<string, string> { ["token"] = UserId! })).Code;

    /// <summary>
    /// Drops the id's first five characters, so an id must be at least that long; before
    /// registration "u" is left out.
    /// </summary>
    private string Build(string path) => path + "?v=" + Version + (UserId is null ? string.Empty : "&u=" + UserId[5..]);

    private List<KeyValuePair<string, string>> Pairs(string nonce)
    {
        var pairs = new List<KeyValuePair<string, string>> { new("v", Version), new("nc", nonce) };
        if (UserId is not null)
        {
            pairs.Add(new("u", UserId[5..]));
        }

        return pairs;
    }

    private static string Sign(string nonce, string ts, List<KeyValuePair<string, string>> pairs, string signingValue)
    {
        var compare = CultureInfo.InvariantCulture.CompareInfo;
        var text = new StringBuilder("nonce=" + nonce + "#timestamp=" + ts);
        // Sorting puts nc before u before v, whatever order Pairs used, so the text reads
        // "nonce=N#timestamp=T&nc=N&u=U&v=1.0.0" before the key is added.
        foreach (var pair in pairs.OrderBy(p => p.Key, Comparer<string>.Create((a, b) => compare.Compare(a, b, CompareOptions.None))))
        {
            text.Append('&').Append(pair.Key).Append('=').Append(pair.Value);
        }

        text.Append("&key=").Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(signingValue)));
#pragma warning disable CA5351 // The protocol fixes MD5.
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text.ToString())));
#pragma warning restore CA5351
    }

    private void TakeCredentials(HttpResponseHeaders headers)
    {
        if (headers.TryGetValues("tk", out var tk) && tk.FirstOrDefault() is { Length: > 0 } token)
        {
            _token = token;
        }

        if (headers.TryGetValues("st", out var st) && st.FirstOrDefault() is { Length: > 0 } header)
        {
            // The decoded text needs at least seven pieces split by '_'. If piece 2 starts with
            // 'b', pieces 6, 5, 4, 3, 1 and 0 are joined in that order.
            var pieces = Encoding.UTF8.GetString(Convert.FromBase64String(header)).Split('_');
            _signingValue = string.Concat(_orders[pieces[2][0]].Select(i => pieces[i]));
        }
    }
}
