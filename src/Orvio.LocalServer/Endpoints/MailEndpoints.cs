using System.Globalization;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The inbox: the mails after a version stamp, and the collection of a mail's attachment, once.</summary>
public sealed class MailEndpoints : IApiEndpoints
{
    public const string ListPath = "/core/user/email";
    public const string RewardPath = "/core/user/email/reward/get";
    public const string BizCode = "Email";

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet(ListPath, List);
        api.MapPost(RewardPath, CollectAsync);
    }

    /// <summary>
    /// The caller's mails that arrived after the stamp "ts" (all of them without a stamp, or with one
    /// this server never handed out), and the stamp to send next time.
    /// </summary>
    private static EnvelopeResult List(HttpContext http, ServerState state, TimeProvider time)
    {
        var caller = ApiCaller.Get(http);
        var after = long.TryParse(http.Request.Query["ts"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var stamp) ? stamp : 0;
        var now = time.GetUtcNow();
        return Envelope.Success(state.WithFeature<MailboxState, object>(caller.UserId, box =>
        {
            box.SeedOnce(caller.UserId, now);
            var latest = box.Mails.Count == 0 ? 0 : box.Mails.Max(static m => m.Arrival);
            if (after > latest)
            {
                after = 0;
            }

            return new
            {
                ts = latest.ToString(CultureInfo.InvariantCulture),
                data = box.Mails.Where(m => m.Arrival > after).OrderBy(static m => m.Arrival).Select(static m => new
                {
                    id = m.Id,
                    createTime = m.CreateTime.ToUnixTimeMilliseconds(),
                    updateTime = m.CreateTime.ToUnixTimeMilliseconds(),
                    userId = m.UserId,
                    emailType = m.EmailType,
                    title = m.Title,
                    content = m.Content,
                    rewards = m.Rewards,
                    hasGet = m.HasGet,
                    hasRead = m.HasRead,
                }).ToArray(),
            };
        }));
    }

    /// <summary>
    /// Credits a mail's attachment and answers it as a won-reward record. The claim's key lets one
    /// request through however many arrive; the others, and a mail of someone else, are refused.
    /// </summary>
    private static Task<EnvelopeResult> CollectAsync(HttpContext http, ServerState state, TimeProvider time) => FormReader.WithIdAsync(http, mailId =>
    {
        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        var rewards = state.WithFeature<MailboxState, string?>(userId, box =>
            box.Mails.FirstOrDefault(m => string.Equals(m.Id, mailId, StringComparison.Ordinal))?.Rewards);
        if (string.IsNullOrWhiteSpace(rewards))
        {
            return Envelope.Failure(ResultCodes.Refused, "邮件不存在或没有附件");
        }

        var first = state.ClaimOnce(new MailClaimRow { UserId = userId, MailId = mailId, Rewards = rewards, ClaimedMs = now.ToUnixTimeMilliseconds() });
        if (!first)
        {
            return Envelope.Failure(ResultCodes.Refused, "附件已经领取过了");
        }

        state.WithFeature<UserGameState>(userId, game => game.Credit(rewards, wishes: true, strict: false));
        state.WithFeature<MailboxState>(userId, box => box.Mails.First(m => string.Equals(m.Id, mailId, StringComparison.Ordinal)).HasGet = true);
        return Envelope.Success(WonRecord.Grant(state, userId, now, BizCode, rewards));
    });
}
