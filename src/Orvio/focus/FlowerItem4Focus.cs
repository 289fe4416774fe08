/*
 * Fills one row of the chooser from a flower: InitData keeps the flower and writes its picture and
 * texts once, so a later change shows only after another call.
 */
using System.Globalization;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>One row of the chooser's flower list: the flower's picture and title, its daily appointment and minutes, and today's rounds.</summary>
public sealed class FlowerItem4Focus : Behaviour
{
    /// <summary>
    /// Hour and minute are padded to two digits: 7, 5 and 30 give "每日 07:05 · 30分钟".
    /// </summary>
    public const string AppointmentFormat = "每日 {0:00}:{1:00} · {2}分钟";
    public const string TodayFormat = "今日 {0} 轮";

    public Image Picture { get; set; } = null!;

    public Label TitleText { get; set; } = null!;

    public Label AppointmentText { get; set; } = null!;

    public Label TodayText { get; set; } = null!;

    public FlowerDomain? Flower { get; private set; }

    public void InitData(FlowerDomain flower)
    {
        ArgumentNullException.ThrowIfNull(flower);
        Flower = flower;
        Picture.Sprite = Art.Flower(FlowerStage.CalculateFlowerStageIndex(flower));
        TitleText.Text = RichText.Escape(flower.Title ?? string.Empty);
        AppointmentText.Text = string.Format(CultureInfo.InvariantCulture, AppointmentFormat, flower.GetHour(), flower.GetMinute(), flower.ContinueMinutes);
        // A negative count is shown as 0, so -1 reads "今日 0 轮".
        TodayText.Text = string.Format(CultureInfo.InvariantCulture, TodayFormat, Math.Max(0, flower.GetFocusTimesToday()));
    }
}
