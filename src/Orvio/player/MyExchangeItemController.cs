using System.Globalization;

namespace Orvio.Player;

/// <summary>
/// One order of the history: its kind, goods, date and status, the order number and, once the
/// parcel is on its way, the carrier and tracking number, both copied with a tap. The recipient
/// is shown masked: the list is a screen others may glance at.
/// </summary>
public sealed class MyExchangeItemController : Behaviour
{
    public const string UnknownCategory = "类型未知";
    public const string UnknownStatus = "状态未知";
    public const string OrderCopiedToast = "订单号已复制到剪贴板";
    public const string ExpressCopiedToast = "快递单号已复制到剪贴板";
    public const string RecipientFormat = "收件人 {0}  {1}";

    public Label CategoryText { get; set; } = null!;

    public Label NameText { get; set; } = null!;

    public Label TimeText { get; set; } = null!;

    public Label StatusText { get; set; } = null!;

    /// <summary>The order number.</summary>
    public Label DescText { get; set; } = null!;

    /// <summary>The carrier and the tracking number.</summary>
    public Label MailDescText { get; set; } = null!;

    /// <summary>The masked recipient; optional.</summary>
    public Label? RecipientText { get; set; }

    /// <summary>The tracking number's copy control, shown only while there is one; optional.</summary>
    public SceneObject? MailCopyObj { get; set; }

    public CoreStoreUserOrderDomain? OrderObj { get; private set; }

    /// <summary>"张*", "欧阳**": the first character of a name and a star for each other.</summary>
    public static string MaskName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return string.Empty;
        }

        var info = new StringInfo(name.Trim());
        return info.LengthInTextElements <= 1 ? info.String : info.SubstringByTextElements(0, 1) + new string('*', info.LengthInTextElements - 1);
    }

    /// <summary>"138****5678": the first three and last four characters of a phone of 8 or more, only stars otherwise.</summary>
    public static string MaskPhone(string? phone)
    {
        if (string.IsNullOrWhiteSpace(phone))
        {
            return string.Empty;
        }

        var info = new StringInfo(phone.Trim());
        var length = info.LengthInTextElements;
        return length < 8
            ? new string('*', length)
            : info.SubstringByTextElements(0, 3) + new string('*', length - 7) + info.SubstringByTextElements(length - 4, 4);
    }

    public void DataInit(CoreStoreUserOrderDomain order)
    {
        ArgumentNullException.ThrowIfNull(order);
        OrderObj = order;
        CategoryText.Text = Enum.TryParse<UserOrderBizCodeEnum>(order.BizCode, ignoreCase: false, out var biz) && Enum.IsDefined(biz) && IsName(order.BizCode, biz)
            ? biz.ToDescription()
            : UnknownCategory;
        NameText.Text = RichText.Escape(order.GoodsName ?? string.Empty);
        TimeText.Text = order.CreateTime.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
        StatusText.Text = Enum.TryParse<UserOrderStatusEnum>(order.Status, ignoreCase: false, out var status) && Enum.IsDefined(status) && IsName(order.Status, status)
            ? status.ToDescription()
            : UnknownStatus;
        DescText.Text = RichText.Escape(order.OrderCode ?? string.Empty);
        var hasExpress = !string.IsNullOrWhiteSpace(order.ExpressCode);
        MailDescText.Text = hasExpress ? RichText.Escape(order.ExpressCom + "\n" + order.ExpressCode) : string.Empty;
        MailDescText.Owner.SetActive(hasExpress);
        MailCopyObj?.SetActive(hasExpress);
        if (RecipientText is not null)
        {
            var shown = !string.IsNullOrWhiteSpace(order.Addressee) || !string.IsNullOrWhiteSpace(order.Phone);
            RecipientText.Text = shown ? RichText.Escape(string.Format(CultureInfo.InvariantCulture, RecipientFormat, MaskName(order.Addressee), MaskPhone(order.Phone))) : string.Empty;
            RecipientText.Owner.SetActive(shown);
        }
    }

    /// <summary>The order number to the clipboard.</summary>
    public void Copy()
    {
        Engine.Services.Clipboard.SetText(OrderObj?.OrderCode ?? string.Empty);
        AppShell.Instance.Shell.Toast(NotificationLevel.Success, OrderCopiedToast, durationSeconds: 3f);
    }

    /// <summary>The tracking number to the clipboard, when there is one.</summary>
    public void CopyMail()
    {
        if (string.IsNullOrWhiteSpace(OrderObj?.ExpressCode))
        {
            return;
        }

        Engine.Services.Clipboard.SetText(OrderObj.ExpressCode);
        AppShell.Instance.Shell.Toast(NotificationLevel.Success, ExpressCopiedToast, durationSeconds: 3f);
    }

    // Enum.TryParse also takes numbers ("1") and padded names: only the exact member name counts.
    private static bool IsName<T>(string? text, T value)
        where T : struct, Enum => string.Equals(text, value.ToString(), StringComparison.Ordinal);
}
