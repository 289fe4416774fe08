/*
 * Sends HTTP requests to the server under test and carries one user's session from reply to
 * request. GetAsync and PostFormAsync pass through Build, which writes headers, query and
 * signature, and then SendAsync, which reads the reply. A reply with code 6000 may bring new
 * credentials; SendAsync stores them in Token and SigningValue, and the next Build uses them.
 * RegisterAsync also fills UserId, which Build puts in the query and ConfirmAsync needs, so
 * registration comes first.
 */
using System.Globalization;
using System.Text.Json;

namespace Orvio.EndToEnd.Tests.Support;

/// <summary>
/// Talks to the stand-in over a real socket the way the client does: fixed headers, "v"/"u"/"nc" in the
/// query, the signature while a signing value is held, and credentials taken from every success.
/// </summary>
internal sealed class TestApiClient : IDisposable
{
    public const string AppId = "ORVIOTEST001";
    public const string Version = "1.2.3";

    private readonly HttpClient _http;
    private readonly TimeProvider _time;

    public TestApiClient(string baseAddress, TimeProvider? time = null)
    {
        _http = new HttpClient { BaseAddress = new Uri(baseAddress), Timeout = TimeSpan.FromSeconds(10) };
        _time = time ?? TimeProvider.System;
    }

    public string? Token { get; set; }

    public string? SigningValue { get; set; }

    public string? UserId { get; set; }

    public string? UserCode { get; private set; }

    public HttpClient Http => _http;

    public async Task<ApiReply> RegisterAsync(string? socialCode = null)
    {
        var form = new Dictionary<string, string> { ["appid"] = AppId };
        if (socialCode is not null)
        {
            form["code"] = socialCode;
        }

        var reply = await PostFormAsync("/login", form);
        if (reply.Code == 6000)
        {
            UserId = reply.Records.GetProperty("id").GetString();
            UserCode = reply.Records.GetProperty("code").GetString();
        }

        return reply;
    }

    /// <summary>
    /// Needs a UserId, from RegisterAsync or set by the test. The same "/login" path serves both
    /// calls: here the user id travels in the form's "token" field, and UserId itself stays as it
    /// was.
    /// </summary>
    public Task<ApiReply> ConfirmAsync() => PostFormAsync("/login", new Dictionary<string, string> { ["token"] = UserId! });

    public Task<ApiReply> GetAsync(string path, IDictionary<string, string>? query = null, RequestTweaks? tweaks = null) =>
        SendAsync(Build(HttpMethod.Get, path, query, null, tweaks));

    public Task<ApiReply> PostFormAsync(string path, IDictionary<string, string>? form = null, RequestTweaks? tweaks = null) =>
        SendAsync(Build(HttpMethod.Post, path, null, form ?? new Dictionary<string, string>(), tweaks));

    public HttpRequestMessage Build(HttpMethod method, string path, IDictionary<string, string>? query, IDictionary<string, string>? form, RequestTweaks? tweaks = null)
    {
        tweaks ??= new RequestTweaks();
        var request = new HttpRequestMessage(method, path);

        // No pooled connections: a reused connection lets HttpClient quietly resend a dropped request.
        request.Headers.ConnectionClose = true;
        request.Headers.TryAddWithoutValidation("hv", Version);
        request.Headers.TryAddWithoutValidation("aid", AppId);
        request.Headers.TryAddWithoutValidation("hp", "app.orvio.test");
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + Token);

        // Pairs with an empty value are dropped before signing, so they are neither signed nor
        // sent.
        var pairs = (query ?? new Dictionary<string, string>()).Where(p => p.Value.Length > 0).ToList();
        pairs.Add(new("v", Version));
        if (UserId is not null)
        {
            // Only the part after the id's first five characters is sent, so "abcdefgh" would go
            // out as "fgh"; an id shorter than five characters throws.
            pairs.Add(new("u", UserId[5..]));
        }

        // A tweak's signing value serves this one request and leaves the held one alone. With
        // Unsigned set, or a blank value, the "ts", "nc" and "sg" headers are all left out.
        var signingValue = tweaks.SigningValue ?? SigningValue;
        if (!tweaks.Unsigned && !string.IsNullOrWhiteSpace(signingValue))
        {
            // One clock reading gives both the timestamp in seconds and the nonce in milliseconds.
            // TimestampSeconds moves only the timestamp, and while a fake clock stands still two
            // requests carry the same nonce.
            var now = _time.GetUtcNow();
            var ts = (tweaks.TimestampSeconds ?? now.ToUnixTimeSeconds()).ToString(CultureInfo.InvariantCulture);
            var nonce = now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
            if (method == HttpMethod.Post)
            {
                // Added before signing, so a POST has its nonce in the signed query as well as the
                // header; a GET has it in the header alone.
                pairs.Add(new("nc", nonce));
            }

            request.Headers.TryAddWithoutValidation("ts", ts);
            request.Headers.TryAddWithoutValidation("nc", nonce);
            // The signature covers the query pairs, not the form fields. Sign sorts by key, so the
            // order in which the pairs were added doesn't matter here.
            request.Headers.TryAddWithoutValidation("sg", tweaks.Signature ?? TestProtocol.Sign(nonce, ts, pairs, signingValue));
        }

        // Runs once the signature is fixed, so a change made here puts the query at odds with it.
        // A null result keeps the pairs.
        pairs = tweaks.AlterQueryAfterSigning?.Invoke(pairs) ?? pairs;
        request.RequestUri = new Uri(path + "?" + string.Join('&', pairs.Select(p => p.Key + "=" + TestProtocol.Escape(p.Value))), UriKind.Relative);
        if (form is not null)
        {
            request.Content = new FormUrlEncodedContent(form);
        }

        // Comes last so that a test can override whatever was set above, the address and body
        // included.
        tweaks.Edit?.Invoke(request);
        return request;
    }

    public async Task<ApiReply> SendAsync(HttpRequestMessage request)
    {
        using (request)
        {
            var response = await _http.SendAsync(request);
            var reply = await ApiReply.ReadAsync(response);
            // A refused reply leaves the held credentials untouched, as does a missing or empty
            // header. A header sent twice makes Single throw.
            if (reply.Code == 6000)
            {
                if (response.Headers.TryGetValues("tk", out var tk) && tk.Single().Length > 0)
                {
                    Token = tk.Single();
                }

                if (response.Headers.TryGetValues("st", out var st) && st.Single().Length > 0)
                {
                    SigningValue = TestProtocol.DeriveSigningValue(st.Single());
                }
            }

            return reply;
        }
    }

    public void Dispose() => _http.Dispose();
}
