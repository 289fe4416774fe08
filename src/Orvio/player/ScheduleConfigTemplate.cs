/*
 * Builds the node trees of the schedule form and of its month and day picker, and hands the
 * working parts to the controllers that run them. Register files the form's template under the key
 * that the schedule page and its rows pass to OpenPage. Build adds ScheduleAddOrUpdateController
 * early, stores sections, chip groups and inputs on it as they are made, turns the default chips
 * on and calls Wire last. The picker is a separate template that Build leaves on the form as
 * AssignTimePrefab, with TimeAssignController behind it. Choices are identified by a chip's node
 * name, not by its visible text.
 */
using System.Globalization;
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The schedule form's look: a full page on paper with the way back, then cards for the kind of
/// plan (week or long-term) with its repeat choices as chips, what to do and the alert time, and
/// the save button at the foot. Also the month and day picker: a dialog of number chips.
/// </summary>
public static class ScheduleConfigTemplate
{
    public const string Name = "ScheduleConfig";
    public const string PickerName = "TimeAssign";
    public const string SaveButtonName = "SaveButton";
    public const string TitleFieldName = "TitleField";
    public const string HourFieldName = "HourField";
    public const string MinuteFieldName = "MinuteField";
    public const string AheadFieldName = "AheadDaysField";
    public const string ConfirmButtonName = "ConfirmButton";
    public const string CancelButtonName = "CancelButton";
    public const string WeekdaysName = "Weekdays";

    public const string KindHeading = "计划类型";
    public const string WeekText = "周计划";
    public const string LongTimeText = "长期计划";
    public const string RepeatHeading = "重复";
    public const string EveryDayText = "每天";
    public const string AssignDaysText = "指定星期";
    public const string YearHeading = "年份";
    public const string EveryYearText = "每年";
    public const string CurrentYearText = "今年";
    public const string CalendarHeading = "历法";
    public const string SolarText = "公历";
    public const string LunarText = "农历";
    public const string MonthHeading = "月份";
    public const string EveryMonthText = "每月";
    public const string DayHeading = "日期";
    public const string AheadHeading = "提前提醒";
    public const string AheadUnit = "天";
    public const string AheadHint = "0 为当日提醒";
    public const string WhatHeading = "做什么";
    public const string TitleHint = "例如：给妈妈过生日";
    public const string TimeHeading = "提醒时间";
    public const string HourUnit = "时";
    public const string MinuteUnit = "分";
    public const string SaveText = "保存";
    public const string ConfirmText = "确定";
    public const string CancelText = "取消";

    /// <summary>
    /// Shared by the chips, the rows that hold them and the picker's cells, so these heights change
    /// together.
    /// </summary>
    public const float ChipHeight = 64f;

    /// <summary>
    /// Indexed by day number, from 0 for Sunday to 6 for Saturday. The same number becomes the
    /// chip's node name, so reordering the words would put a wrong label on a day.
    /// </summary>
    private static readonly string[] _weekdayWords = ["日", "一", "二", "三", "四", "五", "六"];

    public static Template Create() => new(Name, Build);

    public static Template CreatePicker() => new(PickerName, BuildPicker);

    /// <summary>Gives the catalogue its schedule form; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.ScheduleConfigPrefab, Create());

