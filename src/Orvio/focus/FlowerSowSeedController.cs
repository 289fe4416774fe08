using System.Globalization;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Focus;

/// <summary>
/// The sow-seed form: a goal in one line, its type, optionally a fixed daily time (with an alarm)
/// and the minutes to focus each day. Checked, confirmed with the planting's cost, then planted
/// through the garden store; a refused or failed planting leaves the form open with the user's input.
/// </summary>
public sealed class FlowerSowSeedController : PopupBehaviour
{
    public const string NotNumberToast = "持续时间需要为数值类型";
    public const string TooShortToast = "您设置的持续时间过于短暂";
    public const string NoTitleToast = "请岚客用一句话清楚描述要达成的目标";
    public const string SameTitleToast = "岚客，您已订立过类似目标";
    public const string ConfirmTitle = "确认";
    public const string ConfirmFormat = "未来7天，每日{0}摸鱼{1}分钟\n摸鱼,我们是认真的\n<color=#00FFFF><size=-2><每次播种将消耗{2}枚时光晶石>";
    public const string ConfirmSubmit = "确认目标";
    public const string AlarmSuffix = "~摸鱼时光";

    public const int MinMinutes = 5;
    public const int MaxMinutes = 90;
    public const int TitleLimit = 40;

    private static readonly DayOfWeek[] _everyDay =
    [
        DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday,
    ];

    public ToggleGroup FlowerType { get; set; } = null!;

    public Toggle EveryDay { get; set; } = null!;

    /// <summary>The row of the appointed time's fields, shown with <see cref="EveryDay"/>.</summary>
    public SceneObject? TimeRow { get; set; }

    public InputField AppointedHour { get; set; } = null!;

    public InputField AppointedMinute { get; set; } = null!;

    public InputField DoContinueMinute { get; set; } = null!;

    public InputField Title { get; set; } = null!;

    public InputFieldExtend? TitleExtend { get; set; }

    public Toggle SetAlarm { get; set; } = null!;

    /// <summary>The cost line under the form.</summary>
    public Label? CostText { get; set; }

    /// <summary>The pot to plant in; -1 when none was chosen.</summary>
    public int FlowerLocation { get; set; } = -1;

    public string? DaoRangeId { get; private set; }

    /// <summary>The confirmation asked before planting, while it shows.</summary>
    public IShellPage? Confirmation { get; private set; }

    /// <summary>The last planting started from the form.</summary>
    public Task<bool>? Planting { get; private set; }

    public void DataInit(int location) => FlowerLocation = location;

    /// <summary>Fills the form from a team: its minutes (the user's own for it when set), no fixed time, its title cut to the field.</summary>
    public void DataLinkDaoRange(DaoRangeDomain daoRange)
    {
        ArgumentNullException.ThrowIfNull(daoRange);
        DaoRangeId = daoRange.Id;
        var minutes = daoRange.Id is { } id && GlobalSettingsManager.Instance.TryGetDaoRangeCustomTime(id, out var own) ? own : daoRange.ContinueMinutes;
        DoContinueMinute.SetTextWithoutNotify(minutes.ToString(CultureInfo.InvariantCulture));
        EveryDay.IsOn = false;
        Title.SetTextWithoutNotify(InputFieldExtend.Cut(daoRange.Title ?? string.Empty, TitleExtend?.MaxLimit ?? TitleLimit));
    }

    /// <summary>The first failed check's toast, or null when the form may be planted: minutes a number of at least 5, a title, none like a growing goal's.</summary>
    public string? Validate()
    {
        if (!int.TryParse(DoContinueMinute.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes))
        {
            return NotNumberToast;
        }

        if (minutes < MinMinutes)
        {
            return TooShortToast;
        }

        var title = Title.Text;
        if (string.IsNullOrWhiteSpace(title))
        {
            return NoTitleToast;
        }

        return YardManager.Instance.FindNormalFlowers().Exists(f => string.Equals(f.Title, title, StringComparison.Ordinal)) ? SameTitleToast : null;
    }

    public bool IsValid()
    {
        if (Validate() is not { } refusal)
        {
            return true;
        }

        AppShell.Instance.Shell.Toast(NotificationLevel.Alert, refusal, durationSeconds: 3f);
        return false;
    }

