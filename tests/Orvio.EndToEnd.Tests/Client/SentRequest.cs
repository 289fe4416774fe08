namespace Orvio.EndToEnd.Tests.Client;

/// <summary>One try of the client as it left for the server, with the engine time it left.</summary>
internal sealed record SentRequest(string Method, Uri Url, IReadOnlyDictionary<string, string> Headers, double EngineSeconds)
{
    public string Path => Url.AbsolutePath;

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}
