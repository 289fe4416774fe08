/*
 * Builds the tree of the background-running page and enters it in the page catalogue under
 * AutoRunDescPrefab. Register hands over a template whose Build fills the root when the page is
 * made. Build adds the controller first, because the title bar and the foot buttons take its
 * methods as their actions. The scrolling body holds the answer card and then one card for each
 * entry of Items, while the foot sits outside it, so the buttons stay put as the text scrolls.
 */
using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The background-running page's look: a title bar with the way back, then on paper a short
/// answer in a jade card and the three things worth knowing, each a card with its mark; the
/// power settings and the close button at the foot.
/// </summary>
public static class BackRunPageTemplate
{
    public const string Name = "BackRunPage";
    public const string PowerButtonName = "PowerSettingsButton";
    public const string DoneButtonName = "DoneButton";

    public const string Title = "后台运行设置";
    public const string AnswerTitle = "电脑上无需任何设置";
    public const string AnswerText = "栗舟在电脑上运行时，没有手机那样的电池优化、自启动和后台清理，不需要授予任何权限，也不会被系统悄悄关掉。";

    public const string PowerButtonText = "打开电源设置";
    public const string DoneButtonText = "知道了";

    /// <summary>The things worth knowing, as (mark, title, text), in the order shown.</summary>
    public static IReadOnlyList<(string Mark, string Title, string Text)> Items { get; } =
    [
        ("时", "计时跟随真实时间", "倒计时按真实流逝的时间计算：窗口最小化、切到别的程序或被其他窗口挡住时，计时照常进行，回来时进度已经跟上。"),
        ("铃", "结束时会提醒你", "专注或休息结束时，栗舟会在窗口里和系统通知中提醒你。请让栗舟保持运行：专注中关闭窗口会先询问，确认后本次专注随之结束。"),
        ("眠", "电脑休眠时计时暂停", "电脑休眠或合上盖子时程序也一同休息，唤醒后接着计时。若不想专注被休眠打断，可在电源设置里调长休眠前的等待时间。"),
    ];

    public static Template Create() => new(Name, Build);

    /// <summary>Gives the catalogue its background-running page; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.AutoRunDescPrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        var page = root.AddComponent<BackRunPageController>();

        var wrapper = Widgets.TitledColumn(root, Title, page.Close).Wrapper;

        var body = Widgets.ScrollList(wrapper, "Body", Theme.Space(2));
        BuildAnswer(body);
        // Cards follow the order of Items and are named by index, Item0 to Item2 for the three
        // entries, so a new entry needs no change here.
        for (var i = 0; i < Items.Count; i++)
        {
            var (mark, title, text) = Items[i];
            BuildItem(body, "Item" + i, mark, title, text);
        }

        var foot = Widgets.Column(wrapper, "Foot", Theme.Space(1.5f), new Padding(Theme.PageMargin, Theme.Space(2), Theme.PageMargin, Theme.Space(4)));
        // The height is summed by hand: two buttons, plus 2 + 4 of vertical padding and the 1.5
        // gap between them, which makes the 7.5. Changing the padding, the gap or the number of
        // buttons means changing this sum too.
        foot.AddComponent<LayoutElement>().PreferredHeight = (Theme.ButtonHeight * 2) + Theme.Space(7.5f);
        Widgets.SecondaryButton(foot, PowerButtonName, PowerButtonText, page.OpenPowerSettings);
        Widgets.PrimaryButton(foot, DoneButtonName, DoneButtonText, page.Close);

        // The controller's Start moves this column down on a screen with a cut-out, so it must be
        // set before Start runs.
        page.Wrapper = wrapper;
    }

    private static void BuildAnswer(SceneObject body)
    {
        var card = Widgets.Card(body, "Answer", spacing: Theme.Space(1.5f));
        // The card's own Image is recoloured, which relies on Widgets.Card putting one on the
        // object it returns.
        var image = card.GetComponent<Image>()!;
        image.Color = Theme.JadeLight;
        image.OutlineColor = Theme.Jade.WithAlpha(0.35f);
        var heading = Widgets.Row(card, "Heading", Theme.Space(1.5f));
        heading.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Left;
        var badge = Widgets.RoundBadge(heading, "Check", 44, Theme.Jade).Owner;
        Widgets.CentredPicture(badge, "Icon", Art.Check, 28, Theme.OnAccent);
        var title = Widgets.Text(heading, "Title", AnswerTitle, Theme.TextLarge, Theme.JadeDeep, TextAlign.Left, bold: true);
        title.Wrap = false;
        Widgets.Text(card, "Text", AnswerText, Theme.TextBody, Theme.InkSoft);
    }

    private static void BuildItem(SceneObject body, string name, string mark, string title, string text)
    {
        var card = Widgets.Card(body, name, spacing: Theme.Space(1));
        var heading = Widgets.Row(card, "Heading", Theme.Space(1.5f));
        heading.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Left;
        var badge = Widgets.RoundBadge(heading, "Mark", 44, Theme.GoldLight).Owner;
        var glyph = Widgets.Text(badge, "Glyph", mark, Theme.TextSmall, Theme.GoldDeep, TextAlign.Center, bold: true);
        glyph.Wrap = false;
        // Filling the badge lets the centred alignment place the mark in the middle of the circle.
        glyph.Rect.StretchFull();
        var label = Widgets.Text(heading, "Title", title, Theme.TextLarge, Theme.Ink, TextAlign.Left, bold: true);
        label.Wrap = false;
        Widgets.Text(card, "Text", text, Theme.TextBody, Theme.InkSoft);
    }
}
