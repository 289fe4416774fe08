using System.Globalization;

namespace Orvio.LocalServer.State;

/// <summary>
/// One user's tasks of the day (the server's local date). A new day brings a fresh set; the
/// daily sign-in counts as done as soon as the tasks are asked for.
/// </summary>
public sealed class DailyTaskState
{
    /// <summary>The date the tasks belong to, "yyyyMMdd".</summary>
    public string? Day { get; set; }

    public List<DailyTask> Tasks { get; set; } = [];

    /// <summary>Starts the day's tasks when <paramref name="today"/> (local time) is a new day.</summary>
    public void StartDay(DateTimeOffset today)
    {
        var day = today.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (day == Day)
        {
            return;
        }

        Day = day;
        var start = new DateTimeOffset(today.Date, today.Offset);
        Tasks = [];
        void Add(string title, string subTitle, string? desc, string pageType, string? subPageType, int refer, string rewards, int now = 0) =>
            Tasks.Add(new DailyTask
            {
                Id = "t" + day + (Tasks.Count + 1).ToString("00", CultureInfo.InvariantCulture),
                CreateTime = start,
                Title = title,
                SubTitle = subTitle,
                TaskDesc = desc,
                PageType = pageType,
                SubPageType = subPageType,
                Sequence = Tasks.Count + 1,
                ReferValue = refer,
                NowValue = now,
                Rewards = rewards,
                HasComplete = now >= refer,
            });

        Add("每日签到", "打开时光专列即可完成", null, "Home", null, 1, "TimeDew,3;", now: 1);
        Add("完成一次25分钟专注", "在专注页完成一次完整的专注", "专注时长需达到25分钟，中途离开不计入。", "Home", "FocusPagePrefab", 1, "TimeDew,5;Bonus,1;");
        Add("为时光花浇水", "去花园照看你的时光花", null, "Flower", null, 1, "TimeDew,2;");
        Add("累计专注3次", "今天多专注几次吧", "今天内完成的每一次专注都会计入。", "Home", null, 3, "TimeDew,10;");
        // The last reward code is one the client does not know yet: it must announce and skip it.
        Add("分享时光专列给好友", "邀请好友一起专注", null, "Share", null, 1, "TimeDew,5;StarDust,1;");
    }

    public sealed class DailyTask
    {
        public string Id { get; set; } = string.Empty;

        public DateTimeOffset CreateTime { get; set; }

        public string? Title { get; set; }

        public string? SubTitle { get; set; }

        public string? TaskDesc { get; set; }

        /// <summary>The bottom tab: "Home", "Book", "Flower", "Dao", "Challenge" or "Share".</summary>
        public string? PageType { get; set; }

        public string? SubPageType { get; set; }

        public int Sequence { get; set; }

        public int ReferValue { get; set; }

        public int NowValue { get; set; }

        public string? Rewards { get; set; }

        public bool HasComplete { get; set; }

        public bool HasReceive { get; set; }
    }
}
