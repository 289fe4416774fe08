/*
 * Builds the object tree that CommonRankController drives and hands it the labels, nodes and row
 * template it works with; no board data is read here. Create wraps Build for the popup, Build sets
 * CreateRow as the controller's row template, and each row carries CreateRewardCell as its reward
 * template. Headings and rows are separate trees, lined up by taking their column widths from the
 * same constants. Once the popup exists, its opener calls the controller's DataInit, which fills
 * the headings and starts the first load.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The leaderboard popup's look: a card with the board's title and close mark, the column
/// headings, the rows on a sunken scrolling well, and at the foot the user's own rank and score
/// with the button to the other board. A row is a soft band: rank, name, score, then the rewards
/// of the rank or the board's extra value.
/// </summary>
public static class CommonRankTemplate
{
    public const string Name = "CommonRankPage";
    public const string RowName = "RankItem";
    public const string RewardCellName = "RankReward";
    public const string RowsName = "Rows";
    public const string LowerRightName = "LowerRightButton";
    public const string MyRankName = "MyRank";
    public const string MyScoreName = "MyScore";
    public const string RankHeading = "排名";
    public const string NameHeading = "岚客";
    public const string ScoreHeading = "成绩";
    public const string MyRankLabel = "我的排名：";
    public const string MyScoreLabel = "我的成绩：";
    public const string LowerRightCaption = "上月榜单";

    /// <summary>
    /// At 88 a row, about eight and a half rows fit in view (760 / 88), before padding.
    /// </summary>
    public const float ListHeight = 760f;
    /// <summary>
    /// Used twice, for the band each row draws and for the list's row step when the opener passes a
    /// line height of 0, so both must stay equal or rows overlap or gape.
    /// </summary>
    public const float RowHeight = 88f;
    /// <summary>
    /// The fixed columns take 88 + 128 + 176 = 392 of the 660 wide card; the name column gets what
    /// is left after padding and gaps.
    /// </summary>
    public const float RankWidth = 88f;
    public const float ScoreWidth = 128f;
    public const float FourthWidth = 176f;
    public const float RewardIconSize = 40f;

    /// <summary>
    /// Files the popup under the key with which DaoRangeDetailController.OpenBoard opens it.
    /// </summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.CommonRankPagePrefab, Create());

    public static Template Create() => new(Name, Build);

    public static Template CreateRow() => new(RowName, BuildRow);

    public static Template CreateRewardCell() => new(RewardCellName, BuildRewardCell);

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        var page = root.AddComponent<CommonRankController>();
        var dialog = Widgets.Dialog(root, "Dialog", string.Empty, page.Close, dim: false, width: 660);
        dialog.Card.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(Theme.Space(3), Theme.Space(5), Theme.Space(3), Theme.Space(4));
        // The title is empty until DataInit sets its text; DataInit does not switch the object on,
        // so it is done here.
        dialog.Title.Owner.SetActive(true);

        var head = Columns(dialog.Body, "Headings", 48);
        Cell(head, "RankHeading", RankHeading, RankWidth, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        Grow(Cell(head, "NameHeading", NameHeading, 0, Theme.TextSmall, Theme.InkFaint, TextAlign.Left));
        var third = Cell(head, "ThirdHeading", ScoreHeading, ScoreWidth, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);
        // Stays blank unless DataInit gets a fourth heading, but keeps its width, because every
        // row reserves the same 176 for rewards or the extra value.
        var fourth = Cell(head, "FourthHeading", string.Empty, FourthWidth, Theme.TextSmall, Theme.InkFaint, TextAlign.Center);

        var rows = Widgets.ScrollWell(dialog.Body, "List", ListHeight, RowsName, Theme.Space(1), Theme.Space(1.5f));
        // The controller's RankList gets or adds this component on the same node, so it picks up
        // this one.
        rows.AddComponent<VirtualList>();

        var foot = dialog.Buttons;
        var footRow = foot.GetComponent<HorizontalLayoutGroup>()!;
        // Without forced expansion the button keeps its 200 and the user's own rank and score grow
        // into the rest.
        footRow.ChildForceExpandWidth = false;
        footRow.ChildAlignment = TextAlign.Center;
        var mine = Widgets.Column(foot, "Mine", spacing: Theme.Space(0.5f));
        Widgets.Grow(mine);
        var rankLine = Widgets.Row(mine, "RankLine", spacing: Theme.Space(1));
        rankLine.AddComponent<LayoutElement>().PreferredHeight = 36;
        OneLine(rankLine, "MyRankLabel", MyRankLabel, Theme.InkSoft);
        var myRank = OneLine(rankLine, MyRankName, "0", Theme.JadeDeep, bold: true);
        var scoreLine = Widgets.Row(mine, "ScoreLine", spacing: Theme.Space(1));
        scoreLine.AddComponent<LayoutElement>().PreferredHeight = 36;
        var myScoreLabel = OneLine(scoreLine, "MyScoreLabel", MyScoreLabel, Theme.InkSoft);
        var myScore = OneLine(scoreLine, MyScoreName, "0", Theme.JadeDeep, bold: true);
        // The caption shows when DataInit gets no text for it; after that each press swaps it with
        // the controller's ButtonNextText.
        var lowerRight = Widgets.SecondaryButton(foot, LowerRightName, LowerRightCaption, page.LastMonthDataLoad, small: true);
        Widgets.Sized(lowerRight.Owner, 200, Theme.ButtonHeightSmall);
        // Hidden until a reply arrives: the controller then shows it only if there is a second
        // loader, so a board without one never offers the button.
        lowerRight.Owner.SetActive(false);

        page.TitleText = dialog.Title;
        page.RankParent = rows;
        page.RankItemPrefab = CreateRow();
        page.RowHeight = RowHeight;
        page.ThirdText = third;
        page.FourthText = fourth;
        page.MyRankText = myRank;
        page.MyScoreText = myScore;
        page.MyScoreLabelText = myScoreLabel;
        page.LowerRightButton = lowerRight.Owner;
        // The button was switched off above, so the search has to include inactive objects; with
        // no label found, the controller would skip the caption swap without an error.
        page.LowerRightBtnText = lowerRight.Owner.GetComponentInChildren<Label>(includeInactive: true);
    }

    private static void BuildRow(SceneObject root)
    {
        // Same gap as in Columns, to keep the cells under their headings.
        BoardRows.CardBand(root, RowHeight).Spacing = Theme.Space(1);
        var item = root.AddComponent<TimeSeedRankItemController>();

        item.RankText = Cell(root, "Rank", string.Empty, RankWidth, Theme.TextLarge, Theme.GoldDeep, TextAlign.Center);
        item.UsernameText = Grow(Cell(root, "Username", string.Empty, 0, Theme.TextBody, Theme.Ink, TextAlign.Left));
        item.ScoreText = Cell(root, "Score", string.Empty, ScoreWidth, Theme.TextBody, Theme.JadeDeep, TextAlign.Center);

        // One cell holds both the extra value's label and the reward row, laid over each other; a
        // row is meant to fill one of them, as CommonRankDomain.ExtendAttr1 goes with rows without
        // rewards.
        var fourth = new SceneObject("Fourth", root);
        fourth.AddComponent<LayoutElement>().PreferredWidth = FourthWidth;
        item.ExtAttrText = Widgets.Text(fourth, "ExtAttr", string.Empty, Theme.TextSmall, Theme.InkSoft, TextAlign.Center);
        item.ExtAttrText.Wrap = false;
        var rewards = new SceneObject("Rewards", fourth);
        rewards.Rect.StretchFull();
        var rewardRow = rewards.AddComponent<HorizontalLayoutGroup>();
        rewardRow.Spacing = Theme.Space(1);
        rewardRow.ChildAlignment = TextAlign.Center;
        item.RewardParent = rewards;
        item.RewardPrefab = CreateRewardCell();
    }

    // A small reward: the item's picture on a pale round with its amount beside it.
    private static void BuildRewardCell(SceneObject root)
    {
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 2;
        row.ChildAlignment = TextAlign.Center;
        // Makes the cell as wide as its content, so rewards sit side by side: a 30 wide amount
        // gives 40 + 2 + 30 = 72.
        var fit = root.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        var cell = root.AddComponent<TimeRewardItemController>();
        var icon = Widgets.Picture(root, "Icon", Art.Coin("TimeDew"), RewardIconSize);
        cell.IconImage = icon;
        cell.ItemAmount = OneLine(root, "Amount", string.Empty, Theme.GoldDeep, bold: true, size: Theme.TextSmall);
    }

    private static SceneObject Columns(SceneObject parent, string name, float height)
    {
        var node = Widgets.Row(parent, name, spacing: Theme.Space(1), padding: Padding.Symmetric(Theme.Space(2.5f), 0));
        node.AddComponent<LayoutElement>().PreferredHeight = height;
        node.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = true;
        return node;
    }

    /// <summary>
    /// A width of 0 sets no preferred width; such a cell is passed to Grow to take the remaining
    /// space. Wrapping is off, so a long name cannot make its row taller.
    /// </summary>
    private static Label Cell(SceneObject parent, string name, string text, float width, float size, Color color, TextAlign align)
    {
        var label = Widgets.Text(parent, name, text, size, color, align);
        label.Wrap = false;
        if (width > 0)
        {
            label.Owner.AddComponent<LayoutElement>().PreferredWidth = width;
        }

        return label;
    }

    /// <summary>
    /// Returns the label so that it can wrap a Cell call within an assignment.
    /// </summary>
    private static Label Grow(Label label)
    {
        Widgets.Grow(label.Owner);
        return label;
    }

    private static Label OneLine(SceneObject parent, string name, string text, Color color, bool bold = false, float size = Theme.TextSmall)
    {
        var label = Widgets.Text(parent, name, text, size, color, TextAlign.Left, bold);
        label.Wrap = false;
        return label;
    }
}
