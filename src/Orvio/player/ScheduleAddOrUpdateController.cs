/*
 * Turns a form of toggle groups and text fields into a stored reminder, reading each choice from
 * the object name of the toggle that is on. Wire attaches the listeners, and EditInit loads a
 * stored reminder; without EditInit a save makes a new one. Submit runs SubmitChecked, which
 * validates, asks for alarm access for a week plan and works out whether an alarm is worth
 * offering; SubmitExecutor then builds a scratch plan, tests it for a next date and stores it.
 * Month and day picks pass through TakePick, with IsInstantiating keeping the picker shut while
 * code moves the toggles.
 */
using System.Globalization;
using Orvio.Engine;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The schedule form: makes a new reminder or edits one. A week plan repeats on every day or on
/// chosen weekdays; a long-term plan on chosen months and days of the solar or lunar calendar,
/// every year or this year only, announced some days ahead. Months and days are picked in
/// <see cref="TimeAssignController"/>. Nothing is stored before a save passes its checks and the
/// plan has a next date; a saved week plan may add an alarm to the system's alarm clock.
/// </summary>
public sealed class ScheduleAddOrUpdateController : PopupBehaviour
{
    /// <summary>
    /// These five values must match the object names of the toggles, since Active and Toggle
    /// compare names. They are the form's own words; what a reminder stores for "every" is
    /// ClockDomain.ValueEvery.
    /// </summary>
    public const string ValueEvery = "Every";
    public const string ValueCurrent = "Current";
    public const string ValueAssign = "Assign";
    public const string ValueWeek = "Week";
    public const string ValueLongTime = "LongTime";

    public const string NewTitle = "新建安排";
    public const string EditTitle = "编辑";
    public const string NoWeekdayToast = "周计划尚未指定日期";
    public const string NoTitleToast = "制定的计划未写明去做何事";
    public const string NoMonthToast = "尚未指定月份";
    public const string NoDayToast = "尚未指定日期";
    public const string NoAheadDaysToast = "提前提醒天数请填写0到365之间的整数";
    public const string NoTimeToast = "提醒时间请填写0到23时、0到59分";
    public const string NoNextDateToast = "制定的计划找不到下次执行日期";
    public const string SavedToast = "保存成功";
    public const string PermissionTitle = "授权提醒";
    public const string PermissionMessage = "为更节约电量，周内闹钟将借助本系统自有闹钟实现提醒，需要您授予读写权限";
    public const string PermissionSubmit = "授权";
    public const string AlarmTitle = "提示";
    public const string AlarmNewMessage = "需要为您增加系统闹钟提醒么？";
    public const string AlarmEditedMessage = "本次时间有所调整，需要为您增加系统闹钟提醒么？由于无权限修改系统闹钟，可能需要您手动删除多余项";
    public const string AlarmSubmit = "添加";
    public const string AssignHint = "去指定...";
    public const string PickMonthsPrefix = "已选";
    public const float ToastSeconds = 3f;
    public const int TitleLimit = 30;
    /// <summary>
    /// Validate accepts 0 to this number, and NoAheadDaysToast spells the same range out, so the
    /// two change together.
    /// </summary>
    public const int MaxAheadDays = 365;

    public Label? PageTitle { get; set; }

    public SceneObject? Content { get; set; }

    public ToggleGroup? FutureTypeGroup { get; set; }

    public ToggleGroup? WeekGroup { get; set; }

    /// <summary>The seven weekday toggles, named "0" (Sunday) to "6".</summary>
    public SceneObject? WeekListGroup { get; set; }

    public ToggleGroup? YearGroup { get; set; }

    public ToggleGroup? MonthGroup { get; set; }

    public ToggleGroup? DayGroup { get; set; }

    /// <summary>On for the solar calendar, off for the lunar one.</summary>
    public Toggle? CalendarTypeToggle { get; set; }

    public InputField? AheadDays { get; set; }

    public InputField? Title { get; set; }

    public InputField? Hour { get; set; }

    public InputField? Minute { get; set; }

    /// <summary>The sections shown for one kind of plan only.</summary>
    public SceneObject? WeekSection { get; set; }

