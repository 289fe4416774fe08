using System.Globalization;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// One row of the garden's list of growing flowers: the goal with its daily appointment, its kept
/// and lost days and how it fares today. A ripe row offers the harvest; a long press on a growing
/// row offers to give it up (a short tap takes the offer back); a row that missed days offers a
/// focus to catch up.
/// </summary>
public sealed class FlowerItem : Behaviour
{
    public const string TitleDaily = " ~ 每日";
    public const string MinutesFormat = "持续{0}分钟";
    public const string CheckInText = "打卡";
    public const string RipeStatus = "花花已经成熟，岚客的努力花花记在心里";
    public const string ForgotStatus = "今日您似乎忘记了我们的约定";
    public const string AbandonTitle = "确认";
    public const string AbandonFormat = "花花 - {0} - 还未成熟，您确定现在抛弃它么？";
    public const string AbandonSubmit = "放弃吧";
    public const string HarvestTitle = "再见";
    public const string HarvestMessage = "岚客的坚持，我很欢喜，花花愿岚客不负春光，终有所成，再见！";
    public const string HarvestSubmit = "再见";

    public Label TitleText { get; set; } = null!;

    public Label StatusText { get; set; } = null!;

    public Label BackDays { get; set; } = null!;

    public Label KeepDays { get; set; } = null!;

    public Image? Picture { get; set; }

    public SceneObject WaterButton { get; set; } = null!;

    public SceneObject HarvestButton { get; set; } = null!;

    /// <summary>The harvest button's text: the harvest of a ripe flower, else giving it up.</summary>
    public Label? HarvestLabel { get; set; }

    public SceneObject StarShine { get; set; } = null!;

    public SceneObject Nurse { get; set; } = null!;

    public LongPressButtonExtension? LongPress { get; set; }

    /// <summary>The status line a row shows when nothing is wrong (the template's own).</summary>
    public string DefaultStatus { get; set; } = string.Empty;

    public FlowerDomain? Flower { get; private set; }

    /// <summary>The row's title: the goal, then its daily appointment and minutes (or the check-in).</summary>
    public static string TitleLine(FlowerDomain flower)
    {
        ArgumentNullException.ThrowIfNull(flower);
        if (string.IsNullOrWhiteSpace(flower.Title))
        {
            return string.Empty;
        }

        var appointment = string.IsNullOrEmpty(flower.AppointedTime) ? string.Empty : flower.AppointedTime + " ~ ";
        var minutes = flower.ContinueMinutes != 0 ? string.Format(CultureInfo.InvariantCulture, MinutesFormat, flower.ContinueMinutes) : CheckInText;
        return flower.Title + TitleDaily + appointment + minutes;
    }

    public void InitData(FlowerDomain flower)
    {
        ArgumentNullException.ThrowIfNull(flower);
        Flower = flower;
        TitleText.Text = RichText.Escape(TitleLine(flower));
        BackDays.Text = flower.LoseDays.ToString(CultureInfo.InvariantCulture);
        KeepDays.Text = flower.KeepDays.ToString(CultureInfo.InvariantCulture);
        if (Picture is not null)
        {
            Picture.Sprite = Art.Flower(FlowerStage.CalculateFlowerStageIndex(flower));
        }

        WaterButton.SetActive(false);
        StarShine.SetActive(false);
        Nurse.SetActive(false);
        HarvestButton.SetActive(false);
        var ripe = flower.IsCanHarvest();
        var missed = flower.GetLoseDaysAfterLastKeep() > 0;
        StatusText.Text = ripe ? RipeStatus : missed ? ForgotStatus : DefaultStatus;
        StarShine.SetActive(ripe);
        if (ripe)
        {
            HarvestButton.SetActive(true);
            SetHarvestLabel(FlowerItemTemplateTexts.Harvest);
            return;
        }

        Nurse.SetActive(FlowerItemController.IsProtected(flower));
        WaterButton.SetActive(missed);
        if (LongPress is { } press)
        {
            press.LongPressAction.RemoveAllListeners();
            press.CancelAction.RemoveAllListeners();
            press.LongPressAction.AddListener(ShowAbandon);
            press.CancelAction.AddListener(() => HarvestButton.SetActive(false));
        }
    }

    /// <summary>A focus on a flower with minutes (a check-in goal opens nothing); the garden lets go of its selection either way.</summary>
    public void ConfirmWater()
    {
        if (Flower is { ContinueMinutes: not 0 } flower)
        {
            GlobalTempSpace.Instance.UnSelectedFlower();
            HomeController.OpenFocusPage(flower);
        }

        EventHandler.OnLoseFocusEvent();
    }

    /// <summary>Ripe: the harvest page; growing: giving the flower up, which removes it from the garden on the server.</summary>
    public void ConfirmHarvest()
    {
        if (Flower is not { } flower)
        {
            return;
        }

        var shell = AppShell.Instance.Shell;
        if (flower.IsCanHarvest())
        {
            shell.ShowMessageBox(MessageBoxRequest.Confirm(HarvestTitle, HarvestMessage, HarvestSubmit, () =>
                Owner.GetComponentInParent<FlowerGroupController>()?.OpenHarvest(flower)));
            return;
        }

        var message = string.Format(CultureInfo.InvariantCulture, AbandonFormat, RichText.Escape(flower.Title ?? string.Empty));
        shell.ShowMessageBox(MessageBoxRequest.Confirm(AbandonTitle, message, AbandonSubmit, () => FlowerGroupController.RemoveFlower(flower).Forget()));
    }

    // A long press offers giving up on this row only: the other rows of the list take theirs back.
    private void ShowAbandon()
    {
        if (Owner.Parent is { } list)
        {
            foreach (var row in list.GetComponentsInChildren<FlowerItem>())
            {
                if (row != this && row.Flower is { } other && !other.IsCanHarvest())
                {
                    row.HarvestButton.SetActive(false);
                }
            }
        }

        SetHarvestLabel(FlowerItemTemplateTexts.Abandon);
        HarvestButton.SetActive(true);
    }

    private void SetHarvestLabel(string text)
    {
        if (HarvestLabel is not null)
        {
            HarvestLabel.Text = text;
        }
    }
}

/// <summary>The texts of a garden row's harvest button.</summary>
public static class FlowerItemTemplateTexts
{
    public const string Harvest = "收获";
    public const string Abandon = "放弃";
}
