using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The older popup log's look: a card over the dimmed page holding the log's lines in a framed,
/// scrolling box and, under it, the two buttons, which show only once they are given texts. A tap
/// anywhere on the card hurries the lines on.
/// </summary>
public static class FocusLogShowTemplate
{
    public const string Name = "FocusLogShow";
    public const string Heading = "行动日志";
    public const float LogHeight = 440f;

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var controller = root.AddComponent<FocusLogShowController>();

        var dialog = Widgets.Dialog(root, "Dialog", Heading, onClose: null, dim: false);
        dialog.Card.AddComponent<ClickActionController>().DataInit(controller.Tap);

        var box = new SceneObject("LogBox", dialog.Body);
        Widgets.Band(box, LogHeight);
        Widgets.Outlined(box.AddComponent<Image>(), Theme.Paper, Theme.Radius);
        box.AddComponent<RectMask>();
        var (label, scroll) = LogPanelTemplate.ScrollingLines(box, Theme.Space(2.5f), Theme.Space(2), Theme.Space(2), LogHeight - Theme.Space(4));

        var cancel = Widgets.SecondaryButton(dialog.Buttons, "CancelButton", string.Empty, controller.Cancel);
        var submit = Widgets.PrimaryButton(dialog.Buttons, "SubmitButton", string.Empty, controller.Submit);
        cancel.Owner.SetActive(false);
        submit.Owner.SetActive(false);

        controller.Message = label;
        controller.Scrollbar = scroll;
        controller.SubmitButton = submit;
        controller.SubmitButtonText = submit.Owner.GetComponentInChildren<Label>(includeInactive: true)!;
        controller.CancelButton = cancel;
        controller.CancelButtonText = cancel.Owner.GetComponentInChildren<Label>(includeInactive: true)!;
        controller.Popup = popup;
    }
}
