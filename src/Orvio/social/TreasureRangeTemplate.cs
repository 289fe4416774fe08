using System.Numerics;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The realm's look: a card over the dimmed page, the partner before the realm's gate with the
/// highest floor under it, the explorations left and time crystals, the two boards' top three on
/// dark tiles (a tap opens the board), and the explore button, masked when none is left.
/// </summary>
public static class TreasureRangeTemplate
{
    public const string Name = "TreasureRange";
    public const string Title = "时空秘境";
    public const string ExploreButtonName = "ExploreButton";
    public const string MaskName = "Mask";
    public const string TotalBoardName = "TotalBoard";
    public const string MonthBoardName = "MonthBoard";
    public const string ExploreText = "开始探索";
    public const string MaskText = "行动力已用尽";
    public const string FloorCaption = "已到达的最高层";
    public const string TotalBoardText = "岚客之路总榜";
    public const string MonthBoardText = "每月群星榜";

    private static readonly Color _tileColor = Color.FromHex("#2f3a48");

    public static Template Create() => new(Name, Build);

    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.TreasureRangePrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        var page = root.AddComponent<TreasureRangeController>();
        var (dialog, help) = MateDialog.Build(root, Title, page.Close, 640, HelpTipsEnum.RunnerRoadTip);
        page.UserTipsOpenObj = help.Owner;

        var gate = new SceneObject("Gate", dialog.Body);
        Widgets.Band(gate, 236);
        var (ring, _) = Widgets.RadialDial(gate, "Portal", "Glow", 220, 14, Theme.JadeLight, Theme.Jade, outlineInner: false);
        ring.FillAmount = 1f;
        page.PartnerPicture = Widgets.CentredPicture(gate, "Partner", Art.Partner, 150, Color.White);

        Widgets.Text(dialog.Body, "FloorCaption", FloorCaption, Theme.TextCaption, Theme.InkFaint, TextAlign.Center).Wrap = false;
        page.RunProcess = Widgets.Text(dialog.Body, "RunProcess", string.Empty, Theme.TextHeadline, Theme.JadeDeep, TextAlign.Center, bold: true);
        page.RunProcess.Wrap = false;

        var counts = Widgets.Row(dialog.Body, "Counts", Theme.Space(2));
        counts.AddComponent<LayoutElement>().PreferredHeight = 48;
        var countRow = counts.GetComponent<HorizontalLayoutGroup>()!;
        countRow.ChildForceExpandWidth = true;
        page.DescText = Widgets.Text(counts, "Desc", string.Empty, Theme.TextBody, Theme.Ink, TextAlign.Center);
        page.DescText.Wrap = false;
        page.Desc2Text = Widgets.Text(counts, "Desc2", string.Empty, Theme.TextBody, Theme.Ink, TextAlign.Center);
        page.Desc2Text.Wrap = false;

        var boards = Widgets.Row(dialog.Body, "Boards", Theme.Space(2));
        boards.AddComponent<LayoutElement>().PreferredHeight = 132;
        var boardRow = boards.GetComponent<HorizontalLayoutGroup>()!;
        boardRow.ChildForceExpandWidth = true;
        boardRow.ChildForceExpandHeight = true;
        page.TotalRank3Text = BoardTile(boards, TotalBoardName, TotalBoardText, page.OpenRunnerTotalRankPage);
        page.MonthRank3Text = BoardTile(boards, MonthBoardName, MonthBoardText, page.OpenRunnerMonthRankPage);

        var action = new SceneObject("Action", dialog.Body);
        Widgets.Band(action, Theme.ButtonHeight);
        var explore = Widgets.PrimaryButton(action, ExploreButtonName, ExploreText, page.ToExplore);
        explore.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(360, Theme.ButtonHeight));
        var mask = new SceneObject(MaskName, action);
        mask.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(360, Theme.ButtonHeight));
        var maskImage = mask.AddComponent<Image>();
        maskImage.Color = Theme.PaperDeep.WithAlpha(0.94f);
        maskImage.CornerRadius = Theme.ButtonHeight / 2f;
        Widgets.Text(mask, "Text", MaskText, Theme.TextBody, Theme.InkSoft, TextAlign.Center).Wrap = false;
        mask.AddComponent<Button>().OnClick.AddListener(page.ToExplore);
        page.ExploreButton = explore;
        page.MaskObj = mask;
        dialog.Buttons.SetActive(false);
    }

    private static Label BoardTile(SceneObject parent, string name, string caption, Action open)
    {
        var tile = Widgets.Column(parent, name, Theme.Space(0.5f), Padding.Symmetric(Theme.Space(2), Theme.Space(1.5f)));
        var back = tile.AddComponent<Image>();
        back.Color = _tileColor;
        back.CornerRadius = Theme.Radius;
        var button = tile.AddComponent<Button>();
        button.PressedScale = 0.97f;
        button.OnClick.AddListener(open);
        var head = Widgets.Text(tile, "Caption", caption + " ›", Theme.TextSmall, Theme.GoldLight, TextAlign.Left, bold: true);
        head.Wrap = false;
        var top = Widgets.Text(tile, "Top3", string.Empty, Theme.TextSmall, Theme.OnAccent, TextAlign.Left);
        top.LineSpacing = 1.2f;
        return top;
    }
}
