/*
 * Fills in the schedule form as a user would and checks what Submit does with it: refuse with a
 * toast, store a new plan, or change an existing one in place. Open brings up the form, for
 * editing when it is given a reminder, and Stored puts such a reminder into ClockManager first.
 * ClockManager's list and the bed's shell are the shared state that the tests read their results
 * from. Changes to the form run inside Harness.Run, so they happen on the engine.
 */
using Orvio.Engine;
using Orvio.Core;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Tests.Focus;

namespace Orvio.Tests.Player;

/// <summary>The schedule form on the test engine: its checks in order, its clamps, what it stores and when it offers an alarm.</summary>
public sealed class ScheduleAddOrUpdateControllerTests : IDisposable
{
    private readonly FocusPageBed _bed = new();

    /// <summary>
    /// The list must exist and be empty, since the tests count its entries, and the form's template
    /// must be registered before Open can ask for it by its enum value.
    /// </summary>
    public ScheduleAddOrUpdateControllerTests()
    {
        _bed.Harness.Run(() =>
        {
            ClockManager.Instance.BaseData = [];
            ScheduleConfigTemplate.Register();
        });
    }

    public void Dispose() => _bed.Dispose();

    // (kind, week group, title) → the refusal, checked in this order
    [Theory]
    [InlineData("Week", "Assign", "", ScheduleAddOrUpdateController.NoWeekdayToast)]
    [InlineData("Week", "Every", "  ", ScheduleAddOrUpdateController.NoTitleToast)]
    [InlineData("LongTime", "Assign", "", ScheduleAddOrUpdateController.NoTitleToast)]
    public void Submit_InvalidForm_RefusedWithItsToastAndNothingStored(string kind, string week, string title, string toast)
    {
        // The first row lacks both weekday and title but gets the weekday toast alone, which fixes
        // the order of the checks. The third leaves the week group on Assign without days, yet its
        // kind is not Week, so the weekday check is passed over.
        var form = Open();
        _bed.Harness.Run(() =>
        {
            On(form.FutureTypeGroup!, kind);
            On(form.WeekGroup!, week);
            form.Title!.Text = title;
            form.Submit();
        });

        Assert.Equal([toast], _bed.Shell.Toasts.Select(t => t.Message));
        Assert.Empty(ClockManager.Instance.BaseData!);
        // A refused form stays open, so the input is not lost.
        Assert.False(form.IsDestroyed);
    }

    [Fact]
    public void Submit_NewWeekPlan_ClampedTimeStoredInFrontAndAlarmOffered()
    {
        var form = Open();
        _bed.Harness.Run(() =>
        {
            // The clamp works as soon as the text is set, before any submit: 25 becomes 23 and 75
            // becomes 59.
            form.Hour!.Text = "25";
            form.Minute!.Text = "75";
        });
        Assert.Equal(("23", "59"), (form.Hour!.Text, form.Minute!.Text));

        _bed.Harness.Run(() =>
        {
            On(form.WeekGroup!, "Assign");
            On(form.WeekListGroup!.FindChild("1")!.GetComponent<Toggle>()!);
            On(form.WeekListGroup!.FindChild("5")!.GetComponent<Toggle>()!);
            form.Hour.Text = "7";
            form.Minute.Text = "5";
            form.Title!.Text = "晨跑";
            form.Submit();
        });

        var clock = Assert.Single(ClockManager.Instance.BaseData!);
        // The chosen days are joined with "、" in the stored text, and the time is padded to two
        // digits each, so 7 and 5 give 07:05.
        Assert.Equal((ClockRepeatTypeEnum.Week, "1、5", "07:05", ClockStatusEnum.Normal), (clock.RepeatType, clock.RepeatFirstPoints, clock.AlertTime, clock.Status));
        Assert.False(string.IsNullOrEmpty(clock.Id));
        var box = Assert.Single(_bed.Shell.MessageBoxes);
        Assert.Equal(ScheduleAddOrUpdateController.AlarmNewMessage, box.Message);
        // No alarm is set by storing the plan; it takes the user's consent in the message box. Day
        // 1 becomes Monday and day 5 Friday.
        _bed.Submit(box);
        var alarm = Assert.Single(_bed.Harness.Services.FakeAlarms.Alarms);
        Assert.Equal((7, 5, "栗舟-晨跑"), (alarm.Hour, alarm.Minutes, alarm.Label));
        Assert.Equal([DayOfWeek.Monday, DayOfWeek.Friday], alarm.Days);
    }

    // an unchanged week plan offers no alarm; a changed time offers one with the note about extra alarms
    [Theory]
    [InlineData("08", null)]
    [InlineData("09", ScheduleAddOrUpdateController.AlarmEditedMessage)]
    public void Submit_EditedWeekPlan_OffersAlarmOnlyWhenTimeOrDaysChanged(string hour, string? message)
    {
        // The plan is stored at 08:00, so hour "08" changes nothing and "09" does. The minute
        // field is left as EditInit filled it, which is why the result ends in ":00".
        var stored = Stored(ClockRepeatTypeEnum.Week, ClockCalendarTypeEnum.Solar, "Every", null, "08:00");
        var form = Open(stored);
        _bed.Harness.Run(() =>
        {
            form.Hour!.Text = hour;
            form.Submit();
        });

        Assert.Equal(message is null ? [] : [message], _bed.Shell.MessageBoxes.Select(b => b.Message));
        Assert.Equal(hour + ":00", stored.AlertTime);
        // Editing writes into the stored reminder and adds no second entry.
        Assert.Single(ClockManager.Instance.BaseData!);
    }

