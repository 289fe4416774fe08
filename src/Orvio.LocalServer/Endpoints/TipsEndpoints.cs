using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The tips by version stamp, and the rewards of a guide closed from a rewarded step: credited
/// once per user and guide. A second claim grants nothing and answers an empty success, so the
/// client reads "the reward event is over" and the guide is done, rather than being offered again.
/// </summary>
public sealed class TipsEndpoints : IApiEndpoints
{
    public const string TipsPath = "/user/tips";
    public const string GuideRewardsPath = "/core/tips/rewards";
    public const string GuideRewardBizCode = "GuideReward";

    // When the seeded tips were written, so every reply dates them alike.
    private static readonly DateTimeOffset _tipsWritten = new(2026, 1, 1, 9, 0, 0, TimeSpan.FromHours(8));

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet(TipsPath, Tips);
        api.MapPost(GuideRewardsPath, GuideRewardsAsync);
    }

    /// <summary>
    /// The tips changed after the revision "version" (withdrawn ones included, so the client drops
    /// them), or every live tip without a version or with one this server never handed out.
    /// </summary>
    private static EnvelopeResult Tips(HttpContext http, ServerState state)
    {
        var asked = int.TryParse(http.Request.Query["version"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var version) ? version : (int?)null;
        return Envelope.Success(state.WithShared<TipsCatalogue, object>(catalogue =>
        {
            var latest = catalogue.Revision;
            var everything = asked is not { } after || after > latest;
            return new
            {
                version = latest.ToString(CultureInfo.InvariantCulture),
                tips = catalogue.Tips
                    .Where(t => everything ? t.Status != 0 : t.Revision > asked)
                    .Select(static t => new
                    {
                        id = t.Id,
                        createTime = _tipsWritten.ToUnixTimeMilliseconds(),
                        updateTime = _tipsWritten.ToUnixTimeMilliseconds(),
                        location = t.Location,
                        title = t.Title,
                        content = t.Content,
                        sequence = t.Sequence,
                        showLimit = t.ShowLimit,
                        versionMin = t.VersionMin,
                        versionMax = t.VersionMax,
                        buttons = t.Buttons,
                        rewards = t.Rewards,
                        status = t.Status,
                        userTrigger = t.UserTrigger,
                    }).ToArray(),
            };
        }));
    }

    private static Task<EnvelopeResult> GuideRewardsAsync(HttpContext http, ServerState state, TimeProvider time) => FormReader.WithFormAsync(http, form =>
    {
        var tipId = form["tipId"].ToString();
        if (tipId.Length == 0)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "tipId missing");
        }

        var step = state.WithShared<TipsCatalogue, (string Location, string? Rewards)?>(catalogue =>
            catalogue.FindGuideStep(tipId) is { } tip ? (tip.Location, tip.Rewards) : null);
        if (step is not { } guide)
        {
            return Envelope.Failure(ResultCodes.Refused, "这一步引导不存在或已下线");
        }

        if (string.IsNullOrWhiteSpace(guide.Rewards))
        {
            return Envelope.Failure(ResultCodes.Refused, "这一步引导没有奖励");
        }

        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();

        // The key (user, guide) decides: two claims racing each other credit once, the loser runs again and finds the row.
        var granted = state.WithTables(db =>
        {
            if (!db.Set<GuideRewardRow>().AddOnce(new GuideRewardRow { UserId = userId, Location = guide.Location, TipId = tipId, Rewards = guide.Rewards, ClaimedMs = now.ToUnixTimeMilliseconds() }))
            {
                return false;
            }

            state.WithFeature<UserGameState>(userId, game => game.Credit(guide.Rewards, wishes: true, strict: false));
            return true;
        });

        return granted ? Envelope.Success(WonRecord.Grant(state, userId, now, GuideRewardBizCode, guide.Rewards)) : Envelope.Success(null);
    });
}
