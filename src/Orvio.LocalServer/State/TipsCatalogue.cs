using System.Globalization;

namespace Orvio.LocalServer.State;

/// <summary>
/// The tips every user shares, each with the catalogue revision it last changed in (the tips'
/// version stamp is the highest revision, so a client that holds revision 1 is sent only what
/// revision 2 changed). Seeded on first use, the same every time, in Chinese, for every location
/// the program reads; the focus, reward and flower lines are left to the client's own texts.
/// </summary>
public sealed class TipsCatalogue
{
    /// <summary>The application version number of the 1.0.0 release (the version text without its dots).</summary>
    public const int FirstRelease = 100;

    public List<Tip> Tips { get; set; } = Seed();

    /// <summary>The tips' version: the revision of the latest change.</summary>
    public int Revision => Tips.Count == 0 ? 0 : Tips.Max(static t => t.Revision);

    /// <summary>The live guide step of that id, or none.</summary>
    public Tip? FindGuideStep(string tipId) =>
        Tips.Find(t => t.Status != 0 && string.Equals(t.Id, tipId, StringComparison.Ordinal) && t.Location.StartsWith("Guid", StringComparison.Ordinal));

    private static List<Tip> Seed()
    {
        var tips = new List<Tip>();
        var revision = 1;
        Tip Add(string location, int sequence, string? title, string content, string? buttons = null, string? rewards = null)
        {
            var tip = new Tip
            {
                Id = "tip" + (tips.Count + 1).ToString("000", CultureInfo.InvariantCulture),
                Location = location,
                Sequence = sequence,
                Title = title,
                Content = content,
                Buttons = buttons,
                Rewards = rewards,
                Status = 1,
                Revision = revision,
            };
            tips.Add(tip);
            return tip;
        }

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

        // The second revision: the guides of every page, the rest of the help texts and page lines.
        revision = 2;
        Add("GuidYardTips", 1, "时光花园", "欢迎来到时光花园！每个花盆都可以种下一朵时光花，它代表你想坚持的一个小目标。", "下一步,2");
        Add("GuidYardTips", 2, "照料小花", "每天为小花专注一次，或者用时光晶石为它浇水，小花就会一天天长大。\\n连续七天，小花便会成熟。", "上一步,1;下一步,3");
        Add("GuidYardTips", 3, "收获与记录", "成熟的小花可以收获奖励；点开花园里的“花历”，每个目标走过的轮次都在那里，随时可以再种一轮。", "开始种花,0", "TimeDew,5;");
        Add("GuidFocusTips", 1, "专注时光", "计时开始后，请把注意力留给手头的事。中途离开，这轮专注便会中断。", "下一步,2");
        Add("GuidFocusTips", 2, "每分钟的收获", "专注的每一分钟都可能钓到鲤鱼；攒够了鲤鱼，就能开启宝箱。", "我知道了,0", "TimeDew,3;");
        Add("GuidFocusRouterTips", 1, "选择专注目标", "在这里选择这次要为谁专注：花园里的时光花、加入的小队、参加的挑战，或者今日待办。", "我知道了,0");
        Add("GuidDaoTips", 1, "专注小队", "和志同道合的岚客组成小队，每个人的专注都会为小队积攒活力。", "下一步,2");
        Add("GuidDaoTips", 2, "寻找小队", "在营地里搜索小队代码，或者直接加入推荐的小队吧。", "去看看,0", "TimeDew,3;");
        Add("GuidMyDaoTips", 1, "我的小队", "这里是你加入和创建的小队。点击小队，可以查看成员们今天的专注。", "我知道了,0");
        Add("GuidStoreTips", 1, "时光商店", "用专注换来的玉符和时光心愿，可以在这里兑换实物好礼。", "我知道了,0", "TimeDew,2;");
        Add("GuidSecretTips", 1, "时光秘密", "把不愿说出口的心事写下来，交给时光保管。每天可以写下几条。", "我知道了,0");
        Add("GuidBodhiTips", 1, "时光种子", "每一分钟的专注都会化作时光种子，汇入公益排行，为一件好事出一份力。", "我知道了,0");
        Add("GuidTreasureTips", 1, "秘境探索", "带上萌宠进入秘境，每次探索都可能遇到奇遇与宝藏。", "出发,0", "TimeDew,2;");
        Add("GuidMyChallengeTips", 1, "我的挑战", "这里是你参加的挑战。坚持到挑战结束，就能领取押金与奖池奖励。", "我知道了,0");
        Add("GuidChallengeTips", 1, "时光挑战", "交一份押金，和大家比一比谁能坚持到底。每一轮挑战都有它的专注时长。", "我知道了,0");
        Add("DaoRangePageTip", 1, "小队说明", "小队成员每天的专注会累积成小队活力，活力越高，小队等级越高。");
        Add("DaoRangeDetailTip", 1, "小队详情", "在这里可以看到成员今日的专注，也能为小队开始一次专注。");
        Add("MyFriendsTip", 1, "好友说明", "通过你的邀请加入的好友会显示在这里，他们的专注也会为你带来奖励。");
        Add("RunnerRoadTip", 1, "修行之路", "专注的分钟数会化作修行进度，每天坚持，离终点就更近一步。");
        Add("ChallengePageTip", 1, "挑战说明", "参加挑战需要押金；在挑战期内每天完成专注，结束时押金返还并瓜分奖池。");
        Add("ChallengeDetailTip", 1, "挑战详情", "这里可以看到这一轮挑战的进度、参加人数与奖池。");
        Add("PhoneStateTip", 1, "来电说明", "授权后，专注中接听电话不会中断计时。");
        Add("TimeMateDetailTip", 1, "萌宠说明", "萌宠会随着你的专注一起成长，等级越高，属性越强。");
        Add("TimeMateBattleTip", 1, "擂台说明", "让萌宠与其他岚客的萌宠切磋，胜利可以获得奖励。");
        Add("TopTipYardTips", 1, null, "小花每天都需要一次专注或一次浇水");
        Add("TopTipFocusTips", 1, null, "放下手机，专注当下");
        Add("TopTipRewardTips", 1, null, "福袋里藏着时光晶石，也藏着惊喜");
        Add("TopTipDaoRangeTips", 1, null, "小队一起专注，活力翻倍");
        Add("TopTipChallengeTips", 1, null, "坚持到最后的人，才能瓜分奖池");
        Add("TreasureActiveTitleTips", 1, null, "秘境开启");
        Add("TreasureActiveDescTips", 1, null, "带上萌宠，去秘境里寻找宝藏吧");
        Add("SecretPageTitleTips", 1, null, "写给时光的秘密");
        Add("SecretPageDescTips", 1, null, "说不出口的话，就交给时光保管吧");
        Add("GongyiPageDescTips", 1, null, "每一分钟专注都会化作一颗时光种子，汇聚成一份公益的力量");

        // Lines for some versions only: one for the builds before the first release (never seen by
        // today's builds), one from the first release on; and a welcome shown three times at most.
        Add("WelcomeTips", 4, "测试版", "这是测试版才有的欢迎语。").VersionMax = FirstRelease - 1;
        Add("WelcomeTips", 5, "新版本", "时光专列焕新出发，花园里多了一本“花历”。").VersionMin = FirstRelease;
        Add("WelcomeTips", 6, "新人礼", "新登车的岚客，记得去邮箱领取见面礼。").ShowLimit = 3;

        return tips;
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
