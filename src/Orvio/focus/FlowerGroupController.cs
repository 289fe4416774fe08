using System.Globalization;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The time garden page under the garden tab: three pots, the time coins and the gold jar, and one
/// tool bar acting on the selected pot (plant, focus, water, remove, harvest), with shortcuts to
/// the store, the secret realm, the time secrets and the flower records. Every enable and every
/// garden refresh rebuilds the pots from the garden store and clears the selection; the selected
/// pot is shared through <see cref="GlobalTempSpace.SelectedFlowerLocation"/>, which the focus and
/// harvest pages read when they open without a flower.
/// </summary>
public sealed class FlowerGroupController : Behaviour
{
    public const string PlantTool = "Plant";
    public const string HarvestTool = "Harvest";
    public const string CleanTool = "Clean";
    public const string FocusTool = "Focus";
    public const string WaterTool = "Water";

    public const string PlantTitle = "近期行动";
    public const string PlantMessage = "想想还有哪家鱼塘可摸? 标一下, 后面就它了\n<color=#00FFFF><size=-2><这么小的花盆里面养了泥鳅么？狗策划的脑洞>";
    public const string PlantSubmit = "设目标";
    public const string FocusTitle = "再次行动";
    public const string FocusMessage = "鱼塘里的鱼要经常摸, 不然它不开心";
    public const string FocusSubmit = "开始行动";

    public const string NoSelectionToast = "请选中要移除的时光花";
    public const string CleanTitle = "确认";
    public const string CleanMessage = "目标尚未达成，岚客有新的方向了么？";
    public const string CleanSubmit = "移除";
    public const string CleanAgainTitle = "再次确认";
    public const string CleanAgainMessage = "本次移除后返还的时光晶石总数不足以支持下次种植，您确定要继续移除么？";
    public const string CleanAgainSubmit = "确认移除";
    public const string CleanFailedToast = "移除小花好像出现了些问题";
    public const string CleanDoneToast = "移除成功，岚客可以继续种花了";
    public const string RefundFull = "不足30分钟，返还全额时光晶石";
    public const string RefundMost = "不足1小时，返还80%时光晶石";
    public const string RefundHalf = "不足24小时，返还50%时光晶石";
    public const string RefundNone = "超过24小时，不返还时光晶石";

    public const string JarTitle = "开启时光金罐";
    public const string NoCoinsToast = "时光金币不足，无法开启奖励";
    public const string EmptyJarText = "金罐里空空如也，这几率你都能碰到？";

    public const string PermissionMessage = "去启用每日约定提醒功能？";
    public const string PermissionAction = "启用";

    public const int GuideDelayMs = 100;

    /// <summary>The pots' views, by pot index.</summary>
    public List<FlowerItemController> FlowerItemControllers { get; } = [];

    /// <summary>The protect cover's vertical position per growth stage 0..5.</summary>
    public IReadOnlyList<float> FlowerProtectStages { get; set; } = [0f, 0f, 0f, 0f, 0f, 0f];

    /// <summary>The speech bubble's vertical position per growth stage 0..5.</summary>
    public IReadOnlyList<float> FlowerDialogHeightStages { get; set; } = [0f, 0f, 0f, 0f, 0f, 0f];

    /// <summary>The gold jar: its button, and where a watered pot's coin flies to.</summary>
    public SceneObject BodhiTransform { get; set; } = null!;

    public Label BodhiText { get; set; } = null!;

    /// <summary>The jar's glow, shown while a draw is possible.</summary>
    public SceneObject BodhiAnimator { get; set; } = null!;

    /// <summary>Whether the jar's "Prana" glow is playing.</summary>
    public bool IsJarGlowing { get; private set; }

    public SceneObject? TipAnchor { get; set; }

    public SceneObject? UserTipsOpenObj { get; set; }

    public SceneObject ToolsBar { get; set; } = null!;

    /// <summary>What the page says while no pot is selected.</summary>
    public SceneObject ToolsHint { get; set; } = null!;

    public Template HarvestTemplate { get; set; } = null!;

    public int LocationSelected
    {
        get => _locationSelected;
        set
        {
            _locationSelected = value;
            GlobalTempSpace.Instance.SelectedFlowerLocation = value;
            ToolsBar.SetActive(value != -1);
            ToolsHint.SetActive(value == -1);
        }
    }

    public bool IsSelected => _locationSelected != -1;

    private int _locationSelected = -1;
    private bool _shown;

