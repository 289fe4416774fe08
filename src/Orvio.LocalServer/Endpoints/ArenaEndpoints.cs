/*
 * Serves the arena pages and decides its battles on the server. A battle runs in a fixed order:
 * check the opponent, bring the user's own partner up to date, take one of the day's battles, let
 * MateBattle.Fight decide from a seed and a key, then pay out a win. MateDayState holds the day's
 * counts, which the own-figures page reads, a battle uses up and a watched video extends. Days and
 * months come from the server's local clock, while stored times use UTC.
 */
using System.Text;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;
using Orvio.LocalServer.Storage;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The arena: opponents drawn from other players' partners (seeded ones on a new install), the
/// user's own figures, battles the server decides step by step within the day's limit, one more
/// battle a day per watched video (each transaction once), and the wins boards.
/// </summary>
public sealed class ArenaEndpoints : IApiEndpoints
{
    public const string ArenaPath = "/time/mate/arena";
    public const string ArenaMyPath = "/time/mate/arena/my";
    public const string BattlePath = "/time/mate/battle2";
    public const string BattleAdsPath = "/core/time/mate/battle/ads";

    /// <summary>Time seeds every won battle brings.</summary>
    public const int WinTimeSeeds = 1;
    public const string RankPath = "/time/mate/battle/rank50";
    public const string RankLastPath = "/time/mate/battle/rank50/last";
    public const string NoBattlesLeft = "今日可战场次已用完，明日再来或观看视频增加场次吧";
    public const string NoSuchOpponent = "没有找到这位对手，请刷新对手列表";
    public const string UsedVideo = "这次观看已经领取过了";
    public const string NoExtraLeft = "今日可增加挑战次数已达上限";

    private const string BattleBizCode = "MateBattle";
    /// <summary>
    /// The position in this list is what the dice pick, so reordering it changes which bonus a
    /// given roll brings. A code added here also needs its own case in AddBonus, where anything
    /// unlisted counts as SpeedUpper.
    /// </summary>
    private static readonly string[] _bonusCodes = ["AttackUpper", "DefenseUpper", "BloodUpper", "HitUpper", "MissUpper", "SpeedUpper"];

    public static void Map(IEndpointRouteBuilder api)
    {
        api.MapGet(ArenaPath, Arena);
        api.MapGet(ArenaMyPath, ArenaMy);
        api.MapGet(BattlePath, Battle);
        api.MapPost(BattleAdsPath, BattleAdsAsync);
        api.MapGet(RankPath, (HttpContext http, ServerState state, TimeProvider time) =>
            Envelope.Success(MatePlayers.Board(state, ApiCaller.Get(http).UserId, Board.Wins, MatePlayers.Month(time.GetLocalNow()))));
        api.MapGet(RankLastPath, (HttpContext http, ServerState state, TimeProvider time) =>
            Envelope.Success(MatePlayers.Board(state, ApiCaller.Get(http).UserId, Board.LastMonthWins, MatePlayers.Month(time.GetLocalNow()))));
    }

    private static EnvelopeResult Arena(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var now = time.GetUtcNow();
        // Seeding has to come before the query below, or a new install would have no opponents to
        // list.
        MatePlayers.SeedOnce(state, now);
        var mate = MateEndpoints.SyncPartner(state, userId, now);
        var rows = MatePlayers.Opponents(state, userId, mate.Level).Select(r => new
        {
            id = r.UserId,
            name = r.Name,
            rank = MatePlayers.WinRank(state, r.Wins),
            score = r.Wins.ToString(System.Globalization.CultureInfo.InvariantCulture),
            extendAttr1 = r.Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
        }).ToArray();
        return Envelope.Success(rows);
    }

    private static EnvelopeResult ArenaMy(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var day = DemoDice.Day(time.GetLocalNow());
        // On(day) is called before the count is read, so the number belongs to today's local day.
        var left = state.WithFeature<MateDayState, int>(userId, d => d.On(day).BattlesLeft);
        // A user without a player row yet is shown, and ranked, with 0 wins.
        var wins = MatePlayers.Find(state, userId)?.Wins ?? 0;
        var dews = state.WithFeature<UserGameState, int>(userId, g => g.TimeDew);
        return Envelope.Success(new { myRank = MatePlayers.WinRank(state, wins), myScore = wins, dayLimit = left, timeDews = dews });
    }

