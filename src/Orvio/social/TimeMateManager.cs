namespace Orvio.Social;

/// <summary>
/// The time partner's one record. The server owns the partner; every sync replaces the record
/// whole, so readers fetch <see cref="BaseDataManager{T, TO}.BaseData"/> each time rather than
/// keeping it.
/// </summary>
public sealed class TimeMateManager : BaseDataManager<TimeMateManager, TimeMateDomain>
{
    public const string MatePath = MateApi.MatePath;

    /// <summary>The user's arena rank from the arena's last own figures in this run; 0 before any.</summary>
    public int ArenaRank { get; set; }

    internal const string NoRecordLog = "伙伴信息同步失败：the reply holds no partner record";

    /// <summary>
    /// Fetches the partner: a successful reply becomes the record (missing keys take the record's
    /// defaults) and answers true. A failed reply (one that does not fit included) keeps the
    /// record and answers false; one that holds no record also writes an error line. Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTip)
    {
        var reply = await MateApi.Mate(isTip);
        if (!reply.Success)
        {
            return false;
        }

        if (reply.Result!.Record is not { } mate)
        {
            // Keeping the old record beats leaving the store without one.
            Engine.Log.Error(NoRecordLog);
            return false;
        }

        MarkUpdated(mate);
        return true;
    }

    /// <summary>The partner's level and progress a catch or a focus record brought; nothing while no partner is loaded.</summary>
    public void ApplyLevel(int level, int progress)
    {
        if (BaseData is not { } mate)
        {
            return;
        }

        mate.Level = level;
        mate.Progress = progress;
        MarkUpdated();
    }

    /// <summary>A first run, or a wiped account: an empty partner, a frame later, without asking the server.</summary>
    protected override async Task<TimeMateDomain> InitDomain(string? initCode)
    {
        await EngineTask.NextFrame();
        return new TimeMateDomain();
    }
}
