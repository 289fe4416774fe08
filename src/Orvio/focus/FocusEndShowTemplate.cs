/*
 * Builds the popup that shows a flower picture, three texts and a close button. Create wraps Build
 * in a template; Build fills the root it is given, then hands the controller the widgets it is to
 * drive. The texts start empty and the light inactive, so the values shown must come from
 * elsewhere.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>The flower summary's look: a light card over the dimmed page, the flower in a soft light that rises with its stage, its day in large type, today's round and the growth line.</summary>
public static class FocusEndShowTemplate
{
    public const string Name = "FocusEndShow";
    public const string CloseText = "好的";
    public const float FlowerSize = 200f;
    /// <summary>
    /// 60 more than FlowerSize, so with both centred the light reaches 30 past each edge of the
    /// flower.
    /// </summary>
    public const float LightSize = 260f;

    /// <summary>The light's height at each stage: higher as the flower grows.</summary>
    public static readonly IReadOnlyList<float> LightStages = [40f, 36f, 24f, 12f, 0f, -10f];

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        // Added before the widgets because the close button below binds to its Close method.
        var controller = root.AddComponent<FocusEndShowController>();

        var dialog = Widgets.Dialog(root, "Dialog", title: null, onClose: null, dim: false);
        var stage = new SceneObject("Stage", dialog.Body);
        Widgets.Sized(stage, LightSize, LightSize);
        stage.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        var light = Widgets.Picture(stage, "Light", Art.Shine, LightSize);
        light.Color = Theme.GoldLight;
        // Out of the layout, the light keeps the place set next and can overlap the flower.
        light.Owner.AddComponent<LayoutElement>().IgnoreLayout = true;
        light.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(LightSize, LightSize));
        light.Owner.SetActive(false);
        var flower = Widgets.Picture(stage, "Flower", Art.Flower(0), FlowerSize);
        flower.Owner.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        flower.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(FlowerSize, FlowerSize));

        var day = Widgets.Text(dialog.Body, "DayText", string.Empty, Theme.TextHeadline, Theme.Ink, TextAlign.Center, bold: true);
        day.Wrap = false;
        var round = Widgets.Text(dialog.Body, "RoundText", string.Empty, Theme.TextBody, Theme.JadeDeep, TextAlign.Center);
        round.Wrap = false;
        var description = Widgets.Text(dialog.Body, "Description", string.Empty, Theme.TextBody, Theme.InkSoft, TextAlign.Center);
        description.LineSpacing = 1.3f;
        // Sits on the label's own object; the controller receives this writer, not the label.
        var writer = description.Owner.AddComponent<TypeWriter>();

        // Relies on the dialog's button row carrying a HorizontalLayoutGroup.
        var row = dialog.Buttons.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildAlignment = TextAlign.Center;
        Widgets.PrimaryButton(dialog.Buttons, "CloseButton", CloseText, controller.Close);

        controller.FlowerImage = flower;
        controller.FlowerLight = light.Owner;
        // The one static list, shared by every popup built.
        controller.FlowerLightStages = LightStages;
        controller.DayText = day;
        controller.RoundText = round;
        controller.Description = writer;
    }
}
