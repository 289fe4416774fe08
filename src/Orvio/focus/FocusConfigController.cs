using System.Globalization;
using Orvio.Core;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The focus settings popup of a running session: focus and rest minutes from presets or a
/// custom value, and the focus music. The minutes go to the run's shared state, the music to
/// the settings record; saving tells the focus page what changed through
/// <see cref="EventHandler.FocusTimeReset"/>. Targets that bring their own minutes (garden,
/// team, challenge) get the focus minutes masked off.
/// </summary>
public sealed class FocusConfigController : PopupBehaviour
{
    public const int MaxMinutes = 60;
    public const int MinMinutes = 0;

    public const string FocusBlankTip = "自定义行动时长不能为空";
    public const string FocusNotPositiveTip = "您设置的行动持续时间需大于0";
    public const string RestBlankTip = "自定义休息时长不能为空";
    public const string RestZeroTip = "自定义休息时长不能为0";
    public const float TipSeconds = 3f;

    // The rest music follows the focus music: these two swap roles, any other focus music rests on the first.
    private const int SwapMusicA = 1;
    private const int SwapMusicB = 5;

    private Toggle[] _focusFixToggles = [];
    private Toggle[] _restFixToggles = [];

    /// <summary>The preset focus minutes; each toggle is named by its minutes.</summary>
    public ToggleGroup FocusDuration { get; set; } = null!;

    /// <summary>The preset rest minutes; each toggle is named by its minutes.</summary>
    public ToggleGroup RestDuration { get; set; } = null!;

    public Toggle AutoFocusSwitch { get; set; } = null!;

    public Toggle AutoRestSwitch { get; set; } = null!;

    public InputField AutoFocus { get; set; } = null!;

    public InputField AutoRest { get; set; } = null!;

    /// <summary>The focus music choices; each toggle is named by its index in the page's clip list.</summary>
    public ToggleGroup FocusMusic { get; set; } = null!;

    /// <summary>The notice shown when the target's minutes cannot be changed.</summary>
    public Label TipsText { get; set; } = null!;

    /// <summary>The cover over the focus minutes.</summary>
    public SceneObject MaskObj { get; set; } = null!;

    public IReadOnlyList<Toggle> FocusFixToggles => _focusFixToggles;

    public IReadOnlyList<Toggle> RestFixToggles => _restFixToggles;

    /// <summary>The focus minutes when the panel opened.</summary>
    public int OFocusTime { get; private set; }

    /// <summary>The rest minutes when the panel opened.</summary>
    public int ORestTime { get; private set; }

    /// <summary>The target whose minutes follow the saved focus minutes; null for any other target.</summary>
    public FlowerDomain? Flower { get; private set; }

    /// <summary>Called by the focus page right after opening the panel, with its target.</summary>
    public void DataInit(FlowerDomain? flower)
    {
        Popup?.RegisterClickBgAction();
        if (flower is null)
        {
            return;
        }

        if (!string.IsNullOrEmpty(flower.TodayFocusId) || !string.IsNullOrEmpty(flower.AtWillFocusId))
        {
            Flower = flower;
            return;
        }

        MaskObj.SetActive(true);
        TipsText.Owner.SetActive(true);
    }

    /// <summary>Switches the focus minutes between the presets (off) and the custom value (on).</summary>
    public void SwitchFocusToggle(bool on) => Switch(on, AutoFocusSwitch, _focusFixToggles, AutoFocus);

    /// <summary>Switches the rest minutes between the presets (off) and the custom value (on).</summary>
    public void SwitchRestToggle(bool on) => Switch(on, AutoRestSwitch, _restFixToggles, AutoRest);

    /// <summary>Keeps a typed custom value within 0..60; its own correction does not come back here.</summary>
    public void OnDurationTextChange(string val, InputField obj) => LockUtils.RunLock(() =>
    {
        if (!int.TryParse(val, NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes))
        {
            return;
        }

        if (minutes > MaxMinutes)
        {
            obj.Text = MaxMinutes.ToString(CultureInfo.InvariantCulture);
        }
        else if (minutes < MinMinutes)
        {
            obj.Text = MinMinutes.ToString(CultureInfo.InvariantCulture);
        }
    });

