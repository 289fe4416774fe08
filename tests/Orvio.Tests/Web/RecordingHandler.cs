using System.Net;
using System.Text;

namespace Orvio.Tests.Web;

/// <summary>
/// An in-process transport: answers from a table keyed by "METHOD url" and records every
/// request it sees (headers of the request and of its body, and the body bytes). Unknown
/// requests get 404.
/// </summary>
internal sealed class RecordingHandler : HttpMessageHandler
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Func<CancellationToken, Task<HttpResponseMessage>>> _routes = new(StringComparer.Ordinal);
    private readonly List<RecordedRequest> _requests = [];

    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_gate)
            {
                return [.. _requests];
            }
        }
    }

    public RecordingHandler Answer(string method, string url, HttpStatusCode status, string body = "", params (string Name, string Value)[] headers) =>
        Answer(method, url, _ => Task.FromResult(Reply(status, Encoding.UTF8.GetBytes(body), headers)));

    public RecordingHandler Answer(string method, string url, Func<CancellationToken, Task<HttpResponseMessage>> respond)
    {
        _routes[method + " " + url] = respond;
        return this;
    }

    /// <summary>Builds a reply; a header the reply itself refuses (Content-Type, Expires...) goes on its body.</summary>
    public static HttpResponseMessage Reply(HttpStatusCode status, byte[] body, params (string Name, string Value)[] headers)
    {
        var response = new HttpResponseMessage(status) { Content = new ByteArrayContent(body) };
        foreach (var (name, value) in headers)
        {
            if (!response.Headers.TryAddWithoutValidation(name, value))
            {
                response.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return response;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var headers = request.Headers.NonValidated.Select(h => (h.Key, string.Join(", ", h.Value))).ToList();
        byte[]? body = null;
        if (request.Content is not null)
        {
            headers.AddRange(request.Content.Headers.NonValidated.Select(h => (h.Key, string.Join(", ", h.Value))));
            // Like a real transport, never wait for the caller's context.
            body = await request.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        }

        var key = request.Method.Method + " " + request.RequestUri;
        lock (_gate)
        {
            _requests.Add(new RecordedRequest(request.Method.Method, request.RequestUri!.ToString(), headers, body));
        }

        return _routes.TryGetValue(key, out var respond)
            ? await respond(cancellationToken).ConfigureAwait(false)
            : Reply(HttpStatusCode.NotFound, []);
    }
}
