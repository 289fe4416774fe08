using System.Globalization;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Focus;

/// <summary>
/// The focus target chooser: up to three slots, first the garden flowers still waiting for
/// today's focus (each in its own pot's slot), then, in the free slots, open challenge rounds,
/// teams and today's items as transient targets. From here the user starts a focus on the
/// selected slot, starts free timing, opens today's list or goes to the garden to plant a goal.
/// Built once when shown. Before any focus starts here the garden's selected pot is cleared, so
/// the focus page takes the chosen target and not a pot.
/// </summary>
public sealed class FlowerGroupFocusController : PopupBehaviour
{
    public const int SlotCount = 3;

    /// <summary>How much the middle slot of three is raised.</summary>
    public const float MiddleRaise = 16f;

    public const string TargetsTip = "先摸哪家鱼塘好呢？七个芝麻八个瓜，不是你来就是他";
    public const string NoTargetTip = "哪家的鱼塘有鱼可摸呢？这个得正经计划一下";
    public const string NoSelectionToast = "请先选定摸鱼目标！";
    public const string TimingFormat = "{0}分钟";

    public const string FreeTitle = "摸鱼，我们是认真的";
    public const string FreeSubtitle = "我们可是正经的摸鱼人";
    public const string FreeButton = "开始行动";
    public const string FreeHintFormat = "摸鱼时长(默认{0}分钟)";
    public const int FreeMaxLength = 2;

    public const string SkipGuideTitle = "再次确认";
    public const string SkipGuideMessage = "您确定跳过右下角的指引，直接去定个短期小目标么";
    public const string SkipGuideSubmit = "确定跳过";

    public const string JumpKey = "Jump2TimeGarden";
    public const double JumpCycleSeconds = 2;
    public const int JumpCloseMs = 500;
    public const int JumpOpenMs = 300;

    /// <summary>Converted targets show as 2 of 7 kept days, whatever their source counts.</summary>
    public const int TargetKeepDays = 2;
    public const int TargetLifeDay = 7;

    public const int GuideTipsDelayMs = 100;

    /// <summary>The slot cover's vertical offset per growth stage 0..5.</summary>
    public IReadOnlyList<float> FlowerProtectStages { get; set; } = [0f, 0f, -8f, -16f, -24f, -32f];

    public Template SlotTemplate { get; set; } = null!;

    /// <summary>The slots' parent; its first child is the placeholder shown while there is no target.</summary>
    public SceneObject FlowerParent { get; set; } = null!;

    public Label TipText { get; set; } = null!;

    /// <summary>The start button, shown with at least one target.</summary>
    public SceneObject OpenFlower { get; set; } = null!;

    /// <summary>The way to planting, shown when there is no target.</summary>
    public SceneObject ToPlantFlower { get; set; } = null!;

    public SceneObject FlowerFingerObj { get; set; } = null!;

    public SceneObject Focus10FingerObj { get; set; } = null!;

    public Label TimingRightText { get; set; } = null!;

    public int LocationSelected { get; set; } = -1;

    public bool IsSelected => LocationSelected != -1;

    /// <summary>The targets shown, each with its slot index as <see cref="FlowerDomain.Location"/>.</summary>
    public List<FlowerDomain> Flowers { get; private set; } = [];

    /// <summary>The slots made, in list order.</summary>
    public List<FlowerItemFocusController> Slots { get; } = [];

    /// <summary>
    /// The targets in slot order: the garden's waiting flowers in their pots; with two or fewer of
    /// them, candidates fill the free slots in the order challenges, teams, today's items.
    /// </summary>
    public static List<FlowerDomain> FindTargets()
    {
        var flowers = YardManager.Instance.FindNormalFlowersNeedWater().OrderBy(f => f.Location).ToList();
        if (flowers.Count > SlotCount - 1)
        {
            return flowers;
        }

        var candidates = new List<FlowerDomain>();
        candidates.AddRange(ChallengeManager.Instance.FindChallengingAndTodayNotDo().Select(round => round.CovertToFlower()));
        candidates.AddRange(DaoRangeManager.Instance.FindDaoRangeAndTodayNotDo().Select(team => team.CovertToFlower()));
        candidates.AddRange(TodayFocusManager.Instance.GetMessageTodayUnDo().Select(item => item.CovertToFlower()));

        var next = 0;
        for (var slot = 0; slot < SlotCount && next < candidates.Count; slot++)
        {
            if (flowers.Exists(f => f.Location == slot))
            {
                continue;
            }

            var candidate = candidates[next++];
            candidate.Location = slot;
            candidate.KeepDays = TargetKeepDays;
            candidate.LifeDay = TargetLifeDay;
            flowers.Insert(Math.Min(slot, flowers.Count), candidate);
        }

        return flowers;
    }

