using System.Globalization;

namespace Orvio.Shell;

/// <summary>
/// The shared reward cell: a catalogue entry's picture on its gradient, the amount, optionally
/// its name and a shine behind a valuable reward, the two chances when the template shows them,
/// and the entry's description in a tooltip on tap.
/// </summary>
public sealed class TimeRewardItemController : Behaviour
{
    public Image? IconImage { get; set; }

    public OrvioGradient? Gradient { get; set; }

    public Label? ItemName { get; set; }

    public Label? ItemAmount { get; set; }

    /// <summary>Whether the cell shows the chances (a template setting).</summary>
    public bool ShowRate { get; set; }

    public SceneObject? RateDesc { get; set; }

    public Label? RateText { get; set; }

    public Label? MakeUpRateText { get; set; }

    /// <summary>The shine behind a valuable reward.</summary>
    public Animator? RadialShineAnimator { get; set; }

    /// <summary>The tooltip's texts, found among the cell's children.</summary>
    public OrvioToolTipContent? Content { get; private set; }

    /// <summary>The chance in the cell's form: a fraction as a percentage, "80%".</summary>
    public static string FormatRate(float rate) =>
        Math.Round(rate * 100d, 4).ToString("G", CultureInfo.InvariantCulture) + "%";

    public void DataInit(RewardItemDomain itemDomain, int amount, bool showValueEffect, bool showItemName)
    {
        ArgumentNullException.ThrowIfNull(itemDomain);
        RadialShineAnimator?.Owner.SetActive(itemDomain.IsValuable && showValueEffect);
        if (IconImage is not null)
        {
            IconImage.Sprite = itemDomain.ImageSprite;
        }

        if (Gradient is not null)
        {
            if (itemDomain.IsGradient)
            {
                Gradient.Angle = itemDomain.Angle;
                Gradient.FromColor = itemDomain.FromColor;
                Gradient.ToColor = itemDomain.ToColor;
                Gradient.Enabled = true;
            }
            else
            {
                Gradient.Enabled = false;
            }
        }

        if (ItemName is not null)
        {
            ItemName.Text = itemDomain.Title;
            ItemName.Owner.SetActive(showItemName);
        }

        if (ItemAmount is not null)
        {
            ItemAmount.Text = amount.ToString(CultureInfo.InvariantCulture);
        }

        Content?.DataInit(itemDomain.Desc1, itemDomain.Desc2);
        ShowRateDesc(ShowRate);
        if (ShowRate)
        {
            if (RateText is not null)
            {
                RateText.Text = FormatRate(itemDomain.Rate);
            }

            if (MakeUpRateText is not null)
            {
                MakeUpRateText.Text = FormatRate(itemDomain.MakeUpRate);
            }
        }
    }

    public void ShowRateDesc(bool show) => RateDesc?.SetActive(show);

    protected override void Awake() => Content = Owner.GetComponentInChildren<OrvioToolTipContent>(includeInactive: true);
}
