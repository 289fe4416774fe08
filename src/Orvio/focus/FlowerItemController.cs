using System.Globalization;
using System.Numerics;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// One pot of the garden page: the flower planted in it (growth stage, title, kept days of its
/// life length, the protect cover, the water mark, the shield of a protected flower, ripe
/// sparkles and a speech bubble), or an empty or locked pot. A tap on a pot with a flower selects
/// it for the page's tool bar; a tap on an empty open pot offers to plant a goal in it. It also
/// runs the crystal watering of its flower.
/// </summary>
public sealed class FlowerItemController : Behaviour
{
    public const string GrowingFormat = "<color=#185558>为成就</color><color=red>{0}</color><color=#185558>,7日内每天{1}持续行动{2}分钟</color>";
    public const string RipeText = "<color=#F48924>岚客,时光花已成熟,很开心能够陪伴您,接下来去收获惊喜吧";
    public const string EmptyPrefix = "<color=#185558>";
    public const string LockedPot0Text = "<color=#185558>登录第三日可解封当前位置</color>";
    public const string LockedPotText = "<color=#185558>达成<color=red>一个小目标</color>可解封当前位置</color>";
    public const string HurtFormat = "退化 {0} 次";
    public const string EmptyStatus = "点击播种";
    public const string LockedStatus = "尚未解锁";
    public const string ThirstyStatus = "今日待照料";
    public const string KeptStatus = "今日已照料";
    public const string RipeStatus = "可以收获啦";

    public const string FocusTitle = "栗舟";
    public const string FocusMessage = "鱼塘里的鱼要经常摸, 不然它不开心";
    public const string FocusSubmit = "开始行动";

    public const string NoCrystalMessage = "您当下没有足够的时光晶石可以浇花哦，每日行动、静心、健体皆有较高的几率获取时光晶石，抽空去体验一下栗舟吧，想信你会爱上它！";
    public const string PranaToast = "浇水完成，似乎有惊喜出现";
    public const string PranaLineFormat = "在时光花园为小花（{0}）浇水，似乎有惊喜出现";
    public const string PranaCreditFormat = "仔细浇灌小花（{0}）";
    public const string PlainToast = "浇水完成，只是没有额外惊喜";
    public const string PlainLineFormat = "在时光花园为小花（{0}）浇水，看了看天，啥也没有！";
    public const string FailedToast = "浇水失败，好像出了些问题";
    public const string GrowthText = "成长+1";

    /// <summary>The looks of the flower and of the tool bar (the triggers of the pot's animations).</summary>
    public const string Focus = "focus";
    public const string Normal = "Normal";
    public const string Watering = "watering";
    public const string Prana = "Prana";
    public const string PranaNormal = "Prana_normal";

    public const float ProtectAlpha = 0.4f;
    public const float ProtectWateredAlpha = 0.9f;
    public const float BubbleFadeSeconds = 0.2f;
    public const int BubbleShowMs = 5000;
    public const int BubbleDelayMs = 500;
    public const double BubbleLimitSeconds = 30;

    /// <summary>The watering can's pour, the coin's rise from the flower and the jar's glow.</summary>
    public const int WateringMs = 1200;
    public const int FlowerPranaMs = 600;
    public const int BodhiPranaMs = 600;
    public const int BodhiPranaExtraMs = 500;

    /// <summary>The flying coin's speed towards the jar, in units a second.</summary>
    public const float CoinSpeed = 1200f;

    public const float GrowthRise = 80f;
    public const float GrowthSeconds = 1.2f;

    private Vector2? _protectHome;
    private Vector2? _coinHome;
    private Vector2? _growthHome;

    public SceneObject Protect { get; set; } = null!;

    public Image ProtectImage { get; set; } = null!;

    /// <summary>The cover's colour with alpha 0.4, taken when the pot is set up.</summary>
    public Color ProtectColor { get; private set; }

    public SceneObject DialogObj { get; set; } = null!;

    public CanvasGroup DialogCanvasGroup { get; set; } = null!;

    public Label DialogText { get; set; } = null!;

    /// <summary>The flower's look; <see cref="Focus"/> while selected, <see cref="Normal"/> else, <see cref="Prana"/> while a coin rises.</summary>
    public string FlowerState { get; private set; } = Normal;

