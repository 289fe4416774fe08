/*
 * Opens the schedule page and checks its two tabs: today's tasks, built from the reminders in
 * ClockManager and the flowers in YardManager, and the list of plans with its switch, edit mode
 * and deletion. The constructor empties both lists and sets the app clock, on which due dates are
 * judged. A test then adds data through Clock, calls Open and reads the rows back with TodayRows
 * or ScheduleRows. Data or time changed after Open shows up once the page redraws its content.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Player;

/// <summary>
/// The schedule page on the test engine, judged on the app clock (synced to Sunday 2026-12-27
/// 10:00 in the harness's zone): the today list's rows and order, marking a reminder done, the
/// switch, the edit mode and deletion.
/// </summary>
public sealed class SchedulePageControllerTests : IDisposable
{
    /// <summary>
    /// Must agree with the harness's zone; with another offset SetAppClock would set a different
    /// local time than the one written in the test.
    /// </summary>
    private static readonly TimeSpan _zone = TimeSpan.FromHours(8);
    private readonly FocusPageBed _bed = new();

    /// <summary>
    /// Both managers need a list before the page opens, because the today tab draws from both. The
    /// clock is set last, in an engine call of its own.
    /// </summary>
    public SchedulePageControllerTests()
    {
        _bed.Harness.Run(() =>
        {
            ClockManager.Instance.BaseData = [];
            YardManager.Instance.BaseData = [];
            ScheduleConfigTemplate.Register();
        });
        SetAppClock(new DateTime(2026, 12, 27, 10, 0, 0));
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Today_NothingToDo_SingleHintRowWhoseButtonOpensTheScheduleTab()
    {
        var page = Open();

        // An empty day is not an empty list: one hint row takes the place of the tasks.
        var row = Assert.Single(TodayRows(page));
        Assert.Equal(TodayItemOperatorType.Tip, row.OperatorType);
        Assert.Equal("【小提示】您今日暂无安排", row.Title!.Text);

        _bed.Harness.Tap(row.OperateBtn!.Owner);
        _bed.Harness.Step();

        Assert.False(page.IsToday);
        Assert.True(page.AddButton!.ActiveInHierarchy);
        // Each tab has an active and a disabled picture, and exactly one of the two may show; the
        // add button belongs to the schedule tab.
        Assert.True(page.ScheduleTab!.ActiveSelf && page.TodayDisableTab!.ActiveSelf);
        Assert.False(page.TodayTab!.ActiveSelf);
    }

    [Fact]
    public void Today_ReminderDueAndFlowerNeedingWater_ReminderRowFirstThenTheWaterRow()
    {
        // Month 12, day 27 is the app clock's own date, so the reminder is due today and not
        // merely announced.
        Clock(ClockRepeatTypeEnum.EveryYear, ClockCalendarTypeEnum.Solar, "12", "27");
        var flower = new FlowerDomain { Id = "f1", Title = "早起读书", Status = "Normal", LifeDay = 21, ContinueMinutes = 25, AppointedTime = "07:00", LastProtectDateTime = new DateTime(2026, 12, 27, 8, 0, 0) };
        _bed.Harness.Run(() => YardManager.Instance.Insert(flower));
        var page = Open();

        var rows = TodayRows(page);
        Assert.Equal([TodayItemOperatorType.Today, TodayItemOperatorType.Water], rows.Select(r => r.OperatorType));
        Assert.Equal("【今日】读书", rows[0].Title!.Text);
        var water = rows[^1];
        // The time line is put together from the flower's AppointedTime and ContinueMinutes.
        Assert.Equal(("【浇水】早起读书", "每日07:00  25分钟", "去浇水"), (water.Title!.Text, water.Time!.Text, ButtonText(water)));
    }

    [Fact]
    public void Today_LunarBirthday_DueOnItsDayOfTheAppClockOnly()
    {
        // Lunar 11th month, 19th day: 2026-12-27 (the 11th month of lunar 2026 begins on 9 December).
        var birthday = Clock(ClockRepeatTypeEnum.EveryYear, ClockCalendarTypeEnum.Chinese, "11", "19", title: "妈妈生日");
        var page = Open();

        var row = Assert.Single(TodayRows(page));
        Assert.Equal((TodayItemOperatorType.Today, "【今日】妈妈生日"), (row.OperatorType, row.Title!.Text));
        Assert.Equal("时光提醒 - 农历  每年  十一月十九", row.SubTitle!.Text);
        Assert.Equal("已完成", ButtonText(row));

        SetAppClock(new DateTime(2026, 12, 28, 10, 0, 0));
        // Moving the clock does not redraw the open page, so the content is applied again by hand.
        _bed.Harness.Run(page.ApplyContent);
        Assert.Equal(TodayItemOperatorType.Tip, Assert.Single(TodayRows(page)).OperatorType);
        // -1 is the answer for a reminder that is not due, which agrees with the hint row above.
        Assert.Equal(-1, birthday.IsTimeUp(default));
    }

    [Fact]
    public void Today_AnnouncedAhead_CompletedEarlyHidesItThroughItsDateAndItReturnsNextYear()
    {
        // Three days ahead of 29 December the notice starts on the 26th, so on the 27th the row
        // shows with two days left.
        var clock = Clock(ClockRepeatTypeEnum.EveryYear, ClockCalendarTypeEnum.Solar, "12", "29", aheadDays: 3);
        var page = Open();

        var row = Assert.Single(TodayRows(page));
        Assert.Equal((TodayItemOperatorType.PreTip, "【提前提醒】距离  读书  还有2天"), (row.OperatorType, row.Title!.Text));
        Assert.Equal("时光提醒 - 公历  每年  12月29日  08:00", row.SubTitle!.Text);
        Assert.Equal("提前完成", ButtonText(row));

        _bed.Harness.Tap(row.OperateBtn!.Owner);
        _bed.Harness.Step();

        // Completing early stores a range from today through the due date. At 23:00 on the 29th
        // the reminder is still inside it and stays hidden; on 27 December 2027 the range is over
        // and the next date is again two days off, so it returns.
        Assert.Equal("2026-12-27;2026-12-29", clock.NoTipFlag);
        Assert.Equal(TodayItemOperatorType.Tip, Assert.Single(TodayRows(page)).OperatorType);
        Assert.True(ClockManager.Instance.IsDataChange);
        Assert.Empty(ClockManager.Instance.FindPreAlertThing(new DateTime(2026, 12, 29, 23, 0, 0)));
        Assert.Equal([clock], ClockManager.Instance.FindPreAlertThing(new DateTime(2027, 12, 27, 9, 0, 0)));
    }

    [Fact]
    public void Today_ThisYearOnlyPlanCompletedOnItsLastDate_SwitchedOffAndSwitchingOnRefused()
    {
        var clock = Clock(ClockRepeatTypeEnum.CurrentYear, ClockCalendarTypeEnum.Solar, "12", "27");
        var page = Open();
        _bed.Harness.Run(() => Assert.Single(TodayRows(page)).CompleteClockTask());
        // The date just completed was the last one this plan has, so completing it suspends the
        // plan.
        Assert.Equal(ClockStatusEnum.Suspend, clock.Status);

        // SwitchTab takes its choice as text: "False" means not today, which selects the schedule
        // tab.
        _bed.Harness.Run(() => page.SwitchTab(bool.FalseString));
        var row = Assert.Single(ScheduleRows(page));
        Assert.False(row.ClockStatus!.IsOn);

        // On the next day its one date has passed.
        SetAppClock(new DateTime(2026, 12, 28, 9, 0, 0));
        _bed.Harness.Run(() => row.ClockStatus.IsOn = true);

        // The refused switch jumps back to off, so the row keeps matching the status that was left
        // suspended.
        Assert.False(row.ClockStatus.IsOn);
        Assert.Equal(ClockStatusEnum.Suspend, clock.Status);
        Assert.Equal([ScheduleItemController.NoNextDateToast], _bed.Shell.Toasts.Select(t => t.Message));
    }

    [Fact]
    public void Schedule_SwitchOff_SuspendsAndClearsTheDoneRange()
    {
        var clock = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "Every", null);
        // Marks the reminder as done for today, so that there is a range for the switch to clear.
        clock.NoTipFlag = "2026-12-27;2026-12-27";
        var page = Open();
        _bed.Harness.Run(() => page.SwitchTab(bool.FalseString));
        var row = Assert.Single(ScheduleRows(page));
        Assert.Equal("循环闹钟 - 每天  08:00", row.SubTitle!.Text);

        _bed.Harness.Tap(row.ClockStatus!.Owner);

        // Switching off also drops the done range, so an old mark can't hide the reminder once it
        // is switched on again.
        Assert.Equal((ClockStatusEnum.Suspend, (string?)null), (clock.Status, clock.NoTipFlag));
    }

    [Fact]
    public void Schedule_EditModeOneRowAtATime_DeleteAfterConfirmationRemovesOnlyThatRow()
    {
        var first = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "1、3", null, title: "甲");
        var second = Clock(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "Every", null, title: "乙");
        var page = Open();
        _bed.Harness.Run(() => page.SwitchTab(bool.FalseString));
        var rows = ScheduleRows(page);
        // The reminder inserted last is listed first.
        Assert.Equal(["乙", "甲"], rows.Select(r => r.Title!.Text));
        Assert.All(rows, r => Assert.False(r.EditButton!.ActiveSelf));

        // Putting the second row into edit mode must take the first one out of it. In edit mode
        // the delete button takes the place of the switch.
        _bed.Harness.Run(rows[0].ChangeEditMode);
        _bed.Harness.Run(rows[1].ChangeEditMode);
        Assert.Equal((false, true), (rows[0].EditMode, rows[1].EditMode));
        Assert.True(rows[1].DeleteButton!.ActiveInHierarchy);
        Assert.False(rows[1].ClockStatus!.Owner.ActiveSelf);

        _bed.Harness.Tap(rows[1].DeleteButton!);
        var box = Assert.Single(_bed.Shell.MessageBoxes);
        Assert.Equal(("删除确认", "即将删除您的安排（甲）"), (box.Title, box.Message));
        // The tap on delete just opens the box; the reminder is removed when the box is submitted,
        // and the step gives the page a frame to drop the row.
        _bed.Submit(box);
        _bed.Harness.Step();

        Assert.Equal([second], ClockManager.Instance.BaseData);
        Assert.Equal(["乙"], ScheduleRows(page).Select(r => r.Title!.Text));
        _ = first;
    }

    private static string ButtonText(TodayItemController row) => row.OperateBtn!.Owner.FindDeep("Label")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Both tabs fill the same Content, so rows are told apart by their controller type. Destroyed
    /// children are left out, because after a redraw the old rows may still be listed.
    /// </summary>
    private static List<TodayItemController> TodayRows(SchedulePageController page) =>
        [.. page.Content!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<TodayItemController>()).OfType<TodayItemController>()];

    private static List<ScheduleItemController> ScheduleRows(SchedulePageController page) =>
        [.. page.Content!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<ScheduleItemController>()).OfType<ScheduleItemController>()];

    /// <summary>
    /// Reads the given time as local time at _zone and syncs the app clock in Unix seconds, so
    /// 10:00 on the 27th is sent as 02:00 UTC.
    /// </summary>
    private void SetAppClock(DateTime local) =>
        _bed.Harness.Run(() => TimeTools.Sync(new DateTimeOffset(local, _zone).ToUnixTimeSeconds()));

    /// <summary>
    /// Inserts a reminder at 08:00 and returns the same object, so tests can watch its status and
    /// done range. For yearly and this-year plans first is the month and second the day; for weekly
    /// plans first holds the weekdays and second is null. CreateTime lies before the dates the
    /// tests use.
    /// </summary>
    private ClockDomain Clock(ClockRepeatTypeEnum repeat, ClockCalendarTypeEnum calendar, string first, string? second, int aheadDays = 0, string title = "读书")
    {
        var clock = new ClockDomain
        {
            Id = Guid.NewGuid().ToString(),
            Title = title,
            RepeatType = repeat,
            CalendarType = calendar,
            RepeatFirstPoints = first,
            RepeatSecondPoints = second,
            AlertTime = "08:00",
            AheadDays = aheadDays,
            Status = ClockStatusEnum.Normal,
            CreateTime = new DateTime(2026, 1, 5),
        };
        _bed.Harness.Run(() => ClockManager.Instance.Insert(clock));
        return clock;
    }

    /// <summary>
    /// The page draws what the managers hold when it opens, so the tests add their data first. The
    /// extra step gives it a frame to build the rows.
    /// </summary>
    private SchedulePageController Open()
    {
        SchedulePageController page = null!;
        _bed.Harness.Run(() => page = GlobalPrefabManager.Instance.OpenPage(SchedulePageTemplate.Create(), null, true).GetComponent<SchedulePageController>()!);
        _bed.Harness.Step();
        return page;
    }
}
