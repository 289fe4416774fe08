namespace Orvio.Core;

/// <summary>
/// How one server call is made, beyond its path and body: whether the user is involved (network
/// test with prompts, loading mask, network toasts, asking before a retry), the query parameters,
/// extra headers, and the page the call belongs to (when it is destroyed first, the reply is
/// not read).
/// </summary>
public sealed record RequestOptions
{
    /// <summary>No tips, no parameters, no owner.</summary>
    public static RequestOptions Quiet { get; } = new();

    /// <summary>With tips and the loading mask.</summary>
    public static RequestOptions WithTips { get; } = new() { Tips = true };

    public bool Tips { get; init; }

    /// <summary>Query parameters; empty values are never sent. The caller's map is not changed.</summary>
    public IReadOnlyDictionary<string, string?>? Query { get; init; }

    /// <summary>Extra request headers, set after the bearer header in their order.</summary>
    public IReadOnlyDictionary<string, string>? Headers { get; init; }

    /// <summary>The asking page's component: once it is destroyed the call ends as a request error.</summary>
    public Component? Owner { get; init; }

    /// <summary><see cref="WithTips"/> or <see cref="Quiet"/>.</summary>
    public static RequestOptions Tipped(bool tips) => tips ? WithTips : Quiet;
}
