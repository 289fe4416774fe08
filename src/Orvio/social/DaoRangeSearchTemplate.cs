/*
 * Registers a builder for the team search popup under the enum value that the team tab's search
 * button opens. The builder lays out the dialog, then hands the caption, field, toggle and result
 * list to the controller, which runs the search and fills the list.
 */
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The team search popup's look: the kind switch, the field, the search button and the results.</summary>
public static class DaoRangeSearchTemplate
{
    public const string Name = nameof(GlobalPrefabEnum.DaoRangeSearchPagePrefab);
    public const string Hint = "输入小队编号或目标";
    public const float ResultsHeight = 560f;

    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.DaoRangeSearchPagePrefab, new Template(Name, Build));

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        // Added before the widgets because the search button below binds to its ListRecords; its
        // own references are filled in last and must be set before its Start reads the toggle.
        var controller = root.AddComponent<DaoRangeSearchController>();
        var dialog = Widgets.Dialog(root, "Dialog", "查找小队", popup.Close, dim: false, width: 664);

        var kind = Widgets.Row(dialog.Body, "Kind", Theme.Space(2));
        kind.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        kind.AddComponent<LayoutElement>().PreferredHeight = 48;
        var toggle = Widgets.CheckToggle(kind, "TeamSearchTypeToggle", "按目标查找");
        Widgets.Spacer(kind);
        var type = Widgets.Text(kind, "SearchType", DaoRangeSearchController.ByCodeText, Theme.TextSmall, Theme.InkSoft, TextAlign.Right);
        type.Wrap = false;
        Widgets.Sized(type.Owner, 240, 40);

        var field = Widgets.Input(dialog.Body, "TeamSearchInput", Hint, 40);
        var results = new SceneObject("Results", dialog.Body);
        Widgets.Band(results, ResultsHeight);
        var content = Widgets.ScrollList(results, "ResultList", Theme.Space(1.5f));
        content.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(0, Theme.Space(1), 0, Theme.Space(1));
        results.AddComponent<RectMask>();

        Widgets.PrimaryButton(dialog.Buttons, "TeamSearchGoButton", "查找", controller.ListRecords);
        controller.SearchTypeText = type;
        controller.SearchTextObj = field;
        controller.TypeToggle = toggle;
        // Each successful search destroys all children of this object before adding tiles, so
        // nothing permanent can be placed under it.
        controller.RecordContent = content;
    }
}
