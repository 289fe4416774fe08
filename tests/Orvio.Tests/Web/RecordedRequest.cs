/*
 * Holds one recorded request for tests to inspect, with its body kept as bytes.
 */
using System.Text;

namespace Orvio.Tests.Web;

/// <summary>One request as the transport saw it.</summary>
internal sealed record RecordedRequest(string Method, string Url, IReadOnlyList<(string Name, string Value)> Headers, byte[]? Body)
{
    /// <summary>
    /// Ignores case as HTTP does, returns the first match, and gives null when the header is
    /// absent.
    /// </summary>
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    public string BodyText => Body is null ? string.Empty : Encoding.UTF8.GetString(Body);
}
