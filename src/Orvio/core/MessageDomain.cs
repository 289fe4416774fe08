namespace Orvio.Core;

/// <summary>One activity-log line; <see cref="BaseDomain.CreateTime"/> is when it was written (app clock).</summary>
public class MessageDomain : BaseDomain
{
    /// <summary>The whole line as shown, rich-text tags included.</summary>
    public string? Info { get; set; }
}
