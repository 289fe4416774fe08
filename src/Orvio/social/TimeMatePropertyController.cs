using System.Globalization;

namespace Orvio.Social;

/// <summary>One property row of the partner page: its name, the upper and lower bonus (each hidden when absent) and a tip that spells both out.</summary>
public sealed class TimeMatePropertyController : Behaviour
{
    public const string NoTipText = "暂无";

    public Label PropertyText { get; set; } = null!;

    public Label UpperText { get; set; } = null!;

    public Label LowerText { get; set; } = null!;

    public Label TipText { get; set; } = null!;

    public void DataInit(TimeMatePropertyDomain property)
    {
        ArgumentNullException.ThrowIfNull(property);
        var tip = string.Empty;
        if (property.Upper is { } upper)
        {
            tip = string.Format(CultureInfo.InvariantCulture, "{0}上限\n{1}\n", property.Name, upper);
            UpperText.Text = upper.ToString(CultureInfo.InvariantCulture);
        }

        UpperText.Owner.Parent!.SetActive(property.Upper is not null);
        if (property.Lower is { } lower)
        {
            tip += string.Format(CultureInfo.InvariantCulture, "{0}下限\n{1}", property.Name, lower);
            LowerText.Text = lower.ToString(CultureInfo.InvariantCulture);
        }

        LowerText.Owner.Parent!.SetActive(property.Lower is not null);
        PropertyText.Text = property.Name;
        TipText.Text = string.IsNullOrWhiteSpace(tip) ? NoTipText : tip;
    }

    /// <summary>A tap on the row shows or hides its tip.</summary>
    public void ToggleTip() => TipText.Owner.SetActive(!TipText.Owner.ActiveSelf);
}
