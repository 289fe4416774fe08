using Orvio.Shell;

namespace Orvio.Player;

/// <summary>One row of the inbox: the subject, bold while the mail waits for the user, and whether its rewards were received.</summary>
public sealed class UserEmailItemController : Behaviour
{
    public const string ReceivedText = "已领取";
    public const string NotReceivedText = "未领取";

    public Label Title { get; set; } = null!;

    public Label StatusText { get; set; } = null!;

    /// <summary>The detail popup's template.</summary>
    public Template DetailPrefab { get; set; } = null!;

    public UserEmailDomain? ItemObj { get; private set; }

    /// <summary>The status text for a mail: received, not received, or nothing for a mail without rewards.</summary>
    public static string StatusFor(UserEmailDomain mail)
    {
        ArgumentNullException.ThrowIfNull(mail);
        return !mail.HasReward() ? string.Empty : mail.IsGet() ? ReceivedText : NotReceivedText;
    }

    public void DataInit(UserEmailDomain mail)
    {
        ArgumentNullException.ThrowIfNull(mail);
        ItemObj = mail;
        Title.Text = mail.Title ?? string.Empty;
        if (!mail.HasRead || !mail.IsGet())
        {
            Title.Bold = true;
        }

        StatusText.Text = StatusFor(mail);
        StatusText.Color = mail.IsGet() ? Theme.InkFaint : Theme.GoldDeep;
    }

    /// <summary>Opens the mail; the row's title goes to normal weight, the rest of the row stays as drawn.</summary>
    public void OpenDetail()
    {
        var page = GlobalPrefabManager.Instance.OpenPage(DetailPrefab, null, false);
        page.GetComponent<UserEmailDetailController>()?.DataInit(ItemObj);
        Title.Bold = false;
    }
}
