/*
 * Builds the scene objects for the arena page and for one opponent row, and binds them to their
 * controllers. Create and CreateItem each wrap a build method in a named template; Build also
 * stores the row template on the page, which uses it to fill the list. In both builders the
 * controller is added before the buttons, because its methods are their click handlers. Every
 * label starts empty and gets its text from the controller later.
 */
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The arena's look: a card over the dimmed page, the user's four figures on a jade band with the
/// control for one more battle, the opponents on a sunken scrolling well (rank, name and level,
/// wins, the challenge button), and the refresh and board controls at the foot.
/// </summary>
public static class TimeMateArenaTemplate
{
    public const string Name = "TimeMateArena";
    public const string Title = "萌宠乱斗";
    public const string RowName = "TimeMateArenaItem";
    public const string UpButtonName = "UpButton";
    public const string RefreshButtonName = "RefreshButton";
    public const string RankButtonName = "RankButton";
    public const string BattleButtonName = "BattleButton";
    public const string UpText = "＋ 增加次数";
    public const string RefreshText = "换一批";
    public const string RankText = "乱斗排行榜";
    public const string BattleText = "挑战";

    /// <summary>
    /// Fixed height of the scrolling area: at 112 per row, about five rows are in view before
    /// spacing is counted.
    /// </summary>
    private const float ListHeight = 600f;
    private const float RowHeight = 112f;

    public static Template Create() => new(Name, Build);

    public static Template CreateItem() => new(RowName, BuildItem);

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        // Added early so that Close and the other handlers exist when the dialog and buttons below
        // are wired.
        var page = root.AddComponent<TimeMateArenaController>();
        var (dialog, _) = MateDialog.Build(root, Title, page.Close, 660, HelpTipsEnum.TimeMateBattleTip);

        var band = Widgets.Column(dialog.Body, "Figures", Theme.Space(1), Padding.Symmetric(Theme.Space(3), Theme.Space(2)));
        // Lets the band's height follow its content, so it shrinks when the page hides the
        // extra-battle button.
        band.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var bandImage = band.AddComponent<Image>();
        bandImage.Color = Theme.JadeDeep;
        bandImage.CornerRadius = Theme.Radius;
        var first = FigureRow(band, "First");
        page.MyRankText = Figure(first, "MyRank");
        page.MyScoreText = Figure(first, "MyScore");
        var second = FigureRow(band, "Second");
        page.DayLimitText = Figure(second, "DayLimit");
        page.MyTimesText = Figure(second, "MyTimes");
        var up = Widgets.TextButton(band, UpButtonName, UpText, page.UpBattleTodayTimes, Theme.GoldLight);
        // The page switches this object on and off, so it must be the button's own object and not
        // the band, which also holds the figures.
        page.UpObj = up.Owner;

        var content = Widgets.ScrollWell(dialog.Body, "List", ListHeight, "Scroll", Theme.Space(1.5f), Theme.Space(2));
        page.ArenaParent = content;
        // ScrollWell returns the content object, while the ScrollView sits on its parent. Both are
        // needed: rows go into the content, and the scroll position is set on the view.
        page.Scroll = content.Parent!.GetComponent<ScrollView>()!;
        page.ItemTemplate = CreateItem();

        // Reloads the user's figures along with the opponents, since it calls RefreshMyArena.
        Widgets.SecondaryButton(dialog.Buttons, RefreshButtonName, RefreshText, page.RefreshMyArena, small: true);
        Widgets.PrimaryButton(dialog.Buttons, RankButtonName, RankText, page.OpenRunnerTotalRankPage, small: true);
    }

    /// <summary>
    /// Makes a line of fixed height whose figures share the full width; Build puts two in each.
    /// </summary>
    private static SceneObject FigureRow(SceneObject band, string name)
    {
        var row = Widgets.Row(band, name, Theme.Space(2));
        row.AddComponent<LayoutElement>().PreferredHeight = 40;
        row.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        return row;
    }

    private static Label Figure(SceneObject row, string name)
    {
        var label = Widgets.Text(row, name, string.Empty, Theme.TextBody, Theme.OnAccent, TextAlign.Left, bold: true);
        // The row is only 40 high, so a long figure must stay on one line.
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// The root lays its children out horizontally, so the order of creation is the order on
    /// screen: rank badge, picture, texts, button.
    /// </summary>
    private static void BuildItem(SceneObject root)
    {
        Widgets.Band(root, RowHeight);
        Widgets.Outlined(root.AddComponent<Image>(), Theme.Card, Theme.Radius);
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Padding = Padding.Symmetric(Theme.Space(2.5f), Theme.Space(1.5f));
        row.Spacing = Theme.Space(2);
        row.ChildAlignment = TextAlign.Center;
        // Must exist before the button below, which takes its ToBattle as handler.
        var item = root.AddComponent<TimeMateArenaItemController>();

        var badge = Widgets.RoundBadge(root, "RankBadge", 64, Theme.GoldLight);
        var rank = Widgets.Text(badge.Owner, "Rank", string.Empty, Theme.TextBody, Theme.GoldDeep, TextAlign.Center, bold: true);
        rank.Wrap = false;
        item.PartnerPicture = Widgets.Picture(root, "Partner", Art.Partner, 72);

        var texts = Widgets.Column(root, "Texts", Theme.Space(0.5f));
        // The text column takes the spare width, which keeps the button at the right edge whatever
        // the length of the name.
        Widgets.Grow(texts);
        var nickname = Widgets.Text(texts, "Nickname", string.Empty, Theme.TextBody, Theme.Ink);
        nickname.Wrap = false;
        var scoreLine = Widgets.Row(texts, "ScoreLine", Theme.Space(1));
        scoreLine.AddComponent<LayoutElement>().PreferredHeight = 32;
        Widgets.Text(scoreLine, "ScoreCaption", "胜场", Theme.TextCaption, Theme.InkFaint).Wrap = false;
        var score = Widgets.Text(scoreLine, "Score", string.Empty, Theme.TextSmall, Theme.InkSoft);
        score.Wrap = false;

        var battle = Widgets.RewardButton(root, BattleButtonName, BattleText, item.ToBattle, small: true);
        // A fixed size keeps the buttons of all rows in line.
        Widgets.Sized(battle.Owner, 128, Theme.ButtonHeightSmall);
        item.RankText = rank;
        item.ScoreText = score;
        item.NicknameText = nickname;
        // The row's controller hides this object after a win. DataInit writes to all the
        // properties bound here, so each must be set before the row is filled.
        item.BattleObj = battle.Owner;
    }
}
