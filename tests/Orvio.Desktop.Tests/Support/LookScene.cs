using Orvio.Shell;

namespace Orvio.Desktop.Tests.Support;

/// <summary>The plain pages look tests draw their subject on or over; run inside the engine.</summary>
public static class LookScene
{
    /// <summary>A page of this name on the main page, which is shown.</summary>
    public static SceneObject Page(string name)
    {
        var main = GlobalPrefabManager.Instance.MainPage;
        main.SetActive(true);
        return Widgets.Page(main, name);
    }

    /// <summary>A page with a title bar and an empty list under it; answers the list.</summary>
    public static SceneObject ListPage(string name, string title)
    {
        var page = Page(name);
        Widgets.TitleBar(page, title);
        var list = Widgets.Column(page, "List", padding: new Padding(Theme.PageMargin, Theme.Space(3), Theme.PageMargin, 0));
        Widgets.Grow(list);
        return list;
    }

    /// <summary>A card for each title in the list, the title in large type over one line of soft text.</summary>
    public static void AddCards(SceneObject list, string text, params string[] titles)
    {
        ArgumentNullException.ThrowIfNull(titles);
        foreach (var title in titles)
        {
            var card = Widgets.Card(list, title);
            Widgets.Text(card, "Title", title, Theme.TextLarge, bold: true);
            Widgets.Text(card, "Text", text, Theme.TextBody, Theme.InkSoft);
        }
    }

    /// <summary>The focus page's title bar with its back arrow and the body under it, the countdown at its top; answers the body.</summary>
    public static SceneObject FocusBody(SceneObject page, string title, string countdown)
    {
        Widgets.TitleBar(page, title, static () => { });
        var body = Widgets.Column(page, "Body", spacing: Theme.Space(2), padding: new Padding(Theme.PageMargin, Theme.Space(3), Theme.PageMargin, Theme.Space(3)));
        Widgets.Grow(body);
        var time = Widgets.Text(body, "Countdown", countdown, Theme.TextDisplay, Theme.Ink, TextAlign.Center, bold: true);
        time.Owner.AddComponent<LayoutElement>().PreferredHeight = 120;
        return body;
    }
}
