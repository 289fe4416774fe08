namespace Orvio.Core;

/// <summary>
/// One request of the server client while it is put together: method, URL (its query is
/// added by the builder) and headers in the order set, a header set twice keeping its place
/// and the later value.
/// </summary>
internal sealed class OrvioRequestMessage
{
    private readonly List<KeyValuePair<string, string>> _headers = new(12);

    public OrvioRequestMessage(string method, string url)
    {
        Method = method;
        Url = url;
    }

    /// <summary>"GET", "POST" or "HEAD".</summary>
    public string Method { get; }

    public string Url { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    public bool IsPost => Method == HttpMethod.Post.Method;

    public void SetRequestHeader(string name, string value)
    {
        for (var i = 0; i < _headers.Count; i++)
        {
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                _headers[i] = new(name, value);
                return;
            }
        }

        _headers.Add(new(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var (key, value) in _headers)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return value;
            }
        }

        return null;
    }
}
