using System.Text.Json;

namespace Orvio.Core;

/// <summary>The two top-three texts of the runner boards; a key that is there replaces its text, even with none.</summary>
public sealed record RunnerTopReply(bool Any, bool HasTotal, string? TotalRank3, bool HasMonth, string? MonthRank3) : IReply<RunnerTopReply>
{
    public static RunnerTopReply Read(JsonElement records)
    {
        if (ReplyFields.OfOptional(records, "runner top 3") is not { } f)
        {
            return new RunnerTopReply(false, false, null, false, null);
        }

        var hasTotal = records.TryGetProperty("totalRank3", out _);
        var hasMonth = records.TryGetProperty("monthRank3", out _);
        return new RunnerTopReply(records.EnumerateObject().Any(), hasTotal, f.Text("totalRank3"), hasMonth, f.Text("monthRank3"));
    }
}
