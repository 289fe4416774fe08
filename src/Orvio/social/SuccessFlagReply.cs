using System.Text.Json;
using Orvio.Core;

namespace Orvio.Social;

/// <summary>A reply whose only news is its "success" flag (false when absent).</summary>
public sealed record SuccessFlagReply(bool Success) : IReply<SuccessFlagReply>
{
    public static SuccessFlagReply Read(JsonElement records) =>
        new(ReplyFields.OfOptional(records, "success flag") is { } f && (f.Bool("success") ?? false));
}