    public SceneObject? LongTimeSection { get; set; }

    public Template? AssignTimePrefab { get; set; }

    /// <summary>
    /// The stored reminder itself, not a copy, so a write here changes the stored data. Null means
    /// that a save inserts a new reminder.
    /// </summary>
    public ClockDomain? EditClock { get; private set; }

    /// <summary>
    /// The picked month numbers as joined text. TakePick refuses empty text, and switching the
    /// assign toggle off sets null, so it is either null or a real pick.
    /// </summary>
    public string? MonthSelected { get; private set; }

    public string? DaySelected { get; private set; }

    /// <summary>
    /// True while code rather than the user may switch on an assign toggle: during EditInit and
    /// briefly in TakePick. OnAssignChanged then does not open the picker.
    /// </summary>
    public bool IsInstantiating { get; private set; }

    /// <summary>
    /// Despite its name, also true for an edited week plan whose days or time changed.
    /// SubmitChecked sets it, and SubmitExecutor reads it to decide on the alarm offer.
    /// </summary>
    public bool IsNewClock { get; private set; }

    /// <summary>The picker opened last, while it is open.</summary>
    public TimeAssignController? OpenPicker { get; private set; }

    /// <summary>
    /// With no active toggle or no group, the plan counts as a week plan.
    /// </summary>
    private bool IsWeek => Active(FutureTypeGroup) != ValueLongTime;

    private bool IsSolar => CalendarTypeToggle?.IsOn ?? true;

    /// <summary>Wires the controls; the template calls it once its parts are set.</summary>
    public void Wire()
    {
        Hour?.OnValueChanged.AddListener(_ => Clamp(Hour, 23));
        Minute?.OnValueChanged.AddListener(_ => Clamp(Minute, 59));
        CalendarTypeToggle?.OnValueChanged.AddListener(_ => Relabel());
        Toggle(MonthGroup, ValueAssign)?.OnValueChanged.AddListener(on => OnAssignChanged(isMonth: true, on));
        Toggle(DayGroup, ValueAssign)?.OnValueChanged.AddListener(on => OnAssignChanged(isMonth: false, on));
        // Listening to the assign toggle alone is enough, because the weekday list shows or hides
        // exactly when this toggle changes.
        Toggle(WeekGroup, ValueAssign)?.OnValueChanged.AddListener(_ => ShowSections());
        foreach (var toggle in FutureTypeGroup?.Toggles ?? [])
        {
            toggle.OnValueChanged.AddListener(_ => ShowSections());
        }

        ShowSections();
    }