    /// <summary>The appointed time "HH:mm" while a fixed time is chosen, else empty.</summary>
    public string AppointedTime() =>
        EveryDay.IsOn ? AppointedHour.Text.Trim().PadLeft(2, '0') + ":" + AppointedMinute.Text.Trim().PadLeft(2, '0') : string.Empty;

    /// <summary>The confirm button: checks, then asks with the planting's cost.</summary>
    public void Submit()
    {
        if (!IsValid())
        {
            return;
        }

        var cost = (GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings()).FlowerPlantConsume;
        var message = string.Format(CultureInfo.InvariantCulture, ConfirmFormat, AppointedTime(), DoContinueMinute.Text, cost);
        Confirmation = AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(ConfirmTitle, message, ConfirmSubmit, SubmitExecutor));
    }

    /// <summary>Builds the flower and plants it; on success the garden refreshes and shows, the alarm is asked for and the form closes.</summary>
    public void SubmitExecutor()
    {
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        var space = GlobalTempSpace.Instance;
        var appointed = AppointedTime();
        var flower = new FlowerDomain
        {
            FlowerType = FlowerType.ActiveToggle?.Owner.Name,
            Location = FlowerLocation >= 0 ? FlowerLocation : space.IsSelectedFlower() ? space.SelectedFlowerLocation : -1,
            LifeDay = settings.FlowerLifeDay,
            DaoRangeId = DaoRangeId,
            AppointedTime = appointed.Length > 0 ? appointed : null,
            ContinueMinutes = int.Parse(DoContinueMinute.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture),
            Title = Title.Text,
            Status = nameof(FlowerStatusEnum.Normal),
        };
        Planting = YardManager.Instance.CreateFlower(flower, () =>
        {
            EventHandler.OnFlowerPageRefresh();
            GlobalPrefabManager.Instance.Jump2TimeGarden();
            AddAlarm(flower);
            Popup?.Close();
        });
    }

    public void AddAlarm(FlowerDomain flower)
    {
        ArgumentNullException.ThrowIfNull(flower);
        if (!string.IsNullOrWhiteSpace(flower.AppointedTime) && SetAlarm.IsOn)
        {
            AddAlarmExecute(flower);
        }
    }

    /// <summary>A daily alarm at the goal's time, every day of the week, vibrating, set without the alarm clock's own screen.</summary>
    public static void AddAlarmExecute(FlowerDomain flower)
    {
        ArgumentNullException.ThrowIfNull(flower);
        var request = new AlarmRequest(flower.GetHour(), flower.GetMinute(), (flower.Title ?? string.Empty) + AlarmSuffix, _everyDay, Vibrate: true, SkipUi: true);
        GameEngine.Current.Services.Alarms.SetRepeatingAlarm(request);
    }

    protected override void Awake()
    {
        base.Awake();
        AppointedHour.OnValueChanged.AddListener(text => Clamp(AppointedHour, text, 0, 23));
        AppointedMinute.OnValueChanged.AddListener(text => Clamp(AppointedMinute, text, 0, 59));
        DoContinueMinute.OnValueChanged.AddListener(text => Clamp(DoContinueMinute, text, 0, MaxMinutes));
        EveryDay.OnValueChanged.AddListener(OnEveryDay);
        OnEveryDay(EveryDay.IsOn);
        if (CostText is not null)
        {
            var cost = (GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings()).FlowerPlantConsume;
            CostText.Text = string.Format(CultureInfo.InvariantCulture, FlowerSowSeedTemplate.CostFormat, cost);
        }
    }

    protected override void Start()
    {
        Popup?.RegisterClickBgAction();
        TitleExtend?.RegisterValueChangeListener();
    }

    // A typed number past its range becomes the range's end; text that is not a number stays as typed.
    private static void Clamp(InputField field, string text, int min, int max) => LockUtils.RunLock(() =>
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return;
        }

        if (value > max)
        {
            field.SetTextWithoutNotify(max.ToString(CultureInfo.InvariantCulture));
        }
        else if (value < min)
        {
            field.SetTextWithoutNotify(min.ToString(CultureInfo.InvariantCulture));
        }
    });

    private void OnEveryDay(bool on)
    {
        SetAlarm.Owner.SetActive(on);
        TimeRow?.SetActive(on);
    }
}
