using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The boards the partner's pages open, each in the shared leaderboard popup with loaders owned by the opening page.</summary>
public static class MateBoards
{
    public const string ArenaTitle = "萌宠乱斗排行榜";
    public const string RunnerTotalTitle = "岚客之路总榜";
    public const string RunnerMonthTitle = "岚客之路每月群星榜";
    public const string LevelTitle = "摸鱼之王总榜";
    public const string TimeSeedTitle = "时光火种月榜";

    public static void OpenArenaBoard(Component owner) => Open(
        ArenaTitle,
        RankLoaders.Get(MateApi.BattleRankPath, null, owner, RewardConfigBizCodeEnum.RunnerTotalRank),
        RankLoaders.Get(MateApi.BattleRankLastPath, null, owner, RewardConfigBizCodeEnum.RunnerTotalRank),
        "胜场");

    public static void OpenRunnerTotalBoard(Component owner) => Open(
        RunnerTotalTitle,
        RankLoaders.Get(MateApi.RunnerRankPath, null, owner, RewardConfigBizCodeEnum.RunnerTotalRank),
        null,
        "最高层");

    public static void OpenRunnerMonthBoard(Component owner) => Open(
        RunnerMonthTitle,
        RankLoaders.Get(MateApi.RunnerMonthRankPath, null, owner, RewardConfigBizCodeEnum.RunnerMonthRank),
        RankLoaders.Get(MateApi.RunnerMonthRankLastPath, null, owner, RewardConfigBizCodeEnum.RunnerMonthRank),
        "新增层");

    public static void OpenLevelBoard(Component owner) => Open(
        LevelTitle,
        RankLoaders.Get(MateApi.LevelRankPath, null, owner, RewardConfigBizCodeEnum.MateLevelRank),
        null,
        "等级");

    public static void OpenTimeSeedMonthBoard(Component owner) => Open(
        TimeSeedTitle,
        RankLoaders.Get(MateApi.TimeSeedRankPath, null, owner, RewardConfigBizCodeEnum.TimeSeedRank),
        RankLoaders.Get(MateApi.TimeSeedRankLastPath, null, owner, RewardConfigBizCodeEnum.TimeSeedRank),
        // The template's row height: the short rows of a phone's board would be cramped here.
        null);

    private static void Open(string title, RankLoader first, RankLoader? second, string? third, int lineHeight = 0) =>
        GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.CommonRankPagePrefab)
            .GetComponent<CommonRankController>()?.DataInit(first, title, null, second, null, lineHeight, third);
}
