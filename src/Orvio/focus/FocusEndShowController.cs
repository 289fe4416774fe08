using System.Globalization;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The summary of a garden flower after a focus: its growth picture with the light of its
/// stage, the day it has reached, today's round, and a line about its growth typed out; it may
/// close once the line is out.
/// </summary>
public sealed class FocusEndShowController : Behaviour
{
    public const string DayFormat = "第 {0} 天";
    public const string RoundFormat = "第{0}轮";
    public const string SteadyText = "稳稳的接近目标，一步一步，不着急，不着急";
    public const string FirstStepText = "恭喜岚客踏出了第一步";
    public const string SecondDayText = "小花茁壮成长，岚客的目标也越来越近";
    public const string NearEndText = "距离目标越来越近了，这轮岚客路即将抵达终点";
    public const string RipeText = "恭喜您完成了一轮岚客之路，小花已成熟，可以收获啦";
    public const string GoodText = "小花生长状态良好，岚客当可谓一诺千金";

    /// <summary>The wait before the description starts typing.</summary>
    public const double DescriptionDelayMs = 500;

    private Action? _closeAction;
    private bool _closed;

    public Image FlowerImage { get; set; } = null!;

    /// <summary>The light behind the flower, raised to the height of each stage.</summary>
    public SceneObject FlowerLight { get; set; } = null!;

    /// <summary>The light's height (offset from its resting place) at each stage index, 0 to 5.</summary>
    public IReadOnlyList<float> FlowerLightStages { get; set; } = [];

    public Label DayText { get; set; } = null!;

    public Label RoundText { get; set; } = null!;

    public TypeWriter Description { get; set; } = null!;

    /// <summary>The description is out and the popup may close.</summary>
    public bool IsCanClose { get; private set; }

    public FlowerDomain? CurrentFlower { get; private set; }

    /// <summary>The line about the flower's growth: steady for a second round today early in its life, else by its kept days.</summary>
    public static string DescriptionFor(FlowerDomain flower)
    {
        ArgumentNullException.ThrowIfNull(flower);
        if (flower.GetFocusTimesToday() > 1 && flower.KeepDays <= 5)
        {
            return SteadyText;
        }

        return flower.KeepDays switch
        {
            1 => FirstStepText,
            2 => SecondDayText,
            6 => NearEndText,
            7 => RipeText,
            _ => GoodText,
        };
    }

    public void DataInit(FlowerDomain currentFlowerP, Action? closeActionP)
    {
        ArgumentNullException.ThrowIfNull(currentFlowerP);
        CurrentFlower = currentFlowerP;
        _closeAction = closeActionP;
        var stage = FlowerStage.CalculateFlowerStageIndex(currentFlowerP);
        FlowerImage.Sprite = Art.Flower(stage);
        if (stage < FlowerLightStages.Count)
        {
            FlowerLight.Rect.AnchoredPosition = FlowerLight.Rect.AnchoredPosition with { Y = FlowerLightStages[stage] };
        }

        FlowerLight.SetActive(true);
        DayText.Text = string.Format(CultureInfo.InvariantCulture, DayFormat, MathUtils.NumberToChinese(currentFlowerP.KeepDays));
        RoundText.Text = string.Format(CultureInfo.InvariantCulture, RoundFormat, currentFlowerP.GetFocusTimesToday());
        TypeOut(DescriptionFor(currentFlowerP)).Forget();
    }

    /// <summary>Closes once the description is out, and only once.</summary>
    public void Close()
    {
        if (!IsCanClose)
        {
            return;
        }

        LockUtils.RunLock(() =>
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            Owner.GetComponent<Popup>()?.Close();
            _closeAction?.Invoke();
        });
    }

    private async Task TypeOut(string text)
    {
        try
        {
            await Delay(DescriptionDelayMs);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        Description.OutputText(text, _ => IsCanClose = true);
    }
}
