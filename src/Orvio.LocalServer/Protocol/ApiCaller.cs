using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Protocol;

/// <summary>The session a request was checked against, kept on the request for its endpoint.</summary>
public sealed record ApiCaller(Session Session)
{
    private static readonly object _itemKey = new();

    public string UserId => Session.UserId;

    public static ApiCaller? Find(HttpContext context) =>
        context.Items.TryGetValue(_itemKey, out var value) ? value as ApiCaller : null;

    /// <summary>The caller of a request that passed the guard; endpoints behind the guard always have one.</summary>
    public static ApiCaller Get(HttpContext context) =>
        Find(context) ?? throw new InvalidOperationException("The request has not been through the API guard.");

    public static void Set(HttpContext context, ApiCaller caller) => context.Items[_itemKey] = caller;
}
