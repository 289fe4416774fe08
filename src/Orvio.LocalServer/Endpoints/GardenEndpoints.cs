using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Endpoints;

/// <summary>The garden's list of flowers.</summary>
public sealed class GardenEndpoints : IApiEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet("/flower/list", List);
    }

    /// <summary>Every flower of the caller, whatever its status, in planting order (the client puts each new one in front).</summary>
    private static EnvelopeResult List(HttpContext http, ServerState state, TimeProvider time)
    {
        var caller = ApiCaller.Get(http);
        var now = time.GetUtcNow();
        var flowers = state.WithFeature<GardenState, object[]>(caller.UserId, garden =>
        {
            garden.SeedOnce(caller.UserId, now);
            return [.. garden.Flowers.Select(ToRecord)];
        });
        return Envelope.Success(flowers);
    }

    private static object ToRecord(GardenState.Flower f) => new
    {
        id = f.Id,
        createTime = f.CreateTime.ToUnixTimeMilliseconds(),
        updateTime = f.UpdateTime.ToUnixTimeMilliseconds(),
        title = f.Title,
        seriesCode = f.SeriesCode,
        daoRangeId = f.DaoRangeId,
        flowerType = f.FlowerType,
        lifeDay = f.LifeDay,
        appointedTime = f.AppointedTime,
        continueMinutes = f.ContinueMinutes,
        startDate = f.StartDate.ToUnixTimeMilliseconds(),
        keepDays = f.KeepDays,
        lastKeepDateTime = f.LastKeepDateTime?.ToUnixTimeMilliseconds(),
        lastProtectDateTime = f.LastProtectDateTime?.ToUnixTimeMilliseconds(),
        loseDays = f.LoseDays,
        hurtTimes = f.HurtTimes,
        location = f.Location,
        status = f.Status,
    };
}
