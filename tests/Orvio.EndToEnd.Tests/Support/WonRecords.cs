using System.Globalization;
using System.Text.Json;

namespace Orvio.EndToEnd.Tests.Support;

/// <summary>Reads the won-reward records the draws reply with.</summary>
internal static class WonRecords
{
    /// <summary>The record's reward string as code to amount.</summary>
    public static Dictionary<string, int> Rewards(JsonElement record) =>
        record.GetProperty("rewardContent").GetString()!
            .Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(','))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
}
