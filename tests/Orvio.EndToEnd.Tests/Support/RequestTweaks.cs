namespace Orvio.EndToEnd.Tests.Support;

/// <summary>Ways a test bends a request away from what the client would send.</summary>
internal sealed record RequestTweaks
{
    public bool Unsigned { get; init; }

    public string? SigningValue { get; init; }

    public string? Signature { get; init; }

    public long? TimestampSeconds { get; init; }

    public Func<List<KeyValuePair<string, string>>, List<KeyValuePair<string, string>>>? AlterQueryAfterSigning { get; init; }

    public Action<HttpRequestMessage>? Edit { get; init; }
}
