namespace Orvio.Player;

/// <summary>Today's tasks as the server last listed them; every sync replaces the whole list.</summary>
public sealed class UserTaskManager : BaseDatasManager<UserTaskManager, UserTaskDomain>
{
    public const string Path = PlayerApi.TaskPath;

    /// <summary>True when some task is complete and its reward not collected: the top bar's task mark.</summary>
    public bool ExistWaitGetReward() => BaseData?.Exists(static t => t.HasComplete && !t.HasReceive) ?? false;

    /// <summary>True when some task's reward is not collected.</summary>
    public bool ExistUndoTask() => BaseData?.Exists(static t => !t.HasReceive) ?? false;

    /// <summary>The tasks by <see cref="UserTaskDomain.Sequence"/>, smallest first.</summary>
    public List<UserTaskDomain> FindOrder() => BaseData is null ? [] : [.. BaseData.OrderBy(static t => t.Sequence)];

    /// <summary>
    /// Replaces the list with the server's, in its order (no list empties it), and answers true;
    /// local collection marks are dropped with it. A failure keeps the list and answers false.
    /// Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTips)
    {
        var reply = await PlayerApi.Tasks(isTips);
        if (!reply.Success)
        {
            return false;
        }

        BaseData = reply.Result!.Records ?? [];
        return true;
    }
}
