/*
 * Starts the whole application on a StartupTestBed as for a returning user and checks the
 * connections the start makes: the account wipe to the stores, the repeating task to the syncs,
 * unread mail to the menu dot, page values to templates. The tests go through CreateSut, which
 * seeds the save file, starts the app and runs the engine until home and a little longer. After
 * that they act on the singletons inside Harness.Run and read the effect from the save file, the
 * recorded API calls or the menu.
 */
using Orvio.Core;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Core;

/// <summary>The seams the application's start connects between the stores, the pages and the host.</summary>
public sealed class OrvioAppTests : IDisposable
{
    /// <summary>
    /// Save-file keys that must be gone after DataClean. The test looks at these keys alone, so a
    /// store added to the account has to be listed here to be covered.
    /// </summary>
    private static readonly string[] _wipedKeys =
    [
        nameof(PlayerManager), nameof(MessageManager), nameof(YardManager), nameof(CoreStoreUserOrderManager),
        nameof(CoreStoreManager), nameof(ClockManager), nameof(TimeMateManager), nameof(TodayFocusManager),
        nameof(GlobalSettingsManager), nameof(RewardWinningRecordManager), nameof(RewardClaimRecordManager),
        StoreTable.TimeSeedRankKey, nameof(TodayLimitManager), nameof(DaoRangeManager), nameof(DaoRangePublicManager),
        nameof(UserEmailManager), nameof(UserTaskManager), nameof(FriendsManager), nameof(ChallengeManager),
        nameof(ChallengePublicManager),
    ];

    private static readonly string[] _keptKeys =
    [
        nameof(CoreRewardConfigManager), nameof(CoreRewardConfigMonthManager), nameof(UserTipsManager),
    ];

    private readonly StartupTestBed _bed = new();

    [Fact]
    public void DataClean_AfterStart_WipesEveryStoreOfTheAccountAndKeepsTheSharedTables()
    {
        var bed = CreateSut();
        var file = SaveStore.Instance.File;
        // A key that was never written would pass the wipe check for nothing, so each must exist
        // first.
        foreach (var key in _wipedKeys.Concat(_keptKeys))
        {
            Assert.True(file.KeyExists(key), key + " is in the save file");
        }

        bed.Harness.Run(() => PlayerManager.Instance.DataClean());

        Assert.Equal([], _wipedKeys.Where(file.KeyExists));
        Assert.Equal(_keptKeys, _keptKeys.Where(file.KeyExists));
        // The wipe must reach the data held in memory as well as the file.
        Assert.Equal(0, TimeMateManager.Instance.BaseData!.Level);
        Assert.Empty(UserEmailManager.Instance.BaseData!);
    }

    [Fact]
    public void RepeatTask_AfterStart_SyncsTheBalancesMailAndThePartnerInTurn()
    {
        var bed = CreateSut();
        // Start-up has already made calls of its own; those past this count belong to the pass.
        var before = bed.Api.Calls.Count;

        bed.Harness.Run(() => RepeatingTaskManager.Instance.RepeatTask());
        bed.Harness.RunUntil(() => !RepeatingTaskManager.Instance.IsSyncRunning, "the 60-second pass");

        // HEAD requests, which the time sync sends, are left out; the other three must come in
        // exactly this order.
        var pass = bed.Api.Calls.Skip(before).Where(c => c.Method != "HEAD").ToList();
        Assert.Equal([UserApi.GameDataPath, UserEmailManager.Path, TimeMateManager.MatePath], pass.Select(c => c.Path));
        Assert.Contains(new KeyValuePair<string, string>("dataType", "NotMonth"), pass[0].Query);
    }

    [Fact]
    public void CheckHasUnReadEmail_AfterStart_ShowsTheHomeTabsDotWhileMailWaits()
    {
        var bed = CreateSut();
        var dot = MenuSwitchGroup.Instance!.GetMenu(PageType.Home)!.MarkObj;
        Assert.True(dot.ActiveSelf, "the unread welcome mail shows the dot");

        bed.Harness.Run(() =>
        {
            // The flags are set before the check, which works out the dot from them.
            UserEmailManager.Instance.BaseData!.ForEach(m => m.HasRead = true);
            UserEmailManager.Instance.CheckHasUnReadEmail();
        });

        Assert.False(dot.ActiveSelf);
    }

    [Fact]
    public void Start_RegistersATemplateForEveryCatalogueValue()
    {
        CreateSut();

        Assert.Equal([], Enum.GetValues<GlobalPrefabEnum>().Where(v => !PageCatalogue.IsRegistered(v)));
    }

    public void Dispose() => _bed.Dispose();

    private StartupTestBed CreateSut()
    {
        // Seeding comes before the start, because the start loads the stores from the save file.
        StartupTestBed.SeedReturningUser();

        // Lists that start-up never loads, kept in the file from an earlier run.
        foreach (var key in new[] { nameof(RewardWinningRecordManager), nameof(RewardClaimRecordManager), StoreTable.TimeSeedRankKey })
        {
            StartupTestBed.Seed(key, "[]");
        }

        _bed.Start();
        _bed.RunUntilHome();

        // The first tick writes every loaded store back.
        _bed.Harness.RunFor(1.2);
        return _bed;
    }
}
