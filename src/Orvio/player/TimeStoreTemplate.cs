/*
 * Builds the goods store page and wires it to TimeStoreController, and puts the store and its
 * mailing form in the page catalogue. Build lays out the wallet card and an empty list, then hands
 * the controller the labels, the list and two factories. The controller calls SpinnerRow's factory
 * while the goods are refreshed and GoodsRow once per goods item afterwards; each new row is blank
 * until its DataInit runs. Register has to run before a page is opened by its catalogue key, as
 * the mailing form is.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The store's look: a title bar with the help mark, the wallet card (jade tallies, time wishes,
/// the ways to the order history and the wish exchange), then the goods as cards: the picture on
/// the left, name, kept days and sales in the middle, the price button on the right.
/// </summary>
public static class TimeStoreTemplate
{
    public const string Name = "TimeStore";
    public const string PageTitle = "时光商店";
    public const string BonusCaption = "岚客玉符";
    public const string WishCaption = "时光心愿";
    public const string OrdersText = "我的兑换";
    public const string WishText = "心愿兑换";
    public const string KeepCaption = "需坚持";
    public const string KeepUnit = "天";
    public const string SalesCaption = "已兑";
    public const string DetailText = "查看详情";
    public const string LoadingText = "正在打开商店…";

    public const string GoodsItemName = "GoodsItem";
    public const string ExchangeButtonName = "ExchangeButton";
    public const string DetailButtonName = "DetailButton";
    public const string PictureName = "Picture";
    public const string OrdersButtonName = "OrdersButton";
    public const string WishButtonName = "WishButton";
    public const string SpinnerRowName = "InnerLoading";

    public const float PictureSize = 148f;
    public const float BalancesHeight = 96f;
    /// <summary>
    /// The sum of what the wallet card stacks: padding above and below, the balances, the gap and
    /// the row of small buttons. A part added to the card in Build must be added here too, or the
    /// fixed height will not hold it.
    /// </summary>
    public static readonly float WalletHeight = (Theme.CardPadding * 2) + BalancesHeight + Theme.Space(2) + Theme.ButtonHeightSmall;

    public static Template Create() => new(Name, Build);

    /// <summary>Puts the store and its mailing form in the page catalogue.</summary>
    public static void Register()
    {
        PageCatalogue.Register(GlobalPrefabEnum.TimeStorePrefab, Create());
        // TimeStoreMailPageController.Open asks for the form by this key, after the user has
        // confirmed an exchange.
        PageCatalogue.Register(GlobalPrefabEnum.MailConfirmInfoPrefab, TimeStoreMailPageTemplate.Create());
    }

    /// <summary>A list's spinner row: a turning ring and a soft line, shown while its list loads.</summary>
    public static SceneObject SpinnerRow(SceneObject parent, string text)
    {
        // The row belongs to the caller, which gets it back so that it can be taken away once
        // loading ends.
        var row = new SceneObject(SpinnerRowName, parent);
        Widgets.Band(row, 160);
        var spinner = Widgets.Spinner(row, 56, Theme.PaperDeep, Theme.Jade, Theme.Paper, 10);
        // The size repeats the 56 given to the spinner above; change the two together.
        spinner.Rect.Place(new Vector2(0.5f, 0.35f), new Vector2(56, 56));
        var label = Widgets.Text(row, "Label", text, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        label.Rect.BottomBand(40);
        return row;
    }

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        // Added before the rest, since the title bar and the buttons take its methods as handlers.
        var page = root.AddComponent<TimeStoreController>();
        var (wrapper, bar) = Widgets.TitledColumn(root, PageTitle, page.Close);
        // The help mark doubles as the page's guide button: the controller's Start passes it to
        // the guide tips.
        page.UserTipsOpenObj = HelpTipsOpenController.Create(bar.Actions, HelpTipsEnum.TimeStoreTip).Owner;

        // Fixed heights, so the list below starts exactly under the wallet card.
        var head = Widgets.Column(wrapper, "Head", 0, new Padding(Theme.PageMargin, Theme.Space(2), Theme.PageMargin, 0));
        // The extra space equals the column's top padding, so the wallet gets its full height
        // below it.
        head.AddComponent<LayoutElement>().PreferredHeight = Theme.Space(2) + WalletHeight;
        var wallet = Widgets.Card(head, "Wallet", Theme.CardPadding, Theme.Space(2));
        // Fetched, not added: the card already comes with a layout element, whereas the rows below
        // need one of their own.
        wallet.GetComponent<LayoutElement>()!.PreferredHeight = WalletHeight;
        wallet.GetComponent<Image>()!.Color = Theme.GoldLight;
        var balances = Widgets.Row(wallet, "Balances", Theme.Space(2));
        balances.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        balances.AddComponent<LayoutElement>().PreferredHeight = BalancesHeight;
        // These two labels are what GoodsShow rewrites on each redraw, so the balances follow an
        // exchange without the page being rebuilt.
        page.BonusText = Balance(balances, "Bonus", Art.Coin("Bonus"), BonusCaption);
        page.PowerText = Balance(balances, "TimeWish", Art.Coin("TimeWish"), WishCaption);
        var links = Widgets.Row(wallet, "Links", Theme.Space(2));
        links.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        links.AddComponent<LayoutElement>().PreferredHeight = Theme.ButtonHeightSmall;
        Widgets.SecondaryButton(links, OrdersButtonName, OrdersText, page.OpenMyExchange, small: true);
        Widgets.SecondaryButton(links, WishButtonName, WishText, page.OpenTimeReward, small: true);

        // Holds nothing lasting: the spinner goes in here and GoodsShow destroys all the children
        // before it draws the rows. Anything meant to stay belongs outside this list.
        page.GoodsContent = Widgets.ScrollList(wrapper, "Goods", Theme.Space(2));

        // Rows scrolled past the top are cut at the list's edge, not drawn over the wallet.
        page.GoodsContent.Parent!.AddComponent<RectMask>();
        page.GoodsPrefab = GoodsRow;
        page.SpinnerPrefab = parent => SpinnerRow(parent, LoadingText);
    }

    // A coin, its caption and the amount under it.
    private static Label Balance(SceneObject parent, string name, Sprite coin, string caption)
    {
        // Returns the amount alone, the one part that changes; it reads "0" until the user's
        // record is written into it.
        var node = Widgets.Row(parent, name, Theme.Space(1.5f));
        Widgets.Picture(node, "Icon", coin, 64);
        var texts = Widgets.Column(node, "Texts", Theme.Space(0.5f));
        // The texts take the width the coin leaves, so both balances line up their captions beside
        // the icon.
        texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
        texts.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var captionLabel = Widgets.Text(texts, "Caption", caption, Theme.TextSmall, Theme.InkSoft);
        captionLabel.Wrap = false;
        var amount = Widgets.Text(texts, "Amount", "0", Theme.TextLarge, Theme.Ink, bold: true);
        amount.Wrap = false;
        return amount;
    }

    /// <summary>
    /// Builds one goods card with its three parts in order: picture, texts, price side. The
    /// controller is added early because the handlers below are its methods; they read GoodsObj at
    /// the tap, so wiring them before DataInit is fine.
    /// </summary>
    private static TimeStoreItemController GoodsRow(SceneObject parent)
    {
        var card = new SceneObject(GoodsItemName, parent);
        Widgets.CardItem(card, Padding.All(Theme.Space(2))).Spacing = Theme.Space(2.5f);
        var item = card.AddComponent<TimeStoreItemController>();

        // The picture frame: a pale tile until the picture arrives; a tap opens the shop page.
        var frame = new SceneObject(PictureName, card);
        Widgets.Sized(frame, PictureSize, PictureSize);
        var frameImage = frame.AddComponent<Image>();
        frameImage.Color = Theme.PaperDeep;
        frameImage.CornerRadius = Theme.RadiusSmall;
        // Opens the shop at once, while the detail button below asks first. Both use the same tap
        // guard key for the goods, so a tap on one also holds off the other for the guard's two
        // seconds.
        frame.AddComponent<Button>().OnClick.AddListener(item.ShowDetail);
        // Lies in the frame before Image is added, as the mark seen while there is no picture.
        var glyph = Widgets.Picture(frame, "Glyph", Art.Coin("Bonus"), 64);
        glyph.Owner.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64));
        glyph.Color = Theme.GoldLight;
        var picture = new SceneObject("Image", frame);
        picture.Rect.StretchFull(4, 4, 4, 4);
        var image = picture.AddComponent<Image>();
        image.CornerRadius = Theme.RadiusSmall - 2;
        // Lets taps through to the frame, which carries the button; otherwise the picture would
        // cover most of it and take them.
        image.RaycastTarget = false;
        picture.AddComponent<GoodsPicture>();
        item.ImageShow = image;

        var texts = Widgets.Column(card, "Texts", Theme.Space(1));
        texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
        texts.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        item.TitleText = Widgets.Text(texts, "Title", string.Empty, Theme.TextLarge, Theme.Ink, bold: true);
        var keep = Widgets.Row(texts, "Keep", Theme.Space(0.5f));
        keep.AddComponent<LayoutElement>().PreferredHeight = 34;
        Widgets.Text(keep, "Caption", KeepCaption, Theme.TextSmall, Theme.InkSoft).Wrap = false;
        item.PowerText = Widgets.Text(keep, "Days", "0", Theme.TextSmall, Theme.JadeDeep, bold: true);
        item.PowerText.Wrap = false;
        Widgets.Text(keep, "Unit", KeepUnit, Theme.TextSmall, Theme.InkSoft).Wrap = false;
        // Takes the spare width at the end of the row, which keeps caption, number and unit close
        // together on the left.
        Widgets.Spacer(keep);

        var marks = Widgets.Row(texts, "Marks", Theme.Space(1));
        marks.AddComponent<LayoutElement>().PreferredHeight = 36;
        var badge = Widgets.Row(marks, "SalesBadge", Theme.Space(0.5f), Padding.Symmetric(Theme.Space(1.5f), 0));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Color = Theme.CarpRedLight;
        // Half of the Marks row's height of 36, which gives the badge fully round ends.
        badgeImage.CornerRadius = 18;
        // The badge is as wide as its caption and number, so it grows with the digits of the sales
        // count.
        badge.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        Widgets.Text(badge, "Caption", SalesCaption, Theme.TextCaption, Theme.CarpRed).Wrap = false;
        item.SalesText = Widgets.Text(badge, "Sales", "0", Theme.TextCaption, Theme.CarpRed, bold: true);
        item.SalesText.Wrap = false;
        item.SalesBadge = badge;
        // Hidden until DataInit finds more than 100 sales: 100 keeps it hidden, 101 shows it.
        badge.SetActive(false);
        // Shows the user's own orders of the goods, for example "兑(2)"; DataInit hides it at zero.
        item.ConvertText = Widgets.Text(marks, "Convert", string.Empty, Theme.TextCaption, Theme.Jade, bold: true);
        item.ConvertText.Wrap = false;
        Widgets.Spacer(marks);

        // The same 212 is given to the button below, so the button fills the side column and the
        // prices line up from card to card.
        var side = CardItemSide.Add(card, TextAlign.Center, 212);
        var exchange = Widgets.RewardButton(side, ExchangeButtonName, string.Empty, item.Exchange, small: true);
        Widgets.Sized(exchange.Owner, 212, Theme.ButtonHeightSmall);
        // The label is looked up by its node name because DataInit rewrites it with the price, the
        // wish mark or the sold-out text. Both lookups must succeed, so the button's inner "Label"
        // node may not be renamed alone.
        item.ButtonText = exchange.Owner.FindChild("Label")!.GetComponent<Label>()!;
        // DataInit uses it to switch the button off when sold out and to mute its colour when the
        // user cannot buy.
        item.ExchangeButton = exchange;
        item.ButtonText.FontSize = Theme.TextSmall;
        Widgets.TextButton(side, DetailButtonName, DetailText, item.ShowDetailCenter, Theme.InkSoft);
        return item;
    }
}