    /// <summary>One battle against another player's partner: decided here, counted against today's battles, a win counted and rewarded.</summary>
    private static EnvelopeResult Battle(HttpContext http, ServerState state, TimeProvider time)
    {
        var userId = ApiCaller.Get(http).UserId;
        var target = http.Request.Query["targetUser"].ToString();
        if (target.Length is 0 or > 64)
        {
            return Envelope.Failure(ResultCodes.BadRequest, "targetUser missing");
        }

        var now = time.GetUtcNow();
        var localNow = time.GetLocalNow();
        // Fighting oneself gets the same refusal as an unknown id. This is tested before a battle
        // is counted, so a stale opponent list costs the user nothing.
        if (target == userId || MatePlayers.Find(state, target) is not { } enemy)
        {
            return Envelope.Failure(ResultCodes.Refused, NoSuchOpponent);
        }

        var mate = MateEndpoints.SyncPartner(state, userId, now);
        var day = DemoDice.Day(localNow);
        // The limit is tested and the battle counted in one callback. BattlesEver++ hands back the
        // value before the increase: with 7 battles so far, count is 7 and 8 is stored. A refused
        // battle changes neither counter.
        var (allowed, seed, count) = state.WithFeature<MateDayState, (bool, int, int)>(userId, d =>
        {
            if (d.On(day).BattlesLeft <= 0)
            {
                return (false, d.Seed, 0);
            }

            d.Battles++;
            return (true, d.Seed, d.BattlesEver++);
        });
        if (!allowed)
        {
            return Envelope.Failure(ResultCodes.Refused, NoBattlesLeft);
        }

        var name = state.Read(userId, MatePlayers.NameOf);
        // Our figures are put together here: attack and defence are the partner's own value plus
        // its earned bonus, and speed is 10 plus the bonus, so 3 speed bonuses give 13. The
        // enemy's figures below are taken from its row as they stand.
        var ours = new MateBattle.Fighter(name, mate.Level, MatePlayers.BloodOf(mate), mate.Attack + mate.AttackUpper, mate.Defense + mate.DefenseUpper, mate.WaveRange, 10 + mate.SpeedUpper, mate.HitUpper, mate.MissUpper);
        var theirs = new MateBattle.Fighter(enemy.Name, enemy.Level, enemy.Blood, enemy.Attack, enemy.Defense, enemy.WaveRange, enemy.Speed, enemy.Hit, enemy.Miss);
        // The running count makes the key differ from battle to battle, so the same seed does not
        // repeat one fight. The suffixes added below give each reward roll a key of its own, apart
        // from the fight's.
        var key = $"battle|{userId}|{count}";
        var outcome = MateBattle.Fight(ours, theirs, seed, key);
        object? reward = null;
        if (outcome.Won)
        {
            MatePlayers.CountWin(state, userId, localNow);
            var rewards = new StringBuilder();
            // The remainder is 0 or 1, so a win brings 1 or 2 TimeDew.
            DemoDice.Add(rewards, "TimeDew", 1 + (int)(DemoDice.Roll(seed, key + "|dew") % 2));
            DemoDice.Add(rewards, "TimeSeed", WinTimeSeeds);
            // A remainder of 0 out of 4 brings a bonus, about one win in four. A second roll
            // modulo 6 then picks the code, for example 4 picks MissUpper.
            var bonus = DemoDice.Roll(seed, key + "|bonus") % 4 == 0 ? _bonusCodes[DemoDice.Roll(seed, key + "|which") % (ulong)_bonusCodes.Length] : null;
            if (bonus is not null)
            {
                DemoDice.Add(rewards, bonus, 1);
            }

            var text = rewards.ToString();
            // The reward text is applied in parts: the user's game state here, the time seeds by
            // CreditTimeSeeds, and a bonus on the partner by AddBonus. All of them, and the grant
            // record, use the one text, so what is recorded matches what was rolled.
            state.WithFeature<UserGameState>(userId, g =>
            {
                g.RunScore++;
                g.Credit(text, wishes: false, strict: false);
            });
            MatePlayers.CreditTimeSeeds(state, userId, text, localNow);
            // The bonus raises the stored partner after the fight, so it counts from the next
            // battle on. The ourPart figures in this reply are still the ones fought with.
            if (bonus is not null)
            {
                state.WithFeature<SocialState>(userId, s => AddBonus(s.MateOnce(userId, now), bonus));
            }

            reward = WonRecord.Grant(state, userId, now, BattleBizCode, text);
        }

        // A lost battle is still a successful envelope: success is false, reward is null and the
        // steps are there to play back.
        return Envelope.Success(new
        {
            success = outcome.Won,
            battles = outcome.Steps.Select(s => new { effect = s.Effect, battle = s.Battle, target = s.Target, hurt = s.Hurt, floaterText = s.FloaterText, msg = s.Msg }).ToArray(),
            reward,
            ourPart = new { userId, level = ours.Level, name = ours.Name, blood = ours.Blood, props = ours.Props },
            enemyPart = new { userId = enemy.UserId, level = theirs.Level, name = theirs.Name, blood = theirs.Blood, props = theirs.Props },
        });
    }

    /// <summary>One more battle today for a video played to its end, each transaction id once, up to the day's number.</summary>
    private static Task<EnvelopeResult> BattleAdsAsync(HttpContext http, ServerState state, TimeProvider time) => FormReader.WithFormAsync(http, form =>
    {
        var userId = ApiCaller.Get(http).UserId;
        // Only the exact text "True" means the video was played to its end. Anything else, "true"
        // included, adds no battle and does not use up the transaction id.
        if (!string.Equals(form["flag"].ToString(), "True", StringComparison.Ordinal))
        {
            return Envelope.Success(new { success = false });
        }

        var day = DemoDice.Day(time.GetLocalNow());
        var most = state.WithShared<GlobalConfigState, int>(c => c.MateBattleUpDayTimes);
        // The day's limit is tested before the transaction id is accepted, so a user already at
        // the limit does not spend the id on a refused request.
        if (state.WithFeature<MateDayState, int>(userId, d => d.On(day).ExtraBattles) >= most)
        {
            return Envelope.Failure(ResultCodes.Refused, NoExtraLeft);
        }

        // TryAccept uses the id up, so the extra battle is added only after it returns true.
        if (!AdTransactions.TryAccept(state, userId, form["transId"].ToString(), time.GetUtcNow()))
        {
            return Envelope.Failure(ResultCodes.Refused, UsedVideo);
        }

        state.WithFeature<MateDayState>(userId, d => d.On(day).ExtraBattles++);
        return Envelope.Success(new { success = true });
    });

    private static void AddBonus(SocialState.Partner mate, string code)
    {
        switch (code)
        {
            case "AttackUpper": mate.AttackUpper++; break;
            case "DefenseUpper": mate.DefenseUpper++; break;
            case "BloodUpper": mate.BloodUpper++; break;
            case "HitUpper": mate.HitUpper++; break;
            case "MissUpper": mate.MissUpper++; break;
            default: mate.SpeedUpper++; break;
        }
    }
}
