using System.Globalization;
using System.Numerics;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// One slot of the focus target chooser: the target's picture in its pot, where it comes from,
/// its title, kept days and today's rounds, and a speech bubble. A tap selects it for the start
/// button; selecting another slot, or anything else that takes the focus, lets it go.
/// </summary>
public sealed class FlowerItemFocusController : Behaviour
{
    public const string ChallengeTag = "<color=yellow>摸鱼挑战</color>";
    public const string TodayTag = "<color=green>摸鱼清单</color>";
    public const string TeamTag = "<color=blue>摸鱼小队</color>";
    public const string GardenTag = "近期聚焦";
    public const string NotYetText = "尚未行动";
    public const string TodayRoundsFormat = "今已 {0} 轮";
    public const string ProgressFormat = "{0}{1}   {2}";
    public const string RipeFormat = "时光花已成熟，历时{0}天，不知岚客的心愿是否已达成，不过很开心能够陪伴您，接下来收获会有惊喜哦！";
    public const string PromiseFormat = "<color=blue>我们约定：</color>为达成目标<color=red>{0}</color>，一周内每日{1}持续行动{2}分钟";

    /// <summary>The trigger names of the slot's two looks.</summary>
    public const string Focus = "focus";
    public const string Normal = "Normal";

    public const float ProtectAlpha = 0.7f;
    public const float ProtectWateredAlpha = 0.9f;
    public const float BubbleFadeSeconds = 0.2f;
    public const int BubbleMinMs = 4000;
    public const int BubbleSpreadMs = 1000;

    private const string BubbleKey = "FlowerItemFocus.Dialog.";

    private Vector2? _protectHome;

    /// <summary>The cover over the plant.</summary>
    public SceneObject Protect { get; set; } = null!;

    public Image ProtectImage { get; set; } = null!;

    /// <summary>The cover's colour at 0.7 alpha, taken when the slot is set up.</summary>
    public Color ProtectColor { get; private set; }

    /// <summary>The speech bubble.</summary>
    public SceneObject DialogObj { get; set; } = null!;

    public CanvasGroup DialogCanvasGroup { get; set; } = null!;

    public Label DialogText { get; set; } = null!;

    /// <summary>What shows the slot as selected; its state is <see cref="Focus"/> or <see cref="Normal"/>.</summary>
    public SceneObject SelectedMark { get; set; } = null!;

    public Image BodyImage { get; set; } = null!;

    public Label ProgressText { get; set; } = null!;

    /// <summary>The slot's body, raised for the middle slot of three.</summary>
    public SceneObject BodyWrapperTransform { get; set; } = null!;

    /// <summary>Where the target comes from.</summary>
    public Label MiddleText { get; set; } = null!;

    /// <summary>The tag's chip; dark under the yellow and green tags, light under the blue one.</summary>
    public Image? MiddleBack { get; set; }

    public Label TitleText { get; set; } = null!;

    public Label TodayText { get; set; } = null!;

    public bool IsFocus { get; private set; }

    /// <summary>The slot's look: <see cref="Focus"/> while selected, else <see cref="Normal"/>.</summary>
    public string State { get; private set; } = Normal;

    public FlowerDomain? CurrentFlower { get; private set; }

    public FlowerGroupFocusController? FlowerGroupController { get; private set; }

    public int MyLocation { get; private set; } = -1;

    /// <summary>Fills the slot with <paramref name="flower"/> at slot <paramref name="location"/>; <paramref name="freeSpeak"/> is not used.</summary>
    public void DataInit(FlowerDomain? flower, int location, bool freeSpeak)
    {
        FlowerGroupController = Owner.GetComponentInParent<FlowerGroupFocusController>();
        ProtectColor = ProtectImage.Color.WithAlpha(ProtectAlpha);
        ProtectImage.Color = ProtectColor;
        DialogCanvasGroup.Alpha = 0;
        MyLocation = location;
        MiddleText.Text = SourceTag(flower);
        if (MiddleBack is { } chip)
        {
            chip.Color = ChipColor(flower);
        }
        CurrentFlower = flower;
        if (flower is not null)
        {
            TitleText.Text = RichText.Escape(flower.Title ?? string.Empty);
            var isToday = !string.IsNullOrEmpty(flower.TodayFocusId);
            ProgressText.Owner.SetActive(!isToday);
            if (!isToday)
            {
                ProgressText.Text = ProgressLine(flower);
            }

            var rounds = flower.GetFocusTimesToday();
            TodayText.Text = rounds <= 0 ? NotYetText : string.Format(CultureInfo.InvariantCulture, TodayRoundsFormat, rounds);
            TodayText.Owner.SetActive(true);

            var stages = FlowerGroupController?.FlowerProtectStages;
            var stage = FlowerStage.CalculateFlowerStageIndex(flower);
            var lift = stages is not null && stage < stages.Count ? stages[stage] : 0f;
            _protectHome ??= Protect.Rect.AnchoredPosition;
            Protect.Rect.AnchoredPosition = _protectHome.Value + new Vector2(0, lift);
            ProtectImage.Alpha = flower.IsWaterToday() ? ProtectWateredAlpha : ProtectAlpha;
        }
        else
        {
            ProgressText.Owner.SetActive(false);
        }

        BodyImage.Sprite = Art.Flower(FlowerStage.CalculateFlowerStageIndex(flower));
        Protect.SetActive(true);
    }