    /// <summary>The refund note of removing a flower of that age.</summary>
    public static string RefundNote(double ageMinutes) => ageMinutes switch
    {
        < 30 => RefundFull,
        < 60 => RefundMost,
        < 1440 => RefundHalf,
        _ => RefundNone,
    };

    /// <summary>The crystals a removal gives back: all, 80 % or half (truncated) of the cost by age, nothing after a day.</summary>
    public static int Refund(int cost, double ageMinutes) => ageMinutes switch
    {
        < 30 => cost,
        < 60 => (int)(cost * 0.8),
        < 1440 => (int)(cost * 0.5),
        _ => 0,
    };

    /// <summary>Rebuilds the pots from the garden store; no pot stays selected.</summary>
    public void Refresh()
    {
        RefreshPrana();
        EventHandler.OnLoseFocusEvent();
        var speaking = (int)(Engine.RealTimeSinceStartup % FlowerItemControllers.Count);
        for (var i = 0; i < FlowerItemControllers.Count; i++)
        {
            RefreshAppointFlower(i, i == speaking);
        }
    }

    public void RefreshAppointFlower(int i, bool freeSpeak)
    {
        if (i >= 0 && i < FlowerItemControllers.Count)
        {
            FlowerItemControllers[i].DataInit(YardManager.Instance.FindFlowerAtLocation(i), i, freeSpeak);
        }
    }

    public void ShowBodhiText() => BodhiText.Text = (PlayerManager.Instance.BaseData?.TimePrana ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>The coins and the jar: with enough coins the jar glows and opens a draw, else it leads to the invited friends.</summary>
    public void RefreshPrana()
    {
        ShowBodhiText();
        var enough = PlayerManager.Instance.BaseData?.IsEnoughReward() ?? false;
        BodhiAnimator.SetActive(enough);
        var button = BodhiTransform.GetComponent<Button>()!;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(enough ? DrawReward : OpenFriends);
    }

    /// <summary>The jar's glow as a coin lands in it.</summary>
    public void PlayJarGlow()
    {
        IsJarGlowing = true;
        BodhiTransform.ScaleTo(1.15f, 0.15f);
        GlowBack().Forget();
    }

    /// <summary>The gold jar's draw: the threshold of time coins for rewards, revealed one by one.</summary>
    public void DrawReward()
    {
        if (!(PlayerManager.Instance.BaseData?.IsEnoughReward() ?? false))
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, NoCoinsToast, durationSeconds: 3f);
            return;
        }

