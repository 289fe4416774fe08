using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The boards the partner's pages open, each in the shared leaderboard popup.</summary>
internal static class MateBoards
{
    public static void OpenArenaBoard(Behaviour owner) => Open();

    public static void OpenRunnerTotalBoard(Behaviour owner) => Open();

    public static void OpenRunnerMonthBoard(Behaviour owner) => Open();

    private static void Open() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.CommonRankPagePrefab);
}