    private static void Build(SceneObject root)
    {
        var popup = Widgets.FullPage(root);
        // Added before the content because the steps below store parts on it and bind its Submit
        // and OpenAssign as callbacks.
        var form = root.AddComponent<ScheduleAddOrUpdateController>();

        var (wrapper, bar) = Widgets.TitledColumn(root, ScheduleAddOrUpdateController.NewTitle, popup.Close);
        // The column starts with the title for a new reminder. The controller keeps the label
        // because the same form also serves EditInit, which opens it on an existing one.
        form.PageTitle = bar.Title;

        var body = Widgets.ScrollList(wrapper, "Body", Theme.Space(2));
        form.Content = body;

        var kind = Section(body, "Kind", KindHeading);
        form.FutureTypeGroup = Chips(kind, "FutureType", [(ScheduleAddOrUpdateController.ValueWeek, WeekText), (ScheduleAddOrUpdateController.ValueLongTime, LongTimeText)]);

        // Week plan: every day or chosen weekdays.
        var week = Section(body, "WeekSection", RepeatHeading);
        form.WeekSection = week;
        // Unlike the month and day groups, this one gets no picker: its "Assign" choice is
        // detailed by the weekday chips in the same card.
        form.WeekGroup = Chips(week, "WeekGroup", [(ScheduleAddOrUpdateController.ValueEvery, EveryDayText), (ScheduleAddOrUpdateController.ValueAssign, AssignDaysText)]);
        var weekdays = Widgets.Row(week, WeekdaysName, spacing: Theme.Space(1));
        weekdays.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        // A base width of 0 with a flexible width of 1 lets the row take its width from the card,
        // while the height stays fixed.
        Widgets.Sized(weekdays, 0, ChipHeight).GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        for (var day = 0; day < 7; day++)
        {
            // The null group keeps the weekday chips independent, so several can be on together; a
            // shared ToggleGroup would make them exclude one another.
            Chip(weekdays, day.ToString(CultureInfo.InvariantCulture), _weekdayWords[day], null);
        }

        form.WeekListGroup = weekdays;

        // Long-term plan: year, calendar, months, days and the days ahead.
        var longTime = Widgets.Column(body, "LongTimeSection", Theme.Space(2));
        longTime.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // This outer column holds both the "When" and the "Ahead" card, so the controller can
        // treat the long-term part as one node, as it does WeekSection.
        form.LongTimeSection = longTime;
        var when = Section(longTime, "When", YearHeading);
        form.YearGroup = Chips(when, "YearGroup", [(ScheduleAddOrUpdateController.ValueEvery, EveryYearText), (ScheduleAddOrUpdateController.ValueCurrent, CurrentYearText)]);
        Heading(when, CalendarHeading);
        var calendar = Chips(when, "CalendarGroup", [("Solar", SolarText), ("Lunar", LunarText)]);
        // The solar chip alone is enough to tell the two calendars apart, since both share a
        // group. This relies on "Solar" being listed first in the line above.
        form.CalendarTypeToggle = calendar.Toggles[0];
        Heading(when, MonthHeading);
        form.MonthGroup = Chips(when, "MonthGroup", [(ScheduleAddOrUpdateController.ValueEvery, EveryMonthText), (ScheduleAddOrUpdateController.ValueAssign, ScheduleAddOrUpdateController.AssignHint)]);
        Heading(when, DayHeading);
        form.DayGroup = Chips(when, "DayGroup", [(ScheduleAddOrUpdateController.ValueEvery, EveryDayText), (ScheduleAddOrUpdateController.ValueAssign, ScheduleAddOrUpdateController.AssignHint)]);
        // Has to follow the two assignments above, as it looks up the "Assign" chip in the
        // finished groups. The flag tells the shared picker which of the two lists is wanted.
        RePickOnTap(form.MonthGroup, () => form.OpenAssign(isMonth: true));
        RePickOnTap(form.DayGroup, () => form.OpenAssign(isMonth: false));

        var ahead = Section(longTime, "Ahead", AheadHeading);
        // The starting "0" means a reminder on the day itself: ScheduleItemController shows 0 as
        // SameDayText, while 3 reads "提前3日提醒".
        form.AheadDays = NumberField(ahead, AheadFieldName, AheadHint, AheadUnit, 3, "0");

        var what = Section(body, "What", WhatHeading);
        form.Title = Widgets.Input(what, TitleFieldName, TitleHint, ScheduleAddOrUpdateController.TitleLimit);

        var time = Section(body, "Time", TimeHeading);
        var timeRow = Widgets.Row(time, "TimeRow", Theme.Space(2));
        timeRow.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        Widgets.Sized(timeRow, 0, Theme.InputHeight).GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // "08" is both the hint and the starting text, as "00" is for the minutes, so an untouched
        // form stands at 08:00.
        form.Hour = NumberField(timeRow, HourFieldName, "08", HourUnit, 2, "08");
        form.Minute = NumberField(timeRow, MinuteFieldName, "00", MinuteUnit, 2, "00");

        var foot = Widgets.Column(wrapper, "Foot", Theme.Space(1.5f), new Padding(Theme.PageMargin, Theme.Space(2), Theme.PageMargin, Theme.Space(4)));
        // The six units on top of the button's height are the padding above, two at the top and
        // four at the bottom. Change both together, or the button no longer fits the foot exactly.
        foot.AddComponent<LayoutElement>().PreferredHeight = Theme.ButtonHeight + Theme.Space(6);
        Widgets.PrimaryButton(foot, SaveButtonName, SaveText, form.Submit);

        form.AssignTimePrefab = CreatePicker();

        // The defaults of a new reminder: a week plan on every day; long-term every year, solar, every month and day.
        form.FutureTypeGroup.Toggles[0].IsOn = true;
        // Index 0 follows the order of the chips in the lists passed to Chips, so moving another
        // choice to the front there also changes the default here.
        form.WeekGroup.Toggles[0].IsOn = true;
        form.YearGroup.Toggles[0].IsOn = true;
        calendar.Toggles[0].IsOn = true;
        form.MonthGroup.Toggles[0].IsOn = true;
        form.DayGroup.Toggles[0].IsOn = true;
        // Kept last, so that the controller finds its sections, groups, inputs and defaults in
        // place.
        form.Wire();
    }

