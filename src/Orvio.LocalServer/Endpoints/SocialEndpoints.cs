using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The time partner and invited friends.</summary>
public sealed class SocialEndpoints : IApiEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/core/mate", Mate);
        api.MapGet("/core/share/list2", Friends);
    }

    private static EnvelopeResult Mate(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        return Envelope.Success(state.WithFeature<SocialState, object>(userId, s => ToRecord(s.MateOnce(userId, now))));
    }

    private static EnvelopeResult Friends(HttpContext http, ServerState state)
    {
        var userId = ApiCaller.Get(http).UserId;
        var friends = state.WithFeature<SocialState, object[]>(userId, s => [.. s.Friends.Select(f => new
        {
            name = f.Name,
            keepDays = f.KeepDays,
            yesterday = f.Yesterday,
            status = f.Status,
        })]);
        return Envelope.Success(friends);
    }

    private static object ToRecord(SocialState.Partner m) => new
    {
        id = m.Id,
        createTime = m.CreateTime.ToUnixTimeMilliseconds(),
        updateTime = m.UpdateTime.ToUnixTimeMilliseconds(),
        level = m.Level,
        progress = m.Progress,
        maxProgress = m.MaxProgress,
        waveRange = m.WaveRange,
        attack = m.Attack,
        defense = m.Defense,
        blood = m.Blood,
        power = m.Power,
        runTimeText = m.RunTimeText,
        attackUpper = m.AttackUpper,
        attackLower = m.AttackLower,
        defenseUpper = m.DefenseUpper,
        defenseLower = m.DefenseLower,
        bloodUpper = m.BloodUpper,
        bloodLower = m.BloodLower,
        hitUpper = m.HitUpper,
        hitLower = m.HitLower,
        missUpper = m.MissUpper,
        missLower = m.MissLower,
        speedUpper = m.SpeedUpper,
        speedLower = m.SpeedLower,
    };
}
