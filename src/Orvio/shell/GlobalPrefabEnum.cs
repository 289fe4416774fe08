namespace Orvio.Shell;

/// <summary>
/// The page catalogue: every page and popup that features open by value. Values are stored and
/// exchanged as member names (a daily task names its target page this way).
/// </summary>
public enum GlobalPrefabEnum
{
    FocusPagePrefab = 0,
    ScheduleConfigPrefab = 1,
    MessagePopupPrefab = 2,
    MessagePopupWhitePrefab = 3,
    OfflinePopupPrefab = 4,
    DrawRewardPagePrefab = 5,
    TodayFocusPrefab = 6,
    MaskLayerPrefab = 7,
    MaskLayerNoProgressPrefab = 8,
    MyFriendsPagePrefab = 9,
    PermissionNotificationPrefab = 10,
    UserProtocolPrefab = 11,
    UpdatePrefab = 12,
    TimeStorePrefab = 13,
    MailConfirmInfoPrefab = 14,
    AutoRunDescPrefab = 15,
    BattleMessagePrefab = 16,
    GuidTipsPrefab = 17,
    PlantFlowerPrefab = 18,
    DaoRangeDetailPrefab = 19,
    DaoRangeAddPrefab = 20,
    ChallengeDetailPrefab = 21,
    ChallengeAddPrefab = 22,
    CommonRankPagePrefab = 23,
    DefaultTextPrefab = 24,
    InnerLoadingPrefab = 25,
    UpdateSingleFieldPrefab = 26,
    UpdateSingleFieldWhitePrefab = 27,
    UserQuestionPrefab = 28,
    TreasureRangePrefab = 29,
    TimeSecretRouterPrefab = 30,
    DaoRangeSearchPagePrefab = 31,
    UserEmailPagePrefab = 32,
    FocusPageRouterPrefab = 33,
    TimeSecretDetailPrefab = 34,
    UserInfoPrefab = 35,
    TimeMateDetailPrefab = 36,
    ClickMuyuPrefab = 37,
    AdsPlayMessageWhitePrefab = 38,
}