    /// <summary>The plant, scaled up a little while selected.</summary>
    public SceneObject FlowerBody { get; set; } = null!;

    public Image BodyImage { get; set; } = null!;

    public Label ProgressText { get; set; } = null!;

    public Label TitleText { get; set; } = null!;

    /// <summary>The lock cover of an empty locked pot; while it shows the pot ignores taps.</summary>
    public SceneObject EnvelopMask { get; set; } = null!;

    /// <summary>The time coin that flies from the pot to the gold jar.</summary>
    public SceneObject PranaTransform { get; set; } = null!;

    public SceneObject HurtObj { get; set; } = null!;

    /// <summary>The lost days of the flower ("退化 n 次").</summary>
    public Label? HurtText { get; set; }

    /// <summary>What the pot says under itself: today's state of its flower, or how to fill or open it.</summary>
    public Label? StatusText { get; set; }

    public SceneObject WaitHarvestParticle { get; set; } = null!;

    /// <summary>The watering can, shown while it pours.</summary>
    public SceneObject WaterCan { get; set; } = null!;

    /// <summary>The mark of a flower that needs today's keep; a tap offers the focus.</summary>
    public SceneObject WaterMark { get; set; } = null!;

    /// <summary>The shield of a flower protected by yesterday's or today's focus.</summary>
    public SceneObject ShieldMark { get; set; } = null!;

    /// <summary>The ring that shows the pot as selected.</summary>
    public SceneObject SelectedMark { get; set; } = null!;

    /// <summary>The floating "成长+1".</summary>
    public Label GrowthLabel { get; set; } = null!;

    public bool IsFocus { get; private set; }

    public FlowerDomain? CurrentFlower { get; private set; }

    public FlowerGroupController? FlowerGroupController { get; private set; }

    public int MyLocation { get; private set; } = -1;

    /// <summary>Engine time of the last automatic bubble; far enough back that the first one always shows.</summary>
    public double LastShowDialogTime { get; private set; } = -35;

    /// <summary>The page's tool bar and its look.</summary>
    public SceneObject? ToolsSpace { get; private set; }

    public string ToolsState { get; private set; } = Normal;

    /// <summary>Whether the lock cover shows (an empty locked pot).</summary>
    public bool IsLocked => EnvelopMask.ActiveSelf;

    /// <summary>Protected: a focus on it yesterday or today shields a day it misses.</summary>
    public static bool IsProtected(FlowerDomain? flower) =>
        flower is { LastProtectDateTime: { } shield } && !flower.IsCanHarvest() && FlowerDomain.DaysSince(shield) is 0 or 1;

    /// <summary>The line under a pot: ripe, waiting for today's care, cared for, or how to fill an empty pot.</summary>
    public static string Status(FlowerDomain? flower, bool locked) => flower switch
    {
        null => locked ? LockedStatus : EmptyStatus,
        _ when flower.IsCanHarvest() => RipeStatus,
        _ when flower.IsNeedWater() => ThirstyStatus,
        _ => KeptStatus,
    };

    /// <summary>One-time set-up by the garden page.</summary>
    public void ComponentInit()
    {
        ProtectColor = ProtectImage.Color.WithAlpha(ProtectAlpha);
        FlowerGroupController = Owner.GetComponentInParent<FlowerGroupController>();
        ToolsSpace = FlowerGroupController?.ToolsBar;
        TitleText.Owner.SetActive(false);
    }

    public void HideEffect()
    {
        DialogCanvasGroup.Alpha = 0;
        WaitHarvestParticle.SetActive(false);
        WaterMark.SetActive(false);
    }

