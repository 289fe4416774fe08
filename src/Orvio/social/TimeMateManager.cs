using System.Globalization;
using System.Text.Json;

namespace Orvio.Social;

/// <summary>
/// The time partner's one record. The server owns the partner; every sync replaces the record
/// whole, so readers fetch <see cref="BaseDataManager{T, TO}.BaseData"/> each time rather than
/// keeping it.
/// </summary>
public sealed class TimeMateManager : BaseDataManager<TimeMateManager, TimeMateDomain>
{
    public const string MatePath = "/core/mate";

    internal const string SyncFailedLog = "伙伴信息同步失败：{0}, {1}, {2}";

    /// <summary>
    /// Fetches the partner: a successful reply becomes the record (missing keys take the record's
    /// defaults) and answers true. A failed reply keeps the record and answers false; a reply that
    /// cannot be read, or holds no record, also writes the error log line. Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTip)
    {
        Dictionary<string, JsonElement>? payload = null;
        try
        {
            var reply = await OrvioRequest.Get<Dictionary<string, JsonElement>>(MatePath, RequestOptions.Tipped(isTip));
            if (!reply.Success)
            {
                return false;
            }

            payload = reply.Result;
            var mate = payload is null ? null : DictionaryUtils.ConvertToObjectValue<TimeMateDomain>(payload);
            if (mate is null)
            {
                // Keeping the old record beats leaving the store without one.
                LogSyncFailure(payload, "the reply holds no partner record", string.Empty);
                return false;
            }

            MarkUpdated(mate);
            return true;
        }
        catch (Exception exception)
        {
            LogSyncFailure(payload, exception.Message, exception.StackTrace);
            return false;
        }
    }

    /// <summary>A first run, or a wiped account: an empty partner, a frame later, without asking the server.</summary>
    protected override async Task<TimeMateDomain> InitDomain(string? initCode)
    {
        await EngineTask.NextFrame();
        return new TimeMateDomain();
    }

    private static void LogSyncFailure(Dictionary<string, JsonElement>? payload, string message, string? stackTrace)
    {
        var replyText = payload is null ? "null" : JsonSerializer.Serialize(payload, JsonSettings.Settings);
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, SyncFailedLog, replyText, message, stackTrace));
    }
}
