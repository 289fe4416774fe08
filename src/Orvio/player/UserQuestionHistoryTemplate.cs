using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The feedback history's look: a title bar with the way back and the entries as cards (the
/// date, the text cut to two lines, a jade "有回复" pill), the shared spinner row while a page loads.
/// </summary>
public static class UserQuestionHistoryTemplate
{
    public const string Name = "UserQuestionHistory";
    public const string PageTitle = "我的反馈";
    public const string RowName = "QuestionItem";

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        var page = root.AddComponent<UserQuestionHistoryController>();
        var (wrapper, _) = Widgets.TitledColumn(root, PageTitle, page.Close);
        var content = Widgets.ScrollList(wrapper, "Body", Theme.Space(2));
        page.RecordContent = content;
        page.Scroll = content.Parent!.GetComponent<ScrollView>()!;
        page.RecordPrefab = Row;
    }

    private static UserQuestionItemController Row(SceneObject parent)
    {
        var card = Widgets.Card(parent, RowName, Theme.Space(2.5f), Theme.Space(1));
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var item = card.AddComponent<UserQuestionItemController>();
        var button = card.AddComponent<Button>();
        button.PressedScale = 0.99f;
        button.OnClick.AddListener(item.ShowDetail);

        var head = Widgets.Row(card, "Head", Theme.Space(2));
        head.AddComponent<LayoutElement>().PreferredHeight = 40;
        item.Title = Widgets.Text(head, "Title", string.Empty, Theme.TextSmall, Theme.InkFaint);
        item.Title.Wrap = false;
        item.Title.Owner.GetOrAddComponent<LayoutElement>().FlexibleWidth = 1;
        item.StatusText = Widgets.Badge(head, "Status", UserQuestionItemController.RepliedText, Theme.Jade);
        item.Subtitle = Widgets.Text(card, "Subtitle", string.Empty, Theme.TextBody, Theme.Ink);
        return item;
    }
}
