/*
 * Builds the scene of the winnings page and wires it to TimeRewardDetailsController. Build runs
 * once per page: it lays out the list and hands the controller the list and a row factory. The
 * controller calls that factory, Row, for each win when it draws the list, and fills the returned
 * card through DataInit.
 */
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>The winnings page's look: a title bar, then each win as a card with its time over a grid of reward cells; a soft line while there is none.</summary>
public static class TimeRewardDetailsTemplate
{
    public const string Name = "TimeRewardDetails";
    public const string PageTitle = "金罐中奖记录";
    public const string EmptyText = "还没有金罐中奖记录，去花园碰碰运气吧";
    public const string RowName = "WinItem";

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        var page = root.AddComponent<TimeRewardDetailsController>();
        var (wrapper, _) = Widgets.TitledColumn(root, PageTitle, page.Close);
        var content = Widgets.ScrollList(wrapper, "Wins", Theme.Space(2));
        content.Parent!.AddComponent<RectMask>();
        // Goes in before any row, because the controller's Start takes the list's first child as
        // the placeholder it shows and hides.
        var placeholder = DefaultTextTemplate.Create().Instantiate(content);
        placeholder.GetComponent<DefaultTextController>()?.DataInit(EmptyText, true);
        page.DetailParent = content;
        // One cell template serves all the rows: the lambda captures it and Row passes it on as
        // the prefab of the reward cells.
        var cell = TimeRewardItemTemplate.Create();
        page.RewardDetailPrefab = parent => Row(parent, cell);
    }

    private static TimeRewardDetailController Row(SceneObject parent, Template cell)
    {
        var card = Widgets.Card(parent, RowName, Theme.CardPadding, Theme.Space(1.5f));
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var row = card.AddComponent<TimeRewardDetailController>();
        row.TimeText = Widgets.Text(card, "Time", string.Empty, Theme.TextSmall, Theme.InkSoft);
        var grid = new SceneObject("Rewards", card);
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Both sizes come from the cell's own template, the height being the tile plus the name,
        // so the grid follows when those constants change.
        layout.CellSize = new System.Numerics.Vector2(TimeRewardItemTemplate.TileSize, TimeRewardItemTemplate.TileSize + TimeRewardItemTemplate.NameHeight);
        layout.GridSpacing = new System.Numerics.Vector2(Theme.Space(2), Theme.Space(2));
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        grid.AddComponent<LayoutElement>().FlexibleWidth = 1;
        row.RewardParent = grid;
        row.RewardItemPrefab = cell;
        return row;
    }
}
