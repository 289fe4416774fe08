using Orvio.Focus;
using Orvio.Player;
using Orvio.Social;

namespace Orvio.Core;

/// <summary>When start-up loads a store from the save file.</summary>
public enum StoreLoadEnum
{
    /// <summary>Never loaded: the owning code sets its list; a restart for another account empties it in memory.</summary>
    NotAtStart = 0,

    /// <summary>Loaded with the user, before the agreement (the user and settings records).</summary>
    WithUser = 1,

    /// <summary>Loaded by the local-store step, in its place in the table.</summary>
    InOrder = 2,

    /// <summary>Loaded after every <see cref="InOrder"/> store, and the rest of the start waits for it.</summary>
    LastAwaited = 3,
}

/// <summary>What the full sync does with a store.</summary>
public enum StoreSyncEnum
{
    None = 0,

    /// <summary>Started without waiting, in the order of <see cref="StoreRow.SyncOrder"/>.</summary>
    Started = 1,

    /// <summary>Started after the others, in the order of <see cref="StoreRow.SyncOrder"/>, and waited for together.</summary>
    Awaited = 2,
}

/// <summary>One store: when start-up loads it, whether the account wipe covers it, and its part in the full sync.</summary>
/// <param name="Name">The store class, which is also its save-file key.</param>
/// <param name="Load">When start-up loads it.</param>
/// <param name="DataInit">Its load (for <see cref="StoreLoadEnum.InOrder"/> and <see cref="StoreLoadEnum.LastAwaited"/>).</param>
/// <param name="DataClean">Its part of the account wipe; null when the wipe leaves it.</param>
/// <param name="Forget">Empties it in memory (for <see cref="StoreLoadEnum.NotAtStart"/> stores on a restart for another account).</param>
/// <param name="Sync">Its part in the full sync.</param>
/// <param name="SyncOrder">Its place among the syncs of the same kind.</param>
/// <param name="SyncRemoteData">The sync, given whether to show network tips.</param>
public sealed record StoreRow(
    string Name,
    StoreLoadEnum Load,
    Func<Task>? DataInit,
    Action? DataClean,
    Action? Forget,
    StoreSyncEnum Sync,
    int SyncOrder,
    Func<bool, Task>? SyncRemoteData);

/// <summary>
/// The stores in one table, a row each, in start-up's load order: the load, the account wipe and
/// the full sync all read it, so a difference between them is a column here.
/// </summary>
public static class StoreTable
{
    private const StoreLoadEnum WithUser = StoreLoadEnum.WithUser;
    private const StoreLoadEnum InOrder = StoreLoadEnum.InOrder;
    private const StoreLoadEnum NotAtStart = StoreLoadEnum.NotAtStart;
    private const StoreSyncEnum NoSync = StoreSyncEnum.None;
    private const StoreSyncEnum Started = StoreSyncEnum.Started;
    private const StoreSyncEnum Awaited = StoreSyncEnum.Awaited;

