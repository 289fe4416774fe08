namespace Orvio.LocalServer.State;

/// <summary>
/// Content every user shares: the rank reward table, the wish goods offered month by month, and
/// the tips with the revision each was last changed in (the tips' version stamp is the highest
/// revision). Seeded on first use, the same every time.
/// </summary>
public sealed class PlayerCatalogue
{
    public List<RankReward> RankRewards { get; set; } = SeedRankRewards();

    /// <summary>One goods item per calendar month, January first; every year offers the same.</summary>
    public List<MonthGoods> MonthlyGoods { get; set; } = SeedMonthlyGoods();

    public List<Tip> Tips { get; set; } = SeedTips();

    /// <summary>The tips' version: the revision of the latest change.</summary>
    public int TipsRevision => Tips.Count == 0 ? 0 : Tips.Max(static t => t.Revision);

    private static List<RankReward> SeedRankRewards()
    {
        var rows = new List<RankReward>();
        void Add(string bizCode, int start, int end, string rewards) =>
            rows.Add(new RankReward { Id = "rr" + (rows.Count + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), BizCode = bizCode, ConditionStart = start, ConditionEnd = end, RewardContent = rewards, Sequence = rows.Count + 1 });

        Add("TimeSeedRank", 1, 1, "Bonus,10;TimeDew,50;");
        Add("TimeSeedRank", 2, 3, "Bonus,5;TimeDew,30;");
        Add("TimeSeedRank", 4, 10, "Bonus,2;TimeDew,20;");
        Add("TimeSeedRank", 11, 50, "TimeDew,10;");
        Add("DaoRangeMonthRank", 1, 1, "TimeDew,30;");
        Add("DaoRangeMonthRank", 2, 3, "TimeDew,20;");
        Add("DaoRangeMonthRank", 4, 10, "TimeDew,10;");
        Add("RunnerMonthRank", 1, 1, "Bonus,3;Power,10;");
        Add("RunnerMonthRank", 2, 10, "Power,5;");
        Add("RunnerTotalRank", 1, 1, "Bonus,5;");
        Add("RunnerTotalRank", 2, 10, "Bonus,1;TimeDew,10;");
        Add("MateLevelRank", 1, 1, "AttackUpper,2;DefenseUpper,2;");
        Add("MateLevelRank", 2, 10, "AttackUpper,1;");
        return rows;
    }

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

    private static List<Tip> SeedTips()
    {
        var tips = new List<Tip>();
        void Add(string location, int sequence, string? title, string content, string? buttons = null, string? rewards = null) =>
            tips.Add(new Tip
            {
                Id = "tip" + (tips.Count + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture),
                Location = location,
                Sequence = sequence,
                Title = title,
                Content = content,
                Buttons = buttons,
                Rewards = rewards,
                Status = 1,
                Revision = 1,
            });

        Add("WelcomeTips", 1, "欢迎回来", "欢迎回来，岚客。今天也为自己留一段专注的时光吧。");
        Add("WelcomeTips", 2, "花园来信", "岚客，时光花园里的花在等你浇水呢。");
        Add("WelcomeTips", 3, "静心", "专注二十五分钟，给心一片安静的湖。");
        Add("ShareTips", 1, "一起专注", "我在时光专列种下了一朵时光花，邀你一起专注，每天进步一点点！");
        Add("DaoRangeShareTips", 1, "加入小队", "我在时光专列组了一支专注小队，快来一起打卡吧！");
        Add("ChallengeShareTips", 1, "时光挑战", "我发起了一场时光挑战，坚持到最后就能瓜分奖池，敢来吗？");
        Add("QaTips", 1, "什么是时光花？", "时光花是你的一个小目标。每天为它专注一次，它就会保持生长；坚持到成熟便可收获。");
        Add("QaTips", 2, "时光晶石有什么用？", "时光晶石可以用来种下新的时光花，也是萌宠的体力。");
        Add("QaTips", 3, "每日任务什么时候刷新？", "每日任务在每天零点刷新。\\n完成后记得在任务面板里领取奖励。");
        Add("NotificationTips", 1, "早安，岚客", "新的一天，从一次25分钟的专注开始吧。", "9");
        Add("NotificationTips", 2, "晚间提醒", "今天的时光花浇水了吗？睡前再专注一次吧。", "21");
        Add("GuidHomeTips", 1, "欢迎登上时光专列", "这里是时光专列的首页，点击下方的按钮即可开始一次专注。", "下一步,2");
        Add("GuidHomeTips", 2, "专注的收获", "每完成一次专注，你都会获得时光晶石与鲤鱼。", "我知道了,0", "TimeDew,3;");
        Add("PartnerTips", 1, null, "主人，今天也要加油哦！");
        Add("PartnerTips", 2, null, "专注的样子最迷人了～");
        Add("FocusRewardRouterTitleTips", 1, null, "专注结束啦");
        Add("FocusRewardRouterSubTitleTips", 1, null, "打开一个福袋，看看今天的运气");
        Add("TopTipHomeTips", 1, null, "岚客，完成每日任务后记得领取奖励哦");
        Add("FocusPageTip", 1, "专注说明", "专注期间离开应用会中断计时。保持专注，时光花才会生长。");
        Add("YardPageTip", 1, "花园说明", "每个花盆可以种下一朵时光花。每天为它专注或浇水，坚持七天便可收获。");
        Add("TimeStoreTip", 1, "商店说明", "活跃天数达到要求并拥有足够的玉符或时光心愿，即可兑换实物好礼。");
        return tips;
    }

    public sealed class RankReward
    {
        public string Id { get; set; } = string.Empty;

        public string BizCode { get; set; } = string.Empty;

        public int ConditionStart { get; set; }

        public int ConditionEnd { get; set; }

        public string RewardContent { get; set; } = string.Empty;

        public int Sequence { get; set; }
    }

    public sealed class MonthGoods
    {
        public string Name { get; set; } = string.Empty;

        public int TotalLimit { get; set; }
    }

    public sealed class Tip
    {
        public string Id { get; set; } = string.Empty;

        /// <summary>The member name of a tip or help location.</summary>
        public string Location { get; set; } = string.Empty;

        public string? Title { get; set; }

        /// <summary>May hold backslash escapes; the client decodes them.</summary>
        public string? Content { get; set; }

        public int Sequence { get; set; }

        public int ShowLimit { get; set; }

        public int? VersionMin { get; set; }

        public int? VersionMax { get; set; }

        public string? Buttons { get; set; }

        public string? Rewards { get; set; }

        /// <summary>0: withdrawn.</summary>
        public int Status { get; set; }

        public bool UserTrigger { get; set; }

        /// <summary>The catalogue revision the tip was last changed in.</summary>
        public int Revision { get; set; }
    }
}
