using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The user's game data and carp counts, the configuration and the runner boards' top three.</summary>
public sealed class UserEndpoints : IApiEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/core/user/game/data", GameData);
        api.MapGet("/core/focus/carp/sync", CarpSync);
        api.MapGet("/global/config", GlobalConfig);
        api.MapGet("/core/runner/top3", RunnerTop3);
    }

    // Both lines always come, empty while a board is, so a month that starts over clears the old names.
    private static EnvelopeResult RunnerTop3(ServerState state, TimeProvider time)
    {
        MatePlayers.SeedOnce(state, time.GetUtcNow());
        var month = MatePlayers.Month(time.GetLocalNow());
        return Envelope.Success(new
        {
            totalRank3 = MatePlayers.TopNames(state, Board.Floor, month),
            monthRank3 = MatePlayers.TopNames(state, Board.MonthFloors, month),
        });
    }

    /// <summary>"NotMonth": balances and counters; "Month": the time-seed ranks; absent: both. The registration date always.</summary>
    private static EnvelopeResult GameData(HttpContext http, ServerState state, TimeProvider time)
    {
        var caller = ApiCaller.Get(http);
        var dataType = http.Request.Query["dataType"].ToString();
        var now = time.GetUtcNow();
        var user = state.Read(caller.UserId, u => (u.CreateTime, u.Nickname, IsBindWx: u.SocialCode is not null));
        var total = state.WithShared<PublicWelfareState, int>(p => p.TotalTimeSeed);

        // The time-seed ranks are the user's places on the month boards, in the month the boards count.
        var localNow = time.GetLocalNow();
        var (currentRank, lastRank) = dataType is "" or "Month" ? SeedRanks(state, caller.UserId, localNow) : (0, 0);
        var data = state.WithFeature<UserGameState, Dictionary<string, object?>>(caller.UserId, game =>
        {
            game.RollMonth(localNow);
            var reply = new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["createTime"] = user.CreateTime.ToUnixTimeMilliseconds(),
            };
            if (dataType is "" or "NotMonth")
            {
                reply["bonus"] = game.Bonus;
                reply["bonusFree"] = game.BonusFree;
                reply["health"] = game.Health;
                reply["timeDew"] = game.TimeDew;
                reply["timePrana"] = game.TimePrana;
                reply["power"] = game.Power;
                reply["bonusFragment"] = game.BonusFragment;
                reply["redCarp"] = game.RedCarp;
                reply["greenCarp"] = game.GreenCarp;
                reply["exploreTimes"] = game.ExploreTimes;
                reply["runProgress"] = game.RunProgress;
                reply["runScore"] = game.RunScore;
                reply["keepDays"] = game.KeepDays;
                reply["timeWish"] = game.TimeWish;
                reply["lastTsRewardIssued"] = game.LastTsRewardIssued;
                reply["isBindWx"] = user.IsBindWx;

                // No nickname until onboarding sets one: the key is left out rather than sent blank.
                if (!string.IsNullOrWhiteSpace(user.Nickname))
                {
                    reply["nickname"] = user.Nickname;
                }
            }

            if (dataType is "" or "Month")
            {
                game.CurrentRank = currentRank;
                game.LastRank = lastRank;
                reply["currentRank"] = currentRank;
                reply["lastRank"] = lastRank;
                reply["gmTimeSeed"] = total;
                reply["timeSeedHistory"] = game.TimeSeedHistory;
                reply["cmTimeSeed"] = game.MonthTimeSeed;
            }

            return reply;
        });
        return Envelope.Success(data);
    }

    private static (int Current, int Last) SeedRanks(ServerState state, string userId, DateTimeOffset localNow)
    {
        MatePlayers.SeedOnce(state, localNow);
        var month = MatePlayers.Month(localNow);
        return (MatePlayers.RankOn(state, userId, Board.MonthSeeds, month), MatePlayers.RankOn(state, userId, Board.LastMonthSeeds, month));
    }

    private static EnvelopeResult CarpSync(HttpContext http, ServerState state)
    {
        var caller = ApiCaller.Get(http);
        return Envelope.Success(state.WithFeature<UserGameState, object>(caller.UserId, game => new { redCarp = game.RedCarp, greenCarp = game.GreenCarp }));
    }

    /// <summary>The client's stamp is only compared: the current one gets no keys, anything else (or none) gets them all.</summary>
    private static EnvelopeResult GlobalConfig(HttpContext http, ServerState state)
    {
        var version = http.Request.Query["version"].ToString();
        return Envelope.Success(state.WithShared<GlobalConfigState, object>(config =>
            string.Equals(version, config.Version, StringComparison.Ordinal)
                ? new { version = config.Version }
                : new { config = config.ToConfig(), version = config.Version }));
    }
}
