using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The look of the focus page's two log boxes: a rounded card whose lines, in soft ink, scroll
/// inside it; a short log sits at the bottom, so the newest line is always the lowest.
/// </summary>
public static class LogPanelTemplate
{
    public const string MessagePanelName = "MessagePanel";
    public const string FocusLogName = "FocusLog";
    public const float LineSpacing = 1.35f;

    /// <summary>The message panel (activity log or team log) under <paramref name="parent"/>, <paramref name="height"/> tall.</summary>
    public static MessageController CreateMessagePanel(SceneObject parent, float height, bool showDefaultMsg, string name = MessagePanelName)
    {
        var (root, label, scroll) = Build(parent, name, height);
        var controller = root.AddComponent<MessageController>();
        controller.InfoText = label;
        controller.Scrollbar = scroll;
        controller.ShowsDefaultMsg = showDefaultMsg;
        root.SetActive(true);
        return controller;
    }

    /// <summary>The focus log under <paramref name="parent"/>, <paramref name="height"/> tall.</summary>
    public static FocusLogShow2Controller CreateFocusLog(SceneObject parent, float height, string name = FocusLogName)
    {
        var (root, label, scroll) = Build(parent, name, height);
        var controller = root.AddComponent<FocusLogShow2Controller>();
        controller.Message = label;
        controller.Scrollbar = scroll;
        root.SetActive(true);
        return controller;
    }

    // The root comes back inactive, so that the controller wakes with its parts set.
    private static (SceneObject Root, Label Label, ScrollView Scroll) Build(SceneObject parent, string name, float height)
    {
        var root = new SceneObject(name, parent);
        root.SetActive(false);
        Widgets.Band(root, height);
        var card = Widgets.Outlined(root.AddComponent<Image>(), Theme.Card, Theme.Radius);

        root.AddComponent<RectMask>();

        // Every line ends with a line break, so the text always closes with an empty line: the
        // view reaches one line below the card's inner edge, where that empty line sits clipped
        // away, and the newest real line rests on the padding.
        var inset = Theme.Space(2.5f);
        var padding = Theme.Space(2);
        var emptyLine = root.Engine.TextMeasurer.LineHeight(Theme.TextSmall) * LineSpacing;
        // At least as tall as the view, with the text at its bottom: a short log ends at the card's foot.
        var (label, scroll) = ScrollingLines(root, inset, padding, padding - emptyLine, height - (2 * padding) + emptyLine);
        return (root, label, scroll);
    }

    /// <summary>
    /// The log's lines in soft ink, scrolling in a viewport inset by <paramref name="side"/>,
    /// <paramref name="top"/> and <paramref name="bottom"/> in <paramref name="box"/>; the text
    /// sits at the bottom of a content at least <paramref name="minHeight"/> tall.
    /// </summary>
    public static (Label Label, ScrollView Scroll) ScrollingLines(SceneObject box, float side, float top, float bottom, float minHeight)
    {
        ArgumentNullException.ThrowIfNull(box);
        var view = new SceneObject("Viewport", box);
        view.Rect.StretchFull(side, top, side, bottom);
        view.AddComponent<Image>().Color = Color.Clear;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Viewport = view;

        var content = new SceneObject("Content", view);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        content.AddComponent<LayoutElement>().MinHeight = minHeight;
        var label = content.AddComponent<Label>();
        label.FontSize = Theme.TextSmall;
        label.Color = Theme.InkSoft;
        label.LineSpacing = LineSpacing;
        label.Alignment = TextAlign.BottomLeft;
        scroll.Content = content;
        content.Rect.Pivot = Vector2.Zero;
        return (label, scroll);
    }
}
