using Orvio.Shell;

namespace Orvio.Player;

/// <summary>The fixed-width column at the right of a card item: the goods, task and schedule rows' buttons and marks.</summary>
public static class CardItemSide
{
    /// <summary>Adds the "Side" column to <paramref name="card"/>: its parts keep their own width, lined up by <paramref name="alignment"/>, and it grows with them.</summary>
    public static SceneObject Add(SceneObject card, TextAlign alignment, float width)
    {
        var side = Widgets.Column(card, "Side", Theme.Space(1));
        var group = side.GetComponent<VerticalLayoutGroup>()!;
        group.ChildAlignment = alignment;
        group.ChildForceExpandWidth = false;
        side.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        side.AddComponent<LayoutElement>().PreferredWidth = width;
        return side;
    }
}
