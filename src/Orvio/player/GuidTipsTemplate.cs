using System.Numerics;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The guide popup's look: over a light veil, the guide (the partner's picture) stands on a
/// speech card near the foot of the screen; the step's text types out in it, its buttons line
/// up on the right under the text, and a small "隐藏" in the card's corner puts the guide off.
/// </summary>
public static class GuidTipsTemplate
{
    public const string Name = "GuidTips";
    public const string GuideName = "岚客接引";
    public const string HideText = "隐藏";
    public const string ButtonNamePrefix = "StepButton";

    /// <summary>Steps show at most this many buttons.</summary>
    public const int ButtonCount = 3;

    public const float CardWidth = 640f;
    public const float GuideSize = 150f;
    public const float VeilAlpha = 0.45f;
    public const byte TypeSpeed = 24;

    public static Template Create() => new(Name, Build);

    /// <summary>Gives the catalogue its guide popup; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.GuidTipsPrefab, Create());

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        popup.BgAlpha = VeilAlpha;
        var controller = root.AddComponent<GuidTipsController>();

        var card = new SceneObject("Card", root);
        card.Rect.Place(new Vector2(0.5f, 1f), new Vector2(CardWidth, 0), new Vector2(0, -Theme.Space(22)));
        var face = card.AddComponent<Image>();
        Widgets.Outlined(face, Theme.Card, Theme.RadiusLarge);
        face.OutlineColor = Theme.Jade.WithAlpha(0.5f);
        face.OutlineWidth = Theme.LineWidth + 1;
        var column = card.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(Theme.Space(4), (GuideSize * 0.5f) + Theme.Space(1), Theme.Space(4), Theme.Space(3));
        column.Spacing = Theme.Space(2.5f);
        column.ChildForceExpandWidth = true;
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // The guide looks over the card's top edge, its name beside it.
        var guide = Widgets.Picture(card, "Guide", Art.Partner, GuideSize);
        guide.Owner.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        guide.Rect.Place(new Vector2(0f, 0f), new Vector2(GuideSize, GuideSize), new Vector2(Theme.Space(3), -GuideSize * 0.55f));
        var name = Widgets.Badge(card, "GuideName", GuideName, Theme.Jade);
        var badge = name.Owner.Parent!.Parent!;
        badge.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
        badge.Rect.Place(new Vector2(0f, 0f), new Vector2(140f, 40f), new Vector2(GuideSize + Theme.Space(4), Theme.Space(2)));

        var hide = Widgets.TextButton(card, "HideButton", HideText, controller.HideTips, Theme.InkFaint);
        hide.Owner.GetOrAddComponent<LayoutElement>().IgnoreLayout = true;
        hide.Rect.Place(new Vector2(1f, 0f), new Vector2(96f, 56f), new Vector2(-Theme.Space(2), Theme.Space(1.5f)));

        var text = Widgets.Text(card, "TipsText", string.Empty, Theme.TextLarge, Theme.Ink);
        text.LineSpacing = 1.35f;
        text.Owner.AddComponent<LayoutElement>().MinHeight = Theme.TextLarge * 3.2f;
        var writer = text.Owner.AddComponent<TypeWriter>();
        writer.OutputSpeed = TypeSpeed;

        var buttons = Widgets.Row(card, "Buttons", spacing: Theme.Space(2));
        var row = buttons.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildAlignment = TextAlign.Right;
        buttons.AddComponent<LayoutElement>().MinHeight = GuidTipsController.ButtonHeightUnits * GuidTipsController.UnitPixels;
        var stepButtons = new List<Button>();
        for (var i = 0; i < ButtonCount; i++)
        {
            var button = i == 0
                ? Widgets.PrimaryButton(buttons, ButtonNamePrefix + i, string.Empty, small: true)
                : Widgets.SecondaryButton(buttons, ButtonNamePrefix + i, string.Empty, small: true);
            button.Owner.SetActive(false);
            stepButtons.Add(button);
        }

        controller.TipsText = writer;
        controller.ButtonObjs = stepButtons;
        controller.Popup = popup;
        controller.HideObj = hide.Owner;
    }
}
