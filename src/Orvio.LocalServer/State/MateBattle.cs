using System.Globalization;

namespace Orvio.LocalServer.State;

/// <summary>
/// A partner battle, decided step by step from both sides' properties: the faster side strikes
/// first, each strike may be dodged, hits roll twice a value within the attack range less half the defence, and
/// some hits are critical. It ends when a side's life runs out or after a bounded number of rounds
/// (then the side with the larger share of life left wins; a tie goes to the defender).
/// Deterministic under its seed.
/// </summary>
internal static class MateBattle
{
    public const int MaxRounds = 6;

    public sealed record Fighter(string Name, int Level, int Blood, int Attack, int Defense, int WaveRange, int Speed, int Hit, int Miss)
    {
        public int AttackLow => Math.Max(1, (int)Math.Truncate((1 - (WaveRange / 100.0)) * Attack));

        public int AttackHigh => Math.Max(AttackLow, (int)Math.Truncate((1 + (WaveRange / 100.0)) * Attack));

        public string Props => string.Create(CultureInfo.InvariantCulture, $"攻击 {AttackLow}-{AttackHigh}  防御 {Defense}");
    }

    /// <summary>One step as the client replays it; <paramref name="Target"/> true means the user's side is hit.</summary>
    public sealed record Step(bool Effect, bool Battle, bool Target, int Hurt, string? FloaterText, string Msg);

    public sealed record Outcome(bool Won, IReadOnlyList<Step> Steps);

    public static Outcome Fight(Fighter ours, Fighter enemy, int seed, string key)
    {
        var steps = new List<Step> { new(false, false, false, 0, null, $"{ours.Name}的伙伴与{enemy.Name}的伙伴相遇，乱斗开始！") };
        var life = new[] { ours.Blood, enemy.Blood };
        var sides = new[] { ours, enemy };
        var first = ours.Speed >= enemy.Speed ? 0 : 1;
        var roll = 0;
        for (var round = 1; round <= MaxRounds && life[0] > 0 && life[1] > 0; round++)
        {
            for (var turn = 0; turn < 2 && life[0] > 0 && life[1] > 0; turn++)
            {
                var attacker = (first + turn) % 2;
                var defender = 1 - attacker;
                var a = sides[attacker];
                var d = sides[defender];
                var dodge = Math.Clamp(5 + d.Miss - a.Hit, 0, 40);
                if (Percent(seed, key, roll++) < dodge)
                {
                    steps.Add(new Step(true, true, defender == 0, 0, "闪避", $"第{round}回合：{d.Name}的伙伴灵巧地闪开了{a.Name}的攻击"));
                    continue;
                }

                var spread = a.AttackHigh - a.AttackLow + 1;
                var hit = a.AttackLow + (int)(DemoDice.Roll(seed, key + "|" + roll++) % (ulong)spread);
                var damage = Math.Max(1, (2 * hit) - (d.Defense / 2));
                var critical = Percent(seed, key, roll++) < 12;
                if (critical)
                {
                    damage = damage * 3 / 2;
                }

                life[defender] -= damage;
                var floater = critical ? $"暴击 -{damage}" : $"-{damage}";
                var line = critical
                    ? $"第{round}回合：{a.Name}的伙伴打出暴击，{d.Name}的伙伴损失{damage}点生命"
                    : $"第{round}回合：{a.Name}的伙伴发起攻击，{d.Name}的伙伴损失{damage}点生命";
                steps.Add(new Step(true, true, defender == 0, damage, floater, line));
            }
        }

        bool won;
        if (life[1] <= 0)
        {
            won = true;
        }
        else if (life[0] <= 0)
        {
            won = false;
        }
        else
        {
            // Out of rounds: the larger share of life left; a tie goes to the defender.
            won = (long)life[0] * enemy.Blood > (long)life[1] * ours.Blood;
            steps.Add(new Step(false, false, false, 0, null, "双方鏖战多时，时间到了"));
        }

        steps.Add(new Step(false, false, false, 0, null, won ? $"{ours.Name}的伙伴赢得了这场乱斗！" : $"{ours.Name}的伙伴惜败，再接再厉"));
        return new Outcome(won, steps);
    }

    private static int Percent(int seed, string key, int roll) => (int)(DemoDice.Roll(seed, key + "|" + roll) % 100);
}
