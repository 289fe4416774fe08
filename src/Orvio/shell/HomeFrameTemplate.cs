using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The main page's frame that start-up opens onto: a page area for the six tabs above the bottom
/// tab bar. Until a tab's own page is built, its page is a calm placeholder with the tab's name.
/// </summary>
public static class HomeFrameTemplate
{
    public const string PagesName = "TabPages";
    public const string TabBarName = "TabBar";
    public const string ComingTitle = "{0}正在路上";
    public const string ComingHint = "新的页面即将开放，敬请期待";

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
        pages.Rect.StretchFull(bottom: Theme.TabBarHeight);

        var specs = Tabs.Select(t => new TabSpec(TabName(t.Type), t.Label, t.Icon)).ToList();
        var bar = Widgets.TabBar(mainPage, specs, TabBarName);
        var group = bar.Owner.AddComponent<MenuSwitchGroup>();
        var items = new List<MenuSwitchItem>();
        for (var i = 0; i < Tabs.Count; i++)
        {
            var (type, label, _) = Tabs[i];
            var tab = bar.Items[i];
            var item = tab.Owner.AddComponent<MenuSwitchItem>();
            item.PageType = type;
            item.Gradient = tab.Highlight;
            item.MarkObj = tab.RedDot;
            item.CurrentPage = BuildPlaceholder(pages, type, label);
            items.Add(item);
        }

        group.Bind(bar, items);
        return group;
    }

    private static SceneObject BuildPlaceholder(SceneObject parent, PageType type, string label)
    {
        var page = new SceneObject(PageName(type), parent);
        page.Rect.StretchFull();
        page.AddComponent<Image>().Color = Theme.Paper;
        Widgets.TitleBar(page, label);

        var body = new SceneObject("Coming", page);
        body.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 520), new Vector2(0, -20));
        var halo = new SceneObject("Halo", body);
        halo.Rect.Place(new Vector2(0.5f, 0), new Vector2(300, 300), new Vector2(0, 0));
        var haloImage = halo.AddComponent<Image>();
        haloImage.Color = Theme.JadeLight;
        haloImage.CornerRadius = 150;
        haloImage.RaycastTarget = false;
        var picture = Widgets.Picture(halo, "Picture", type == PageType.Flower ? Art.Flower(4) : Art.Partner, 220);
        picture.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 220));

        var title = Widgets.Text(body, "Title", string.Format(System.Globalization.CultureInfo.InvariantCulture, ComingTitle, label), Theme.TextHeadline, Theme.Ink, TextAlign.Center, bold: true);
        title.Wrap = false;
        title.Rect.TopBand(64, top: 340);
        var hint = Widgets.Text(body, "Hint", ComingHint, Theme.TextBody, Theme.InkSoft, TextAlign.Center);
        hint.Wrap = false;
        hint.Rect.TopBand(44, top: 420);

        page.SetActive(false);
        return page;
    }
}
