/*
 * Lays out the team form's inputs and wires them to DaoRangeAddController, which checks the
 * entries and sends them. The form is built in its state for a new team. To edit one,
 * DaoRangeDetailController.OpenManagePage calls UpdateInit on the opened page, which overwrites
 * the entries and the button's caption.
 */
using Orvio.Shell;
namespace Orvio.Social;

/// <summary>The team form's look: title, description and minutes a day, the public switch and the submit button.</summary>
public static class DaoRangeAddTemplate
{
    public const string Name = nameof(GlobalPrefabEnum.DaoRangeAddPrefab);
    public const string FormTitle = "组建小队";
    public const string TitleHint = "小队目标，例如：晨读打卡";
    public const string BriefHint = "说说小队的约定（可不填）";
    public const string MinutesHint = "每日行动时长（5-90分钟）";
    public const string AllowOpenText = "允许公开到摸鱼营地";
    public const string CreateCaption = "创建";

    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.DaoRangeAddPrefab, new Template(Name, Build));

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var controller = root.AddComponent<DaoRangeAddController>();
        var dialog = Widgets.Dialog(root, "Dialog", FormTitle, popup.Close, dim: false, width: 640);

        Caption(dialog.Body, "TitleCaption", "小队称号");
        var title = Widgets.Input(dialog.Body, "TeamTitleInput", TitleHint, DaoRangeAddController.TitleLimit);
        Caption(dialog.Body, "BriefCaption", "小队描述");
        var brief = Widgets.Input(dialog.Body, "TeamBriefInput", BriefHint, DaoRangeAddController.BriefLimit);
        Caption(dialog.Body, "MinutesCaption", "每日时长（分钟）");
        // Four characters leave room to type past the bounds, so the controller does the limiting:
        // 120 becomes 90 and -5 becomes 0.
        var minutes = Widgets.Input(dialog.Body, "TeamMinutesInput", MinutesHint, 4);
        minutes.ContentType = InputContentType.IntegerNumber;
        var open = Widgets.CheckToggle(dialog.Body, "TeamAllowOpenToggle", AllowOpenText);
        // The default for a new team; UpdateInit replaces it with the edited team's AllowOpen.
        open.IsOn = true;

        var submit = Widgets.PrimaryButton(dialog.Buttons, "TeamSubmitButton", CreateCaption, controller.Submit);

        controller.TitleText = title;
        controller.BriefText = brief;
        controller.ContinueMinuteText = minutes;
        controller.IsAllowOpen = open;
        // Found by the child's name, so renaming that child in the button breaks the build of this
        // form.
        controller.SubmitText = submit.Owner.FindChild("Label")!.GetComponent<Label>()!;
        // Attached after the assignments, since the handler writes the corrected value back
        // through ContinueMinuteText.
        minutes.OnValueChanged.AddListener(controller.OnContinueMinuteTextChange);
    }

    private static void Caption(SceneObject parent, string name, string text)
    {
        var label = Widgets.Text(parent, name, text, Theme.TextSmall, Theme.InkSoft, TextAlign.Left, bold: true);
        label.Wrap = false;
    }
}