    /// <summary>Every store. The wipe runs in this order after the user store's own.</summary>
    public static IReadOnlyList<StoreRow> Rows { get; } =
    [
        //  store                                  load        load                                                   wipe                                                       forget in memory  sync     order  sync operation
        new(nameof(PlayerManager),                 WithUser,   null,                                                  static () => PlayerManager.Instance.DataClean(),           null,             Awaited,  1,    static t => PlayerManager.Instance.SyncRemoteData(t, null)),
        new(nameof(GlobalSettingsManager),         WithUser,   null,                                                  static () => GlobalSettingsManager.Instance.DataClean(),   null,             Awaited,  2,    static t => GlobalSettingsManager.Instance.SyncRemoteData(t)),
        new(nameof(TodayLimitManager),             InOrder,    List(static () => TodayLimitManager.Instance.DataInit()),  static () => TodayLimitManager.Instance.DataClean(),   null,             NoSync,   0,    null),
        new(nameof(YardManager),                   InOrder,    List(static () => YardManager.Instance.DataInit()),        static () => YardManager.Instance.DataClean(),         null,             Started,  6,    static t => YardManager.Instance.SyncRemoteData(t)),
        new(nameof(MessageManager),                InOrder,    List(static () => MessageManager.Instance.DataInit()),     static () => MessageManager.Instance.DataClean(),      null,             NoSync,   0,    null),
        new(nameof(TodayFocusManager),             InOrder,    List(static () => TodayFocusManager.Instance.DataInit()),  static () => TodayFocusManager.Instance.DataClean(),   null,             NoSync,   0,    null),
        new(nameof(CoreRewardConfigManager),       InOrder,    List(static () => CoreRewardConfigManager.Instance.DataInit()), null,                                            null,             Started,  1,    static t => CoreRewardConfigManager.Instance.SyncRemoteData(t)),
        new(nameof(CoreRewardConfigMonthManager),  InOrder,    List(static () => CoreRewardConfigMonthManager.Instance.DataInit()), null,                                       null,             Started,  2,    static t => CoreRewardConfigMonthManager.Instance.SyncRemoteData(t)),
        new(nameof(CoreStoreManager),              InOrder,    List(static () => CoreStoreManager.Instance.DataInit()),   static () => CoreStoreManager.Instance.DataClean(),    null,             NoSync,   0,    null),
        new(nameof(CoreStoreUserOrderManager),     InOrder,    List(static () => CoreStoreUserOrderManager.Instance.DataInit()), static () => CoreStoreUserOrderManager.Instance.DataClean(), null,   NoSync,   0,    null),
        new(nameof(UserTipsManager),               InOrder,    List(static () => UserTipsManager.Instance.DataInit()),    null,                                                      null,             Awaited,  3,    static t => UserTipsManager.Instance.SyncRemoteData(t)),
        new(nameof(FriendsManager),                InOrder,    List(static () => FriendsManager.Instance.DataInit()),     static () => FriendsManager.Instance.DataClean(),      null,             NoSync,   0,    null),
        new(nameof(DaoRangePublicManager),         InOrder,    List(static () => DaoRangePublicManager.Instance.DataInit()), static () => DaoRangePublicManager.Instance.DataClean(), null,         NoSync,   0,    null),
        new(nameof(DaoRangeManager),               InOrder,    List(static () => DaoRangeManager.Instance.DataInit()),    static () => DaoRangeManager.Instance.DataClean(),     null,             Started,  4,    static t => DaoRangeManager.Instance.SyncDaoRanges(t)),
        new(nameof(ChallengeManager),              InOrder,    List(static () => ChallengeManager.Instance.DataInit()),   static () => ChallengeManager.Instance.DataClean(),    null,             Started,  5,    static t => ChallengeManager.Instance.SyncDaoRanges(t)),
        new(nameof(ChallengePublicManager),        InOrder,    List(static () => ChallengePublicManager.Instance.DataInit()), static () => ChallengePublicManager.Instance.DataClean(), null,       NoSync,   0,    null),
        new(nameof(UserEmailManager),              InOrder,    List(static () => UserEmailManager.Instance.DataInit()),   static () => UserEmailManager.Instance.DataClean(),    null,             Awaited,  4,    static t => UserEmailManager.Instance.SyncRemoteData(t)),
        new(nameof(UserTaskManager),               InOrder,    List(static () => UserTaskManager.Instance.DataInit()),    static () => UserTaskManager.Instance.DataClean(),     null,             Started,  3,    static t => UserTaskManager.Instance.SyncRemoteData(t)),
        new(nameof(ClockManager),                  InOrder,    List(static () => ClockManager.Instance.DataInit()),       static () => ClockManager.Instance.DataClean(),        null,             NoSync,   0,    null),
        new(nameof(TimeMateManager),               StoreLoadEnum.LastAwaited, static () => TimeMateManager.Instance.DataInit(null), static () => TimeMateManager.Instance.DataClean(), null,        Started,  7,    static t => TimeMateManager.Instance.SyncRemoteData(t)),
        new(nameof(RewardWinningRecordManager),    NotAtStart, null,                                                  static () => RewardWinningRecordManager.Instance.DataClean(), ForgetWinning,  NoSync,   0,    null),
        new(nameof(RewardClaimRecordManager),      NotAtStart, null,                                                  static () => RewardClaimRecordManager.Instance.DataClean(),   ForgetClaims,   NoSync,   0,    null),
        new(nameof(UserQuestionManager),           NotAtStart, null,                                                  static () => UserQuestionManager.Instance.DataClean(),        static () => UserQuestionManager.Instance.Forget(), NoSync, 0, null),

        new(TimeSeedRankKey,                       NotAtStart, null,                                                  static () => TimeSeedRankManager.Instance.DataClean(),        ForgetTimeSeeds, NoSync,  0,    null),
        new(nameof(TimeSecretManager),             NotAtStart, null,                                                  null,                                                         ForgetSecrets,  NoSync,   0,    null),
    ];

    /// <summary>The time-seed board's store, kept in memory only.</summary>
    internal const string TimeSeedRankKey = nameof(TimeSeedRankManager);

    /// <summary>The rows start-up loads at the given point, in table order.</summary>
    public static IEnumerable<StoreRow> Loaded(StoreLoadEnum load) => Rows.Where(r => r.Load == load);

    /// <summary>The rows the full sync runs in the given way, in sync order.</summary>
    public static IEnumerable<StoreRow> Synced(StoreSyncEnum sync) => Rows.Where(r => r.Sync == sync).OrderBy(r => r.SyncOrder);

    /// <summary>The wipes of the account, in table order; the user store's own is left out (it runs them after itself).</summary>
    public static IEnumerable<Action> WipesAfterUser() =>
        Rows.Where(r => r.DataClean is not null && r.Name != nameof(PlayerManager)).Select(r => r.DataClean!);

    private static Func<Task> List(Action dataInit) => () =>
    {
        dataInit();
        return Task.CompletedTask;
    };

    // The tree hole's list lives for the run only and is never written to the save file.
    private static void ForgetSecrets()
    {
        TimeSecretManager.Instance.BaseData = null;
        TimeSecretManager.Instance.IsDataChange = false;
    }

    private static void ForgetTimeSeeds()
    {
        TimeSeedRankManager.Instance.BaseData = null;
        TimeSeedRankManager.Instance.IsDataChange = false;
    }

    private static void ForgetWinning()
    {
        RewardWinningRecordManager.Instance.BaseData = [];
        RewardWinningRecordManager.Instance.IsDataChange = false;
    }

    private static void ForgetClaims()
    {
        RewardClaimRecordManager.Instance.BaseData = [];
        RewardClaimRecordManager.Instance.IsDataChange = false;
    }
}
