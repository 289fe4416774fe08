using System.Globalization;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// One goal series in the records: its title and type, the daily appointment, its status and
/// rounds; for a running series what its flower needs today; for an ended series, while a pot
/// can take it, a tap opens the row's buttons to plant it again.
/// </summary>
public sealed class FlowerRecordItemController : Behaviour
{
    public const string RunningRoundsFormat = "第{0}轮    第{1}天";
    public const string EndedRoundsFormat = "已经历{0}轮";
    public const string RipeText = "小花可以收获啦";
    public const string NeedWaterText = "今日还未给小花浇水";
    public const string NoFreePotText = "当下没有空闲的花盆可种植";
    public const string PlantAgainFormat = "时光花（{0}）即将种植在{1}号花盆";
    public const string PlantAgainSubmit = "确定";

    /// <summary>More growing flowers than this and no pot is left for a new round.</summary>
    public const int MaxRunningForContinue = 2;

    public Label Title { get; set; } = null!;

    public Label Subtitle { get; set; } = null!;

    public Label TimeDesc { get; set; } = null!;

    public Label StatusDesc { get; set; } = null!;

    /// <summary>The row's action buttons, the continue control among them.</summary>
    public SceneObject ButtonGroup { get; set; } = null!;

    /// <summary>The row itself as a button.</summary>
    public Button ItemButton { get; set; } = null!;

    /// <summary>What shows when the row carries no series (the empty list).</summary>
    public SceneObject? EmptyLook { get; set; }

    /// <summary>What shows when it does.</summary>
    public SceneObject? FilledLook { get; set; }

    public IReadOnlyList<FlowerDomain> FlowersObj { get; private set; } = [];

    public bool EditMode { get; private set; }

    public Popup? ParentPopup { get; private set; }

    /// <summary>Whether every flower of the series has ended.</summary>
    public bool IsEnded { get; private set; }

    /// <summary>The message box of the last continue, once asked.</summary>
    public MessagePopup? ContinueBox { get; private set; }

    public void DataInit(IReadOnlyList<FlowerDomain> flowers, Popup? popup)
    {
        ArgumentNullException.ThrowIfNull(flowers);
        if (flowers.Count == 0)
        {
            return;
        }

        FlowersObj = flowers;
        ParentPopup = popup;
        EmptyLook?.SetActive(false);
        FilledLook?.SetActive(true);
        var first = flowers[0];
        var title = RichText.Escape(first.Title);
        Title.Text = Enum.TryParse<FlowerTypeEnum>(first.FlowerType, ignoreCase: true, out var type)
            ? "【" + type.ToDescription() + "】" + title
            : "  " + title;
        TimeDesc.Text = "每日"
            + (string.IsNullOrEmpty(first.AppointedTime) ? string.Empty : RichText.Escape(first.AppointedTime) + "  ")
            + (first.ContinueMinutes != 0 ? first.ContinueMinutes.ToString(CultureInfo.InvariantCulture) + "分钟" : string.Empty);

        var known = Enum.TryParse<FlowerStatusEnum>(first.Status, ignoreCase: true, out var status) && Enum.IsDefined(status);
        var statusPart = !known ? string.Empty
            : status == FlowerStatusEnum.Normal ? "<color=yellow>" + status.ToDescription() + "</color>    "
            : status.ToDescription() + "    ";

        // A status the program does not know counts as running.
        IsEnded = known && status != FlowerStatusEnum.Normal;
        var rounds = IsEnded
            ? string.Format(CultureInfo.InvariantCulture, EndedRoundsFormat, flowers.Count)
            : string.Format(CultureInfo.InvariantCulture, RunningRoundsFormat, flowers.Count, first.KeepDays);
        Subtitle.Text = statusPart + rounds;

        if (!IsEnded)
        {
            FlowerStatusDesc();
            return;
        }

        if (YardManager.Instance.CountFlowerByCondition(FlowerStatusEnum.Normal, null) > MaxRunningForContinue)
        {
            return;
        }

        ItemButton.OnClick.AddListener(ChangeEditMode);
    }

    /// <summary>What the running flower needs today: ripe first, then water; otherwise the template's look.</summary>
    public void FlowerStatusDesc()
    {
        if (FlowersObj.Count == 0)
        {
            return;
        }

        var first = FlowersObj[0];
        if (first.IsCanHarvest())
        {
            ShowStatus(RipeText);
        }
        else if (first.IsNeedWater())
        {
            ShowStatus(NeedWaterText);
        }
    }

    public void ChangeEditMode() => ChangeEditMode(null, sendCallback: true);

    /// <summary>Opens or closes the buttons: the opposite of now for a blank <paramref name="edit"/>, else "True" or "False".</summary>
    public void ChangeEditMode(string? edit, bool sendCallback)
    {
        EditMode = string.IsNullOrWhiteSpace(edit) ? !EditMode : bool.TryParse(edit, out var value) && value;
        ButtonGroup.SetActive(EditMode);
        if (sendCallback)
        {
            NotifyOtherItemReset();
        }
    }

    /// <summary>Closes the buttons of every other row, so at most one row shows them.</summary>
    public void NotifyOtherItemReset()
    {
        if (Owner.Parent is not { } parent)
        {
            return;
        }

        foreach (var other in parent.Children.Select(static c => c.GetComponent<FlowerRecordItemController>()))
        {
            if (other is not null && other != this && other.EditMode)
            {
                other.ChangeEditMode(bool.FalseString, sendCallback: false);
            }
        }
    }

    /// <summary>Asks to plant the series again in a free pot (its last pot preferred), then plants it and closes the records.</summary>
    public void ContinueFlower()
    {
        if (FlowersObj.Count == 0)
        {
            return;
        }

        var first = FlowersObj[0];
        var pot = YardManager.Instance.FindFreeLocation(first.Location);
        if (pot < 0)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, NoFreePotText, durationSeconds: 3f);
            return;
        }

        var message = string.Format(CultureInfo.InvariantCulture, PlantAgainFormat, RichText.Escape(first.Title), pot + 1);
        ContinueBox = MessagePopup.Show(MessageBoxRequest.Confirm(string.Empty, message, PlantAgainSubmit, () =>
            YardManager.Instance.CopyFlower(first.Id, () => ParentPopup?.Close(), null).Forget()));
    }

    private void ShowStatus(string text)
    {
        StatusDesc.Text = text;
        StatusDesc.Owner.SetActive(true);
    }
}