    /// <summary>
    /// One dialog serves both months and days. It is therefore built with an empty grid and a
    /// provisional month title, and TimeAssignController gets the title, the grid and a chip
    /// factory to adapt it.
    /// </summary>
    private static void BuildPicker(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var picker = root.AddComponent<TimeAssignController>();
        var dialog = Widgets.Dialog(root, "Dialog", TimeAssignController.MonthTitle, onClose: picker.Cancel, dim: false, width: 640);
        picker.Title = dialog.Title;

        // The 640 repeats the dialog width passed above; a new width has to be set in both places
        // or the cells no longer fill the row.
        var inner = 640 - (2 * Theme.Space(5));
        var spacing = Theme.Space(1.5f);
        const int columns = 6;
        var grid = new SceneObject("Items", dialog.Body);
        grid.Rect.StretchFull();
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = columns;
        layout.GridSpacing = new Vector2(spacing, spacing);
        // Six columns have five gaps between them, so these come off before dividing. With an
        // inner width of 560 and gaps of 12, for example, a cell would be (560 - 60) / 6, about
        // 83.3 wide.
        layout.CellSize = new Vector2((inner - ((columns - 1) * spacing)) / columns, ChipHeight);
        grid.AddComponent<LayoutElement>().FlexibleWidth = 1;
        picker.Content = grid;
        // The null group lets several months or days be picked at once.
        picker.ItemPrefab = static (parent, name, label) => Chip(parent, name, label, null, small: true);

        Widgets.SecondaryButton(dialog.Buttons, CancelButtonName, CancelText, picker.Cancel);
        Widgets.PrimaryButton(dialog.Buttons, ConfirmButtonName, ConfirmText, picker.Confirm);
    }

    private static SceneObject Section(SceneObject parent, string name, string heading)
    {
        var card = Widgets.Card(parent, name, spacing: Theme.Space(1.5f));
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Heading(card, heading);
        return card;
    }

    private static void Heading(SceneObject parent, string text) =>
        Widgets.Text(parent, "Heading", text, Theme.TextBody, Theme.Ink, bold: true).Wrap = false;

    /// <summary>
    /// Builds one row of mutually exclusive chips from (node name, text) pairs. The order of the
    /// list matters, because Build refers to the toggles by index.
    /// </summary>
    private static ToggleGroup Chips(SceneObject parent, string name, IReadOnlyList<(string Name, string Text)> chips)
    {
        var row = Widgets.Row(parent, name, spacing: Theme.Space(1.5f));
        row.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        Widgets.Sized(row, 0, ChipHeight).GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var group = row.AddComponent<ToggleGroup>();
        foreach (var (chipName, text) in chips)
        {
            Chip(row, chipName, text, group);
        }

        return group;
    }

    /// <summary>A pill that reads its text and turns jade while on; the "Assign" chip's labels carry "On" in their names.</summary>
    private static Toggle Chip(SceneObject parent, string name, string text, ToggleGroup? group, bool small = false)
    {
        // Decided by node name, so the week, month and day "Assign" chips are treated alike. Code
        // that looks up a chip's label by name has to allow for both names.
        var labelName = name == ScheduleAddOrUpdateController.ValueAssign ? "OnLabel" : "Label";
        var size = small ? Theme.TextSmall : Theme.TextBody;
        return Widgets.Chip(parent, name, text, group, 60, ChipHeight, size, labelName);
    }

    // A tap on the "Assign" chip while it is on opens its picker again to change the picks.
    private static void RePickOnTap(ToggleGroup group, Action open)
    {
        // First throws when no toggle has this name, so pass only groups built with a ValueAssign
        // chip; the plan kind, year and calendar groups have none.
        var assign = group.Toggles.First(t => t.Owner.Name == ScheduleAddOrUpdateController.ValueAssign);
        var on = assign.Checkmark!;
        // The checkmark must catch pointers itself to receive the click. The tap that first turns
        // the chip on goes to the toggle; later taps land on the checkmark and reopen the picker.
        on.GetComponent<Image>()!.RaycastTarget = true;
        on.AddComponent<PointerEvents>().Click += _ => open();
    }

    private static InputField NumberField(SceneObject parent, string name, string hint, string unit, int limit, string text) =>
        Widgets.NumberInput(parent, name, hint, unit, limit, text);
}
