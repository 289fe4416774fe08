using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The feedback form's look: a title bar with the way back; a gold card with today's count and
/// the way to the history (which says when a new reply came); the text area and the contact
/// field; the send button and the way to the FAQ at the foot.
/// </summary>
public static class UserQuestionTemplate
{
    public const string Name = "UserQuestion";
    public const string PageTitle = "意见反馈";
    public const string ContentName = "Content";
    public const string LinkName = "Link";
    public const string SendButtonName = "SendButton";
    public const string HistoryButtonName = "HistoryButton";
    public const string QaButtonName = "QaButton";
    public const string Intro = "遇到问题或有好的想法？写下来告诉我们，每一条都会认真看。";
    public const string ContentHint = "请描述您遇到的问题或建议（5~500字）";
    public const string LinkHint = "联系方式（选填，如邮箱）";
    public const string SendText = "发送反馈";
    public const string QaText = "先看看常见问题";

    /// <summary>Most UTF-16 units the fields take, so a huge paste cannot stall the page; the form's own check says "too long" first.</summary>
    public const int ContentFieldLimit = 1200;
    public const int LinkFieldLimit = 100;

    public const float ContentHeight = 360f;

    public static Template Create() => new(Name, Build);

    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.UserQuestionPrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        var page = root.AddComponent<UserQuestionController>();

        var (wrapper, _) = Widgets.TitledColumn(root, PageTitle, page.Close);
        var body = Widgets.ScrollList(wrapper, "Body", Theme.Space(2));

        var head = Widgets.Card(body, "Head");
        head.GetComponent<Image>()!.Color = Theme.GoldLight;
        Widgets.Text(head, "Intro", Intro, Theme.TextBody, Theme.Ink);
        var line = Widgets.Row(head, "CountLine", Theme.Space(2));
        line.AddComponent<LayoutElement>().PreferredHeight = 48;
        page.UqCount = Widgets.Text(line, "Count", string.Empty, Theme.TextSmall, Theme.GoldDeep, TextAlign.Left, bold: true);
        page.UqCount.Owner.GetOrAddComponent<LayoutElement>().FlexibleWidth = 1;
        var history = Widgets.TextButton(line, HistoryButtonName, UserQuestionController.DefaultHint, page.OpenHistory, Theme.JadeDeep);
        page.RightDownText = history.Owner.FindChild("Label")!.GetComponent<Label>()!;

        var content = Widgets.Input(body, ContentName, ContentHint, ContentFieldLimit);
        content.MultiLine = true;
        content.Owner.GetComponent<LayoutElement>()!.PreferredHeight = ContentHeight;
        content.TextLabel!.Wrap = true;
        content.TextLabel.Alignment = TextAlign.TopLeft;
        content.TextLabel.Rect.StretchFull(Theme.Space(3), Theme.Space(2), Theme.Space(3), Theme.Space(2));
        content.Placeholder!.Alignment = TextAlign.TopLeft;
        content.Placeholder.Rect.StretchFull(Theme.Space(3), Theme.Space(2), Theme.Space(3), Theme.Space(2));
        page.Content = content;
        page.Link = Widgets.Input(body, LinkName, LinkHint, LinkFieldLimit);

        var foot = Widgets.Column(body, "Foot", Theme.Space(1.5f), new Padding(0, Theme.Space(2), 0, 0));
        foot.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Widgets.PrimaryButton(foot, SendButtonName, SendText, page.PushPaper);
        Widgets.TextButton(foot, QaButtonName, QaText, page.OpenQa, Theme.InkSoft);
    }
}
