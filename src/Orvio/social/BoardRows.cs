using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The rows of the social boards and histories.</summary>
internal static class BoardRows
{
    /// <summary>
    /// Makes <paramref name="root"/> a row of a fixed height on a small card, its cells centred and
    /// as tall as the row; answers the row's layout for its own spacing.
    /// </summary>
    public static HorizontalLayoutGroup CardBand(SceneObject root, float height)
    {
        Widgets.Band(root, height);
        root.GetComponent<LayoutElement>()!.MinHeight = height;
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAlign.Center;
        row.ChildForceExpandHeight = true;
        row.Padding = Padding.Symmetric(Theme.Space(1), 0);
        var back = root.AddComponent<Image>();
        back.Color = Theme.Card;
        back.CornerRadius = Theme.RadiusSmall;
        return row;
    }
}