    /// <summary>Loads a reminder into the form to edit it.</summary>
    public void EditInit(ClockDomain clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        // Raised before any toggle moves, because switching on an assign toggle would otherwise
        // open the picker during loading. The finally block lowers it even when a step throws, or
        // later taps would open nothing.
        IsInstantiating = true;
        try
        {
            EditClock = clock;
            if (PageTitle is not null)
            {
                PageTitle.Text = EditTitle;
            }

            var week = clock.RepeatType == ClockRepeatTypeEnum.Week;
            SwitchOn(FutureTypeGroup, week ? ValueWeek : ValueLongTime);
            if (!week)
            {
                SwitchOn(YearGroup, clock.RepeatType == ClockRepeatTypeEnum.CurrentYear ? ValueCurrent : ValueEvery);
                // The calendar is set before the picks below, since TakePick writes their labels
                // at once in the calendar that IsSolar reports.
                CalendarTypeToggle?.SetIsOnWithoutNotify(clock.CalendarType == ClockCalendarTypeEnum.Solar);
                if (CalendarTypeToggle?.Group is { } calendarGroup && !CalendarTypeToggle.IsOn)
                {
                    // The solar toggle was set off silently, so its partner in the group is set on
                    // by hand to show the lunar calendar as chosen.
                    calendarGroup.Toggles.FirstOrDefault(t => t != CalendarTypeToggle)?.SetIsOnWithoutNotify(true);
                }

                // "Every" is passed on as empty text, which TakePick ignores, leaving the month
                // group as it stands. A pick such as month 3 switches the group to assign and
                // writes its label.
                AssignMonthCallback(clock.RepeatFirstPoints == ClockDomain.ValueEvery ? string.Empty : clock.RepeatFirstPoints);
                AssignDayCallback(clock.RepeatSecondPoints == ClockDomain.ValueEvery ? string.Empty : clock.RepeatSecondPoints);
                AheadDays?.SetTextWithoutNotify(clock.AheadDays.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                var every = clock.RepeatFirstPoints == ClockDomain.ValueEvery;
                SwitchOn(WeekGroup, every ? ValueEvery : ValueAssign);
                // Missing points split into one empty piece, which matches no weekday name. The
                // loop below writes each weekday toggle either way, so earlier ticks do not
                // linger.
                var listed = every ? [] : (clock.RepeatFirstPoints ?? string.Empty).Split(MathUtils.Separate);
                foreach (var day in Weekdays())
                {
                    day.SetIsOnWithoutNotify(listed.Contains(day.Owner.Name));
                }
            }

            Title?.SetTextWithoutNotify(clock.Title ?? string.Empty);
            Hour?.SetTextWithoutNotify(clock.GetHour().ToString("00", CultureInfo.InvariantCulture));
            Minute?.SetTextWithoutNotify(clock.GetMinute().ToString("00", CultureInfo.InvariantCulture));
            ShowSections();
        }
        finally
        {
            IsInstantiating = false;
        }
    }

    /// <summary>The save button.</summary>
    public void Submit() => LockUtils.RunLock(SubmitChecked);

    /// <summary>Stores the plan the form shows; refuses one without a next date.</summary>
    public void SubmitExecutor()
    {
        // The form's values go into a scratch plan first, so a plan refused for lack of a next
        // date leaves the edited reminder untouched.
        var plan = new ClockDomain { CreateTime = EditClock?.CreateTime ?? TimeTools.GetSystemTime() };
        if (EditClock is { } edited)
        {
            // Starting from the stored values keeps what Build does not write: Status and
            // NoTipFlag, and for a week plan also RepeatSecondPoints and AheadDays.
            CopyValues(edited, plan);
        }

        Build(plan);
        // A negative number of days means there is no next date; zero passes.
        if (plan.NextTaskDateDays(default) < 0)
        {
            Toast(NotificationLevel.Alert, NoNextDateToast);
            return;
        }

        if (EditClock is { } clock)
        {
            // Writes into the object the manager already holds, so nothing is inserted and
            // MarkUpdated has to report the change.
            CopyValues(plan, clock);
            ClockManager.Instance.MarkUpdated();
        }
        else
        {
            plan.Id = Guid.NewGuid().ToString();
            plan.Status = ClockStatusEnum.Normal;
            plan.UpdateTime = plan.CreateTime;
            ClockManager.Instance.Insert(plan);
            // From here one variable holds the stored reminder for both branches, and the alarm
            // offer below works on it.
            clock = plan;
        }

        Orvio.Core.EventHandler.OnClockPageRefresh();
        Orvio.Core.EventHandler.OnUserInfoRefresh();
        Toast(NotificationLevel.Success, SavedToast);
        // Both conditions are needed: IsNewClock is also true when a week plan becomes a long-term
        // one, which has no weekdays to repeat an alarm on.
        if (clock.RepeatType == ClockRepeatTypeEnum.Week && IsNewClock)
        {
            // An insert leaves EditClock null, so it still tells a new plan from an edited one
            // when the wording is chosen.
            var isNew = EditClock is null;
            AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(
                AlarmTitle,
                isNew ? AlarmNewMessage : AlarmEditedMessage,
                AlarmSubmit,
                () => AddSystemAlarm(clock)));
        }

        Popup?.Close();
    }

    /// <summary>The month picker's answer: none or empty changes nothing.</summary>
    public void AssignMonthCallback(string? value) => TakePick(isMonth: true, value);

    public void AssignDayCallback(string? value) => TakePick(isMonth: false, value);