    /// <summary>Builds the slots from <see cref="FindTargets"/>.</summary>
    public void Refresh()
    {
        Flowers = FindTargets();
        if (Flowers.Count > 0 && FlowerParent.ChildCount > 0)
        {
            SceneObject.Destroy(FlowerParent.GetChild(0));
        }

        foreach (var flower in Flowers)
        {
            var slot = SlotTemplate.Instantiate(FlowerParent).GetComponent<FlowerItemFocusController>()!;
            slot.DataInit(flower, flower.Location, false);
            Slots.Add(slot);
            if (Flowers.Count == SlotCount && flower.Location == 1)
            {
                var body = slot.BodyWrapperTransform.Rect;
                body.AnchoredPosition = body.AnchoredPosition with { Y = body.AnchoredPosition.Y - MiddleRaise };
            }
        }

        if (Flowers.Count == 1)
        {
            SelectOnlyTarget().Forget();
        }

        TipText.Text = Flowers.Count > 0 ? TargetsTip : NoTargetTip;
        OpenFlower.SetActive(Flowers.Count > 0);
        ToPlantFlower.SetActive(Flowers.Count == 0);
        UserTipsManager.Instance.OpenGuideTips(UserTipsEnum.GuidFocusRouterTips, null, GuideTipsDelayMs, false, false, null);
    }

    /// <summary>Start: a focus on the selected slot's target.</summary>
    public void OpenFlowerFocus()
    {
        if (!IsSelected)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, NoSelectionToast, durationSeconds: 3f);
            return;
        }

        try
        {
            var flower = Flowers.Find(f => f.Location == LocationSelected);
            GlobalTempSpace.Instance.UnSelectedFlower();
            HomeController.OpenFocusPage(flower!);
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
        finally
        {
            Popup?.Close();
        }
    }

    /// <summary>Free timing: minutes typed in the single-input dialog, or the default free minutes at once when the dialog is turned off.</summary>
    public void OpenAlone10()
    {
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        if (!settings.IsShowPopAtWill)
        {
            var space = GlobalTempSpace.Instance;
            space.FocusDuration = settings.TimingAtWill15;
            space.UnSelectedFlower();
            var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FocusPagePrefab, null, true);
            page.GetComponent<FocusPageController>()?.DataInit(LifeLogType.Focus, null);
            Popup?.Close();
            return;
        }

        var opened = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UpdateSingleFieldPrefab, null, false);
        if (opened.GetComponent<UpdateSingleFieldController>() is not { } dialog)
        {
            return;
        }

        dialog.Input.ContentType = InputContentType.IntegerNumber;
        dialog.Input.CharacterLimit = FreeMaxLength;
        var hint = string.Format(CultureInfo.InvariantCulture, FreeHintFormat, settings.TimingAtWill15);
        dialog.DataInit(null, FreeTitle, FreeSubtitle, StartFreeFocus, FreeButton, hint);
    }

    /// <summary>Today's list, over the chooser.</summary>
    public void OpenAlone25() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TodayFocusPrefab, null, true);

    /// <summary>To the garden to plant a goal; in the guide, only after the user confirms skipping it.</summary>
    public void Jump2TimeGarden()
    {
        if (!Focus10FingerObj.ActiveSelf)
        {
            LockUtils.LimitPass(Jump, JumpCycleSeconds, JumpKey);
            return;
        }

        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(
            SkipGuideTitle,
            SkipGuideMessage,
            SkipGuideSubmit,
            Jump));
    }

    /// <summary>The guide moves its finger from the start button to free timing.</summary>
    public void SetIsUserGuide()
    {
        FlowerFingerObj.SetActive(false);
        Focus10FingerObj.SetActive(true);
    }

    public void OpenAlone()
    {
    }

    protected override void Start()
    {
        Refresh();
        Popup?.RegisterClickBgAction();
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        TimingRightText.Text = string.Format(CultureInfo.InvariantCulture, TimingFormat, settings.TimingAtWill15);
    }

    // The home page's free focus; the chooser closes once it has started.
    private void StartFreeFocus(string text, Action<bool> result) => HomeController.StartFreeFocus(text, started =>
    {
        if (started)
        {
            Popup?.Close();
        }

        result(started);
    });

    private async Task SelectOnlyTarget()
    {
        await NextFrame();
        if (Slots.Count == 1)
        {
            Slots[0].Select();
        }
    }

    private void Jump()
    {
        Popup?.Close();
        JumpLater().Forget();
    }

    // The chooser closes at once, so the wait runs on the engine's clock, not on this object.
    private static async Task JumpLater()
    {
        await EngineTask.Delay(JumpCloseMs);
        GlobalPrefabManager.Instance.Jump2TimeGarden();
        await EngineTask.Delay(JumpOpenMs);

        // The sow-seed form belongs here once it is built; until then the garden tab is where the jump ends.
        if (GlobalPrefabManager.Instance.IsRegistered(GlobalPrefabEnum.PlantFlowerPrefab))
        {
            GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.PlantFlowerPrefab, null, true);
        }
    }
}
