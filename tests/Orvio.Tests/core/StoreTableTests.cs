/*
 * Pins down StoreTable, the list of rows that says how each store is loaded, synced and wiped.
 * Three tests compare its rows with fixed names, so a changed order or group fails here and has to
 * be changed on purpose. The last one finds the stores by reflection and compares them with the
 * rows, so a new store cannot be left out unnoticed.
 */
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class StoreTableTests
{
    [Fact]
    public void Rows_LoadOrder_IsTheStartUpOrderWithThePartnerLast()
    {
        // Compared as a sequence, so moving a row fails just as adding or removing one does.
        Assert.Equal(
            [
                "TodayLimitManager", "YardManager", "MessageManager", "TodayFocusManager", "CoreRewardConfigManager",
                "CoreRewardConfigMonthManager", "CoreStoreManager", "CoreStoreUserOrderManager", "UserTipsManager", "FriendsManager",
                "DaoRangePublicManager", "DaoRangeManager", "ChallengeManager", "ChallengePublicManager", "UserEmailManager",
                "UserTaskManager", "ClockManager",
            ],
            StoreTable.Loaded(StoreLoadEnum.InOrder).Select(r => r.Name));
        Assert.Equal(["TimeMateManager"], StoreTable.Loaded(StoreLoadEnum.LastAwaited).Select(r => r.Name));
        Assert.Equal(["PlayerManager", "GlobalSettingsManager"], StoreTable.Loaded(StoreLoadEnum.WithUser).Select(r => r.Name));
    }

    [Fact]
    public void Rows_Syncs_StartSevenThenAwaitUserSettingsTipsAndMail()
    {
        Assert.Equal(
            ["CoreRewardConfigManager", "CoreRewardConfigMonthManager", "UserTaskManager", "DaoRangeManager", "ChallengeManager", "YardManager", "TimeMateManager"],
            StoreTable.Synced(StoreSyncEnum.Started).Select(r => r.Name));
        Assert.Equal(
            ["PlayerManager", "GlobalSettingsManager", "UserTipsManager", "UserEmailManager"],
            StoreTable.Synced(StoreSyncEnum.Awaited).Select(r => r.Name));
        // A row has a sync method exactly when its sync kind is not None; a mismatch in either
        // direction fails.
        Assert.All(StoreTable.Rows, r => Assert.Equal(r.Sync != StoreSyncEnum.None, r.SyncRemoteData is not null));
    }

    [Fact]
    public void Rows_Wipe_CoversTheAccountsStoresAndLeavesTheSharedTables()
    {
        var wiped = StoreTable.Rows.Where(r => r.DataClean is not null).Select(r => r.Name).ToHashSet();

        // The first set must be contained in the second, so further wiped stores pass. That is why
        // the shared tables, which must survive a wipe, are ruled out by name below.
        Assert.Superset(
            new HashSet<string>
            {
                "PlayerManager", "MessageManager", "YardManager", "CoreStoreUserOrderManager", "CoreStoreManager", "ClockManager",
                "TimeMateManager", "TodayFocusManager", "GlobalSettingsManager", "RewardWinningRecordManager", "RewardClaimRecordManager",
                "TimeSeedRankManager", "TodayLimitManager", "DaoRangeManager", "DaoRangePublicManager",
                "UserEmailManager", "UserTaskManager", "FriendsManager", "ChallengeManager", "ChallengePublicManager",
            },
            wiped);
        Assert.DoesNotContain("CoreRewardConfigManager", wiped);
        Assert.DoesNotContain("CoreRewardConfigMonthManager", wiped);
        Assert.DoesNotContain("UserTipsManager", wiped);
        // Rows that are not loaded at the start must offer Forget.
        Assert.All(StoreTable.Loaded(StoreLoadEnum.NotAtStart), r => Assert.NotNull(r.Forget));
    }

    // A store added to the program but not to the table would be neither loaded, wiped nor synced.
    [Fact]
    public void Rows_EveryStoreOfTheProgram_HasItsRow()
    {
        var stores = typeof(PlayerManager).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && IsStore(t))
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal);

        // Both sides are sorted by name because reflection gives no useful order; load order is
        // checked in the first test.
        Assert.Equal(stores, StoreTable.Rows.Select(r => r.Name).Order(StringComparer.Ordinal));
        // Rows are known by simple type name, so two stores of the same name in different
        // namespaces would pass the comparison above and fail here.
        Assert.Equal(StoreTable.Rows.Count, StoreTable.Rows.Select(r => r.Name).Distinct().Count());
    }

    /// <summary>
    /// Walks up the base types and compares open generic definitions, since a closed base such as
    /// BaseDataManager with its two type arguments filled in is not equal to
    /// typeof(BaseDataManager&lt;,&gt;). Classes in between are stepped over, so indirect
    /// descendants count too. A type whose chain ends without either base is no store.
    /// </summary>
    private static bool IsStore(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(BaseDataManager<,>) || t.GetGenericTypeDefinition() == typeof(BaseDatasManager<,>)))
            {
                return true;
            }
        }

        return false;
    }
}