    /// <summary>The text under the title: kept days and life length, padded so the two numbers sit either side of the middle.</summary>
    public static string ProgressLine(FlowerDomain flower)
    {
        ArgumentNullException.ThrowIfNull(flower);
        var kept = flower.KeepDays.ToString(CultureInfo.InvariantCulture);
        var life = flower.LifeDay.ToString(CultureInfo.InvariantCulture);
        var pad = kept.Length < life.Length ? "  " : string.Empty;
        return string.Format(CultureInfo.InvariantCulture, ProgressFormat, pad, kept, life);
    }

    /// <summary>Where a target comes from, as the slot's tag.</summary>
    public static string SourceTag(FlowerDomain? flower) => flower switch
    {
        { ChallengeRoundId.Length: > 0 } => ChallengeTag,
        { TodayFocusId.Length: > 0 } => TodayTag,
        { DaoRangeId.Length: > 0 } => TeamTag,
        _ => GardenTag,
    };

    /// <summary>The chip under the tag, so that the tag's own colour reads on it.</summary>
    public static Color ChipColor(FlowerDomain? flower) => flower switch
    {
        { ChallengeRoundId.Length: > 0 } or { TodayFocusId.Length: > 0 } => Theme.Ink,
        { DaoRangeId.Length: > 0 } => Theme.OnAccent,
        _ => Theme.JadeLight,
    };

    /// <summary>A tap on the slot selects it; a second tap on a selected slot does nothing.</summary>
    public void Select()
    {
        if (IsFocus)
        {
            return;
        }

        IsFocus = true;
        SetState(Focus);

        // Raising the event first lets the slot selected before this one go.
        EventHandler.AddLoseFocusEvent(LoseFocus);
        if (FlowerGroupController is { } group)
        {
            group.LocationSelected = MyLocation;
        }

        // Selecting plays the bubble, as the slot's look does.
        AutoShowDialog();
    }

    public void LoseFocus()
    {
        if (!Owner.ActiveInHierarchy)
        {
            return;
        }

        DialogCanvasGroup.FadeTo(0, BubbleFadeSeconds);
        if (FlowerGroupController is { } group)
        {
            group.LocationSelected = -1;
        }

        SetState(Normal);
        EventHandler.RemoveLoseFocusEvent(LoseFocus);
        Protect.SetActive(CurrentFlower is not null);
        IsFocus = false;
    }

    /// <summary>What the slot says of itself: a garden tip without a flower, the harvest to come when ripe, else the promise.</summary>
    public void AutoShowDialog()
    {
        var flower = CurrentFlower;
        string? message;
        if (flower is null)
        {
            message = UserTipsManager.Instance.GetRandomTip(UserTipsEnum.FlowerTips);
        }
        else if (flower.IsCanHarvest())
        {
            message = string.Format(CultureInfo.InvariantCulture, RipeFormat, flower.LifeDay);
        }
        else
        {
            message = string.Format(CultureInfo.InvariantCulture, PromiseFormat, RichText.Escape(flower.Title ?? string.Empty), flower.AppointedTime, flower.ContinueMinutes);
        }

        if (!string.IsNullOrEmpty(message))
        {
            Dialog(message);
        }
    }

    /// <summary>Shows <paramref name="msg"/> in the bubble; it fades after 4 to 5 s unless a newer bubble of this slot came since.</summary>
    public void Dialog(string msg)
    {
        if (!Owner.ActiveInHierarchy)
        {
            return;
        }

        DialogText.Text = msg;
        DialogCanvasGroup.FadeTo(1, BubbleFadeSeconds);
        LockUtils.RunLastEffect(HideBubbleLater, BubbleKey + MyLocation.ToString(CultureInfo.InvariantCulture)).Forget();
    }

    protected override void OnDestroy() => EventHandler.RemoveLoseFocusEvent(LoseFocus);

    private async Task HideBubbleLater(Func<bool> isLast)
    {
        await Delay(BubbleMinMs + MathUtils.RandomNext(BubbleSpreadMs));
        if (isLast())
        {
            DialogCanvasGroup.FadeTo(0, BubbleFadeSeconds);
        }
    }

    private void SetState(string state)
    {
        State = state;
        SelectedMark.SetActive(state == Focus);
        BodyWrapperTransform.ScaleTo(state == Focus ? 1.06f : 1f, 0.15f);
    }
}