    /// <summary>Shows <paramref name="flower"/> (or an empty pot) at pot <paramref name="location"/>; <paramref name="freeSpeak"/> lets it speak by itself.</summary>
    public void DataInit(FlowerDomain? flower, int location, bool freeSpeak)
    {
        // The page fills its pots while it wakes, before they count as shown, so the pot is filled either way; only its bubble waits to be seen.
        HideEffect();
        // A flower in a pot means the pot is open, whatever an earlier empty look said.
        EnvelopMask.SetActive(flower is null && IsPotLocked(location));

        CurrentFlower = flower;
        MyLocation = location;
        Protect.SetActive(flower is not null);
        var stage = FlowerStage.CalculateFlowerStageIndex(flower);
        if (flower is not null)
        {
            ProgressText.Text = FlowerItemFocusController.ProgressLine(flower);
            TitleText.Text = RichText.Escape(flower.Title ?? string.Empty);
            TitleText.Owner.SetActive(true);
            ProgressText.Owner.SetActive(true);
            _protectHome ??= Protect.Rect.AnchoredPosition;
            Protect.Rect.AnchoredPosition = new Vector2(_protectHome.Value.X, StageOffset(FlowerGroupController?.FlowerProtectStages, stage));
            ProtectImage.Color = ProtectColor.WithAlpha(flower.IsWaterToday() ? ProtectWateredAlpha : ProtectAlpha);
        }
        else
        {
            TitleText.Owner.SetActive(false);
            ProgressText.Owner.SetActive(false);
            HurtObj.SetActive(false);
        }

        if (flower is not null && HurtText is not null)
        {
            HurtText.Text = string.Format(CultureInfo.InvariantCulture, HurtFormat, flower.LoseDays);
            HurtObj.SetActive(flower.LoseDays > 0 && !flower.IsCanHarvest());
        }

        if (StatusText is not null)
        {
            StatusText.Text = Status(flower, IsLocked);
        }

        BodyImage.Sprite = Art.Flower(stage);
        BodyImage.Owner.SetActive(flower is not null);
        DialogObj.Rect.AnchoredPosition = new Vector2(0, StageOffset(FlowerGroupController?.FlowerDialogHeightStages, stage));
        ShieldMark.SetActive(IsProtected(flower));
        if (freeSpeak && (flower is null || !flower.IsNeedWater()))
        {
            AutoShowDialog(true);
        }

        if (flower is not null)
        {
            WaitHarvestParticle.SetActive(flower.IsCanHarvest());
            WaterMark.SetActive(flower.IsNeedWater());
        }
    }

    /// <summary>A bubble by itself (at most one in 30 s when <paramref name="isLimit"/>), half a second later.</summary>
    public void AutoShowDialog(bool isLimit)
    {
        var now = Engine.RealTimeSinceStartup;
        if (isLimit && now - LastShowDialogTime < BubbleLimitSeconds)
        {
            return;
        }

        LastShowDialogTime = now;
        ShowLater().Forget();
    }

    /// <summary>The text of the pot's bubble now.</summary>
    public string? BubbleText()
    {
        var flower = CurrentFlower;
        if (flower is not null)
        {
            return flower.IsCanHarvest()
                ? RipeText
                : string.Format(CultureInfo.InvariantCulture, GrowingFormat, RichText.Escape(flower.Title ?? string.Empty), flower.AppointedTime, flower.ContinueMinutes);
        }

        if (!IsPotLocked(MyLocation))
        {
            return UserTipsManager.Instance.GetRandomTip(UserTipsEnum.FlowerTips) is { Length: > 0 } tip ? EmptyPrefix + tip : null;
        }

        return MyLocation == 0 ? LockedPot0Text : LockedPotText;
    }

    /// <summary>Shows <paramref name="msg"/> in the bubble for 5 s, unless a newer bubble of this pot comes first.</summary>
    public void Dialog(string msg)
    {
        if (!Owner.ActiveInHierarchy)
        {
            return;
        }

        DialogText.Text = msg;
        DialogCanvasGroup.FadeTo(1, BubbleFadeSeconds);
        LockUtils.RunLastEffect(HideBubbleLater, MyLocation.ToString(CultureInfo.InvariantCulture)).Forget();
    }

    /// <summary>A tap on the pot: select a flower, or offer to plant in an empty open pot.</summary>
    public void OnTap()
    {
        if (IsLocked)
        {
            return;
        }

        if (CurrentFlower is null)
        {
            FlowerGroupController.AskToPlant(MyLocation);
            return;
        }

        if (IsFocus)
        {
            return;
        }

        IsFocus = true;
        SetFlowerState(Focus);
        ControlToolShow();
        ToolsState = Focus;
        ToolsSpace?.SetActive(true);
        AutoShowDialog(false);

        // Raising the event first lets the pot selected before this one go.
        EventHandler.AddLoseFocusEvent(LoseFocus);
        if (FlowerGroupController is { } page)
        {
            page.LocationSelected = MyLocation;
        }

        WaterMark.SetActive(false);
        Protect.SetActive(false);
    }

