/*
 * Checks the signing credentials the server issues: for the selectors a, b and c the client-side
 * derivation must reach the same signing value from the header alone, and two issues in a row must
 * not repeat a token or value.
 */
using System.Text;
using Orvio.EndToEnd.Tests.Support;
using Orvio.LocalServer.Protocol;

namespace Orvio.EndToEnd.Tests.Protocol;

public sealed class CredentialIssuerTests
{
    [Theory]
    [InlineData('a')]
    [InlineData('b')]
    [InlineData('c')]
    public void Issue_EachSelector_GivesAHeaderTheClientDerivesTheSameSigningValueFrom(char selector)
    {
        var credentials = CredentialIssuer.Issue(selector);

        // The header is base64 over text joined by underscores, and the selector travels as its
        // third piece.
        var pieces = Encoding.UTF8.GetString(Convert.FromBase64String(credentials.SigningHeader)).Split('_');
        Assert.Equal(selector.ToString(), pieces[2]);
        Assert.Equal(credentials.SigningValue, TestProtocol.DeriveSigningValue(credentials.SigningHeader));
        Assert.Equal(36, credentials.SigningValue.Length);
    }

    [Fact]
    public void Issue_TwoCalls_GiveDifferentTokensAndSigningValues()
    {
        var first = CredentialIssuer.Issue();
        var second = CredentialIssuer.Issue();

        Assert.NotEqual(first.Token, second.Token);
        Assert.NotEqual(first.SigningValue, second.SigningValue);
    }
}
