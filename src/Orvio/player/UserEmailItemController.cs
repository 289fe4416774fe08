using System.Globalization;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>One row of the inbox: the subject, bold while the mail waits for the user, and whether its rewards were received.</summary>
public sealed class UserEmailItemController : Behaviour
{
    public const string ReceivedText = "已领取";
    public const string NotReceivedText = "未领取";
    public const string DateFormat = "M月d日 HH:mm";

    public Label Title { get; set; } = null!;

    public Label StatusText { get; set; } = null!;

    /// <summary>The round mark before the subject: a bell for a notice, the first reward's coin for a mail with rewards.</summary>
    public Image? Badge { get; set; }

    public Image? Icon { get; set; }

    public Label? DateText { get; set; }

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
        // The weight says the mail waits for the user; the ink says it too, where the font's bold is faint.
        var waiting = !mail.HasRead || !mail.IsGet();
        if (waiting)
        {
            Title.Bold = true;
        }

        Title.Color = waiting ? Theme.Ink : Theme.InkSoft;

        DateText?.Text = mail.CreateTime.ToString(DateFormat, CultureInfo.InvariantCulture);
        ShowIcon(mail);
        ShowStatus(mail);
    }

    private void ShowIcon(UserEmailDomain mail)
    {
        if (Badge is null || Icon is null || !mail.HasReward())
        {
            return;
        }

        // The reward string is read again in the detail, which reports a broken one; here it only picks a picture.
        string? first = null;
        try
        {
            first = RewardWinningRecordDomain.GetRewards(mail.Rewards).Select(static p => p.Key).FirstOrDefault();
        }
        catch (FormatException)
        {
        }

        Badge.Color = Theme.GoldLight;
        Icon.Sprite = first is null ? Art.UnknownReward : Art.Coin(first);
        Icon.Color = Color.White;
    }

    /// <summary>Opens the mail; the row's title goes to normal weight, and its reward state follows what the detail did.</summary>
    public void OpenDetail()
    {
        var page = GlobalPrefabManager.Instance.OpenPage(DetailPrefab, null, false);
        page.GetComponent<UserEmailDetailController>()?.DataInit(ItemObj);
        Title.Bold = false;
        Title.Color = Theme.InkSoft;

        // A claim closes the detail and then marks the mail collected, so the row looks again a frame later.
        if (page.GetComponent<Popup>() is { } popup)
        {
            popup.Closing += () => ShowStatusLater().Forget();
        }
    }

    private async Task ShowStatusLater()
    {
        await NextFrame();
        if (!IsDestroyed && ItemObj is { } mail)
        {
            ShowStatus(mail);
        }
    }

    private void ShowStatus(UserEmailDomain mail)
    {
        StatusText.Text = StatusFor(mail);
        StatusText.Color = mail.IsGet() ? Theme.InkFaint : Theme.GoldDeep;
    }
}
