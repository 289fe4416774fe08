using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The focus page's catch panel: a catch for every focus minute not acknowledged before, the red
/// and green carp chests, and the compound of jade tally fragments.
/// </summary>
public sealed class FocusCatchEndpoints : IApiEndpoints
{
    public const string FishingPath = "/core/focus/fishing";
    public const string RedChestPath = "/core/focus/red/carp/compound";
    public const string GreenChestPath = "/core/focus/green/carp/compound";
    public const string CompoundPath = "/core/bonus/compound";

    // Chests and compounds are both recorded as this draw.
    private const string ChestBizCode = "PranaBox";

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapPost(FishingPath, FishingAsync);
        api.MapPost(RedChestPath, (HttpContext http, ServerState state, TimeProvider time) => ChestAsync(http, state, time, green: false));
        api.MapPost(GreenChestPath, (HttpContext http, ServerState state, TimeProvider time) => ChestAsync(http, state, time, green: true));
        api.MapGet(CompoundPath, Compound);
    }

    /// <summary>
    /// Acknowledges the minutes of the run up to "nowMinute" that were not acknowledged before
    /// (a gap after a failed request or a stretch in the background is caught up at once) and
    /// credits their carp and partner points. A minute already acknowledged, or one the server's
    /// clock says has not passed yet, brings nothing, so a repeated or early request is harmless.
    /// The run keeps the length it started with.
    /// </summary>
    private static Task<EnvelopeResult> FishingAsync(HttpContext http, ServerState state, TimeProvider time, LocalServerOptions options) => FormReader.WithFormAsync(http, form =>
    {
        if (RunForm.Read(form) is not (var runId, var duration, var clientLastMinute)
            || FormReader.ReadInt(form, "nowMinute") is not { } nowMinute
            || nowMinute < 1 || nowMinute > duration
            || clientLastMinute >= nowMinute)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "fishingId, nowMinute, clientLastMinute or continueDuration missing or out of range");
        }

        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        var catchResult = CatchLedger.Claim(state, userId, runId, nowMinute, duration, now, options.CatchClockTolerance);
        if (catchResult is null)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "the run was started with another length");
        }

        var totals = state.WithFeature<UserGameState, (int Red, int Green)>(userId, game => game.AddCarp(catchResult.RedCarp, catchResult.GreenCarp));
        var mate = state.WithFeature<SocialState, (int Level, int Progress, bool LevelledUp)>(userId, social =>
        {
            var partner = social.MateOnce(userId, now);
            var before = partner.Level;
            partner.Grow(catchResult.Minutes, now);
            return (partner.Level, partner.Progress, partner.Level > before);
        });

        var reply = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["redCarp"] = totals.Red,
            ["addRedCarp"] = catchResult.RedCarp,
            ["greenCarp"] = totals.Green,
            ["addGreenCarp"] = catchResult.GreenCarp,
            ["addProgress"] = catchResult.Minutes,
            ["progress"] = mate.Progress,
            ["level"] = mate.Level,
        };
        if (catchResult.Minutes > 0)
        {
            reply["msg"] = CatchLine(catchResult, mate.LevelledUp ? mate.Level : null);
        }

        return Envelope.Success(reply);
    });

    /// <summary>
    /// Opens a chest: the threshold of carp is spent and the chest's contents credited. An
    /// ad-backed chest is fine only with a video played to the end, a transaction id not seen
    /// before and the day's allowance not used up; otherwise it opens as a plain chest. A
    /// transaction id that was already used is refused and nothing is spent.
    /// </summary>
    private static Task<EnvelopeResult> ChestAsync(HttpContext http, ServerState state, TimeProvider time, bool green) => FormReader.WithFormAsync(http, form =>
    {
        var userId = ApiCaller.Get(http).UserId;
        var advance = IsTrue(form, "isAdvance");
        var played = IsTrue(form, "flag");
        var transId = form["transId"].ToString();
        var localNow = time.GetLocalNow();
        var (threshold, allowance) = state.WithShared<GlobalConfigState, (int, int)>(c =>
            green ? (c.GreenCarpConvert, c.AdsPlayGreenCarp) : (c.RedCarpConvert, c.AdsPlayRedCarp));

        // One transaction around the test, the transaction id and the spending, so two taps cannot open two chests with one chest's carp.
        var outcome = state.WithFeature<CatchState, (string? Refusal, string? Rewards)>(userId, catches =>
        {
            var held = state.WithFeature<UserGameState, int>(userId, game => green ? game.GreenCarp : game.RedCarp);
            if (held < threshold)
            {
                return (green ? $"绿鲤不足{threshold}尾，宝箱尚不能开启" : $"红鲤不足{threshold}尾，宝箱尚不能开启", null);
            }

            var fine = false;
            if (advance && transId.Length > 0)
            {
                if (!AdTransactions.TryAccept(state, userId, transId, time.GetUtcNow()))
                {
                    return ("这段视频的奖励已经领取过了", null);
                }

                fine = played && catches.AdChestsToday(localNow, green) < allowance;
            }

            if (fine)
            {
                catches.CountAdChest(localNow, green);
            }

            var rewards = catches.RollChest(green, fine);
            state.WithFeature<UserGameState>(userId, game =>
            {
                if (green)
                {
                    game.GreenCarp -= threshold;
                }
                else
                {
                    game.RedCarp -= threshold;
                }

                game.Credit(rewards, wishes: false, strict: true);
            });
            return (null, rewards);
        });

        return outcome.Refusal is { } refusal
            ? Envelope.Failure(ResultCodes.Refused, refusal)
            : Envelope.Success(WonRecord.Grant(state, userId, time.GetUtcNow(), ChestBizCode, outcome.Rewards!));
    });

    /// <summary>Spends one compound's worth of fragments for a jade tally (and now and then a few time crystals).</summary>
    private static EnvelopeResult Compound(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var size = state.WithShared<GlobalConfigState, int>(c => c.BonusFragmentCompound);
        var rewards = state.WithFeature<CatchState, string?>(userId, catches =>
        {
            var held = state.WithFeature<UserGameState, int>(userId, game => game.BonusFragment);
            if (size < 1 || held < size)
            {
                return null;
            }

            var won = catches.RollCompound();
            state.WithFeature<UserGameState>(userId, game =>
            {
                game.BonusFragment -= size;
                game.Credit(won, wishes: false, strict: true);
            });
            return won;
        });

        return rewards is null
            ? Envelope.Failure(ResultCodes.Refused, $"玉符碎片不足{size}枚，尚不能合成")
            : Envelope.Success(WonRecord.Grant(state, userId, time.GetUtcNow(), ChestBizCode, rewards));
    }

    private static string CatchLine(CatchState.CatchResult result, int? newLevel)
    {
        var minutes = result.Minutes == 1
            ? $"第{result.LastMinute}分钟"
            : $"第{result.FirstMinute}-{result.LastMinute}分钟";
        var caught = (result.RedCarp, result.GreenCarp) switch
        {
            (0, 0) => "水面平静，鲤鱼未曾上钩",
            (1, 0) => "一尾红鲤跃出水面，收入鱼篓",
            (_, 0) => $"钓得红鲤{result.RedCarp}尾",
            (0, _) => $"钓得绿鲤{result.GreenCarp}尾，难得一见",
            _ => $"钓得红鲤{result.RedCarp}尾、绿鲤{result.GreenCarp}尾",
        };
        var levelUp = newLevel is { } level ? $"，时光伙伴升至{level}级" : string.Empty;
        return minutes + "：" + caught + levelUp;
    }

    private static bool IsTrue(IFormCollection form, string key) =>
        string.Equals(form[key].ToString(), "True", StringComparison.OrdinalIgnoreCase);
}
