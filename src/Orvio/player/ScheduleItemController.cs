using System.Globalization;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// A row of the schedule tab: a reminder's title, how it repeats and when, an on/off switch, and
/// in edit mode (a tap on the row) its edit and delete buttons. At most one row is in edit mode.
/// </summary>
public sealed class ScheduleItemController : Behaviour
{
    public const string SameDayText = "当日提醒";
    public const string AheadFormat = "提前{0}日提醒";
    public const string NoNextDateToast = "当前计划找不到下次执行日期, 无法启动，可操作修改";
    public const string DeleteTitle = "删除确认";
    public const string DeleteMessage = "即将删除您的安排（";
    public const string DeleteMessageEnd = "）";
    public const string DeleteSubmit = "确认";
    public const float ToastSeconds = 3f;

    public Label? Title { get; set; }

    public Label? SubTitle { get; set; }

    public Label? Time { get; set; }

    public Toggle? ClockStatus { get; set; }

    public SceneObject? EditButton { get; set; }

    public SceneObject? DeleteButton { get; set; }

    public bool EditMode { get; private set; }

    public ClockDomain? EditClock { get; private set; }

    public void DataInit(ClockDomain clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        EditClock = clock;
        SetText(Title, ScheduleTexts.Safe(clock.Title));
        if (clock.RepeatType == ClockRepeatTypeEnum.Week)
        {
            // The subtitle carries the time; a week plan has no days-ahead note.
            SetText(Time, string.Empty);
            SetText(SubTitle, ScheduleTexts.WeekRepeat(clock) + ScheduleTexts.Gap + clock.AlertTime);
        }
        else
        {
            SetText(Time, clock.AheadDays <= 0 ? SameDayText : string.Format(CultureInfo.InvariantCulture, AheadFormat, clock.AheadDays));
            SetText(SubTitle, ScheduleTexts.LongTimeRepeat(clock) + ScheduleTexts.Gap + clock.AlertTime);
        }

        ClockStatus?.SetIsOnWithoutNotify(clock.Status == ClockStatusEnum.Normal);
    }

    /// <summary>The row's tap: edit mode on or off, the other rows leave it.</summary>
    public void ChangeEditMode() => ChangeEditMode(null, sendCallback: true);

    public void ChangeEditMode(string? edit, bool sendCallback)
    {
        EditMode = string.IsNullOrEmpty(edit) ? !EditMode : bool.TryParse(edit, out var value) && value;
        ClockStatus?.Owner.SetActive(!EditMode);
        EditButton?.SetActive(EditMode);
        DeleteButton?.SetActive(EditMode);
        if (sendCallback && EditMode && Owner.Parent is { } parent)
        {
            foreach (var other in parent.Children.Select(c => c.GetComponent<ScheduleItemController>()))
            {
                if (other is not null && other != this && other.EditMode)
                {
                    other.ChangeEditMode(bool.FalseString, sendCallback: false);
                }
            }
        }
    }

    /// <summary>After the user flips the switch: a plan without a next date stays off.</summary>
    public void ChangeStatus()
    {
        if (EditClock is not { } clock || ClockStatus is not { } toggle)
        {
            return;
        }

        if (toggle.IsOn && clock.NextTaskDateDays(default) < 0)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, NoNextDateToast, durationSeconds: ToastSeconds);
            toggle.SetIsOnWithoutNotify(false);
            return;
        }

        clock.NoTipFlag = null;
        clock.Status = toggle.IsOn ? ClockStatusEnum.Normal : ClockStatusEnum.Suspend;
        clock.UpdateTime = TimeTools.GetSystemTime();
        ClockManager.Instance.MarkUpdated();
    }

    /// <summary>Opens the form on this reminder.</summary>
    public void EditClockPage()
    {
        if (EditClock is not { } clock)
        {
            return;
        }

        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.ScheduleConfigPrefab, null, false);
        page.GetComponent<ScheduleAddOrUpdateController>()?.EditInit(clock);
    }

    /// <summary>Asks first; the confirmation deletes this reminder only.</summary>
    public void DeleteClock()
    {
        if (EditClock is not { } clock)
        {
            return;
        }

        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(DeleteTitle, DeleteMessage + ScheduleTexts.Safe(clock.Title) + DeleteMessageEnd, DeleteSubmit, () =>
        {
            ClockManager.Instance.Delete(clock);
            Orvio.Core.EventHandler.OnClockPageRefresh();
        }));
    }

    protected override void OnEnable() => ChangeEditMode(bool.FalseString, sendCallback: false);

    private static void SetText(Label? label, string? text)
    {
        if (label is not null)
        {
            label.Text = text ?? string.Empty;
        }
    }
}
