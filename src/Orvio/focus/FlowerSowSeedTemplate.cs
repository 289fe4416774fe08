/*
 * Builds the sow-seed dialog and wires its fields to a FlowerSowSeedController on the page's root.
 * The fields start with a habit of 25 minutes a day and 07:30 as the time, so a title is all the
 * user has to add. The controller's Awake reads the number fields, EveryDay, SetAlarm and
 * CostText, so Build must have assigned them before it runs. From there the controller clamps the
 * input, and the confirm button hands over to its Submit.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The sow-seed form's look: a dialog with a seedling at its head, the goal in one line, the
/// goal's type as two chips, the minutes a day, an optional fixed time with its alarm, the cost
/// and the confirm button.
/// </summary>
public static class FlowerSowSeedTemplate
{
    public const string Name = "FlowerSowSeed";
    public const string Heading = "种下一个小目标";
    public const string SubHeading = "七日之约：每天照料一次，小花就会长大";
    public const string TitleHeading = "目标";
    public const string TitleHint = "用一句话写下要达成的目标";
    public const string TypeHeading = "类型";
    public const string HabitText = "微习惯";
    public const string TargetText = "小目标";
    public const string MinutesHeading = "每日专注";
    public const string MinutesUnit = "分钟";
    public const string EveryDayText = "每日固定时间";
    public const string AlarmText = "设闹钟提醒";
    public const string HourUnit = "时";
    public const string MinuteUnit = "分";
    /// <summary>
    /// Filled in by the controller's Awake with FlowerPlantConsume; a cost of 10 reads "每次播种消耗 10
    /// 枚时光晶石".
    /// </summary>
    public const string CostFormat = "每次播种消耗 {0} 枚时光晶石";
    public const string SubmitText = "播种";
    public const string CancelText = "再想想";

    public const string TitleFieldName = "TitleField";
    public const string MinutesFieldName = "MinutesField";
    public const string HourFieldName = "HourField";
    public const string MinuteFieldName = "MinuteField";
    public const string EveryDayName = "EveryDay";
    public const string AlarmName = "SetAlarm";
    public const string SubmitButtonName = "SubmitButton";
    public const string CancelButtonName = "CancelButton";

    /// <summary>
    /// Must lie between the controller's MinMinutes (5) and MaxMinutes (90), or an untouched form
    /// would be refused or altered.
    /// </summary>
    public const string DefaultMinutes = "25";
    public const string DefaultHour = "07";
    public const string DefaultMinute = "30";

    public static Template Create() => new(Name, Build);

    /// <summary>Gives the catalogue the sow-seed form; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.PlantFlowerPrefab, Create());

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var dialog = Widgets.Dialog(root, "Dialog", Heading, onClose: popup.Close, dim: false, width: 640);
        var form = root.AddComponent<FlowerSowSeedController>();

        var seedling = Widgets.Picture(dialog.Card, "Seedling", Art.Flower(2), 120);
        // Takes the picture out of the card's layout, so Place alone decides where it sits and it
        // pushes no text aside.
        seedling.Owner.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        seedling.Rect.Place(new Vector2(0, 0), new Vector2(120, 120), new Vector2(Theme.Space(2), -Theme.Space(6)));
        // Puts the title ahead of the card's other children, the seedling included. It is found by
        // name, so the dialog must have a child called "Title" or this throws.
        dialog.Card.FindChild("Title")!.SetSiblingIndex(0);
        var sub = Widgets.Text(dialog.Body, "SubHeading", SubHeading, Theme.TextSmall, Theme.InkSoft, TextAlign.Center);
        sub.Wrap = false;

        Label(dialog.Body, TitleHeading);
        form.Title = Widgets.Input(dialog.Body, TitleFieldName, TitleHint, FlowerSowSeedController.TitleLimit);
        var extend = form.Title.Owner.AddComponent<InputFieldExtend>();
        // The same limit as the input's own. DataLinkDaoRange also reads it to cut a team's title
        // to the field.
        extend.MaxLimit = FlowerSowSeedController.TitleLimit;
        form.TitleExtend = extend;

        Label(dialog.Body, TypeHeading);
        var types = Widgets.Row(dialog.Body, "FlowerType", Theme.Space(1.5f));
        types.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        Widgets.Sized(types, 0, 64).GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var group = types.AddComponent<ToggleGroup>();
        // Both chips carry enum member names because SubmitExecutor stores the active toggle's
        // object name as the flower's type. The visible text can change freely, the object name
        // cannot.
        var habit = Widgets.Chip(types, nameof(FlowerTypeEnum.Habit), HabitText, group, 120, 64);
        Widgets.Chip(types, nameof(FlowerTypeEnum.MicroTarget), TargetText, group, 120, 64);
        // One chip must be on from the start, since without an active toggle the flower would be
        // planted with a null type.
        habit.IsOn = true;
        form.FlowerType = group;

        var minutesRow = Widgets.Row(dialog.Body, "MinutesRow", Theme.Space(2));
        minutesRow.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        Widgets.Sized(minutesRow, 0, Theme.InputHeight).GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var minutesLabel = Widgets.Text(minutesRow, "Heading", MinutesHeading, Theme.TextBody, Theme.Ink, TextAlign.Left, bold: true);
        minutesLabel.Wrap = false;
        // Two digits allow up to 99, and the controller turns 91 to 99 into 90. Values below 5 are
        // refused only on submit, so that the "2" of "25" can be typed.
        form.DoContinueMinute = NumberField(minutesRow, MinutesFieldName, DefaultMinutes, MinutesUnit, 2, DefaultMinutes);

        var every = Widgets.CheckToggle(dialog.Body, EveryDayName, EveryDayText);
        form.EveryDay = every;
        var timeRow = Widgets.Row(dialog.Body, "TimeRow", Theme.Space(2));
        timeRow.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        Widgets.Sized(timeRow, 0, Theme.InputHeight).GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // The controller limits the hour to 23 and the minute to 59 while the user types, so 24
        // becomes 23.
        form.AppointedHour = NumberField(timeRow, HourFieldName, DefaultHour, HourUnit, 2, DefaultHour);
        form.AppointedMinute = NumberField(timeRow, MinuteFieldName, DefaultMinute, MinuteUnit, 2, DefaultMinute);
        // Only this row and the alarm toggle follow EveryDay; the controller's OnEveryDay shows or
        // hides the two together.
        form.TimeRow = timeRow;
        form.SetAlarm = Widgets.CheckToggle(dialog.Body, AlarmName, AlarmText);
        // On by default, yet without effect until a fixed time is chosen, because AddAlarm also
        // requires an appointed time.
        form.SetAlarm.IsOn = true;

        var cost = Widgets.IconText(dialog.Body, "Cost", Art.Coin("TimeDew"), string.Empty, Theme.TextSmall, Theme.InkSoft);
        form.CostText = cost;

        Widgets.SecondaryButton(dialog.Buttons, CancelButtonName, CancelText, popup.Close);
        // Does not close the form: Submit checks and asks first, and the form closes only after a
        // successful planting.
        Widgets.PrimaryButton(dialog.Buttons, SubmitButtonName, SubmitText, form.Submit);
    }

    /// <summary>
    /// The headings made here share one object name under the same body, so a lookup by "Heading"
    /// cannot tell them apart.
    /// </summary>
    private static void Label(SceneObject parent, string text) =>
        Widgets.Text(parent, "Heading", text, Theme.TextBody, Theme.Ink, bold: true).Wrap = false;

    /// <summary>
    /// The callers pass the default as both hint and text. The hint is only shown, never read: an
    /// emptied minutes field fails Validate as not a number.
    /// </summary>
    private static InputField NumberField(SceneObject parent, string name, string hint, string unit, int limit, string text) =>
        Widgets.NumberInput(parent, name, hint, unit, limit, text);
}
