using System.Globalization;
using System.Text.Json;

namespace Orvio.Player;

/// <summary>Reads of the replies the player stores share.</summary>
internal static class PlayerReplies
{
    /// <summary>False for a reply without records (the key missing or null).</summary>
    public static bool HasRecords(JsonElement records) =>
        records.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null);

    /// <summary>
    /// The records read as a list of <typeparamref name="T"/>, null entries dropped (they would
    /// break every lookup by id). Throws when the records are not such a list, so a caller never
    /// takes part of one.
    /// </summary>
    public static List<T> ReadList<T>(JsonElement records)
        where T : class
    {
        var list = records.Deserialize<List<T?>>(JsonSettings.Settings)
            ?? throw new JsonException("The records are not a list.");
        list.RemoveAll(static d => d is null);
        return list!;
    }

    /// <summary>Writes the error line of a reply that could not be read: "{data}：{0}, {1}, {2}" with the records, the error's message and its stack.</summary>
    public static void LogUnreadable(string format, JsonElement records, Exception exception) =>
        GameEngine.CurrentOrNull?.Log.Error(string.Format(CultureInfo.InvariantCulture, format, records.ValueKind == JsonValueKind.Undefined ? string.Empty : records.GetRawText(), exception.Message, exception.StackTrace));
}
