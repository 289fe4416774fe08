/*
 * Lets a user grow flowers and exchange balances for them. Each handler reads its input first,
 * then does its checks and changes inside the caller's GardenState and opens UserGameState within
 * it to move TimeDew and TimePrana. Prices, life length and the jar's threshold come from
 * GlobalConfigState before the garden is entered. Listing, watering, removal and harvest settle
 * missed days before they judge or change a flower. Watering and harvest also write a
 * GardenClaimRow, which marks the act as done for that flower. Watering can raise TimePrana, and
 * the jar spends it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The garden: the list of flowers, planting, watering, removal, the harvest and the gold jar.
/// The server's clock decides which days a flower kept, missed or had shielded (see
/// <see cref="GardenState"/>); every request settles the days before today first, so the list
/// always shows the settled days. Refusals meant for the user come back as 7000 with their text.
/// </summary>
public sealed class GardenEndpoints : IApiEndpoints
{
    public const string ListPath = "/flower/list";
    public const string AddPath = "/flower/add";
    public const string WaterPath = "/flower/water";
    public const string CleanPath = "/flower/clean";
    public const string HarvestPath = "/flower/harvest";
    public const string JarPath = "/core/user/time/reward/open";

    /// <summary>
    /// These texts go out with ResultCodes.Refused and are read by the user; malformed requests get
    /// ResultCodes.BadRequest with an English text instead.
    /// </summary>
    public const string NotInGarden = "这朵小花已不在花园里了";
    public const string NotRipe = "小花还未成熟，暂时不可采摘";
    public const string KeptToday = "今日已经照料过这朵小花了，明日再来浇水吧";
    public const string RipeNoWater = "小花已经成熟，去收获吧";
    public const string NoCrystal = "时光晶石不足，无法浇花";
    public const string NoCrystalToPlant = "时光晶石不足，无法播种";
    public const string NoCoins = "时光金币不足，无法开启奖励";
    public const string Harvested = "这朵小花已经收获过了";

    /// <summary>A planting's JSON body is small; anything larger is not a flower.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>
    /// Shared by the watering, harvest and jar rolls. What keeps those apart is the text rolled
    /// with it: "|water:" and the day, "|harvest", or "|jar|" and a count. Changing the seed or
    /// those texts changes what the rolls are keyed on.
    /// </summary>
    private const int DiceSeed = 0x6761;

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet(ListPath, List);
        api.MapPost(AddPath, AddAsync);
        api.MapPost(WaterPath, WaterAsync);
        api.MapPost(CleanPath, CleanAsync);
        api.MapPost(HarvestPath, HarvestAsync);
        api.MapPost(JarPath, OpenJar);
    }

    /// <summary>Rewards of a harvest: crystals and fragments always, the rare jade tally less often the more days were lost.</summary>
    public static string HarvestRewards(string flowerId, int lifeDay, int loseDays)
    {
        // One roll feeds all three rewards, each taking a different remainder. With a life of 21
        // days and a roll of 25: TimeDew is 3 + 6 + 1 = 10, BonusFragment is 1 + (8 % 2) = 1, and
        // the Bonus test compares 3 % 4 = 3 with the limit below.
        var roll = DemoDice.Roll(DiceSeed, flowerId + "|harvest");
        var rewards = new StringBuilder();
        // Integer division comes first, so the life length adds 2 for each full week: 6 days add
        // nothing, 7 days add 2, 20 days add 4. A life below 1 counts as 1.
        DemoDice.Add(rewards, "TimeDew", 3 + (Math.Max(lifeDay, 1) / 7 * 2) + (int)(roll % 3));
        DemoDice.Add(rewards, "BonusFragment", 1 + (int)(roll / 3 % 2));
        // The limit falls by one for each lost day: none lost gives 4, which every remainder from
        // 0 to 3 is below, so Bonus is certain; one lost day leaves three chances in four; four or
        // more leave a limit of 0 and no Bonus.
        if ((int)(roll / 7 % 4) < 4 - Math.Min(loseDays, 4))
        {
            DemoDice.Add(rewards, "Bonus", 1);
        }

        return rewards.ToString();
    }

    /// <summary>Every flower of the caller, whatever its status, in planting order, with its days settled.</summary>
    private static EnvelopeResult List(HttpContext http, ServerState state, TimeProvider time)
    {
        var caller = ApiCaller.Get(http);
        var now = time.GetUtcNow();
        var flowers = state.WithFeature<GardenState, object[]>(caller.UserId, garden =>
        {
            // Seeding comes before settling, so whatever it plants is settled in the same reply.
            garden.SeedOnce(caller.UserId, now, time.LocalTimeZone);
            garden.SettleAll(now, time.LocalTimeZone);
            // The records are built into an array while the garden is still held, so the reply is
            // a copy and not a view of live flowers.
            return [.. garden.Flowers.Select(ToRecord)];
        });
        return Envelope.Success(flowers);
    }

    /// <summary>
    /// Two kinds of bad input are told apart: a null planting means the body could not be read as
    /// an object, while a planting with a Refusal was read but broke a rule.
    /// </summary>
    private static async Task<EnvelopeResult> AddAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        if (await ReadPlantingAsync(http) is not { } planting)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "unreadable flower");
        }

        if (planting.Refusal is { } bad)
        {
            return Envelope.Failure(ResultCodes.BadRequest, bad);
        }

        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        var zone = time.LocalTimeZone;
        // The life length is copied into the new flower, so a later change of the setting leaves
        // flowers already planted as they are.
        var (cost, lifeDay) = state.WithShared<GlobalConfigState, (int, int)>(c => (c.FlowerPlantConsume, c.FlowerLifeDay));
        return state.WithFeature<GardenState, EnvelopeResult>(userId, garden =>
        {
            garden.SeedOnce(userId, now, zone);
            // The place is tested before the payment, so a refused location costs nothing.
            if (garden.PlantRefusal(planting.Location) is { } taken)
            {
                return Envelope.Failure(ResultCodes.Refused, taken);
            }

            // Test and debit happen in one step on the same balance. A balance equal to the cost
            // is enough: with a cost of 10, 10 crystals pass and leave 0.
            if (!state.WithFeature<UserGameState, bool>(userId, game =>
            {
                if (game.TimeDew < cost)
                {
                    return false;
                }

                game.TimeDew -= cost;
                return true;
            }))
            {
                return Envelope.Failure(ResultCodes.Refused, NoCrystalToPlant);
            }

            // The letter f and the first 16 of the GUID's 32 hex digits. The id also serves as the
            // series code of a goal that starts a new series.
            var id = "f" + Guid.NewGuid().ToString("N")[..16];

            // A goal planted again keeps its series only when the series is one of this garden's ended goals.
            var series = planting.SeriesCode is { Length: > 0 } code
                && garden.Flowers.Exists(f => string.Equals(f.SeriesCode, code, StringComparison.Ordinal))
                && !garden.Flowers.Exists(f => f.IsGrowing && string.Equals(f.SeriesCode, code, StringComparison.Ordinal))
                ? code
                : id;
            // One moment is used for all the dates. SettledThrough starts at the planting day in
            // the server's zone, so settling has no day before the planting to account for.
            var flower = new GardenState.Flower
            {
                Id = id,
                CreateTime = now,
                UpdateTime = now,
                Title = planting.Title,
                SeriesCode = series,
                DaoRangeId = planting.DaoRangeId,
                FlowerType = planting.FlowerType,
                LifeDay = lifeDay,
                AppointedTime = planting.AppointedTime,
                ContinueMinutes = planting.ContinueMinutes,
                StartDate = now,
                LastProtectDateTime = now,
                SettledThrough = GardenState.Day(now, zone),
                Location = planting.Location,
                Status = GardenState.Flower.Growing,
            };
            garden.Flowers.Add(flower);
            // Returns just the values the server chose, which the client could not know from what
            // it sent.
            return Envelope.Success(new
            {
                id,
                seriesCode = series,
                startDate = now.ToUnixTimeMilliseconds(),
                lastProtectDateTime = now.ToUnixTimeMilliseconds(),
            });
        });
    }

    private static async Task<EnvelopeResult> WaterAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        if (await ReadFlowerIdAsync(http) is not { } flowerId)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "flowerId missing");
        }

        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        var zone = time.LocalTimeZone;
        var today = GardenState.Day(now, zone);
        return state.WithFeature<GardenState, EnvelopeResult>(userId, garden =>
        {
            if (garden.FindGrowing(flowerId) is not { } flower)
            {
                return Envelope.Failure(ResultCodes.Refused, NotInGarden);
            }

            // Must come before the ripeness and kept-today tests, which otherwise would judge the
            // flower by days not yet settled.
            flower.Settle(now, zone);
            if (flower.IsRipe)
            {
                return Envelope.Failure(ResultCodes.Refused, RipeNoWater);
            }

            // The claim carries the day in the server's zone, as "water:" and eight digits, so the
            // same flower gets a new claim the next day.
            var claim = "water:" + today.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
            // A day can already be kept without a watering, since a recorded focus phase calls
            // Keep on the flower too; the claim row covers the waterings themselves.
            if (flower.IsKeptOn(today, zone) || state.WithTables(db => db.Set<GardenClaimRow>().Find(userId, flowerId, claim)) is not null)
            {
                return Envelope.Failure(ResultCodes.Refused, KeptToday);
            }

            // Keyed on flower and day, so a retry after a refused payment rolls on the same text
            // and not on a new one.
            var prana = DemoDice.Roll(DiceSeed, flowerId + "|" + claim) % GardenState.PranaOneIn == 0;
            // A watering costs one crystal, and the coin is added in the same step, so a user
            // without crystals gets no coin.
            var paid = state.WithFeature<UserGameState, bool>(userId, game =>
            {
                if (game.TimeDew <= 0)
                {
                    return false;
                }

                game.TimeDew--;
                if (prana)
                {
                    game.TimePrana++;
                }

                return true;
            });
            if (!paid)
            {
                return Envelope.Failure(ResultCodes.Refused, NoCrystal);
            }

            // Claim and keep follow the payment, so a refusal for lack of crystals does not use up
            // the day. Unlike a focus phase, watering passes protect: false.
            AddClaim(state, userId, flowerId, claim, now);
            flower.Keep(now, zone, protect: false);
            return Envelope.Success(new { keepDays = flower.KeepDays, gettingPrana = prana });
        });
    }

    private static async Task<EnvelopeResult> CleanAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        if (await ReadFlowerIdAsync(http) is not { } flowerId)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "flowerId missing");
        }

        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        // The refund is worked out from the price in force now and the flower's age, not from what
        // was paid at planting.
        var cost = state.WithShared<GlobalConfigState, int>(c => c.FlowerPlantConsume);
        return state.WithFeature<GardenState, EnvelopeResult>(userId, garden =>
        {
            if (garden.FindGrowing(flowerId) is not { } flower)
            {
                return Envelope.Failure(ResultCodes.Refused, NotInGarden);
            }

            // Ripeness is not tested here, so a ripe flower can be removed as well; it then ends
            // as Abandoned and brings the refund, not harvest rewards.
            flower.Settle(now, time.LocalTimeZone);
            flower.Status = GardenState.Flower.Abandoned;
            flower.UpdateTime = now;
            var refund = GardenState.Refund(cost, now - flower.CreateTime);
            if (refund > 0)
            {
                state.WithFeature<UserGameState>(userId, game => game.TimeDew += refund);
            }

            return Envelope.Success(new { refund });
        });
    }

    private static async Task<EnvelopeResult> HarvestAsync(HttpContext http, ServerState state, TimeProvider time)
    {
        if (await ReadFlowerIdAsync(http) is not { } flowerId)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "flowerId missing");
        }

        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        return state.WithFeature<GardenState, EnvelopeResult>(userId, garden =>
        {
            // Tested ahead of the growing lookup so that a repeated harvest gets its own text and
            // not the one for a flower that is gone.
            if (garden.Find(flowerId) is { Status: GardenState.Flower.Harvested })
            {
                return Envelope.Failure(ResultCodes.Refused, Harvested);
            }

            if (garden.FindGrowing(flowerId) is not { } flower)
            {
                return Envelope.Failure(ResultCodes.Refused, NotInGarden);
            }

            // Ripeness is read after settling, so it rests on the days up to now.
            flower.Settle(now, time.LocalTimeZone);
            if (!flower.IsRipe)
            {
                return Envelope.Failure(ResultCodes.Refused, NotRipe);
            }

            // A second guard beside the status: the claim row is looked up by user, flower and
            // "harvest", and stops a second credit even if the status does not show the first.
            if (state.WithTables(db => db.Set<GardenClaimRow>().Find(userId, flowerId, "harvest")) is not null)
            {
                return Envelope.Failure(ResultCodes.Refused, Harvested);
            }

            AddClaim(state, userId, flowerId, "harvest", now);
            flower.Status = GardenState.Flower.Harvested;
            flower.UpdateTime = now;
            // Lost days are read after the settling above, so days missed since the last request
            // lower the chance of a Bonus too.
            var rewards = HarvestRewards(flower.Id, flower.LifeDay, flower.LoseDays);
            state.WithFeature<UserGameState>(userId, game => game.Credit(rewards, wishes: false, strict: true));
            return Envelope.Success(WonRecord.Grant(state, userId, now, "FlowerHarvest", rewards));
        });
    }

    /// <summary>The gold jar: the threshold of time coins for crystals, fragments and now and then a jade tally.</summary>
    private static EnvelopeResult OpenJar(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        var threshold = state.WithShared<GlobalConfigState, int>(c => c.TimeCoinThreshold);
        return state.WithFeature<GardenState, EnvelopeResult>(userId, garden =>
        {
            var rewards = new StringBuilder();
            // The number of earlier openings is part of the text, so each opening rolls anew. A
            // refused one adds no draw, and trying again rolls on the same text.
            var roll = DemoDice.Roll(DiceSeed, userId + "|jar|" + garden.JarDraws.Count.ToString(CultureInfo.InvariantCulture));
            DemoDice.Add(rewards, "TimeDew", 2 + (int)(roll % 3));
            DemoDice.Add(rewards, "BonusFragment", 1);
            // One remainder in four gives a Bonus. A roll of 12 gives 2 + 0 TimeDew and, as 12 / 3
            // % 4 is 0, one Bonus; a roll of 13 gives 3 TimeDew and none.
            if (roll / 3 % 4 == 0)
            {
                DemoDice.Add(rewards, "Bonus", 1);
            }

            var opened = state.WithFeature<UserGameState, bool>(userId, game =>
            {
                if (game.TimePrana < threshold)
                {
                    return false;
                }

                // Price and rewards move in the same step, so the one is not booked without the
                // other being tried.
                game.TimePrana -= threshold;
                game.Credit(rewards.ToString(), wishes: false, strict: true);
                return true;
            });
            if (!opened)
            {
                return Envelope.Failure(ResultCodes.Refused, NoCoins);
            }

            // Record and draw are written after the payment succeeded; the added draw raises the
            // count that the next roll uses.
            var record = WonRecord.Grant(state, userId, now, "PranaBox", rewards.ToString());
            garden.JarDraws.Add(new GardenState.JarDraw { Id = "j" + Guid.NewGuid().ToString("N")[..16], Time = now, Rewards = rewards.ToString() });
            return Envelope.Success(record);
        });
    }

    /// <summary>
    /// User, flower and claim together form the key that Find looks up, in this order, so the text
    /// written here must match the one tested by the caller.
    /// </summary>
    private static void AddClaim(ServerState state, string userId, string flowerId, string claim, DateTimeOffset now) =>
        state.WithTables(db => db.Set<GardenClaimRow>().Add(new GardenClaimRow { UserId = userId, FlowerId = flowerId, Claim = claim, ClaimedMs = now.ToUnixTimeMilliseconds() }));

    /// <summary>
    /// Null stands for an unreadable form, a missing or empty id, and one longer than
    /// FormReader.MaxIdLength; the callers answer each with BadRequest.
    /// </summary>
    private static async Task<string?> ReadFlowerIdAsync(HttpContext http)
    {
        var form = await FormReader.ReadAsync(http);
        var id = form?["flowerId"].ToString();
        return string.IsNullOrEmpty(id) || id.Length > FormReader.MaxIdLength ? null : id;
    }

    // The client sends its whole new flower; the server takes only what a user chooses and decides the rest.
    private static Task<Planting?> ReadPlantingAsync(HttpContext http) => JsonBody.ReadObjectAsync(http, MaxBodyBytes, ReadPlanting);

    /// <summary>
    /// Returns a Planting even for bad values and names the first rule broken, in the order title,
    /// type, time, minutes. The location is not judged here but by the garden's PlantRefusal.
    /// </summary>
    private static Planting ReadPlanting(JsonElement root)
    {
        var title = JsonBody.Text(root, "title")?.Trim();
        var type = JsonBody.Text(root, "flowerType");
        var appointed = JsonBody.Text(root, "appointedTime");
        // Missing minutes become 0, which is accepted; a missing location becomes -1 and is passed
        // on for the garden to judge.
        var minutes = JsonBody.Int(root, "continueMinutes") ?? 0;
        var location = JsonBody.Int(root, "location") ?? -1;
        string? refusal = null;
        if (string.IsNullOrEmpty(title) || title.Length > GardenState.MaxTitleLength)
        {
            refusal = "title missing or too long";
        }
        else if (type is not ("Habit" or "MicroTarget"))
        {
            refusal = "flowerType must be Habit or MicroTarget";
        }
        else if (appointed is { Length: > 0 } && !TimeOnly.TryParseExact(appointed, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
        {
            refusal = "appointedTime must be HH:mm";
        }
        else if (minutes is < 0 or > GardenState.MaxContinueMinutes)
        {
            refusal = "continueMinutes out of range";
        }

        // An empty appointed time is stored as null, so both ways of leaving it out end up alike.
        return new Planting(title ?? string.Empty, type, string.IsNullOrEmpty(appointed) ? null : appointed, minutes, location, JsonBody.Text(root, "seriesCode"), JsonBody.Text(root, "daoRangeId"), refusal);
    }

    /// <summary>
    /// Times go out as Unix milliseconds; the last keep and last protect times stay null when the
    /// flower has none.
    /// </summary>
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

    /// <summary>
    /// The other values may be used only when Refusal is null; otherwise the title may be empty and
    /// the type null or unknown.
    /// </summary>
    private sealed record Planting(string Title, string? FlowerType, string? AppointedTime, int ContinueMinutes, int Location, string? SeriesCode, string? DaoRangeId, string? Refusal);
}
