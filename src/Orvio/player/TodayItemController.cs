/*
 * Turns one schedule entry into a today-tab row by filling three labels and giving one button its
 * text and action. DataInit stores the entry and its kind, then branches on the entry's runtime
 * type; InitNoSomething fills the hint row without an entry. Both paths end in Action, which binds
 * the button to one of the public methods below. Those methods work from the stored EditObj or
 * Page, so the row must be filled before its button is of use.
 */
using System.Globalization;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// A row of the today tab: a reminder due today or announced ahead (marked done by its button),
/// a garden flower to water or protect (its button goes there), or the hint to add a plan.
/// </summary>
public sealed class TodayItemController : Behaviour
{
    public const string TodayPrefix = "【今日】";
    /// <summary>
    /// Filled with the kind's word, the title and the days left: a PreTip row three days ahead
    /// starts with 【提前提醒】 and ends with 还有3天.
    /// </summary>
    public const string AheadTitleFormat = "【{0}】距离  {1}  还有{2}天";
    public const string AheadDoneText = "提前完成";
    public const string DoneText = "已完成";
    public const string DailyWord = "每日";
    public const string MinutesWord = "分钟";
    public const string ProtectSubTitle = "完成专注约定，施加小花守护光环，可避免天灾侵害";
    public const string WaterSubTitle = "去时光花园为小花浇水，有几率获得时光花蜜哦";
    public const string GoWord = "去";
    public const string NothingTitle = "】您今日暂无安排";
    public const string NothingSubTitle = "您对未来一定有很多的规划，添加进来，让我们一起来践行、证悟所思所想";
    public const string AddText = "去添加";

    public Label? Title { get; set; }

    public Label? SubTitle { get; set; }

    public Label? Time { get; set; }

    public Button? OperateBtn { get; set; }

    public object? EditObj { get; private set; }

    public TodayItemOperatorType OperatorType { get; private set; }

    /// <summary>The enclosing page, for the hint row's tab switch.</summary>
    public SchedulePageController? Page { get; set; }

