using Orvio.Shell;

namespace Orvio.Social;

/// <summary>One invited friend: name, kept days, yesterday and status, each as the server wrote it.</summary>
public sealed class FriendsItemController : Behaviour
{
    public Label UsernameText { get; set; } = null!;

    public Label TodayText { get; set; } = null!;

    public Label HistoryText { get; set; } = null!;

    public Label StatusText { get; set; } = null!;

    public void DataInit(FriendsDomain friendsDomain)
    {
        ArgumentNullException.ThrowIfNull(friendsDomain);
        UsernameText.Text = RichText.Escape(friendsDomain.Name);
        TodayText.Text = RichText.Escape(friendsDomain.KeepDays);
        HistoryText.Text = RichText.Escape(friendsDomain.Yesterday);
        StatusText.Text = RichText.Escape(friendsDomain.Status);
    }
}
