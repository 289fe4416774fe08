using Orvio.Shell;

namespace Orvio.Player;

/// <summary>One FAQ row: the question; a tap shows its answer in the message box.</summary>
public sealed class UserQaItemController : Behaviour
{
    public Label Text { get; set; } = null!;

    public UserTipsDomain? TipDomain { get; private set; }

    public void DataInit(UserTipsDomain tip)
    {
        TipDomain = tip;
        Text.Text = RichText.Escape(tip.Title ?? string.Empty);
    }

    public void OpenDesc()
    {
        if (TipDomain is not { } tip)
        {
            return;
        }

        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Explanation(tip.Title, tip.Content));
    }
}