    /// <summary>The weekdays the system alarm rings on: all seven for "Every".</summary>
    public static IReadOnlyList<DayOfWeek> AlarmDays(string? points) =>
        points == ClockDomain.ValueEvery
            ? Enum.GetValues<DayOfWeek>()
            : [.. (points ?? string.Empty).Split(MathUtils.Separate)
                .Where(p => p is { Length: 1 } && p[0] is >= '0' and <= '6')
                .Select(p => (DayOfWeek)(p[0] - '0'))
                .Distinct()];

    /// <summary>Asks the system's alarm clock for a repeating alarm at the reminder's time.</summary>
    public static void AddSystemAlarm(ClockDomain clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        // AlarmDays turns the stored points into weekdays, with 0 as Sunday. Pieces 1, 3 and 9
        // give Monday and Wednesday, as 9 is dropped; null points give no days.
        var request = new AlarmRequest(clock.GetHour(), clock.GetMinute(), ClockDomain.AlarmPrefix + clock.Title, AlarmDays(clock.RepeatFirstPoints), Vibrate: true, SkipUi: true);
        GameEngine.Current.Services.Alarms.SetRepeatingAlarm(request);
    }

    /// <summary>
    /// Used both ways, from the stored reminder to the scratch plan and back. Id, CreateTime and
    /// UpdateTime are left out, so an edit does not replace them. A field added to the form must be
    /// added here too, or edits to it are lost.
    /// </summary>
    private static void CopyValues(ClockDomain from, ClockDomain to)
    {
        to.Title = from.Title;
        to.CalendarType = from.CalendarType;
        to.RepeatType = from.RepeatType;
        to.RepeatFirstPoints = from.RepeatFirstPoints;
        to.RepeatSecondPoints = from.RepeatSecondPoints;
        to.AlertTime = from.AlertTime;
        to.AheadDays = from.AheadDays;
        to.Status = from.Status;
        to.NoTipFlag = from.NoTipFlag;
    }

    /// <summary>
    /// Null when the group is missing or nothing is on; each caller's comparison then decides which
    /// case applies.
    /// </summary>
    private static string? Active(ToggleGroup? group) => group?.ActiveToggle?.Owner.Name;

    private static Toggle? Toggle(ToggleGroup? group, string name) => group?.Toggles.FirstOrDefault(t => t.Owner.Name == name);

    /// <summary>
    /// Sets IsOn with notification, so the listeners from Wire run. A missing group or toggle is
    /// passed over.
    /// </summary>
    private static void SwitchOn(ToggleGroup? group, string name)
    {
        if (Toggle(group, name) is { } toggle)
        {
            toggle.IsOn = true;
        }
    }

    private static void Toast(NotificationLevel level, string message) =>
        AppShell.Instance.Shell.Toast(level, message, durationSeconds: ToastSeconds);

    private static bool TryReadInt(InputField? field, out int value) =>
        int.TryParse((field?.Text ?? string.Empty).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Brings a single digit to two, so 7 becomes 07, the form EditInit shows too; longer text is
    /// left as it is.
    /// </summary>
    private static string Pad(InputField? field) => (field?.Text ?? string.Empty).Trim().PadLeft(2, '0');

    // A too large or negative number is corrected in place; the guard keeps the correction from running this again.
    private static void Clamp(InputField? field, int max) => LockUtils.RunLock(() =>
    {
        // For hours, 25 becomes 23 and -4 becomes 0. Text that is no number, such as a field just
        // emptied, is left alone for Validate to refuse.
        if (field is not null && TryReadInt(field, out var value) && (value > max || value < 0))
        {
            field.Text = (value > max ? max : 0).ToString(CultureInfo.InvariantCulture);
        }
    });

    private IEnumerable<Toggle> Weekdays() =>
        WeekListGroup?.Children.Select(c => c.GetComponent<Toggle>()).OfType<Toggle>() ?? [];

    /// <summary>
    /// Days are joined in the order of the list's children, not of tapping, so the same days give
    /// the same text. The comparison in SubmitChecked relies on this.
    /// </summary>
    private string WeekPoints() =>
        Active(WeekGroup) == ValueEvery
            ? ClockDomain.ValueEvery
            : string.Join(MathUtils.Separate, Weekdays().Where(t => t.IsOn).Select(t => t.Owner.Name));

    private string AlertTimeText() => Pad(Hour) + ClockDomain.TimeSeparate + Pad(Minute);

    private void SubmitChecked()
    {
        if (Validate() is { } refusal)
        {
            Toast(NotificationLevel.Alert, refusal);
            return;
        }

        // A long-term plan gets no system alarm and skips this step. Nothing is stored on this
        // path: the permission request is handed Submit, which checks the form afresh.
        if (IsWeek && !Engine.Services.Alarms.CanShowAndSetAlarms)
        {
            AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(
                PermissionTitle,
                PermissionMessage,
                PermissionSubmit,
                () => PermissionUtils.GrantAlarmReadWrite(Submit)));
            return;
        }

        // Must be worked out before SubmitExecutor, which overwrites the stored values compared
        // here. For a stored week plan, moving the minute from 30 to 45 gives true, while changing
        // only the title gives false.
        IsNewClock = EditClock switch
        {
            null => true,
            { RepeatType: not ClockRepeatTypeEnum.Week } => false,
            { } stored => !IsWeek || stored.RepeatFirstPoints != WeekPoints() || stored.AlertTime != AlertTimeText(),
        };
        SubmitExecutor();
    }

