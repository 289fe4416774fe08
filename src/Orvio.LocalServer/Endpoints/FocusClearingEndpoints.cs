using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The lucky bags of the focus page's reward panel. A normal bag belongs to one finished focus
/// phase and opens once; a big bag belongs to a focus phase the server recorded and takes a
/// fully watched video whose transaction id was never used. Both have a daily limit, and what the bag holds is credited at once; the reply is the
/// won-reward record with its reward string.
/// </summary>
public sealed class FocusClearingEndpoints : IApiEndpoints
{
    public const string NormalPath = "/core/focus/clearing/normal";
    public const string RarePath = "/core/focus/clearing/rare";

    /// <summary>The client's clock may run this far ahead of ours.</summary>
    public static readonly TimeSpan ClockSlack = TimeSpan.FromMinutes(1);

    /// <summary>A phase's bag is gone this long after the phase ended.</summary>
    public static readonly TimeSpan BagKeeps = TimeSpan.FromHours(24);

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapPost(NormalPath, NormalAsync);
        api.MapPost(RarePath, RareAsync);
    }

    private static Task<EnvelopeResult> NormalAsync(HttpContext http, ServerState state, TimeProvider time) => FormReader.WithFormAsync(http, form =>
    {
        var phase = form["startTime"].ToString();
        if (!DateTime.TryParseExact(phase, "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var start)
            || !int.TryParse(form["continueDuration"].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes)
            || minutes is < 1 or > ClearingState.MaxContinueDuration)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "startTime or continueDuration missing or out of range");
        }

        var localNow = time.GetLocalNow();
        var end = start.AddMinutes(minutes);
        if (end > localNow.DateTime + ClockSlack)
        {
            return Envelope.Failure(ResultCodes.Refused, "这轮专注尚未完成，福袋还未成形");
        }

        if (localNow.DateTime - end > BagKeeps)
        {
            return Envelope.Failure(ResultCodes.Refused, "这轮专注的福袋早已散去");
        }

        var userId = ApiCaller.Get(http).UserId;
        var outcome = state.WithFeature<ClearingState, (string? Refusal, string? Rewards)>(userId, bags =>
        {
            if (state.WithTables(db => db.FindBagDraw(userId, FocusBags.Normal, phase)) is not null)
            {
                return ("这轮专注的福袋已经开启过了", null);
            }

            if (bags.DrawsToday(localNow, rare: false) >= ClearingState.NormalPerDay)
            {
                return ("今日的福袋已经开完了，明日再来", null);
            }

            bags.CountDraw(localNow, rare: false);
            var rewards = bags.RollBag(rare: false, minutes);
            AddDraw(state, userId, FocusBags.Normal, phase, rewards, time.GetUtcNow());

            // Codes newer than this server's balances are shown by the client but credit nothing here.
            state.WithFeature<UserGameState>(userId, game => game.Credit(rewards, wishes: true, strict: false));
            return (null, rewards);
        });

        return Reply(state, userId, time, outcome, "FocusClearing");
    });

    private static Task<EnvelopeResult> RareAsync(HttpContext http, ServerState state, TimeProvider time) => FormReader.WithFormAsync(http, form =>
    {
        var transId = form["transId"].ToString();
        var played = string.Equals(form["flag"].ToString(), "True", StringComparison.OrdinalIgnoreCase);
        if (transId.Length == 0)
        {
            return Envelope.Failure(ResultCodes.Refused, "没有收到视频的凭据，大福袋未能开启");
        }

        var localNow = time.GetLocalNow();
        var userId = ApiCaller.Get(http).UserId;

        // One transaction around the limit, the phase, the transaction id and the credit, so one video cannot open two bags.
        var outcome = state.WithFeature<ClearingState, (string? Refusal, string? Rewards)>(userId, bags =>
        {
            // Tested before the id is taken: a refused bag leaves the video's id unused.
            if (bags.DrawsToday(localNow, rare: true) >= ClearingState.RarePerDay)
            {
                return ("今日的大福袋已经开完了，明日再来", null);
            }

            // A big bag belongs to a finished focus phase of the server's own records, one per phase.
            var phase = UndrawnRarePhase(state, userId, time.GetUtcNow());
            if (phase is null)
            {
                return ("完成一轮专注后才能开启大福袋", null);
            }

            if (!AdTransactions.TryAccept(state, userId, transId, time.GetUtcNow()))
            {
                return ("这段视频的奖励已经领取过了", null);
            }

            // The id is spent either way: a video that was skipped cannot be claimed again as watched.
            if (!played)
            {
                return ("视频未能完整播放，大福袋没有装填成功", null);
            }

            bags.CountDraw(localNow, rare: true);
            var rewards = bags.RollBag(rare: true, 0);
            AddDraw(state, userId, FocusBags.Rare, phase, rewards, time.GetUtcNow());
            state.WithFeature<UserGameState>(userId, game => game.Credit(rewards, wishes: true, strict: false));
            return (null, rewards);
        });

        return Reply(state, userId, time, outcome, "FocusClearingRare");
    });

    // The draw's key (user, kind, phase) makes a second draw of the same bag fail, also when two arrive at once.
    private static void AddDraw(ServerState state, string userId, string kind, string phase, string rewards, DateTimeOffset now) =>
        state.WithTables(db => db.BagDraws.Add(new BagDrawRow { UserId = userId, Kind = kind, PhaseKey = phase, Rewards = rewards, DrawnMs = now.ToUnixTimeMilliseconds() }));

    /// <summary>The newest focus record of the last day whose big bag has not been drawn, or null.</summary>
    private static string? UndrawnRarePhase(ServerState state, string userId, DateTimeOffset now)
    {
        var since = (now - BagKeeps).ToUnixTimeMilliseconds();
        return state.WithTables(db => db.FocusRecords
            .Where(r => r.UserId == userId && r.RecordedMs >= since)
            .Where(r => !db.BagDraws.Any(d => d.UserId == userId && d.Kind == FocusBags.Rare && d.PhaseKey == r.RunId))
            .OrderByDescending(r => r.RecordedMs)
            .Select(r => r.RunId)
            .FirstOrDefault());
    }

    private static EnvelopeResult Reply(ServerState state, string userId, TimeProvider time, (string? Refusal, string? Rewards) outcome, string bizCode) =>
        outcome.Refusal is { } refusal
            ? Envelope.Failure(ResultCodes.Refused, refusal)
            : Envelope.Success(WonRecord.Grant(state, userId, time.GetUtcNow(), bizCode, outcome.Rewards!));
}
