/*
 * Drives a harvest from the selected pot to the last reward. Start looks the flower up and, after
 * a delay, DataInit types four lines through chained callbacks; the last one shows the next button
 * and stores the harvest in _nextAction. Next takes that action and runs it, so Harvest calls the
 * server under a loading mask and hands the rewards to RevealAll. The flower must be marked
 * harvested before the third pot is considered, because that check counts harvested flowers. Once
 * the request has begun, success, refusal and failure all end in the same finally block, which
 * refreshes the garden and the user's figures.
 */
using System.Globalization;
using Orvio.Core;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The harvest page of the selected pot's ripe flower: it types out a summary of the goal's
/// season, sends the harvest when the user goes on, reveals the rewards one by one, marks the
/// flower harvested and opens the third pot on the account's first harvest. A flower that is not
/// ripe closes the page at once with a toast.
/// </summary>
public sealed class FlowerHarvestController : PopupBehaviour
{
    public const string NotRipeToast = "小花还未成熟，暂时不可采摘";
    public const string TopFormat = "Hey，我们的约定“{0}”已到了收获的季节，在过去的{1}天里，我们持续的践行摸鱼圣言，谁说摸鱼人不正经？我们以摸鱼的心态完成了正经的事情。";
    public const string FirstLink = "现在让我们来总结这段时光：";
    public const string SecondLink = "接下来，小小的礼物赠与岚客：";
    public const string PerfectComment = "在这段时光中，摸鱼岚客对小花的呵护非常完美，从未退转，将无损获得收获奖励。";
    /// <summary>
    /// {0} takes BadLoss above three lost days and SmallLoss otherwise, {1] the number itself. With
    /// 3 lost days the comment reads "略有疏忽" and "略有降低", with 4 it turns to "遭遇重大信任危机" and "大幅下降"; 0
    /// or less gives PerfectComment.
    /// </summary>
    public const string LossFormat = "在这段时光中，岚客{0}，小花发生{1}次退化，";
    public const string BadLoss = "遭遇重大信任危机";
    public const string SmallLoss = "略有疏忽";
    public const string RareChance = "稀有奖励获取几率";
    public const string BadDrop = "大幅下降";
    public const string SmallDrop = "略有降低";
    public const string NothingText = "这次一无所获，这几率你都能碰到？";
    public const string RewardNoteFormat = "时光花({0})收获期间";
    public const string HarvestEvent = "HarvestFlower";
    public const string ThirdPotMailTitle = "第三种花位解封提醒";
    public const string ThirdPotText = "已完成一次小目标，解封第三种花位，恭喜岚客已解封所有种花位。";
    public const string ThirdPotLine = "已完成一次小目标，解封第三种花位，恭喜岚客已解封所有种花位";

    public const int StartDelayMs = 1000;
    /// <summary>
    /// A floor for the mask's time, not an addition to it: a reply after 0.4 s waits 1.1 s more,
    /// one after 2 s waits no longer.
    /// </summary>
    public const double MinimumMaskSeconds = 1.5;
    public const int RevealGapMs = 1000;

    /// <summary>
    /// Null until the last summary line is typed, and null again as soon as Next has taken it.
    /// </summary>
    private Action? _nextAction;

    public Label TopText { get; set; } = null!;

    public Label FirstLinkText { get; set; } = null!;

    public Label CommentText { get; set; } = null!;

    public Label SecondLinkText { get; set; } = null!;

    public SceneObject NextButton { get; set; } = null!;

    /// <summary>The page's own loading picture for the mask.</summary>
    public SceneObject? LoadingImage { get; set; }

    public SceneObject RewardParent { get; set; } = null!;

    public Template RewardTemplate { get; set; } = null!;

    public Label TipsText { get; set; } = null!;

    public SceneObject CancelButton { get; set; } = null!;

    public SceneObject NewButton { get; set; } = null!;

    /// <summary>
    /// Shown only when the server refuses the harvest; the other outcomes leave it as the template
    /// set it.
    /// </summary>
    public SceneObject TopRightButton { get; set; } = null!;

    public FlowerDomain? Flower { get; private set; }

    /// <summary>Engine time when the harvest request left.</summary>
    public double StartTime { get; private set; }

    /// <summary>The harvest while it runs; done once the end state shows.</summary>
    public Task? HarvestTask { get; private set; }