    /// <summary>The first thing wrong with the form, in the order the user is told; null when it can be saved.</summary>
    private string? Validate()
    {
        if (IsWeek && Active(WeekGroup) != ValueEvery && !Weekdays().Any(t => t.IsOn))
        {
            return NoWeekdayToast;
        }

        if (string.IsNullOrWhiteSpace(Title?.Text))
        {
            return NoTitleToast;
        }

        // Clamp corrects out-of-range numbers as they are entered, but empty or unreadable text
        // gets as far as this check.
        if (!TryReadInt(Hour, out var hour) || hour is < 0 or > 23 || !TryReadInt(Minute, out var minute) || minute is < 0 or > 59)
        {
            return NoTimeToast;
        }

        // A week plan skips these checks because Build does not read these fields for it.
        if (!IsWeek)
        {
            if (Active(MonthGroup) == ValueAssign && string.IsNullOrEmpty(MonthSelected))
            {
                return NoMonthToast;
            }

            if (Active(DayGroup) == ValueAssign && string.IsNullOrEmpty(DaySelected))
            {
                return NoDayToast;
            }

            if (!TryReadInt(AheadDays, out var ahead) || ahead is < 0 or > MaxAheadDays)
            {
                return NoAheadDaysToast;
            }
        }

        return null;
    }

    private void Build(ClockDomain plan)
    {
        if (IsWeek)
        {
            plan.RepeatType = ClockRepeatTypeEnum.Week;
            plan.RepeatFirstPoints = WeekPoints();
        }
        else
        {
            // Any state other than "every", including no active toggle, is stored as this year
            // only.
            plan.RepeatType = Active(YearGroup) == ValueEvery ? ClockRepeatTypeEnum.EveryYear : ClockRepeatTypeEnum.CurrentYear;
            plan.RepeatFirstPoints = Active(MonthGroup) == ValueAssign ? MonthSelected : ClockDomain.ValueEvery;
            plan.RepeatSecondPoints = Active(DayGroup) == ValueAssign ? DaySelected : ClockDomain.ValueEvery;
            // After Validate the number can be read; the zero covers a direct call of
            // SubmitExecutor, which skips the checks.
            plan.AheadDays = TryReadInt(AheadDays, out var ahead) ? ahead : 0;
        }

        plan.CalendarType = IsSolar ? ClockCalendarTypeEnum.Solar : ClockCalendarTypeEnum.Chinese;
        plan.Title = Title?.Text ?? string.Empty;
        plan.AlertTime = AlertTimeText();
    }

    private void ShowSections()
    {
        WeekSection?.SetActive(IsWeek);
        LongTimeSection?.SetActive(!IsWeek);
        // The weekday list needs both a week plan and the assign choice; "every" has nothing to
        // pick.
        WeekListGroup?.SetActive(IsWeek && Active(WeekGroup) == ValueAssign);
    }