    /// <summary>Shows the tools that fit the selected flower: plant, harvest, or remove with focus or watering.</summary>
    public void ControlToolShow()
    {
        if (ToolsSpace is not { } bar)
        {
            return;
        }

        foreach (var tool in bar.Children)
        {
            tool.SetActive(false);
        }

        var flower = CurrentFlower;
        if (flower is null)
        {
            Show(bar, FlowerGroupController.PlantTool);
        }
        else if (flower.IsCanHarvest())
        {
            Show(bar, FlowerGroupController.HarvestTool);
        }
        else
        {
            Show(bar, FlowerGroupController.CleanTool);
            Show(bar, flower.IsNeedWater() ? FlowerGroupController.WaterTool : FlowerGroupController.FocusTool);
        }
    }

    public void LoseFocus()
    {
        if (Owner.ActiveInHierarchy)
        {
            DialogCanvasGroup.FadeTo(0, BubbleFadeSeconds);
        }
        else
        {
            DialogCanvasGroup.Alpha = 0;
        }

        if (FlowerGroupController is { } page)
        {
            page.LocationSelected = -1;
        }

        SetFlowerState(Normal);
        ToolsState = Normal;
        EventHandler.RemoveLoseFocusEvent(LoseFocus);
        var flower = CurrentFlower;
        Protect.SetActive(flower is not null);
        WaterMark.SetActive(flower is not null && !flower.IsCanHarvest() && flower.IsNeedWater());
        IsFocus = false;
    }

