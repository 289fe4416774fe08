using Orvio.Focus;

namespace Orvio.Desktop.Tests.Support;

/// <summary>The focus page as the panels on it see it, so that a panel can be drawn without the whole page.</summary>
public sealed class FocusPanelHost : Behaviour, IFocusPanelHost
{
    public FlowerDomain? Flower => null;

    public int LastWorkDuration => 25;

    public DateTime LastWorkStartTime { get; set; }

    public FocusStatusEnum FocusStatus { get; set; } = FocusStatusEnum.Focus;

    public int FocusTimes => 0;

    public int UnFocusTimes => 0;

    public FocusLogShow2Controller? FocusLogShow { get; set; }

    public void CountdownPause()
    {
    }

    public void CountdownContinue()
    {
    }
}
