using System.Globalization;

namespace Orvio.LocalServer.State;

/// <summary>
/// One user's tasks of the day (the server's local date). A new day brings a fresh set with ids of
/// their own, so a task of yesterday can no longer be claimed. Progress is not kept here: it is
/// counted from the day's activity whenever the tasks are asked for or claimed.
/// </summary>
public sealed class DailyTaskState
{
    /// <summary>The date the tasks belong to, "yyyyMMdd".</summary>
    public string? Day { get; set; }

    public List<DailyTask> Tasks { get; set; } = [];

    /// <summary>Starts the day's tasks when <paramref name="today"/> (local time) is a new day.</summary>
    public void StartDay(DateTimeOffset today)
    {
        var day = DemoDice.Day(today);
        if (day == Day)
        {
            return;
        }

        Day = day;
        var start = new DateTimeOffset(today.Date, today.Offset);
        Tasks = [];
        void Add(string kind, string title, string subTitle, string? desc, string pageType, string? subPageType, int refer, string rewards) =>
            Tasks.Add(new DailyTask
            {
                Id = "t" + day + (Tasks.Count + 1).ToString("00", CultureInfo.InvariantCulture),
                Kind = kind,
                CreateTime = start,
                Title = title,
                SubTitle = subTitle,
                TaskDesc = desc,
                PageType = pageType,
                SubPageType = subPageType,
                Sequence = Tasks.Count + 1,
                ReferValue = refer,
                Rewards = rewards,
            });

        Add(DailyTaskKinds.SignIn, "每日签到", "打开时光专列即可完成", null, "Home", null, 1, "TimeDew,3;");
        Add(DailyTaskKinds.LongFocus, "完成一次25分钟专注", "从今日摸鱼清单开始一轮专注", "单次专注时长需达到25分钟，中途放弃不计入。", "Home", "TodayFocusPrefab", 1, "TimeDew,5;Bonus,1;TimeSeed,2;");
        Add(DailyTaskKinds.Focus, "累计专注3次", "今天多专注几次吧", "今天内完成并登记的每一次专注都会计入。", "Home", null, 3, "TimeDew,10;TimeSeed,3;");

        // The last reward code is one the client does not know yet: it must announce and skip it.
        Add(DailyTaskKinds.Carp, "钓起10尾锦鲤", "专注时每分钟都可能有渔获", "红鲤与绿鲤都计入，以服务器登记的渔获为准。", "Home", null, 10, "TimeDew,5;StarDust,1;");
    }

    public sealed class DailyTask
    {
        public string Id { get; set; } = string.Empty;

        /// <summary>What counts towards the task: one of <see cref="DailyTaskKinds"/>.</summary>
        public string Kind { get; set; } = DailyTaskKinds.SignIn;

        public DateTimeOffset CreateTime { get; set; }

        public string? Title { get; set; }

        public string? SubTitle { get; set; }

        public string? TaskDesc { get; set; }

        /// <summary>The bottom tab: "Home", "Book", "Flower", "Dao", "Challenge" or "Share".</summary>
        public string? PageType { get; set; }

        public string? SubPageType { get; set; }

        public int Sequence { get; set; }

        public int ReferValue { get; set; }

        public string Rewards { get; set; } = string.Empty;
    }
}