        var handler = new RewardClaimHandler(GardenApi.JarPath, GardenApi.OpenJar)
        {
            EmptyText = EmptyJarText,
            // The coins leave once the server took them, whatever the jar held.
            OnClaimed = () =>
            {
                LowerTimeCoins();
                RefreshPrana();
            },
            Refresh = RefreshPrana,
        };
        RewardGainTimeController.Open(JarTitle, handler.Reveal, null);
    }

    /// <summary>The plant prompt for the selected pot.</summary>
    public void ToPlant()
    {
        if (IsSelected)
        {
            AskToPlant(LocationSelected);
        }
    }

    /// <summary>Asks to plant a goal and opens the sow-seed form for pot <paramref name="location"/>.</summary>
    public static void AskToPlant(int location) =>
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(PlantTitle, PlantMessage, PlantSubmit, () => OpenSowForm(location)) with
        {
            Picture = Art.Flower(FlowerStage.Count - 1),
        });

    /// <summary>Opens the sow-seed form aimed at <paramref name="location"/> (-1: the first free pot).</summary>
    public static FlowerSowSeedController? OpenSowForm(int location)
    {
        var form = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.PlantFlowerPrefab, null, false).GetComponent<FlowerSowSeedController>();
        if (form is not null)
        {
            form.FlowerLocation = location;
        }

        return form;
    }

    /// <summary>A focus on the selected pot's flower: the focus page takes it from the selected pot.</summary>
    public void ToFocus()
    {
        if (!IsSelected)
        {
            return;
        }

        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(FocusTitle, FocusMessage, FocusSubmit, static () =>
            GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FocusPagePrefab, null, true)));
    }

    public void Water()
    {
        if (!IsSelected)
        {
            return;
        }

        var pot = FlowerItemControllers[LocationSelected];
        NetworkManager.Instance.CheckNetworkAndExecute(pot.WaterInner, null, true);
    }

    /// <summary>Removal of the selected pot's flower, with the refund it will bring and a second question when that leaves too few crystals to plant again.</summary>
    public void Clean()
    {
        var flower = IsSelected ? FlowerItemControllers[LocationSelected].CurrentFlower : null;
        if (flower is null)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Warning, NoSelectionToast, durationSeconds: 3f);
            return;
        }

        var cost = (GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings()).FlowerPlantConsume;
        var age = (TimeTools.GetSystemTime() - flower.CreateTime).TotalMinutes;
        var refund = Refund(cost, age);
        var crystals = PlayerManager.Instance.BaseData?.TimeDews ?? 0;
        var message = CleanMessage + "\n<color=#00FFFF><size=-2><" + RefundNote(age) + "></size></color>";
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(CleanTitle, message, CleanSubmit, () =>
        {
            if (crystals + refund >= cost)
            {
                CleanInner();
                return;
            }

            AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(CleanAgainTitle, CleanAgainMessage, CleanAgainSubmit, CleanInner));
        }));
    }

    public void CleanInner()
    {
        if (!IsSelected)
        {
            return;
        }

        var flower = FlowerItemControllers[LocationSelected].CurrentFlower;
        if (flower is null)
        {
            return;
        }

        RemoveFlower(flower).Forget();
    }

    /// <summary>The harvest page for <paramref name="flower"/>: its pot becomes the selected one, which the page reads.</summary>
    public void OpenHarvest(FlowerDomain flower)
    {
        ArgumentNullException.ThrowIfNull(flower);
        LocationSelected = flower.Location;
        HarvestHandler();
    }

    /// <summary>
    /// Removes a flower from the garden: one never stored on the server at once, else through the
    /// server, whose balances bring the refund. A refused removal changes nothing.
    /// </summary>
    public static async Task RemoveFlower(FlowerDomain flower)
    {
        ArgumentNullException.ThrowIfNull(flower);
        if (string.IsNullOrEmpty(flower.Id))
        {
            YardManager.Instance.RemoveFlower(flower);
            EventHandler.OnFlowerPageRefresh();
            return;
        }

        var reply = await GardenApi.Clean(flower.Id);
        if (!reply.Success)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, CleanFailedToast, durationSeconds: 3f);
            return;
        }

        PlayerManager.Instance.SyncRemoteDataNotMonth(false).Forget();
        YardManager.Instance.RemoveFlower(flower);
        EventHandler.OnFlowerPageRefresh();
        AppShell.Instance.Shell.Toast(NotificationLevel.Success, CleanDoneToast, durationSeconds: 3f);
    }

    /// <summary>The harvest page for the selected pot, after the network check.</summary>
    public void HarvestHandler() =>
        NetworkManager.Instance.CheckNetworkAndExecute(() => GlobalPrefabManager.Instance.OpenPage(HarvestTemplate, null, false), null, true);

    public void OpenStore() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeStorePrefab, null, false);

    public void OpenTimeMateBattle() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TreasureRangePrefab, null, false);

    public void OpenTimeSecret() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeSecretRouterPrefab, null, false);

    /// <summary>The history of the goals planted here.</summary>
    public void OpenRecords() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FlowerRecordsPrefab, null, true);

    protected override void Awake()
    {
        foreach (var pot in FlowerItemControllers)
        {
            pot.ComponentInit();
        }

        ToolsBar.SetActive(false);
        CheckPermission();
    }

    protected override void OnEnable()
    {
        Refresh();
        EventHandler.FlowerPageRefresh += Refresh;
        if (!_shown)
        {
            _shown = true;
            UserTipsManager.Instance.OpenGuideTips(UserTipsEnum.GuidYardTips, null, GuideDelayMs, false, false, UserTipsOpenObj);
        }
    }

    protected override void OnDisable()
    {
        EventHandler.FlowerPageRefresh -= Refresh;
        EventHandler.OnLoseFocusEvent();
    }

    private static void OpenFriends() =>
        NetworkManager.Instance.CheckNetworkAndExecute(static () => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.MyFriendsPagePrefab, null, false), null, true);

    private static void LowerTimeCoins()
    {
        var threshold = (GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings()).TimeCoinThreshold;
        PlayerManager.Instance.AddTimePrana(-threshold, null);
    }

    private async Task GlowBack()
    {
        await Delay(FlowerItemController.BodhiPranaMs);
        BodhiTransform.ScaleTo(1f, 0.15f);
        IsJarGlowing = false;
    }

    private void CheckPermission() =>
        GlobalSettingsManager.Instance.TestNotificationTip(dismiss =>
            PermissionUtils.NotifyWithCallback(PermissionMessage, PermissionAction, AndroidNotificationSender.OpenNotificationSettings, dismiss, TipAnchor));
}