    /// <summary>The comment on the season's care by its lost days.</summary>
    public static string Comment(int loseDays) => loseDays <= 0
        ? PerfectComment
        : string.Format(CultureInfo.InvariantCulture, LossFormat, loseDays > 3 ? BadLoss : SmallLoss, loseDays) + RareChance + (loseDays > 3 ? BadDrop : SmallDrop) + "；";

    /// <summary>Starts the page on <paramref name="flowerDomain"/>: a flower that is not ripe closes it.</summary>
    public void DataInit(FlowerDomain flowerDomain)
    {
        ArgumentNullException.ThrowIfNull(flowerDomain);
        Flower = flowerDomain;
        if (!flowerDomain.IsCanHarvest())
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Alert, NotRipeToast, durationSeconds: 3f);
            Popup?.Close();
            return;
        }

        var top = string.Format(CultureInfo.InvariantCulture, TopFormat, RichText.Escape(flowerDomain.Title ?? string.Empty), flowerDomain.GoThroughDays());
        // Each line starts in the completion callback of the one before it, so the button can't
        // appear before all four are typed. If one line never reports completion, the chain stops
        // there.
        Type(TopText, top, () => Type(FirstLinkText, FirstLink, () => Type(CommentText, Comment(flowerDomain.LoseDays), () => Type(SecondLinkText, SecondLink, () =>
        {
            NextButton.SetActive(true);
            // The lambda only stores the work; the request leaves, and HarvestTask is set, when
            // Next invokes it.
            _nextAction = () => HarvestTask = Harvest(flowerDomain);
        }))));
    }

    /// <summary>The next button: hides itself and runs what waits.</summary>
    public void Next()
    {
        NextButton.SetActive(false);
        // The action is taken out and cleared before it runs, so a second call finds null and
        // can't send another harvest.
        var next = _nextAction;
        _nextAction = null;
        next?.Invoke();
    }

    /// <summary>Plants the harvested goal again as a new round of its series.</summary>
    public void ContinueFlower()
    {
        if (Flower is not { } flower)
        {
            return;
        }

        // The refresh and the close are in the callback, so the page stays open until CopyFlower
        // invokes it.
        YardManager.Instance.CopyFlower(flower.Id, () =>
        {
            EventHandler.OnFlowerPageRefresh();
            Popup?.Close();
        });
    }

    protected override void Awake()
    {
        base.Awake();
        // Searches from the parent of TopText, which must therefore be assigned and have a parent
        // by now. Labels without a TypeWriter keep their text.
        foreach (var label in TopText.Owner.Parent!.GetComponentsInChildren<Label>())
        {
            if (label.Owner.GetComponent<TypeWriter>() is not null)
            {
                label.Text = string.Empty;
            }
        }
    }

    protected override void Start()
    {
        var space = GlobalTempSpace.Instance;
        // No selection and a selected pot without a flower both end as null, and so share the
        // closing path below.
        var flower = space.IsSelectedFlower() ? YardManager.Instance.FindFlowerAtLocation(space.SelectedFlowerLocation) : null;

        // Without a flower to harvest the page would offer nothing and no way out; it closes once it has opened.
        if (flower is null)
        {
            CloseNextFrame().Forget();
            return;
        }

        // The flower is fixed here, but DataInit tests its ripeness only after the delay.
        StartLater(flower).Forget();
    }

    /// <summary>
    /// The label's owner must carry a TypeWriter, or this fails on null. States other than
    /// Completed are ignored.
    /// </summary>
    private static void Type(Label label, string text, Action then) =>
        label.Owner.GetComponent<TypeWriter>()!.OutputText(text, state =>
        {
            if (state == TypeWriterState.Completed)
            {
                then();
            }
        });

    // The third pot opens on the account's first harvest, with its notice mail and activity line.
    private static void OpenThirdPotOnFirstHarvest()
    {
        // The flower just harvested must already have the Harvested status: the first harvest then
        // counts 1, and a second counts 2 and returns.
        if (YardManager.Instance.CountFlowerByCondition(FlowerStatusEnum.Harvested, null) != 1)
        {
            return;
        }

        var settings = GlobalSettingsManager.Instance.BaseData ??= new GlobalSettings();
        // The change is made on a clone and assigned back, so the array held until now is not
        // altered. Index 2 is the third pot, counted from zero, so the mask needs at least three
        // entries.
        var mask = (char[])settings.FlowerPotLockMask.Clone();
        mask[2] = '1';
        settings.FlowerPotLockMask = mask;
        GlobalSettingsManager.Instance.MarkUpdated();
        UserEmailManager.Instance.AddNotice(ThirdPotMailTitle, ThirdPotText);
        MessageManager.Instance.AddMessage(ThirdPotLine, true);
    }

    private static void Report(string? flowerId) =>
        FocusEvents.Report(GameEngine.Current.Services, HarvestEvent, FocusEvents.FlowerExtras(flowerId));

    private async Task CloseNextFrame()
    {
        await NextFrame();
        Popup?.Close();
    }

    private async Task StartLater(FlowerDomain flower)
    {
        await Delay(StartDelayMs);
        DataInit(flower);
    }

    private async Task Harvest(FlowerDomain flower)
    {
        var loading = LoadingManager.Instance;
        loading.Open(0, LoadingImage);
        // Tells the finally block whether the mask is still up, so an exception during the request
        // or the wait can't leave it covering the page.
        var masked = true;
        try
        {
            StartTime = Engine.RealTimeSinceStartup;
            var reply = await GardenApi.Harvest(flower.Id);
            var waited = Engine.RealTimeSinceStartup - StartTime;
            if (waited < MinimumMaskSeconds)
            {
                await Delay((MinimumMaskSeconds - waited) * 1000);
            }

            // The mask goes before the reply is judged, so that the error text or the rewards can
            // be seen.
            loading.Close();
            masked = false;
            if (!reply.Success)
            {
                // A refusal leaves the flower's status alone. The return still passes through the
                // finally block, which shows the cancel button as well.
                TipsText.Text = RichText.Escape(reply.ErrorMsg ?? string.Empty);
                TopRightButton.SetActive(true);
                return;
            }

            Report(flower.Id);
            // A missing result or a null reward list becomes an empty list and takes the "nothing"
            // path.
            var pairs = reply.Result?.GetRewards() ?? [];
            if (pairs.Count == 0)
            {
                TipsText.Text = NothingText;
                return;
            }

            await RevealAll(flower, pairs);
            // Has to come before OpenThirdPotOnFirstHarvest, whose count includes this flower only
            // once the status is set.
            flower.Status = nameof(FlowerStatusEnum.Harvested);
            YardManager.Instance.MarkUpdated();
            NewButton.SetActive(true);
            OpenThirdPotOnFirstHarvest();
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            Engine.Log.Exception(exception);
            // The page may have been destroyed during an await, so its nodes are touched only
            // while the owner lives. A cancellation skips this handler but still runs the finally
            // block.
            if (!Owner.IsDestroyed)
            {
                TipsText.Text = RewardGainTimeController.FailureTip;
            }
        }
        finally
        {
            if (masked)
            {
                loading.Close();
            }

            if (!Owner.IsDestroyed)
            {
                CancelButton.SetActive(true);
            }

            EventHandler.OnFlowerPageRefresh();
            EventHandler.OnUserInfoRefresh();
        }
    }

    private async Task RevealAll(FlowerDomain flower, List<KeyValuePair<string, int>> pairs)
    {
        var note = string.Format(CultureInfo.InvariantCulture, RewardNoteFormat, RichText.Escape(flower.Title ?? string.Empty));
        foreach (var (code, amount) in pairs)
        {
            var item = RewardItemManager.Instance.FindByCode(code);
            if (item is null)
            {
                // An unknown code is reported and skipped without the pause, so the remaining
                // rewards are still handed out.
                AppShell.Instance.Shell.Toast(NotificationLevel.Alert, RewardClaimHandler.UnknownRewardPrefix + code + RewardClaimHandler.UnknownRewardSuffix, durationSeconds: 3f);
                Engine.Log.Error("url:" + GardenApi.HarvestPath + ",未知的奖励代号" + code);
                continue;
            }

            // The item is received before its cell is built, so a template without the controller
            // costs only the display.
            RewardItemManager.Instance.ReceiveItem(item, amount, note);
            var cell = RewardTemplate.Instantiate(RewardParent).GetComponent<TimeRewardItemController>();
            cell?.DataInit(item, amount, true, true);
            // The pause follows the last reward too: three known rewards hold back the end of the
            // harvest for about 3 s.
            await Delay(RevealGapMs);
        }
    }
}
