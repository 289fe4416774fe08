/*
 * Runs explorations and serves the floor boards. Explore syncs the partner, takes one exploration
 * and fixes the target floor, draws the guard and the outcome from the user's seed, and then, on a
 * pass only, stores the floor, credits the reward and reports both to MatePlayers. The steps are
 * separate state calls, so their order matters: nothing is drawn or credited until the exploration
 * has been paid for. The boards differ only in the Board value passed to MapBoard.
 */
using System.Text;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The secret realm: each exploration spends one of the user's explorations and tries the floor
/// above the highest reached. The partner's level against the floor decides; a floor passed raises
/// the highest floor and brings its reward. The runner boards rank the floors.
/// </summary>
public sealed class RealmEndpoints : IApiEndpoints
{
    public const string ExplorePath = "/flower/battle2";
    public const string TotalRankPath = "/core/runner/rank50";
    public const string MonthRankPath = "/core/runner/month/rank50";
    public const string MonthRankLastPath = "/core/runner/month/rank50/last";
    public const string NoExplorations = "行动力不足，浇灌小花、参与摸鱼小队行动可获得行动力";

    private const string ExploreBizCode = "RunnerRoad";

    /// <summary>Time seeds a passed floor brings: more on every fifth.</summary>
    public static int FloorTimeSeeds(int floor) => floor % 5 == 0 ? 3 : 1;
    private static readonly string[] _guards = ["迷雾石灵", "青苔古树", "沙漏守卫", "夜光萤群", "回声之狐", "时隙游鱼"];

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet(ExplorePath, Explore);
        MapBoard(api, TotalRankPath, Board.Floor);
        MapBoard(api, MonthRankPath, Board.MonthFloors);
        MapBoard(api, MonthRankLastPath, Board.LastMonthFloors);
    }

    /// <summary>The chance in percent of passing <paramref name="floor"/> with a partner of <paramref name="level"/>.</summary>
    internal static int PassChance(int level, int floor) => Math.Clamp(90 - (12 * (floor - level)), 15, 95);

    private static void MapBoard(IEndpointRouteBuilder api, string path, Board board) =>
        api.MapGet(path, (HttpContext http, ServerState state, TimeProvider time) =>
            Envelope.Success(MatePlayers.Board(state, ApiCaller.Get(http).UserId, board, MatePlayers.Month(time.GetLocalNow()))));

    private static EnvelopeResult Explore(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        var mate = MateEndpoints.SyncPartner(state, userId, now);
        // Check, payment and target share one callback. Null means none were left and nothing was
        // spent; otherwise one is gone whether or not the floor is passed. With a highest floor of
        // 4 the target is 5.
        var floor = state.WithFeature<UserGameState, int?>(userId, g =>
        {
            if (g.ExploreTimes <= 0)
            {
                return null;
            }

            g.ExploreTimes--;
            return g.RunProgress + 1;
        });
        if (floor is not { } target)
        {
            return Envelope.Failure(ResultCodes.Refused, NoExplorations);
        }

        // The postfix increment yields the count before this exploration, so each one has a key of
        // its own and thus its own roll. Refused requests return earlier and use up no number.
        var (seed, count) = state.WithFeature<MateDayState, (int, int)>(userId, d => (d.Seed, d.Explorations++));
        var key = $"explore|{userId}|{count}";
        // The suffix gives the guard a roll separate from the outcome's, so the guard met doesn't
        // hint at the result.
        var guard = _guards[DemoDice.Roll(seed, key + "|guard") % (ulong)_guards.Length];
        // The roll is 0 to 99 and must be below the chance. Level 3 against floor 4 gives 90 - 12
        // = 78, so 0 to 77 pass. Level 6 against floor 5 gives 102, held to 95; seven floors above
        // the level gives 6, raised to 15.
        var passed = (int)(DemoDice.Roll(seed, key) % 100) < PassChance(mate.Level, target);
        var lines = new List<string>
        {
            $"你的时光伙伴（{mate.Level}级）踏入了秘境第{target}层",
            $"守关的{guard}挡住了去路",
        };
        object? reward = null;
        if (passed)
        {
            lines.Add($"一番缠斗，{guard}退散了");
            lines.Add($"成功通过第{target}层！");
            var rewards = new StringBuilder();
            // Floor 5 brings 3 TimeDew, 3 TimeSeed and 1 BonusFragment; floor 6 brings 1 TimeDew
            // and 1 TimeSeed.
            DemoDice.Add(rewards, "TimeDew", target % 5 == 0 ? 3 : 1);
            DemoDice.Add(rewards, "TimeSeed", FloorTimeSeeds(target));
            if (target % 5 == 0)
            {
                DemoDice.Add(rewards, "BonusFragment", 1);
            }

            var text = rewards.ToString();
            state.WithFeature<UserGameState>(userId, g =>
            {
                // The target was worked out in an earlier callback; Max keeps the highest floor
                // from dropping if it has risen since.
                g.RunProgress = Math.Max(g.RunProgress, target);
                g.Credit(text, wishes: false, strict: false);
            });
            MatePlayers.CountFloor(state, userId, target, time.GetLocalNow());
            MatePlayers.CreditTimeSeeds(state, userId, text, time.GetLocalNow());
            reward = WonRecord.Grant(state, userId, now, ExploreBizCode, text);
        }
        else
        {
            lines.Add($"{guard}太过强大，伙伴败下阵来");
            lines.Add($"止步第{target}层，多多专注让伙伴成长后再来吧");
        }

        // A lost fight is still a successful envelope: the inner success flag carries the outcome,
        // and reward stays null.
        return Envelope.Success(new { success = passed, msg = lines, reward });
    }
}
