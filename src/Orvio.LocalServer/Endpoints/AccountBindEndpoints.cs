using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// Binding the caller's account to a social-login code. A code belongs to one account: one bound
/// to another live account is refused with that account's id and name, so the client can offer
/// to switch to it. The first binding of an account brings a reward, once per account.
/// </summary>
public sealed class AccountBindEndpoints : IApiEndpoints
{
    /// <summary>What the first binding of an account brings.</summary>
    public const string BindRewards = "Bonus,20;TimeDew,10;";

    /// <summary>The name answered for an account bound elsewhere that never chose one.</summary>
    public const string NamelessAccount = "未命名的岚客";

    // A code longer than any real authorisation code is not one.
    private const int MaxCodeLength = 128;

    public static void Map(IEndpointRouteBuilder api) => api.MapPost("/core/user/bind/wx", BindAsync);

    private static Task<EnvelopeResult> BindAsync(HttpContext http, ServerState state, TimeProvider time) => FormReader.WithFormAsync(http, form =>
    {
        var code = form["code"].ToString();
        if (string.IsNullOrWhiteSpace(code) || code.Length > MaxCodeLength)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "code missing");
        }

        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();

        // One transaction; two accounts binding the same code at once meet at the unique index on
        // the code, and the loser runs again and finds the code taken.
        return state.WithTables(db =>
        {
            var owner = db.Users.SingleOrDefault(u => u.SocialCode == code);
            if (owner is not null && owner.Id != userId)
            {
                if (!owner.Expired)
                {
                    return Envelope.Success(new { success = false, toId = owner.Id, toName = owner.Nickname ?? NamelessAccount });
                }

                // An ended account gives its social login up, as at registration.
                owner.SocialCode = null;
                db.SaveChanges();
            }

            var user = db.Users.Find(userId)!;
            user.SocialCode = code;
            user.UpdateTimeMs = now.ToUnixTimeMilliseconds();
            if (!db.Set<BindRewardRow>().AddOnce(new BindRewardRow { UserId = userId, Rewards = BindRewards, GrantedMs = now.ToUnixTimeMilliseconds() }))
            {
                return Envelope.Success(new { success = true });
            }

            state.WithFeature<UserGameState>(userId, game => game.Credit(BindRewards, wishes: false, strict: true));
            return Envelope.Success(new { success = true, rewards = WonRecord.Grant(state, userId, now, "BindWx", BindRewards) });
        });
    });
}
