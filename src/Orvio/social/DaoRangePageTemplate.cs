using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The team tab's look: a heading of two halves ("摸鱼营地" or "我的小队") with the switch beside
/// it, the search and the random team on the right, and the list of tiles below.
/// </summary>
public static class DaoRangePageTemplate
{
    public const string SwitchButtonName = "SwitchButton";
    public const string SearchButtonName = "SearchButton";
    public const string RandomButtonName = "RandomButton";
    public const string ListName = "TeamList";

    /// <summary>Builds the tab's page under <paramref name="parent"/>, hidden until its tab is chosen.</summary>
    public static DaoRangePageController Build(SceneObject parent, string name)
    {
        var column = Widgets.TabPage(parent, name);
        column.ChildForceExpandHeight = false;
        var page = column.Owner;

        var head = Widgets.Row(page, "Head", Theme.Space(1.5f), Padding.Symmetric(Theme.PageMargin, 0));
        head.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        Widgets.Band(head, Theme.TitleBarHeight);
        var left = Widgets.Text(head, "TitleLeft", DaoRangePageController.CampLeft, Theme.TextTitle, Theme.Ink, TextAlign.Left, bold: true);
        left.Wrap = false;
        Widgets.Sized(left.Owner, 80, 60);
        var right = Widgets.Text(head, "TitleRight", DaoRangePageController.CampRight, Theme.TextTitle, Theme.JadeDeep, TextAlign.Left, bold: true);
        right.Wrap = false;
        Widgets.Sized(right.Owner, 80, 60);

        var switchButton = Widgets.SecondaryButton(head, SwitchButtonName, "切换", null, small: true);
        var chevron = Widgets.Picture(switchButton.Owner, "SwitchImage", Art.Chevron, 24);
        chevron.Color = Theme.Jade;
        Widgets.Spacer(head);
        var search = Widgets.SecondaryButton(head, SearchButtonName, "搜索", null, small: true);
        var random = Widgets.PrimaryButton(head, RandomButtonName, "随缘", null, small: true);

        var content = Widgets.ScrollList(page, ListName, Theme.Space(2));
        var controller = page.AddComponent<DaoRangePageController>();
        controller.NowLiftTitle = left;
        controller.NowRightTitle = right;
        controller.SwitchImage = chevron.Owner;
        controller.RecordContent = content;
        controller.Scroll = content.Parent!.GetComponent<ScrollView>();
        switchButton.OnClick.AddListener(controller.ChangeContent);
        search.OnClick.AddListener(controller.OpenSearch);
        random.OnClick.AddListener(controller.RandomDaoRange);
        return controller;
    }
}
