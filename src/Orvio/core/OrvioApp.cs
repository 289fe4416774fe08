using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Core;

/// <summary>
/// The application's start, in one place: the user interface, where this run talks to, every
/// seam between the stores and the pages, the main scene's pages, and last the loading page,
/// whose activation starts the start-up chain.
/// </summary>
public static class OrvioApp
{
    /// <summary>Puts the application together on <paramref name="engine"/> and starts it; answers the loading page's component.</summary>
    public static DataLoader Start(GameEngine engine, AppLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(launch);
        DataLoader? loader = null;
        engine.Run(() =>
        {
            ShellBootstrap.Install();
            PointAt(launch);
            OrvioRequest.Install();
            ConnectSyncSteps();
            ConnectStores(launch);
            AccountSwitch.RecoverInterrupted();
            RegisterPages();
            loader = BuildScene();
        });
        return loader!;
    }

    private static void PointAt(AppLaunch launch)
    {
        var run = RunSettings.Instance;
        run.ApiHost = launch.ApiHost;
        run.FirstTimeSiteUrl = launch.FirstTimeSiteUrl;
        run.SecondTimeSiteUrl = launch.SecondTimeSiteUrl;
        run.UserPolicyUrl = launch.UserPolicyUrl;
        run.PrivacyPolicyUrl = launch.PrivacyPolicyUrl;
    }

    /// <summary>The 60-second sync: server time, the balances, mail and the time partner, in turn.</summary>
    private static void ConnectSyncSteps()
    {
        var tasks = RepeatingTaskManager.Instance;
        tasks.SetSyncStep(RepeatSyncStepEnum.ServerTime, static () => TimeManager.Instance.ServerTimeSync(false));
        tasks.SetSyncStep(RepeatSyncStepEnum.PlayerBalances, static () => PlayerManager.Instance.SyncRemoteDataNotMonth(false));
        tasks.SetSyncStep(RepeatSyncStepEnum.Mail, static () => UserEmailManager.Instance.SyncRemoteData(false));
        tasks.SetSyncStep(RepeatSyncStepEnum.TimeMate, static () => TimeMateManager.Instance.SyncRemoteData(false));
    }

    private static void ConnectStores(AppLaunch launch)
    {
        var player = PlayerManager.Instance;

        // The account wipe, after the user store's own, as the store table lists it.
        var clean = player.OtherStoresToClean;
        clean.Clear();
        clean.AddRange(StoreTable.WipesAfterUser());
        player.RandomRewardTip = static () => UserTipsManager.Instance.GetRandomTip(UserTipsEnum.RewardTips);
        if (launch.Quit is { } quit)
        {
            player.QuitApplication = quit;
        }

        var settings = GlobalSettingsManager.Instance;
        settings.CountGrowingFlowers = static () => YardManager.Instance.FindNormalFlowers().Count;
        settings.RefreshAdSegment = static () => AdServiceInit.Instance.SetSegment();
        settings.DeepLinkHandler = static (biz, kvs) => GlobalPrefabManager.Instance.DeepLinkHandler(biz, DeepLink.ValuesOf(kvs));

        DaoRangePublicManager.Instance.DetailPageOpener = static team =>
            GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DaoRangeDetailPrefab).GetComponent<DaoRangeDetailController>()?.DataInit(team);
        ChallengePublicManager.Instance.DetailPageOpener = static round => ChallengeItemController.ShowDetail(round, true);
        PlayerContext.Instance.MarkHomeMenu = static isActive => MenuSwitchGroup.Instance?.MarkMenu(PageType.Home, isActive);
    }

    /// <summary>Every catalogue value's page template.</summary>
    internal static void RegisterPages()
    {
        PageCatalogue.Register(GlobalPrefabEnum.UserProtocolPrefab, UserProtocolTemplate.Create());
        PageCatalogue.Register(GlobalPrefabEnum.UpdatePrefab, UpdateAppTipsTemplate.Create());
        WidgetPages.Register();
        PermissionNotificationTemplate.Register();
        RewardRevealTemplate.Register();
        FocusRewardOpenTemplate.Register();
        FocusPageTemplate.Register();
        ClickMuyuTemplate.Register();
        BackRunPageTemplate.Register();
        TodayFocusTemplate.Register();
        FlowerGroupFocusTemplate.Register();
        FlowerSowSeedTemplate.Register();
        ScheduleConfigTemplate.Register();
        GuidTipsTemplate.Register();
        FlowerRecordsTemplate.Register();
        UserEmailTemplate.Register();
        UserInfoPageTemplate.Register();
        UserQuestionTemplate.Register();
        TimeStoreTemplate.Register();
        InnerLoadingTemplate.Register();
        CommonRankTemplate.Register();
        ChallengeDetailTemplate.Register();
        ChallengeAddTemplate.Register();
        DaoRangeDetailTemplate.Register();
        DaoRangeAddTemplate.Register();
        DaoRangeSearchTemplate.Register();
        TimeMateDetailTemplate.Register();
        MessageBattleTemplate.Register();
        TreasureRangeTemplate.Register();
        FriendsListTemplate.Register();
        TimeSecretTemplate.Register();
        TimeGongyiTemplate.Register();
    }

    /// <summary>The home frame and the loading page; the loading page is activated last, which starts the chain.</summary>
    private static DataLoader BuildScene()
    {
        var manager = GlobalPrefabManager.Instance;
        HomeFrameTemplate.Build(manager.MainPage);

        var loadPage = manager.LoadPage;
        loadPage.SetActive(false);
        var loader = LoadingPageTemplate.Build(loadPage);
        loader.MainPanel = manager.MainPage;
        loader.Background = manager.Background;
        manager.SetInitUserAndSettings = loader.SetInitUserAndSettings;
        loadPage.SetActive(true);
        return loader;
    }
}
