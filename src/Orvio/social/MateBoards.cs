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

    public static void OpenArenaBoard(Component owner) =>
        Open(owner, ArenaTitle, MateApi.BattleRankPath, MateApi.BattleRankLastPath, RewardConfigBizCodeEnum.RunnerTotalRank, "胜场");

    public static void OpenRunnerTotalBoard(Component owner) =>
        Open(owner, RunnerTotalTitle, MateApi.RunnerRankPath, null, RewardConfigBizCodeEnum.RunnerTotalRank, "最高层");

    public static void OpenRunnerMonthBoard(Component owner) =>
        Open(owner, RunnerMonthTitle, MateApi.RunnerMonthRankPath, MateApi.RunnerMonthRankLastPath, RewardConfigBizCodeEnum.RunnerMonthRank, "新增层");

    public static void OpenLevelBoard(Component owner) =>
        Open(owner, LevelTitle, MateApi.LevelRankPath, null, RewardConfigBizCodeEnum.MateLevelRank, "等级");

    // The template's row height: the short rows of a phone's board would be cramped here.
    public static void OpenTimeSeedMonthBoard(Component owner) =>
        Open(owner, TimeSeedTitle, MateApi.TimeSeedRankPath, MateApi.TimeSeedRankLastPath, RewardConfigBizCodeEnum.TimeSeedRank, null);

    /// <summary>The board of <paramref name="path"/>, with last period's board of <paramref name="lastPath"/> as its second tab where there is one.</summary>
    private static void Open(Component owner, string title, string path, string? lastPath, RewardConfigBizCodeEnum rewards, string? third)
    {
        var first = RankLoaders.Get(path, null, owner, rewards);
        var second = lastPath is null ? null : RankLoaders.Get(lastPath, null, owner, rewards);
        GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.CommonRankPagePrefab)
            .GetComponent<CommonRankController>()?.DataInit(first, title, null, second, null, 0, third);
    }
}