    [Fact]
    public void Submit_ThisYearOnlyDatePassed_RefusedAndEditedReminderUnchanged()
    {
        // The app clock: 2026-12-27; 3 March has passed.
        var stored = Stored(ClockRepeatTypeEnum.EveryYear, ClockCalendarTypeEnum.Solar, "3", "1", "08:00");
        // The first point is the month and the second the day. A yearly reminder on that date
        // still has a next date in the coming year; limited to the current year it has none.
        var form = Open(stored);
        _bed.Harness.Run(() =>
        {
            On(form.YearGroup!, "Current");
            form.Submit();
        });

        Assert.Equal([ScheduleAddOrUpdateController.NoNextDateToast], _bed.Shell.Toasts.Select(t => t.Message));
        // The check has to come before the reminder is written to, or a refused submit would leave
        // it half changed.
        Assert.Equal(ClockRepeatTypeEnum.EveryYear, stored.RepeatType);
        Assert.False(form.IsDestroyed);
    }

    [Fact]
    public void CalendarSwitch_KeepsPicksAndRelabelsThem_PickerOffersTheCalendarsDays()
    {
        var stored = Stored(ClockRepeatTypeEnum.EveryYear, ClockCalendarTypeEnum.Solar, "2", "15", "08:00");
        var form = Open(stored);
        Assert.Equal("已选15号", AssignLabel(form.DayGroup!));

        // Switching the calendar changes the labels alone: month 2 and day 15 stay selected and
        // are now worded the lunar way.
        _bed.Harness.Run(() => On(form.CalendarTypeToggle!.Group!, "Lunar"));
        Assert.Equal(("已选二月", "已选十五"), (AssignLabel(form.MonthGroup!), AssignLabel(form.DayGroup!)));
        Assert.Equal(("2", "15"), (form.MonthSelected, form.DaySelected));

        _bed.Harness.Run(() => form.OpenAssign(isMonth: false));
        _bed.Harness.Step();
        var picker = form.OpenPicker!;
        Assert.Equal("指定日期 - 农历", picker.Title!.Text);
        // A lunar month has at most 30 days, so the picker offers no 31.
        Assert.Equal(30, picker.Content!.ChildCount);
        _bed.Harness.Run(() =>
        {
            picker.Content.FindChild("30")!.GetComponent<Toggle>()!.IsOn = true;
            picker.Confirm();
        });
        // The picker starts from the days already chosen, so ticking 30 adds to 15 and does not
        // replace it.
        Assert.Equal("15、30", form.DaySelected);

        _bed.Harness.Run(form.Submit);
        // The picks live in the form until Submit; only then do they and the calendar reach the
        // reminder. The toggle named Lunar is stored as Chinese.
        Assert.Equal((ClockCalendarTypeEnum.Chinese, "2", "15、30"), (stored.CalendarType, stored.RepeatFirstPoints, stored.RepeatSecondPoints));
    }

    /// <summary>
    /// Reads the label shown while the Assign toggle is on, which sums up the picked months or
    /// days.
    /// </summary>
    private static string AssignLabel(ToggleGroup group) =>
        group.Toggles.First(t => t.Owner.Name == "Assign").Owner.FindDeep("OnLabel")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// First throws when no toggle has the name, so a misspelt name fails at once and does not
    /// leave the form unchanged.
    /// </summary>
    private static void On(ToggleGroup group, string name) => On(group.Toggles.First(t => t.Owner.Name == name));

    private static void On(Toggle toggle) => toggle.IsOn = true;

    /// <summary>
    /// Inserts the reminder directly, past the form's checks, and returns the same object, so a
    /// test can see what the form later writes into it.
    /// </summary>
    private ClockDomain Stored(ClockRepeatTypeEnum repeat, ClockCalendarTypeEnum calendar, string first, string? second, string time)
    {
        var clock = new ClockDomain
        {
            Id = Guid.NewGuid().ToString(),
            Title = "读书",
            RepeatType = repeat,
            CalendarType = calendar,
            RepeatFirstPoints = first,
            RepeatSecondPoints = second,
            AlertTime = time,
            Status = ClockStatusEnum.Normal,
        };
        _bed.Harness.Run(() => ClockManager.Instance.Insert(clock));
        return clock;
    }

    /// <summary>
    /// EditInit runs in the same engine call as the opening, so the form is filled before its first
    /// frame; the step afterwards lets that frame run.
    /// </summary>
    private ScheduleAddOrUpdateController Open(ClockDomain? edit = null)
    {
        ScheduleAddOrUpdateController form = null!;
        _bed.Harness.Run(() =>
        {
            form = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.ScheduleConfigPrefab).GetComponent<ScheduleAddOrUpdateController>()!;
            if (edit is not null)
            {
                form.EditInit(edit);
            }
        });
        _bed.Harness.Step();
        return form;
    }
}
