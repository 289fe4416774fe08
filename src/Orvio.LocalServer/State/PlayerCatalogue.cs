namespace Orvio.LocalServer.State;

/// <summary>
/// Content every user shares: the rank reward table and the wish goods offered month by month.
/// Seeded on first use, the same every time.
/// </summary>
public sealed class PlayerCatalogue
{
    public List<RankReward> RankRewards { get; set; } = SeedRankRewards();

    /// <summary>One goods item per calendar month, January first; every year offers the same.</summary>
    public List<MonthGoods> MonthlyGoods { get; set; } = SeedMonthlyGoods();

    // Read once; every catalogue made starts from its own copies.
    private static readonly List<RankReward> _rankRewardSeed = SeedData.Read<List<RankReward>>("rank-rewards.json");

    private static List<RankReward> SeedRankRewards() => _rankRewardSeed.ConvertAll(static r => r.Copy());

    private static List<MonthGoods> SeedMonthlyGoods() =>
    [
        new() { Name = "时光沙漏", TotalLimit = 100 },
        new() { Name = "手账本套装", TotalLimit = 80 },
        new() { Name = "番茄专注计时器", TotalLimit = 60 },
        new() { Name = "陶瓷马克杯", TotalLimit = 100 },
        new() { Name = "香薰蜡烛礼盒", TotalLimit = 50 },
        new() { Name = "帆布托特包", TotalLimit = 100 },
        new() { Name = "黄铜书签礼盒", TotalLimit = 80 },
        new() { Name = "桌面绿植小盆栽", TotalLimit = 60 },
        new() { Name = "降噪耳塞", TotalLimit = 120 },
        new() { Name = "不锈钢保温杯", TotalLimit = 80 },
        new() { Name = "节气明信片套装", TotalLimit = 100 },
        new() { Name = "新年台历", TotalLimit = 150 },
    ];

    public sealed class RankReward
    {
        public string Id { get; set; } = string.Empty;

        public string BizCode { get; set; } = string.Empty;

        public int ConditionStart { get; set; }

        public int ConditionEnd { get; set; }

        public string RewardContent { get; set; } = string.Empty;

        public int Sequence { get; set; }

        // Every member is a value or a text, so a shallow copy shares nothing that changes.
        internal RankReward Copy() => (RankReward)MemberwiseClone();
    }

    public sealed class MonthGoods
    {
        public string Name { get; set; } = string.Empty;

        public int TotalLimit { get; set; }
    }
}
