using System.Numerics;

namespace Orvio.Shell;

/// <summary>A paging strip: pages side by side in a clipped view one page wide, and a small page caption under it.</summary>
public static class PageViewTemplate
{
    public const float CaptionHeight = 36f;

    /// <summary>A view of <paramref name="width"/> × <paramref name="height"/> (caption below it); add pages with <see cref="AddPage"/>.</summary>
    public static PageView Create(SceneObject parent, string name, float width, float height)
    {
        var root = new SceneObject(name, parent);
        Widgets.Sized(root, width, height + CaptionHeight);

        var view = new SceneObject("View", root);
        view.Rect.Place(new Vector2(0.5f, 0), new Vector2(width, height));
        view.AddComponent<Image>().Color = Color.Clear;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.Viewport = view;

        var content = new SceneObject("Content", view);
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.ChildForceExpandHeight = true;
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        content.Rect.SizeDelta = new Vector2(0, 0);
        content.Rect.AnchorMax = new Vector2(0, 1);

        var caption = Widgets.Text(root, "CurPage", string.Empty, Theme.TextCaption, Theme.InkFaint, TextAlign.Center);
        caption.Wrap = false;
        caption.Rect.BottomBand(CaptionHeight);

        var pageView = view.AddComponent<PageView>();
        pageView.CurPage = caption;
        return pageView;
    }

    /// <summary>A page one view wide at the end of the strip, on a rounded card; fill it freely.</summary>
    public static SceneObject AddPage(PageView pageView, string name)
    {
        var view = pageView.Scroll.Viewport.Rect.SizeDelta;
        var page = new SceneObject(name, pageView.Scroll.Content!);
        Widgets.Sized(page, view.X, view.Y);
        var inner = new SceneObject("Card", page);
        inner.Rect.StretchFull(Theme.Space(1), 0, Theme.Space(1), 0);
        var card = Widgets.Outlined(inner.AddComponent<Image>(), Theme.Card, Theme.RadiusLarge);
        card.RaycastTarget = false;
        return page;
    }
}