    /// <summary>The save button: validates, stores the minutes and the music, closes and raises <see cref="EventHandler.FocusTimeReset"/>.</summary>
    public void Save()
    {
        if (!TryReadCustom(AutoFocusSwitch, AutoFocus, FocusBlankTip, FocusNotPositiveTip, out var customFocus)
            || !TryReadCustom(AutoRestSwitch, AutoRest, RestBlankTip, RestZeroTip, out var customRest))
        {
            return;
        }

        if (!TryReadActive(FocusDuration, customFocus, out var focusMinutes)
            || !TryReadActive(RestDuration, customRest, out var restMinutes))
        {
            // The groups always keep one toggle on; a template without one cannot be saved.
            Engine.Log.Error("行动设置缺少选中的时长");
            return;
        }

        var space = GlobalTempSpace.Instance;
        space.FocusDuration = focusMinutes;
        space.RestDuration = restMinutes;
        GlobalSettingsManager.Instance.UpdateData(s => s.RestDuration = restMinutes);

        var musicChange = StoreMusic();

        Popup?.Close();
        if (Flower is not null)
        {
            Flower.ContinueMinutes = focusMinutes;
        }

        EventHandler.OnFocusTimeReset(focusMinutes != OFocusTime, restMinutes != ORestTime, musicChange);
    }

    /// <summary>The rest music that goes with <paramref name="focusMusic"/>.</summary>
    public static int RestMusicFor(int focusMusic) => focusMusic == SwapMusicA ? SwapMusicB : SwapMusicA;

    protected override void Awake()
    {
        base.Awake();
        MaskObj.SetActive(false);
    }

    protected override void Start()
    {
        AutoFocus.OnValueChanged.AddListener(val => OnDurationTextChange(val, AutoFocus));
        AutoRest.OnValueChanged.AddListener(val => OnDurationTextChange(val, AutoRest));
        _focusFixToggles = GroupToggles(FocusDuration);
        _restFixToggles = GroupToggles(RestDuration);

        var space = GlobalTempSpace.Instance;
        OFocusTime = space.FocusTimeNow != 0 ? space.FocusTimeNow : space.FocusDuration;
        ShowMinutes(OFocusTime, FocusDuration, AutoFocus, SwitchFocusToggle);
        ORestTime = space.RestDuration;
        ShowMinutes(ORestTime, RestDuration, AutoRest, SwitchRestToggle);

        if (GlobalSettingsManager.Instance.BaseData is { } settings
            && DirectToggle(FocusMusic, settings.FocusMusic.ToString(CultureInfo.InvariantCulture)) is { } music)
        {
            music.IsOn = true;
        }
    }

    private static Toggle[] GroupToggles(ToggleGroup group) =>
        group.Owner.GetComponentsInChildren<Toggle>(includeInactive: true).Where(t => t.Group == group).ToArray();

    private static Toggle? DirectToggle(ToggleGroup group, string name) =>
        group.Owner.FindChild(name)?.GetComponent<Toggle>();

    private static void ShowMinutes(int minutes, ToggleGroup group, InputField input, Action<bool> switchTo)
    {
        // Shown as it is: a target's own minutes may lie beyond what can be typed, and
        // correcting them here would report a change the user never made.
        var text = minutes.ToString(CultureInfo.InvariantCulture);
        input.SetTextWithoutNotify(text);
        if (DirectToggle(group, text) is { } preset)
        {
            switchTo(false);
            preset.IsOn = true;
        }
        else
        {
            switchTo(true);
        }
    }

    private static void Switch(bool on, Toggle customSwitch, Toggle[] presets, InputField input)
    {
        customSwitch.SetIsOnWithoutNotify(on);
        foreach (var preset in presets)
        {
            preset.Owner.SetActive(!on);
        }

        input.Owner.SetActive(on);
    }

    // The typed minutes while the custom switch is on (none while off); a blank, a text that does
    // not read as a number or a zero is refused with its tip.
    private static bool TryReadCustom(Toggle custom, InputField input, string blankTip, string notPositiveTip, out int? minutes)
    {
        minutes = null;
        if (!custom.IsOn)
        {
            return true;
        }

        if (string.IsNullOrWhiteSpace(input.Text))
        {
            Refuse(blankTip);
            return false;
        }

        if (!TryReadInt(input.Text, out var value) || value <= 0)
        {
            Refuse(notPositiveTip);
            return false;
        }

        minutes = value;
        return true;
    }

    private static bool TryReadInt(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool TryReadActive(ToggleGroup group, int? custom, out int minutes)
    {
        if (custom is { } value)
        {
            minutes = value;
            return true;
        }

        minutes = 0;
        return group.ActiveToggle is { } active && TryReadInt(active.Owner.Name, out minutes);
    }

    private static void Refuse(string tip) =>
        AppShell.Instance.Shell.Toast(NotificationLevel.Alert, tip, durationSeconds: TipSeconds);

    private bool StoreMusic()
    {
        var manager = GlobalSettingsManager.Instance;
        if (manager.BaseData is not { } settings
            || FocusMusic.ActiveToggle is not { } active
            || !TryReadInt(active.Owner.Name, out var focusMusic))
        {
            return false;
        }

        var oldFocusMusic = settings.FocusMusic;
        settings.FocusMusic = focusMusic;
        settings.RestMusic = RestMusicFor(focusMusic);
        manager.MarkUpdated();
        return focusMusic != oldFocusMusic;
    }
}
