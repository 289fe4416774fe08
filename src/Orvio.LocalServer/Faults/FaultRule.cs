namespace Orvio.LocalServer.Faults;

/// <summary>
/// One planned failure of a route. <see cref="DelayMs"/> is waited before any kind acts, so a slow failure
/// is a delay plus another kind. A one-shot rule is used up by the first matching request.
/// </summary>
public sealed record FaultRule
{
    public const int MaxDelayMs = 300_000;

    /// <summary>The request path it applies to, as the client sends it ("/login", "/time").</summary>
    public required string Path { get; init; }

    public required FaultKind Kind { get; init; }

    public int DelayMs { get; init; }

    public int StatusCode { get; init; } = 500;

    public int ResultCode { get; init; }

    public string? Message { get; init; }

    public string? Body { get; init; }

    /// <summary>Stays until cleared instead of acting once.</summary>
    public bool Sticky { get; init; }

    /// <summary>Why the rule cannot be used, or null when it can.</summary>
    public string? Validate()
    {
        if (string.IsNullOrWhiteSpace(Path) || !Path.StartsWith('/'))
        {
            return "path must start with '/'";
        }

        if (!Enum.IsDefined(Kind))
        {
            return "unknown kind";
        }

        if (DelayMs is < 0 or > MaxDelayMs)
        {
            return $"delayMs must be between 0 and {MaxDelayMs}";
        }

        return Kind switch
        {
            FaultKind.Slow when DelayMs == 0 => "a slow fault needs delayMs",
            FaultKind.HttpStatus when StatusCode is < 300 or > 599 => "statusCode must be between 300 and 599",
            FaultKind.ResultCode when ResultCode == Protocol.ResultCodes.Success => "a fault cannot answer success",
            _ => null,
        };
    }
}
