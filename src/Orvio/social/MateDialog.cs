using System.Numerics;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>The dialog of the partner's pages (the partner, the arena, the secret realm).</summary>
internal static class MateDialog
{
    /// <summary>
    /// A dialog over the page without a dim, its card inset a little less at the foot, with the
    /// page's help tip in the card's top-left corner (hidden while the tips store has none).
    /// </summary>
    public static (DialogParts Dialog, HelpTipsOpenController Help) Build(SceneObject root, string title, Action close, float width, HelpTipsEnum tip)
    {
        var dialog = Widgets.Dialog(root, "Dialog", title, close, dim: false, width: width);
        dialog.Card.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(Theme.Space(4), Theme.Space(4), Theme.Space(4), Theme.Space(3));
        var help = HelpTipsOpenController.Create(dialog.Card, tip);
        help.Owner.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        help.Owner.Rect.Place(new Vector2(0, 0), help.Owner.Rect.SizeDelta, new Vector2(Theme.Space(2.5f), Theme.Space(2.5f)));
        return (dialog, help);
    }
}