    private void Relabel()
    {
        // Taking the same pick again rewrites its label in the calendar now chosen. The numbers
        // stay: month 3 is still 3, only its wording changes. An empty pick is skipped.
        TakePick(isMonth: true, MonthSelected);
        TakePick(isMonth: false, DaySelected);
    }

    private void OnAssignChanged(bool isMonth, bool on)
    {
        if (!on)
        {
            if (isMonth)
            {
                // Forgetting the pick means that switching the toggle on again opens the picker
                // empty rather than with the old choice.
                MonthSelected = null;
            }
            else
            {
                DaySelected = null;
            }

            SetAssignLabel(isMonth, null);
            return;
        }

        if (!IsInstantiating)
        {
            OpenAssign(isMonth);
        }
    }

    /// <summary>Opens the month or day picker with the current picks; the template's re-pick tap comes here too.</summary>
    public void OpenAssign(bool isMonth)
    {
        if (AssignTimePrefab is null)
        {
            return;
        }

        var solar = IsSolar;
        // Both calendars list 12 months, but a lunar month has at most 30 days where a solar one
        // has up to 31.
        var count = isMonth ? 12 : solar ? 31 : 30;
        var items = new List<KeyValuePair<int, string>>();
        for (var n = 1; n <= count; n++)
        {
            var label = solar ? n.ToString(CultureInfo.InvariantCulture) : isMonth ? MathUtils.NumberToMonthCn(n) : MathUtils.NumberToDayCn(n);
            items.Add(new KeyValuePair<int, string>(n, label));
        }

        var page = GlobalPrefabManager.Instance.OpenPage(AssignTimePrefab);
        OpenPicker = page.GetComponent<TimeAssignController>();
        // The answer comes back through this callback. An empty one keeps an earlier pick: with
        // month 3 chosen, reopening the picker and answering nothing leaves month 3 and the assign
        // choice in place.
        OpenPicker?.DataInit(isMonth ? MonthSelected : DaySelected, solar, isMonth, items, value =>
        {
            OpenPicker = null;
            if (isMonth)
            {
                AssignMonthCallback(value);
            }
            else
            {
                AssignDayCallback(value);
            }

            // Nothing picked: the group goes back to "every" rather than stay on an empty choice.
            if (string.IsNullOrEmpty(isMonth ? MonthSelected : DaySelected))
            {
                SwitchOn(isMonth ? MonthGroup : DayGroup, ValueEvery);
            }
        });
    }

    private void TakePick(bool isMonth, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        if (isMonth)
        {
            MonthSelected = value;
        }
        else
        {
            DaySelected = value;
        }

        var toggle = Toggle(isMonth ? MonthGroup : DayGroup, ValueAssign);
        if (toggle is not null && !toggle.IsOn)
        {
            // Switching the toggle on notifies OnAssignChanged, which would open the picker for a
            // pick already made. The earlier flag value is put back rather than false, so a call
            // from EditInit leaves loading marked as under way.
            var loading = IsInstantiating;
            IsInstantiating = true;
            toggle.IsOn = true;
            IsInstantiating = loading;
        }

        SetAssignLabel(isMonth, value);
    }

    private void SetAssignLabel(bool isMonth, string? value)
    {
        var toggle = Toggle(isMonth ? MonthGroup : DayGroup, ValueAssign);
        if (toggle is null)
        {
            return;
        }

        // The solar calendar shows the stored numbers as they are, so month 3 reads "已选3月"; the
        // lunar one converts them to Chinese names first.
        var text = string.IsNullOrEmpty(value)
            ? AssignHint
            : IsSolar
                ? PickMonthsPrefix + value + (isMonth ? "月" : "号")
                : PickMonthsPrefix + (isMonth ? MathUtils.NumbersToMonthCn(value) : MathUtils.NumbersToDayCn(value));
        // Inactive labels are included because the text for the "on" state may be hidden while it
        // is being set.
        foreach (var label in toggle.Owner.GetComponentsInChildren<Label>(includeInactive: true).Where(l => l.Owner.Name.Contains("On", StringComparison.Ordinal)))
        {
            label.Text = text;
        }
    }
}
