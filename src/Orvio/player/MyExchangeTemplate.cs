/*
 * Builds the order history page in code and hands its controller the factories it draws with.
 * Build runs once per page root and wires the list container, the row factory and the spinner
 * factory into MyExchangeController, whose Start clears the container, syncs the orders and calls
 * the row factory once per order. OrderRow returns a row with empty labels; the text arrives when
 * the controller calls DataInit on it straight afterwards.
 */
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The order history's look: a title bar and the orders as cards: the kind and date over the
/// goods' name, the status on the right; under a line the order number and the parcel, each
/// with its copy control, and the masked recipient.
/// </summary>
public static class MyExchangeTemplate
{
    public const string Name = "MyExchange";
    public const string PageTitle = "我的兑换";
    public const string OrderCaption = "订单号";
    public const string CopyText = "复制";
    public const string LoadingText = "正在查询订单…";
    public const string OrderItemName = "OrderItem";
    public const string CopyButtonName = "CopyButton";
    public const string CopyMailButtonName = "CopyMailButton";

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        var page = root.AddComponent<MyExchangeController>();
        var wrapper = Widgets.TitledColumn(root, PageTitle, page.Close).Wrapper;
        page.ItemParent = Widgets.ScrollList(wrapper, "Orders", Theme.Space(2));
        // The mask goes on the list's parent, not the list itself, so rows are clipped to the
        // fixed frame while the list moves inside it.
        page.ItemParent.Parent!.AddComponent<RectMask>();
        page.ItemPrefab = OrderRow;
        page.SpinnerPrefab = parent => TimeStoreTemplate.SpinnerRow(parent, LoadingText);
    }

    /// <summary>
    /// Lays out one card and binds its labels to the item. DataInit writes to the category, time,
    /// status, name, order code and express labels without a null check, so each must be assigned
    /// before the row is returned.
    /// </summary>
    private static MyExchangeItemController OrderRow(SceneObject parent)
    {
        var card = Widgets.Card(parent, OrderItemName, Theme.CardPadding, Theme.Space(1.5f));
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var item = card.AddComponent<MyExchangeItemController>();

        var top = Widgets.Row(card, "Top", Theme.Space(1.5f));
        top.AddComponent<LayoutElement>().PreferredHeight = 40;
        var category = Widgets.Badge(top, "Category", string.Empty, Theme.Jade);
        item.CategoryText = category;
        item.TimeText = Widgets.Text(top, "Time", string.Empty, Theme.TextSmall, Theme.InkFaint);
        item.TimeText.Wrap = false;
        Widgets.Spacer(top);
        item.StatusText = Widgets.Text(top, "Status", string.Empty, Theme.TextBody, Theme.GoldDeep, TextAlign.Right, bold: true);
        item.StatusText.Wrap = false;

        item.NameText = Widgets.Text(card, "Name", string.Empty, Theme.TextLarge, Theme.Ink, bold: true);
        Widgets.Divider(card);

        var code = Widgets.Row(card, "Code", Theme.Space(1));
        code.AddComponent<LayoutElement>().PreferredHeight = 48;
        Widgets.Text(code, "Caption", OrderCaption, Theme.TextSmall, Theme.InkSoft).Wrap = false;
        item.DescText = Widgets.Text(code, "OrderCode", string.Empty, Theme.TextSmall, Theme.Ink, bold: true);
        item.DescText.Wrap = false;
        Widgets.Spacer(code);
        // Copy reads the item's order at the moment of the tap, so it can be bound here before
        // DataInit has set one.
        Widgets.TextButton(code, CopyButtonName, CopyText, item.Copy);

        var mail = Widgets.Row(card, "Mail", Theme.Space(1));
        // Fitted to its content, unlike the fixed 48 of the code row, because DataInit puts the
        // carrier and the tracking number on two lines.
        mail.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        item.MailDescText = Widgets.Text(mail, "Express", string.Empty, Theme.TextSmall, Theme.InkSoft);
        item.MailDescText.Owner.AddComponent<LayoutElement>().FlexibleWidth = 1;
        // Keeps the button's scene object, which DataInit switches off together with the express
        // label when the order has no tracking number.
        item.MailCopyObj = Widgets.TextButton(mail, CopyMailButtonName, CopyText, item.CopyMail).Owner;

        item.RecipientText = Widgets.Text(card, "Recipient", string.Empty, Theme.TextSmall, Theme.InkFaint);
        return item;
    }
}
