using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The end of a focus phase and a team member's start and stop reports. The record credits the
/// minutes of the phase that the catches did not acknowledge, one completion bonus for the
/// partner, and a kept day for the garden flower, the team and the challenge round focused on,
/// each at most once a day; a run is recorded once.
/// </summary>
public sealed class FocusRecordEndpoints : IApiEndpoints
{
    public const string RecordPath = "/life/records/add/focus";
    public const string ReportPath = "/core/dao/range/log/report";

    /// <summary>Partner points for finishing a phase: one for every five planned minutes.</summary>
    public const int MinutesPerBonusPoint = 5;

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapPost(RecordPath, RecordAsync);
        api.MapPost(ReportPath, ReportAsync);
    }

    private static Task<EnvelopeResult> RecordAsync(HttpContext http, ServerState state, TimeProvider time, LocalServerOptions options) => FormReader.WithFormAsync(http, form =>
    {
        if (RunForm.Read(form) is not (var runId, var duration, var clientLastMinute)
            || clientLastMinute > duration
            || !DateTime.TryParseExact(form["startTime"].ToString(), "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
        {
            return Envelope.Failure(ResultCodes.BadRequest, "fishingId, clientLastMinute, continueDuration or startTime missing or out of range");
        }

        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetLocalNow();
        var day = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var subjectId = form["subjectId"].ToString();
        var teamId = form["daoRangeId"].ToString();
        var roundId = form["challengeRoundId"].ToString();

        // One transaction around the run's record and every credit; the record's key keeps a repeated one from crediting twice.
        return state.WithFeature<FocusRecordState, EnvelopeResult>(userId, records =>
        {
            var lines = new List<string>();
            var first = TakeRun(state, userId, runId, duration, time.GetUtcNow());

            // The server's own count of acknowledged minutes and its clock decide, never the client's.
            var catchResult = first ? CatchLedger.Claim(state, userId, runId, duration, duration, time.GetUtcNow(), options.CatchClockTolerance) : null;
            var red = catchResult?.RedCarp ?? 0;
            var green = catchResult?.GreenCarp ?? 0;
            var caughtUp = catchResult?.Minutes ?? 0;

            // The completion bonus only for a phase whose every minute the clock allowed.
            var bonus = first && catchResult?.LastMinute == duration ? duration / MinutesPerBonusPoint : 0;
            var totals = state.WithFeature<UserGameState, (int Red, int Green)>(userId, game =>
            {
                if (first)
                {
                    game.KeepDay(day);
                }

                return game.AddCarp(red, green);
            });

            // The run's minutes grew the partner as they were caught; the line tells the whole run's growth.
            var runGrowth = (catchResult?.LastMinute ?? 0) + bonus;
            var mate = state.WithFeature<SocialState, (int Level, int Progress, int Max)>(userId, social =>
            {
                var partner = social.MateOnce(userId, now);
                partner.Grow(caughtUp + bonus, now);
                return (partner.Level, partner.Progress, partner.MaxProgress);
            });

            if (!first)
            {
                lines.Add("这一轮的行动日志已经登记过了");
            }
            else
            {
                lines.Add($"行动日志登记成功，本轮专注{duration}分钟");
                if (caughtUp > 0)
                {
                    lines.Add($"补记{caughtUp}分钟的渔获：红鲤{red}尾、绿鲤{green}尾");
                }

                lines.Add($"时光伙伴成长+{runGrowth}，当前{mate.Level}级 ({mate.Progress}/{mate.Max})");
                if (subjectId.Length > 0 && KeepFlower(state, userId, subjectId, now, time.LocalTimeZone) is { } flowerLine)
                {
                    lines.Add(flowerLine);
                }

                if (teamId.Length > 0 && KeepTeam(state, userId, teamId, duration, now) is { } teamLine)
                {
                    lines.Add(teamLine);
                }

                if (roundId.Length > 0 && ChallengeBook.KeepRound(state, userId, state.Read(userId, u => u.Nickname), roundId, duration, now) is { } roundLine)
                {
                    lines.Add(roundLine);
                }
            }

            return Envelope.Success(new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["addRedCarp"] = red,
                ["addGreenCarp"] = green,
                ["addProgress"] = caughtUp + bonus,
                ["redCarp"] = totals.Red,
                ["greenCarp"] = totals.Green,
                ["level"] = mate.Level,
                ["progress"] = mate.Progress,
                ["msg"] = lines,
            });
        });
    });

    /// <summary>
    /// A member's start or stop of a focus phase. Someone outside the team (a focus started from
    /// the team's public page) is refused and leaves no trace.
    /// </summary>
    private static Task<EnvelopeResult> ReportAsync(HttpContext http, ServerState state, TimeProvider time) => FormReader.WithFormAsync(http, form =>
    {
        var teamId = form["daoRangeId"].ToString();
        var isStart = form["isStart"].ToString();
        var start = string.Equals(isStart, "True", StringComparison.Ordinal);
        if (teamId.Length == 0 || (!start && !string.Equals(isStart, "False", StringComparison.Ordinal)))
        {
            return Envelope.Failure(ResultCodes.BadRequest, "daoRangeId or isStart missing");
        }

        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        if (start ? !TeamBook.ReportStart(state, userId, teamId, now) : !state.WithTables(db => TeamBook.IsMember(db, teamId, userId)))
        {
            return Envelope.Failure(ResultCodes.Refused, TeamBook.NotMember);
        }

        state.WithFeature<FocusRecordState>(userId, r => r.AddReport(new FocusRecordState.Report { DaoRangeId = teamId, IsStart = start, Time = now }));
        return Envelope.Success();
    });

    // Once per run: the record's key refuses a second one, also from a request running at the same time.
    private static bool TakeRun(ServerState state, string userId, string runId, int duration, DateTimeOffset now) =>
        state.ClaimOnce(new FocusRecordRow { UserId = userId, RunId = runId, ContinueDuration = duration, RecordedMs = now.ToUnixTimeMilliseconds() });

    // A growing flower of the user's own garden keeps one more day, once a day, up to its life length, and is protected for tomorrow.
    private static string? KeepFlower(ServerState state, string userId, string flowerId, DateTimeOffset now, TimeZoneInfo zone) =>
        state.WithFeature<GardenState, string?>(userId, garden =>
        {
            if (garden.FindGrowing(flowerId) is not { } flower)
            {
                return null;
            }

            var title = "「" + flower.Title + "」";
            var wasRipe = flower.IsRipe;
            var kept = flower.Keep(now, zone, protect: true);
            if (wasRipe)
            {
                return "时光小花" + title + "已经成熟，快去花园收获吧";
            }

            if (!kept)
            {
                return "时光小花" + title + "今日已坚守，明日再来";
            }

            return flower.IsRipe
                ? "时光小花" + title + "坚守满" + flower.KeepDays + "天，已经成熟，可以收获啦"
                : "时光小花" + title + "坚守第" + flower.KeepDays + "天";
        });

    // Every recorded focus counts for the team's boards; its vitality grows once a member's day.
    private static string? KeepTeam(ServerState state, string userId, string teamId, int minutes, DateTimeOffset now) =>
        TeamBook.CreditFocus(state, userId, teamId, minutes, now) is var (title, first)
            ? (first ? "小队「" + title + "」今日打卡成功，小队活力+1" : "小队「" + title + "」今日已打卡")
            : null;
}
