using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The main page's frame that start-up opens onto: the top bar with the user's nickname and
/// counters, a page area for the tabs' pages and the bottom tab bar. A tab without a page is a
/// module that is not open yet: selecting it only says so.
/// </summary>
public static class HomeFrameTemplate
{
    public const string PagesName = "TabPages";
    public const string TabBarName = "TabBar";
    public const string TopBarName = "TopBar";
    public const string UserButtonName = "UserButton";
    public const string TaskButtonName = "TaskButton";
    public const string TaskText = "任务";
    public const float TopBarHeight = 184f;

    /// <summary>The tabs in the bar's order: type, label and icon.</summary>
    public static IReadOnlyList<(PageType Type, string Label, Sprite Icon)> Tabs { get; } =
    [
        (PageType.Home, "首页", Art.TabHome),
        (PageType.Book, "图鉴", Art.TabBook),
        (PageType.Flower, "花园", Art.TabFlower),
        (PageType.Dao, "小队", Art.TabTeam),
        (PageType.Challenge, "挑战", Art.TabChallenge),
        (PageType.Share, "分享", Art.TabShare),
    ];

    /// <summary>The name of a tab's node in the bar ("HomeTab") and of its page ("HomePage").</summary>
    public static string TabName(PageType type) => type + "Tab";

    public static string PageName(PageType type) => type + "Page";

    /// <summary>Builds the frame into <paramref name="mainPage"/>; no tab is selected yet.</summary>
    public static MenuSwitchGroup Build(SceneObject mainPage)
    {
        ArgumentNullException.ThrowIfNull(mainPage);
        var pages = new SceneObject(PagesName, mainPage);
        pages.Rect.StretchFull(top: TopBarHeight, bottom: Theme.TabBarHeight);
        BuildTopBar(mainPage);

        var entries = Tabs.Select(t => new TabEntry(TabName(t.Type), t.Label, t.Icon)).ToList();
        var bar = Widgets.TabBar(mainPage, entries, TabBarName);
        var group = bar.Owner.AddComponent<MenuSwitchGroup>();
        var items = new List<MenuSwitchItem>();
        for (var i = 0; i < Tabs.Count; i++)
        {
            var type = Tabs[i].Type;
            var tab = bar.Items[i];
            var item = tab.Owner.AddComponent<MenuSwitchItem>();
            item.PageType = type;
            item.Gradient = tab.Highlight;
            item.MarkObj = tab.RedDot;
            item.CurrentPage = type switch
            {
                PageType.Home => HomePageTemplate.Build(pages, PageName(type)).Owner,
                PageType.Flower => Orvio.Focus.FlowerGroupTemplate.Build(pages, PageName(type)).Owner,
                PageType.Challenge => Social.ChallengePageTemplate.Build(pages, PageName(type)).Owner,
                PageType.Dao => Orvio.Social.DaoRangePageTemplate.Build(pages, PageName(type)).Owner,
                _ => null,
            };
            items.Add(item);
        }

        group.Bind(bar, items);
        return group;
    }

