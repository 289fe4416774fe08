/*
 * Pins down which addresses `UrlPolicy.IsOpenable` lets through: absolute http or https with a
 * host, and nothing from a list of near misses.
 */
using Orvio.Engine;

namespace Orvio.Tests.Platform;

public sealed class UrlPolicyTests
{
    /// <summary>
    /// Upper-case schemes, IP hosts with a port, queries, fragments and non-Latin hosts and paths
    /// all have to pass.
    /// </summary>
    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/policies/privacy-policy.html")]
    [InlineData("HTTPS://Example.com/a?b=1&c=%20d#top")]
    [InlineData("https://127.0.0.1:8080/x")]
    [InlineData("https://例子.测试/路径")]
    public void IsOpenable_AbsoluteHttpOrHttps_Accepted(string url) =>
        Assert.True(UrlPolicy.IsOpenable(url));

    /// <summary>
    /// The refused rows cover blank and relative text, other schemes, http without `//` or without
    /// a host, backslashes, a malformed host, and whitespace at the ends or inside. The escaped
    /// characters near the end, such as U+202E, steer text direction and can make an address
    /// display differently from what it holds. Null has to give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/policies/user-terms.html")]
    [InlineData("policies/user-terms.html")]
    [InlineData("//example.com/x")]
    [InlineData("example.com")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript://example.com/%0Aalert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("ftp://example.com/file")]
    [InlineData("data:text/html,hello")]
    [InlineData("d4edo2://biz?z=Focus&time=10")]
    [InlineData("http://")]
    [InlineData("http:example.com")]
    [InlineData("https:///path-only")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com ")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/\nhttps://evil.example")]
    [InlineData("https://example.com/\t")]
    [InlineData("http:\\\\example.com")]
    [InlineData("https://%zz")]
    [InlineData("not a url at all")]
    [InlineData("http://a\u202e.com")]
    [InlineData("https://example.com/\u202egpj.exe")]
    [InlineData("https://example.com/\u2066x\u2069")]
    [InlineData("https://\u200fexample.com")]
    [InlineData("https://example.com/\u061c")]
    public void IsOpenable_AnythingElse_Refused(string? url) =>
        Assert.False(UrlPolicy.IsOpenable(url));
}
