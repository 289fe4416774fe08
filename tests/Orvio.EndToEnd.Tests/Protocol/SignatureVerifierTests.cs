/*
 * Pins the text a request signature is computed over and the check of the digest. ParseQuery turns
 * a query into pairs, BuildText lays them out in sorted order, and Verify is held against
 * TestProtocol.Sign, a separate signer, so that a mistake in the server's own text can't confirm
 * itself.
 */
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Protocol;

namespace Orvio.EndToEnd.Tests.Protocol;

public sealed class SignatureVerifierTests
{
    /// <summary>
    /// Percent escapes and the plus sign are decoded before signing, so "a%2bb" is signed as "a+b";
    /// the empty u keeps its place, and the key "sign" is appended in base64.
    /// </summary>
    [Theory]
    [InlineData("u=67890&v=1.2.3", "nonce=1700000000123#timestamp=1700000000&u=67890&v=1.2.3&key=c2lnbg==")]
    [InlineData("v=1.2.3&u=67890&nc=1700000000123", "nonce=1700000000123#timestamp=1700000000&nc=1700000000123&u=67890&v=1.2.3&key=c2lnbg==")]
    [InlineData("v=1.2.3&u=&searchText=%e6%97%b6%e5%85%89+a%2bb", "nonce=1700000000123#timestamp=1700000000&searchText=时光 a+b&u=&v=1.2.3&key=c2lnbg==")]
    public void BuildText_FromQuery_SortsKeysAndUsesRawValues(string query, string expected)
    {
        var pairs = SignatureVerifier.ParseQuery("?" + query);

        Assert.Equal(expected, SignatureVerifier.BuildText("1700000000123", "1700000000", pairs, "sign"));
    }

    [Fact]
    public void Verify_AgainstIndependentSigner_AcceptsOnlyTheMatchingDigest()
    {
        var pairs = SignatureVerifier.ParseQuery("?page=0&v=1.2.3&u=67890");
        var signature = TestProtocol.Sign("1700000000123", "1700000000", pairs, "ab12cd34");

        Assert.True(SignatureVerifier.Verify("1700000000123", "1700000000", pairs, "ab12cd34", signature));
        // One changed character in the key must break the match, and so must the right digest in
        // upper case.
        Assert.False(SignatureVerifier.Verify("1700000000123", "1700000000", pairs, "ab12cd35", signature));
        Assert.False(SignatureVerifier.Verify("1700000000123", "1700000000", pairs, "ab12cd34", signature.ToUpperInvariant()));
    }

    /// <summary>
    /// Ordinal order would put pageSize, Zeta and U first, because capitals come before the
    /// underscore and the small letters.
    /// </summary>
    [Theory]
    [InlineData("pageSize", "page_no", "page_no")]
    [InlineData("Zeta", "alpha", "alpha")]
    [InlineData("U", "u", "u")]
    public void Verify_KeysWhoseOrdinalAndCultureOrderDiffer_FollowsTheInvariantCulture(string one, string other, string first)
    {
        var pairs = SignatureVerifier.ParseQuery($"?{one}=1&{other}=2&v=1.2.3");
        var signature = TestProtocol.Sign("1700000000123", "1700000000", pairs, "ab12cd34");
        var text = SignatureVerifier.BuildText("1700000000123", "1700000000", pairs, "ab12cd34");

        Assert.True(SignatureVerifier.Verify("1700000000123", "1700000000", pairs, "ab12cd34", signature));
        var second = first == one ? other : one;
        // The surrounding "&" and "=" make the search hit a whole key and not a part of another.
        Assert.True(text.IndexOf("&" + first + "=", StringComparison.Ordinal) < text.IndexOf("&" + second + "=", StringComparison.Ordinal));
    }
}
