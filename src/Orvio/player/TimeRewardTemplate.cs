/*
 * Builds the wish exchange page and wires it to TimeRewardController. Build adds the controller
 * first, since the buttons take its methods as their handlers, then lays out the page from top to
 * bottom. The nodes that change at run time (picture, goods name, counts, exchange button and
 * hint) are handed to the controller's properties, while the remaining texts stay as built.
 * LinkRow and Count are the helpers for the parts that repeat.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The wish exchange's look: a title bar, the month's goods on a large card (picture, name, the
/// way to its shop page), the user's three counts, the exchange button (or a hint while no wish
/// is held), and the ways to invite friends and to the time-seed ranking, with the rules below.
/// </summary>
public static class TimeRewardTemplate
{
    public const string Name = "TimeReward";
    public const string PageTitle = "时光心愿";
    public const string MonthCaption = "本月心愿好礼";
    public const string DefaultGoodsName = "本月好礼即将揭晓";
    public const string DetailText = "查看详情";
    public const string PranaCaption = "时光金币";
    public const string FriendsCaption = "邀请好友";
    public const string WishCaption = "时光心愿";
    /// <summary>
    /// The price of one wish is part of this text and of Rules; Build sets both once and does not
    /// derive them from the goods, so a change of price means editing both.
    /// </summary>
    public const string ExchangeText = "用1张时光心愿兑换";
    public const string NoWishText = "暂无时光心愿，参与时光火种公益、完成专注都有机会获得";
    public const string ShareText = "邀请好友";
    public const string RankText = "时光火种榜";
    public const string WinningsText = "金罐中奖记录";
    public const string WinningsButtonName = "WinningsButton";
    public const string Rules = "每月上架一件心愿好礼，每张时光心愿可兑换一次，数量有限，兑完即止。兑换后可在商店的“我的兑换”中查看订单。";

    public const string ExchangeButtonName = "ExchangeButton";
    public const string DetailButtonName = "DetailButton";
    public const string ShareButtonName = "ShareButton";
    public const string RankButtonName = "RankButton";

    /// <summary>
    /// Used for the frame's width and height and for the height of the row around it, so the square
    /// always fits its row.
    /// </summary>
    public const float PictureSize = 300f;

    public static Template Create() => new(Name, Build);

    /// <summary>
    /// The order of the calls that add to content is the order of the sections on the page.
    /// </summary>
    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        var page = root.AddComponent<TimeRewardController>();
        var (wrapper, _) = Widgets.TitledColumn(root, PageTitle, page.Close);
        var content = Widgets.ScrollList(wrapper, "Body", Theme.Space(2.5f));
        content.Parent!.AddComponent<RectMask>();

        var hero = Widgets.Card(content, "Goods", Theme.Space(3), Theme.Space(1.5f));
        hero.GetComponent<VerticalLayoutGroup>()!.ChildAlignment = TextAlign.Top;
        hero.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Widgets.Text(hero, "Caption", MonthCaption, Theme.TextSmall, Theme.GoldDeep, TextAlign.Center, bold: true);
        // The frame gets a row of its own so that it can be centred at a fixed size; the layout
        // element gives that row its height within the card.
        var frameRow = Widgets.Row(hero, "PictureRow", 0);
        frameRow.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        frameRow.AddComponent<LayoutElement>().PreferredHeight = PictureSize;
        var frame = Plates.Rounded(frameRow, "Picture", PictureSize, PictureSize, Theme.GoldLight, Theme.Radius).Owner;
        var glyph = Widgets.Picture(frame, "Glyph", Art.Coin("TimeWish"), 120);
        glyph.Owner.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120));
        var picture = new SceneObject("Image", frame);
        // Inset by 6 on each side, which leaves a 288 by 288 picture inside the 300 frame and a
        // gold rim around it. The corner radius below is cut by 4 to suit the smaller shape.
        picture.Rect.StretchFull(6, 6, 6, 6);
        var image = Widgets.Surface(picture, Color.Clear, Theme.Radius - 4);
        picture.AddComponent<GoodsPicture>();
        page.TimeWishImage = image;
        // The default name stays until the controller writes the goods' own, so the card is never
        // without a title while it loads.
        page.TimeWishName = Widgets.Text(hero, "GoodsName", DefaultGoodsName, Theme.TextTitle, Theme.Ink, TextAlign.Center, bold: true);
        LinkRow(hero, "DetailRow", DetailButtonName, DetailText, page.ShowDetail);

        var counts = Widgets.Card(content, "Counts", Theme.Space(2), 0);
        var row = Widgets.Row(counts, "Row", Theme.Space(1));
        // Spare width is shared out among the three counts, so they spread over the card whatever
        // their numbers.
        row.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        row.AddComponent<LayoutElement>().PreferredHeight = 112;
        page.PranaText = Count(row, "Prana", PranaCaption, Art.Coin("TimeDew"));
        page.FriendsText = Count(row, "Friends", FriendsCaption, Art.Partner);
        page.WishVoucherText = Count(row, "Wishes", WishCaption, Art.Coin("TimeWish"));

        var action = Widgets.Column(content, "Action", Theme.Space(1));
        action.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The button and the hint below sit in one column and are handed over as scene objects,
        // not as a button and a label, so that the controller can switch each of them as a whole.
        // Nothing here decides which one shows.
        page.ConvertObj = Widgets.RewardButton(action, ExchangeButtonName, ExchangeText, page.Exchange).Owner;
        var noWish = Widgets.Text(action, "NoWish", NoWishText, Theme.TextSmall, Theme.InkSoft, TextAlign.Center);
        page.NoWishObj = noWish.Owner;

        var links = Widgets.Row(content, "Links", Theme.Space(2));
        links.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        // Matches the height of the small buttons in the row; the two share the width through the
        // forced expansion above.
        links.AddComponent<LayoutElement>().PreferredHeight = Theme.ButtonHeightSmall;
        Widgets.SecondaryButton(links, ShareButtonName, ShareText, page.ToShare, small: true);
        Widgets.SecondaryButton(links, RankButtonName, RankText, page.OpenTimeSeedRank, small: true);

        LinkRow(content, "WinningsRow", WinningsButtonName, WinningsText, page.ShowWinnings);

        Widgets.Text(content, "Rules", Rules, Theme.TextSmall, Theme.InkFaint);
    }

    // A text link centred in a row of its own.
    private static void LinkRow(SceneObject parent, string name, string buttonName, string text, Action onClick)
    {
        // Centring needs this row: the link is aligned inside it, apart from the alignment of the
        // parent's column. The fixed 52 sets the row's height, independent of the text's size.
        var row = Widgets.Row(parent, name, 0);
        row.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        row.AddComponent<LayoutElement>().PreferredHeight = 52;
        Widgets.TextButton(row, buttonName, text, onClick);
    }

    // One count: its icon, the number and the caption under it, centred.
    private static Label Count(SceneObject parent, string name, string caption, Sprite icon)
    {
        // Only the amount is returned, as the icon and caption do not change after the build. It
        // reads "0" until the controller writes the real count.
        var node = Widgets.Column(parent, name, Theme.Space(0.5f));
        var group = node.GetComponent<VerticalLayoutGroup>()!;
        group.ChildAlignment = TextAlign.Center;
        // Off, so that the icon keeps its own width and is centred instead of being stretched
        // across the column.
        group.ChildForceExpandWidth = false;
        Widgets.Picture(node, "Icon", icon, 44);
        var amount = Widgets.Text(node, "Amount", "0", Theme.TextLarge, Theme.Ink, TextAlign.Center, bold: true);
        // Kept to one line, since the row around the counts has a fixed height of 112 and a second
        // line would not be allowed for.
        amount.Wrap = false;
        var captionLabel = Widgets.Text(node, "Caption", caption, Theme.TextCaption, Theme.InkSoft, TextAlign.Center);
        captionLabel.Wrap = false;
        return amount;
    }
}