    public void DataInit(object obj, TodayItemOperatorType operatorTypeP)
    {
        // Both are stored before the dispatch, because the Init methods read OperatorType and the
        // button handlers read EditObj later.
        EditObj = obj;
        OperatorType = operatorTypeP;
        switch (obj)
        {
            case ClockDomain clock:
                InitClock(clock);
                break;
            case FlowerDomain flower:
                InitFlower(flower);
                break;
            // A null entry matches neither type pattern and lands here too; the labels and the
            // button then stay as they were.
            default:
                Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, "未知的对象类型{0}", obj?.GetType()));
                break;
        }
    }

    /// <summary>
    /// Fills the hint row. EditObj is not touched, so on a fresh row it stays null and the clock
    /// and flower handlers would return at once.
    /// </summary>
    public void InitNoSomething()
    {
        OperatorType = TodayItemOperatorType.Tip;
        // NothingTitle carries the closing bracket itself, so the result reads 【小提示】您今日暂无安排.
        Set(Title, "【" + TodayItemOperatorType.Tip.ToDescription() + NothingTitle);
        Set(SubTitle, NothingSubTitle);
        Set(Time, string.Empty);
        Action(AddText, JumpToMyTask);
    }

    /// <summary>Marks the reminder done from today through its date; a one-off plan with no later date is switched off.</summary>
    public void CompleteClockTask()
    {
        if (EditObj is not ClockDomain clock)
        {
            return;
        }

        var now = TimeTools.GetSystemTime();
        // A negative day count becomes 0, so the done range never ends before today.
        var days = Math.Max(0, clock.IsTimeUp(now));
        // The flag holds the first and last day of the range in one string. With 3 days left on
        // the 10th it runs from the 10th to the 13th; with 0 both ends are today.
        clock.NoTipFlag = now.ToString(ClockDomain.NoTipFlagDateFormat, CultureInfo.InvariantCulture)
            + ClockDomain.NoTipFlagSeparate
            + now.AddDays(days).ToString(ClockDomain.NoTipFlagDateFormat, CultureInfo.InvariantCulture);
        // The search for a later date starts the day after the range, the 14th in that example; a
        // negative answer is taken as no further date. Other repeat types keep their status.
        if (clock.RepeatType == ClockRepeatTypeEnum.CurrentYear && clock.NextTaskDateDays(now.Date.AddDays(days + 1)) < 0)
        {
            clock.Status = ClockStatusEnum.Suspend;
        }

        // The fields are changed and the list is marked before the refresh event goes out, so its
        // listeners see the finished state.
        clock.UpdateTime = now;
        ClockManager.Instance.MarkUpdated();
        Orvio.Core.EventHandler.OnClockPageRefresh();
    }

    /// <summary>Starts a focus for the row's flower.</summary>
    public void JumpToFocusPage()
    {
        if (EditObj is not FlowerDomain flower)
        {
            return;
        }

        GlobalTempSpace.Instance.UnSelectedFlower();
        HomeController.OpenFocusPage(flower);
    }

    /// <summary>The garden tab, where the flower is watered; the schedule page steps aside.</summary>
    public void JumpToGardenPage()
    {
        Page?.Close();
        MenuSwitchGroup.Instance?.JumpToPage(PageType.Flower);
    }

    /// <summary>
    /// Does nothing while Page is unset.
    /// </summary>
    public void JumpToMyTask() => Page?.SwitchTab();

    private static void Set(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Weekly reminders show their kind and repeat text without a day count; the other repeat types
    /// show either the today prefix or the days left.
    /// </summary>
    private void InitClock(ClockDomain clock)
    {
        var days = clock.IsTimeUp(TimeTools.GetSystemTime());
        var title = ScheduleTexts.Safe(clock.Title);
        Set(Time, clock.AlertTime ?? string.Empty);
        if (clock.RepeatType == ClockRepeatTypeEnum.Week)
        {
            Set(Title, "【" + OperatorType.ToDescription() + "】" + title);
            Set(SubTitle, ScheduleTexts.WeekRepeat(clock));
        }
        else
        {
            // Zero or fewer days gives the fixed 【今日】 prefix instead of the kind's word. The title
            // is passed as a format argument, so braces in it are not parsed.
            Set(Title, days <= 0 ? TodayPrefix + title : string.Format(CultureInfo.InvariantCulture, AheadTitleFormat, OperatorType.ToDescription(), title, days));
            // The alert time is repeated here only for a reminder that lies ahead.
            Set(SubTitle, ScheduleTexts.LongTimeRepeat(clock) + (days > 0 ? ScheduleTexts.Gap + clock.AlertTime : string.Empty));
        }

        // The day count decides this text for weekly rows as well, though their title does not
        // show it. Both texts lead to the same handler.
        Action(days > 0 ? AheadDoneText : DoneText, CompleteClockTask);
    }

    private void InitFlower(FlowerDomain flower)
    {
        var word = OperatorType.ToDescription();
        // Parts that are not set drop out: 08:00 with 25 minutes gives 每日08:00, the gap, then
        // 25分钟; with neither, only 每日 is left.
        var time = DailyWord
            + (string.IsNullOrWhiteSpace(flower.AppointedTime) ? string.Empty : flower.AppointedTime + ScheduleTexts.Gap)
            + (flower.ContinueMinutes != 0 ? flower.ContinueMinutes.ToString(CultureInfo.InvariantCulture) + MinutesWord : string.Empty);
        Set(Time, time);
        Set(Title, "【" + word + "】" + ScheduleTexts.Safe(flower.Title));
        // Only Protect leads to the focus page; a flower row of another kind gets the watering
        // text and the garden jump.
        if (OperatorType == TodayItemOperatorType.Protect)
        {
            Set(SubTitle, ProtectSubTitle);
            Action(GoWord + word, JumpToFocusPage);
        }
        else
        {
            Set(SubTitle, WaterSubTitle);
            Action(GoWord + word, JumpToGardenPage);
        }
    }

    private void Action(string text, Action onClick)
    {
        if (OperateBtn is null)
        {
            return;
        }

        // A button without a child named Label keeps its look but still gets its click handler
        // below.
        if (OperateBtn.Owner.FindDeep("Label")?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }

        // Old handlers go first, so a row filled again runs one action per tap rather than one for
        // each filling.
        OperateBtn.OnClick.RemoveAllListeners();
        OperateBtn.OnClick.AddListener(onClick);
    }
}
