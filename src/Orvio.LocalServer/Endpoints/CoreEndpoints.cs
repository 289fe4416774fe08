using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>Start-up, user and attribution endpoints.</summary>
public sealed class CoreEndpoints : IApiEndpoints
{
    private const int MaxStoredTextLength = 100;

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapPost("/login", LoginAsync).WithMetadata(NoSessionRequired.Instance);
        api.MapGet("/core/user/attribute", UserAttribute);
        api.MapPost("/core/attribution/source", AttributionSourceAsync);
    }

    /// <summary>
    /// "token" present: confirmation of that stored user (9001 when unknown or expired). Otherwise
    /// registration: a new anonymous user, or the account bound to the social-login "code". Either way a
    /// new session whose credentials go out in the reply headers.
    /// </summary>
    private static Task<EnvelopeResult> LoginAsync(HttpContext http, ServerState state) => FormReader.WithFormAsync(http, form =>
    {
        UserRecord? user;
        var id = form["token"].ToString();
        if (id.Length > 0)
        {
            user = state.FindLiveUser(id);
            if (user is null)
            {
                return Envelope.Failure(ResultCodes.LoginExpired, "临时用户已失效");
            }
        }
        else
        {
            // The guard has checked "aid"; the form must name the same application.
            var appId = form["appid"].ToString();
            if (!string.Equals(appId, http.Request.Headers["aid"].ToString(), StringComparison.Ordinal))
            {
                return Envelope.Failure(ResultCodes.BadRequest, "appid missing or not the application's");
            }

            user = state.Register(form["code"].ToString());
        }

        var session = state.OpenSession(user.Id);
        ApiCaller.Set(http, new ApiCaller(session));
        return Envelope.Success(new
        {
            id = user.Id,
            createTime = user.CreateTime.ToUnixTimeMilliseconds(),
            updateTime = user.UpdateTime.ToUnixTimeMilliseconds(),
            code = user.Code,
            nickname = user.Nickname,
            isBindWx = user.SocialCode is not null,
        });
    });

    // Absent details are left out: a key that is present, even null, would replace what the user typed locally.
    private static EnvelopeResult UserAttribute(HttpContext http, ServerState state)
    {
        var caller = ApiCaller.Get(http);
        return Envelope.Success(state.Read(caller.UserId, u => new { addressee = u.Addressee, phone = u.Phone, address = u.Address }));
    }

    /// <summary>
    /// Who brought the user in. Unknown codes and the user's own are dropped but still answered with success,
    /// or the client would keep resending them. Device and advertising ids are not kept.
    /// </summary>
    private static Task<EnvelopeResult> AttributionSourceAsync(HttpContext http, ServerState state) => FormReader.WithFormAsync(http, form =>
    {
        var caller = ApiCaller.Get(http);
        var ownCode = state.Read(caller.UserId, u => u.Code);
        string? KnownCode(string key)
        {
            var code = form[key].ToString();
            return code.Length > 0 && code != ownCode && state.FindUserIdByCode(code) is not null ? code : null;
        }

        var installBy = KnownCode("installBy");
        var wakeupBy = KnownCode("wakeupBy");
        var channel = Cut(form["installChannel"].ToString());
        var deviceModel = Cut(form["deviceModel"].ToString());
        state.Update(caller.UserId, u =>
        {
            u.InstallBy ??= installBy;
            u.WakeupBy = wakeupBy ?? u.WakeupBy;
            u.InstallChannel = channel ?? u.InstallChannel;
            u.DeviceModel = deviceModel ?? u.DeviceModel;
        });
        return Envelope.Success();
    });

    private static string? Cut(string text) => text.Length == 0 ? null : text[..Math.Min(text.Length, MaxStoredTextLength)];
}