    // Two rows on the card colour: who the user is (with the tasks on the right), then the balances.
    private static TopController BuildTopBar(SceneObject mainPage)
    {
        var bar = new SceneObject(TopBarName, mainPage);
        bar.Rect.TopBand(TopBarHeight);
        bar.AddComponent<Image>().Color = Theme.Card;
        var top = bar.AddComponent<TopController>();
        var line = new SceneObject("Divider", bar);
        line.Rect.BottomBand(Theme.LineWidth);
        line.AddComponent<Image>().Color = Theme.Line;

        var who = Widgets.Row(bar, "User", spacing: Theme.Space(2), padding: Padding.Symmetric(Theme.PageMargin, 0));
        who.Rect.TopBand(104, top: Theme.Space(1.5f));
        var user = new SceneObject(UserButtonName, who);
        var userRow = user.AddComponent<HorizontalLayoutGroup>();
        userRow.Spacing = Theme.Space(2);
        userRow.ChildAlignment = TextAlign.Left;
        user.AddComponent<LayoutElement>().FlexibleWidth = 1;
        user.AddComponent<Image>().Color = Color.Clear;
        var userButton = user.AddComponent<Button>();
        userButton.PressedScale = 0.98f;
        userButton.OnClick.AddListener(top.OpenUserInfoPage);

        var avatarImage = Widgets.RoundBadge(user, "Avatar", 80, Theme.JadeLight);
        var avatar = avatarImage.Owner;
        avatarImage.OutlineColor = Theme.Jade;
        avatarImage.OutlineWidth = Theme.LineWidth + 1;
        var face = Widgets.Picture(avatar, "Picture", Art.Partner, 64);
        face.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64));

        var texts = Widgets.Column(user, "Texts", spacing: Theme.Space(0.5f));
        texts.AddComponent<LayoutElement>().FlexibleWidth = 1;
        top.Nickname = Widgets.Text(texts, "Nickname", TopController.NoNickname, Theme.TextLarge, Theme.Ink, bold: true);
        top.Nickname.Wrap = false;
        var stats = Widgets.Row(texts, "Stats", spacing: Theme.Space(2));
        stats.AddComponent<LayoutElement>().PreferredHeight = 34;
        top.TimeAge = Stat(stats, "KeptDays", "坚持");
        top.TimeFlower = Stat(stats, "Flowers", "种花");
        top.TodayDone = Stat(stats, "Today", "待办");

        top.TaskMark = TaskButton(who, top);

        var wallet = Widgets.Row(bar, "Balances", spacing: Theme.Space(1.5f), padding: Padding.Symmetric(Theme.PageMargin, 0));
        wallet.Rect.TopBand(52, top: 118);
        var walletRow = wallet.GetComponent<HorizontalLayoutGroup>()!;
        walletRow.ChildForceExpandWidth = true;
        walletRow.ChildForceExpandHeight = true;
        top.TimeDew = Balance(wallet, "TimeDew", Art.Coin("TimeDew"));
        top.TimeBonus = Balance(wallet, "TimeBonus", Art.Coin("Bonus"));
        top.TimeSeed = Balance(wallet, "TimeSeed", Art.Coin("TimeSeed"));
        top.Health = Balance(wallet, "TimeWish", Art.Coin("TimeWish"));

        // The wishes lead to the month's wish exchange, where they are spent.
        var wishPill = top.Health.Owner.Parent!;
        wishPill.GetComponent<Image>()!.RaycastTarget = true;
        wishPill.AddComponent<Button>().OnClick.AddListener(top.OpenTimeReward);
        return top;
    }

    // The tasks: a jade pill with a check and its name; the red dot says a reward waits.
    private static SceneObject TaskButton(SceneObject parent, TopController top)
    {
        var node = new SceneObject(TaskButtonName, parent);
        Widgets.Sized(node, 132, 60);
        var image = node.AddComponent<Image>();
        image.Color = Theme.JadeLight;
        image.CornerRadius = 30;
        var row = node.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Theme.Space(0.5f);
        row.ChildAlignment = TextAlign.Center;
        var button = node.AddComponent<Button>();
        button.OnClick.AddListener(top.OpenTaskPage);
        var check = Widgets.Picture(node, "Icon", Art.Check, 30);
        check.Color = Theme.Jade;
        var label = Widgets.Text(node, "Label", TaskText, Theme.TextBody, Theme.JadeDeep, TextAlign.Left, bold: true);
        label.Wrap = false;
        var dot = Widgets.RedDot(node);
        dot.SetActive(false);
        return dot;
    }

    // A caption and its value, side by side in a small type.
    private static Label Stat(SceneObject parent, string name, string caption)
    {
        var node = new SceneObject(name, parent);
        var row = node.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = Theme.Space(0.5f);
        row.ChildAlignment = TextAlign.Left;
        var fitter = node.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        var captionLabel = Widgets.Text(node, "Caption", caption, Theme.TextSmall, Theme.InkFaint);
        captionLabel.Wrap = false;
        var value = Widgets.Text(node, "Value", "0", Theme.TextSmall, Theme.InkSoft, bold: true);
        value.Wrap = false;
        return value;
    }

    // One balance: its coin and its amount on a soft pill.
    private static Label Balance(SceneObject parent, string name, Sprite coin)
    {
        var pill = new SceneObject(name, parent);
        Widgets.Surface(pill, Theme.Paper, 26);
        var row = pill.AddComponent<HorizontalLayoutGroup>();
        row.Padding = Padding.Symmetric(Theme.Space(1.5f), 0);
        row.Spacing = Theme.Space(1);
        row.ChildAlignment = TextAlign.Center;
        Widgets.Picture(pill, "Icon", coin, 38);
        var label = Widgets.Text(pill, "Amount", "0 枚", Theme.TextBody, Theme.Ink, TextAlign.Left, bold: true);
        label.Wrap = false;
        return label;
    }
}
