/*
 * Checks what OrvioRequest puts on the wire: the address, the version and user parameters, the
 * identity headers, the bearer token and the MD5 signature. A test usually calls HoldCredentials,
 * sends one request through SendGet or SendPostKv, and compares the ApiCall that the ApiStub
 * recorded with values worked out here. The nonce and time stamp differ from run to run, so they
 * are read back from the recorded headers and put into the expected signature text, which Sign
 * then hashes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Orvio.Core;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class OrvioRequestBuildTests : IDisposable
{
    private const string Host = "https://api.orvio.example";
    private const string Token = "token-0123456789";
    /// <summary>
    /// What SkTools makes of the signing header below: the parts joined without underscores and
    /// without the third one, so p0_p1_a_p3_p4_p5_p6 becomes p0p1p3p4p5p6. The two constants must
    /// be changed together.
    /// </summary>
    private const string SigningValue = "p0p1p3p4p5p6";
    private static readonly string _signingHeader = Convert.ToBase64String(Encoding.UTF8.GetBytes("p0_p1_a_p3_p4_p5_p6"));

    private readonly ApiStub _api = new();
    private readonly EngineHarness _harness;
    private string? _userId = "1234567890";
    private string? _channel;

    public OrvioRequestBuildTests()
    {
        // The identity lambdas read the fields at the moment of a call, so a test can still change
        // _userId or _channel after construction.
        _harness = new EngineHarness(webHandler: _api);
        RecordingShell.Install();
        NetworkManager.Instance.Probe = new OnlineProbe();
        RequestIdentity.Instance.UserId = () => _userId;
        RequestIdentity.Instance.InstallChannel = () => _channel;
    }

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// A path gets the host with exactly one slash between them, whether or not it starts with one;
    /// a full http or https address is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("/core/mate", Host + "/core/mate")]
    [InlineData("core/tips/rewards", Host + "/core/tips/rewards")]
    [InlineData("https://www.example.com/a?b=1", "https://www.example.com/a?b=1")]
    [InlineData("http://127.0.0.1:5000/time", "http://127.0.0.1:5000/time")]
    public void FillURL_Path_GetsTheApiHostInFrontAndAnAddressStays(string url, string absolute) =>
        Assert.Equal(absolute, OrvioRequest.FillURL(url));

    [Fact]
    public void FillURL_RunPointedAtAnotherHost_UsesThatHost()
    {
        RunSettings.Instance.ApiHost = "http://127.0.0.1:5123";

        Assert.Equal("http://127.0.0.1:5123/core/mate", OrvioRequest.FillURL("core/mate"));
    }

    [Fact]
    public void Get_NoParametersWithSigningValue_SendsVersionUserTailAndSignature()
    {
        HoldCredentials();

        var call = SendGet("/core/mate");

        Assert.Equal(Host + "/core/mate", call.Url.GetLeftPart(UriPartial.Path));
        // The u parameter is the user id without its first five characters: 1234567890 gives
        // 67890.
        Assert.Equal("v=1.2.3&u=67890", call.RawQuery);
        Assert.Equal("1.2.3", call.Header("hv"));
        Assert.Equal(Settings.AppId, call.Header("aid"));
        Assert.Equal("com.orvio.test", call.Header("hp"));
        Assert.Null(call.Header("hc"));
        Assert.Equal("Bearer " + Token, call.Header("Authorization"));

        var (ts, nc) = (call.Header("ts")!, call.Header("nc")!);
        // The stamp was taken a moment before this check, so a second boundary may lie between
        // them; one second of difference is allowed.
        Assert.InRange(long.Parse(ts, CultureInfo.InvariantCulture), TimeTools.GetSecondStamp() - 1, TimeTools.GetSecondStamp());
        // The nonce is a millisecond stamp and ts the second it falls in, so dividing by 1000 must
        // give ts.
        Assert.Equal(long.Parse(ts, CultureInfo.InvariantCulture), long.Parse(nc, CultureInfo.InvariantCulture) / 1000);
        // The signed text is the nonce and stamp, the query pairs sorted by key, then the key. A
        // GET without an nc parameter of its own carries the nonce in the header alone, so nc is
        // no signed pair here.
        Assert.Equal(Sign($"nonce={nc}#timestamp={ts}&u=67890&v=1.2.3&key={KeyOf(SigningValue)}"), call.Header("sg"));
    }

    [Fact]
    public void PostKv_WithSigningValue_PutsTheNonceInTheQueryAndSignsItInKeyOrder()
    {
        HoldCredentials();

        var call = SendPostKv("/core/attribution/source", new Dictionary<string, string?> { ["installBy"] = "K7Q2", ["oaid"] = "", ["did"] = null });

        var nc = call.Header("nc")!;
        var ts = call.Header("ts")!;
        // In the query nc comes last, but in the signed text it comes first, because the pairs are
        // sorted: nc, u, v. The form fields are not part of the signature.
        Assert.Equal($"v=1.2.3&u=67890&nc={nc}", call.RawQuery);
        Assert.Equal(Sign($"nonce={nc}#timestamp={ts}&nc={nc}&u=67890&v=1.2.3&key={KeyOf(SigningValue)}"), call.Header("sg"));
        // Empty and null form fields are left out of the body, so only installBy remains.
        Assert.Equal("installBy=K7Q2", call.BodyText);
        Assert.Equal("application/x-www-form-urlencoded", call.Header("Content-Type"));
        Assert.Equal("Bearer " + Token, call.Header("Authorization"));
    }

    [Fact]
    public void Get_CallerParameters_EmptyOnesLeftOutAndTheCallersVersionUserAndNonceWin()
    {
        HoldCredentials();
        var urlParams = new Dictionary<string, string?> { ["page"] = "0", ["searchText"] = "", ["code"] = null, ["v"] = "9.9", ["u"] = "mine", ["nc"] = "42" };

        var call = SendGet("/core/challenge/public/page", urlParams);

        // The caller's nc also becomes the nonce header, so the header and the signed nc pair
        // agree.
        Assert.Equal("42", call.Header("nc"));
        // The query keeps the caller's order and gets no second v, u or nc; the signature below
        // sorts the same four pairs.
        Assert.Equal(
            [new("page", "0"), new("v", "9.9"), new("u", "mine"), new("nc", "42")],
            call.Query);
        Assert.Equal(Sign($"nonce=42#timestamp={call.Header("ts")}&nc=42&page=0&u=mine&v=9.9&key={KeyOf(SigningValue)}"), call.Header("sg"));

        // The call completes a copy (a retry sends that again); the caller's map stays as it was.
        Assert.Equal(["page", "searchText", "code", "v", "u", "nc"], urlParams.Keys);
    }

    [Fact]
    public void Get_ValueWithSpacesChineseAndReservedCharacters_EscapedInTheQueryRawInTheSignature()
    {
        HoldCredentials();

        var call = SendGet("/core/dao/range/public/page", new Dictionary<string, string?> { ["searchText"] = "a b 栗舟&=?" });

        // The query escapes a space as a plus sign and other characters as lower-case UTF-8 hex.
        // The signature is taken over the raw text, so escaping before signing would give another
        // hash.
        Assert.StartsWith("searchText=a+b+%e6%a0%97%e8%88%9f%26%3d%3f&", call.RawQuery, StringComparison.Ordinal);
        Assert.Equal(
            Sign($"nonce={call.Header("nc")}#timestamp={call.Header("ts")}&searchText=a b 栗舟&=?&u=67890&v=1.2.3&key={KeyOf(SigningValue)}"),
            call.Header("sg"));
    }

    [Fact]
    public void Get_UserIdOfFiveCharacters_SendsAndSignsAnEmptyU()
    {
        HoldCredentials();
        _userId = "12345";

        var call = SendGet("/core/mate");

        // Dropping five characters from a five-character id leaves nothing, yet u is still sent
        // and signed as an empty pair, unlike the caller's empty parameters, which are dropped.
        Assert.Equal("v=1.2.3&u=", call.RawQuery);
        Assert.Equal(Sign($"nonce={call.Header("nc")}#timestamp={call.Header("ts")}&u=&v=1.2.3&key={KeyOf(SigningValue)}"), call.Header("sg"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("True")]
    [InlineData("1234")]
    public void Get_UserIdShorterThanFiveCharacters_IsSentWithAnEmptyUInsteadOfFailing(string id)
    {
        HoldCredentials();
        _userId = id;

        var call = SendGet("/core/mate");

        Assert.Equal("v=1.2.3&u=", call.RawQuery);
    }

    // Pairs whose ordinal and invariant-culture orders differ: the signature follows the culture's.
    [Theory]
    [InlineData("pageSize", "page_no")]
    [InlineData("Zeta", "alpha")]
    [InlineData("U", "u")]
    public void Get_KeysWhoseOrdinalAndCultureOrdersDiffer_AreSignedInTheInvariantCulturesOrder(string first, string second)
    {
        HoldCredentials();
        var ordinal = string.CompareOrdinal(first, second) < 0;
        var culture = CultureInfo.InvariantCulture.CompareInfo.Compare(first, second, CompareOptions.None) < 0;
        // Guards the test data: if both orders agreed, as they would with globalization in
        // invariant mode, the case could not tell which one the client uses.
        Assert.NotEqual(ordinal, culture);

        var call = SendGet("/core/mate", new Dictionary<string, string?> { [first] = "1", [second] = "2" });

        // The pairs are taken from the request as sent, so the defaults the client adds, such as
        // v, are signed too.
        var pairs = call.Query.ToList();
        Assert.Equal(IndependentSignature(call.Header("nc")!, call.Header("ts")!, pairs, SigningValue), call.Header("sg"));
    }

    [Fact]
    public void Get_NoUserAndNoSigningValue_GoesUnsignedWithBearerAlone()
    {
        // Without a user id the u parameter is missing altogether, which differs from the empty u
        // of a short id.
        _userId = null;

        var call = SendGet("/login");

        Assert.Equal("v=1.2.3", call.RawQuery);
        Assert.Null(call.Header("ts"));
        Assert.Null(call.Header("nc"));
        Assert.Null(call.Header("sg"));
        Assert.Equal("Bearer", call.Header("Authorization")?.TrimEnd());
    }

    [Fact]
    public void Get_InstallChannelAndCallerHeaders_AreSent()
    {
        _channel = "store-7";

        var call = SendGet("/core/mate", headerParams: new Dictionary<string, string> { ["X-Extra"] = "1" });

        Assert.Equal("store-7", call.Header("hc"));
        Assert.Equal("1", call.Header("X-Extra"));
    }

    [Fact]
    public void Get_AddressOfAnotherHost_CarriesNeitherTokenNorSignature()
    {
        HoldCredentials();
        _api.Respond = (_, _) => Task.FromResult(ApiStub.Envelope(6000));

        var call = SendGet("https://cdn.example.com/notice");

        Assert.Equal("cdn.example.com", call.Url.Host);
        // Credentials are held here, so their absence shows that they are kept for the API host.
        Assert.Null(call.Header("Authorization"));
        Assert.Null(call.Header("sg"));
    }

    [Fact]
    public void PostJson_SendsTheUtf8JsonWithItsContentType()
    {
        HoldCredentials();

        var answer = _harness.Start(() => OrvioRequest.PostJson<object>("/core/feedback", """{"text":"栗舟"}"""));
        _harness.Await(answer, "reply");

        var call = Assert.Single(_api.Calls);
        Assert.Equal("POST", call.Method);
        Assert.Equal("""{"text":"栗舟"}""", call.BodyText);
        Assert.Equal("application/json", call.Header("Content-Type"));
        Assert.Contains(call.Query, p => p.Key == "nc");
    }

    // Written apart from the client's builder: sort with the invariant culture's comparer,
    // join, append the key, hash.
    private static string IndependentSignature(string nonce, string ts, List<KeyValuePair<string, string>> pairs, string signingValue)
    {
        var compare = CultureInfo.InvariantCulture.CompareInfo;
        // The sort works in place, so callers pass a list of their own.
        pairs.Sort((a, b) => compare.Compare(a.Key, b.Key, CompareOptions.None));
        var text = "nonce=" + nonce + "#timestamp=" + ts
            + string.Concat(pairs.Select(p => "&" + p.Key + "=" + p.Value))
            + "&key=" + KeyOf(signingValue);
        return Sign(text);
    }

    /// <summary>
    /// The key that ends the signed text is the Base64 form of the signing value, not the value
    /// itself.
    /// </summary>
    private static string KeyOf(string signingValue) => Convert.ToBase64String(Encoding.UTF8.GetBytes(signingValue));

#pragma warning disable CA5351 // The signature under test is MD5.
    private static string Sign(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351

    private void HoldCredentials()
    {
        // St takes the header in its encoded form and unpacks it; Tk takes the bare token, and the
        // Bearer prefix is added by SkTools.
        SkTools.Instance.St = _signingHeader;
        SkTools.Instance.Tk = Token;
    }

    private ApiCall SendGet(string url, Dictionary<string, string?>? urlParams = null, Dictionary<string, string>? headerParams = null)
    {
        var answer = _harness.Start(() => OrvioRequest.Get<object>(url, new RequestOptions { Query = urlParams, Headers = headerParams }));
        Assert.True(_harness.Await(answer, "reply").Success);
        // Expects one recorded call in all, so a test can send only once through these helpers.
        return Assert.Single(_api.Calls);
    }

    private ApiCall SendPostKv(string url, Dictionary<string, string?> body)
    {
        var answer = _harness.Start(() => OrvioRequest.PostKv<object>(url, body, RequestOptions.Quiet));
        Assert.True(_harness.Await(answer, "reply").Success);
        return Assert.Single(_api.Calls);
    }

    private sealed class OnlineProbe : INetworkProbe
    {
        public bool IsNetworkAvailable() => true;
    }
}