    /// <summary>The water mark's offer: a focus on this pot's flower, with no pot left selected for the focus page to take instead.</summary>
    public void WaterToFocus()
    {
        var flower = CurrentFlower;
        if (flower is null)
        {
            return;
        }

        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(FocusTitle, FocusMessage, FocusSubmit, () =>
        {
            var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FocusPagePrefab, null, true);
            page.GetComponent<FocusPageController>()?.DataInit(LifeLogType.Focus, flower);
            EventHandler.OnLoseFocusEvent();
        }));
    }

    /// <summary>Waters the flower with a time crystal; one watering at a time in the whole program.</summary>
    public void WaterInner() => LockUtils.RunLockUserRelease(release => WaterBody(release).Forget(), this);

    protected override void OnDestroy() => EventHandler.RemoveLoseFocusEvent(LoseFocus);

    private static bool IsPotLocked(int location) =>
        location is >= 0 and < GlobalSettings.FlowerPotCount && (GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings()).IsLockingOfFlowerPot(location);

    private static float StageOffset(IReadOnlyList<float>? stages, int stage) => stages is not null && stage < stages.Count ? stages[stage] : 0f;

    private static void Show(SceneObject bar, string name) => bar.FindChild(name)?.SetActive(true);

    private async Task ShowLater()
    {
        await Delay(BubbleDelayMs);
        if (BubbleText() is { } text)
        {
            Dialog(text);
        }
    }

    private async Task HideBubbleLater(Func<bool> isLast)
    {
        await Delay(BubbleShowMs);
        if (isLast() && Owner.ActiveInHierarchy)
        {
            DialogCanvasGroup.FadeTo(0, BubbleFadeSeconds);
        }
    }

    private void SetFlowerState(string state)
    {
        FlowerState = state;
        SelectedMark.SetActive(state == Focus);
        FlowerBody.ScaleTo(state == Focus ? 1.08f : 1f, 0.15f);
    }

    private async Task WaterBody(UiEvent release)
    {
        var player = PlayerManager.Instance.BaseData;
        if (player is null || player.TimeDews <= 0)
        {
            AppShell.Instance.Shell.ShowMessageBox(new MessageBoxRequest
            {
                Title = string.Empty,
                Message = NoCrystalMessage,
                ShowCancelButton = true,
                CloseOnBackgroundTap = true,
            });
            release.Invoke();
            return;
        }

        var flower = CurrentFlower!;
        HideEffect();
        WaterCan.SetActive(true);
        Protect.SetActive(false);
        SetFlowerState(Watering);
        var request = GardenApi.Water(flower.Id);
        var pour = PourThenLetGo();
        await Task.WhenAll(request, pour);
        var reply = await request;
        if (!reply.Success)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, FailedToast, durationSeconds: 3f);
            EventHandler.OnFlowerPageRefresh();
            release.Invoke();
            return;
        }

        var watered = reply.Result!;
        PlayerManager.Instance.SubTimeDew(1);
        YardManager.Instance.UpdateKeepDateTime(flower, watered.KeepDays);
        FlowerGroupController?.RefreshAppointFlower(flower.Location, false);
        var title = RichText.Escape(flower.Title ?? string.Empty);
        if (watered.GettingPrana)
        {
            SetFlowerState(Prana);
            AppShell.Instance.Shell.Toast(NotificationLevel.Success, PranaToast, durationSeconds: 3f);
            MessageManager.Instance.AddMessage(string.Format(CultureInfo.InvariantCulture, PranaLineFormat, title), true);
            await Delay(FlowerPranaMs);
            await CollectPranaAnimator();
            FlowerGroupController?.PlayJarGlow();
            PlayerManager.Instance.AddTimePrana(1, string.Format(CultureInfo.InvariantCulture, PranaCreditFormat, title));
            FlowerGroupController?.ShowBodhiText();
            release.Invoke();
            GrowthAfterJar().Forget();
        }
        else
        {
            ShowGrowth();
            AppShell.Instance.Shell.Toast(NotificationLevel.Success, PlainToast, durationSeconds: 3f);
            MessageManager.Instance.AddMessage(string.Format(CultureInfo.InvariantCulture, PlainLineFormat, title), true);
            release.Invoke();
            EventHandler.OnFlowerPageRefresh();
        }

        EventHandler.OnUserInfoRefresh();
    }

    private async Task PourThenLetGo()
    {
        await Delay(WateringMs);
        WaterCan.SetActive(false);
        EventHandler.OnLoseFocusEvent();
    }

    // The jar's glow plays first; the growth note and the page's refresh follow it.
    private async Task GrowthAfterJar()
    {
        await Delay(BodhiPranaMs + BodhiPranaExtraMs);
        ShowGrowth();
        EventHandler.OnFlowerPageRefresh();
    }

    // "成长+1" rises over the pot and fades; it belongs to the page's pot, so a refresh does not cut it.
    private void ShowGrowth()
    {
        var label = GrowthLabel;
        var node = label.Owner;
        _growthHome ??= node.Rect.AnchoredPosition;
        node.Rect.AnchoredPosition = _growthHome.Value;
        label.Text = GrowthText;
        label.Alpha = 1;
        node.SetActive(true);
        node.MoveTo(_growthHome.Value + new Vector2(0, -GrowthRise), GrowthSeconds);
        label.FadeTo(0, GrowthSeconds);
    }

    /// <summary>The coin flies from the pot to the jar at a steady speed; without a jar to fly to it lands at once.</summary>
    private async Task CollectPranaAnimator()
    {
        var jar = FlowerGroupController?.BodhiTransform;
        var coin = PranaTransform;
        _coinHome ??= coin.Rect.AnchoredPosition;
        if (jar is null || coin.Parent is null)
        {
            SetFlowerState(PranaNormal);
            return;
        }

        coin.SetActive(true);
        var scale = coin.Rect.WorldScale;
        var gap = jar.Rect.WorldRect.Center - coin.Rect.WorldRect.Center;
        var target = coin.Rect.AnchoredPosition + new Vector2(scale.X == 0 ? 0 : gap.X / scale.X, scale.Y == 0 ? 0 : gap.Y / scale.Y);
        while (Vector2.DistanceSquared(coin.Rect.AnchoredPosition, target) >= 1e-10f)
        {
            await NextFrame();
            var step = CoinSpeed * Engine.DeltaTime;
            var position = coin.Rect.AnchoredPosition;
            var left = target - position;
            coin.Rect.AnchoredPosition = left.Length() <= step ? target : position + (Vector2.Normalize(left) * step);
        }

        coin.SetActive(false);
        coin.Rect.AnchoredPosition = _coinHome.Value;
        SetFlowerState(PranaNormal);
    }
}
