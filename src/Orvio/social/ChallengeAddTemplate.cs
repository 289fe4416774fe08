/*
 * Builds the challenge form and wires it to a ChallengeAddController on the root. Build lays out
 * the widgets through Field, Number and Pair, then adds the controller and gives it each input,
 * the switch and the submit caption. The form starts in its create state with default numbers; the
 * controller's UpdateInit later overwrites these for an edit. Register puts the template in the
 * page catalogue under ChallengeAddPrefab.
 */
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The challenge create and edit form's look: a card titled "发起岚客挑战" with its close mark, the
/// title and description, the numbers two to a row with their units, the public switch, and the
/// submit button.
/// </summary>
public static class ChallengeAddTemplate
{
    public const string Name = "ChallengeAdd";
    public const string Title = "发起岚客挑战";
    public const string SubmitName = "SubmitButton";
    public const string SubmitCaption = "发起";
    public const string TitleField = "TitleInput";
    public const string BriefField = "BriefInput";
    public const string MinutesField = "ContinueMinuteInput";
    public const string DelayField = "DelayDaysInput";
    public const string WaitField = "WaitDaysInput";
    public const string KeepField = "KeepDaysInput";
    public const string FeesField = "FeesInput";
    public const string OpenToggleName = "AllowOpenToggle";
    public const int TitleLimit = 30;
    public const int BriefLimit = 100;

    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.ChallengeAddPrefab, Create());

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        var form = new SceneObject("Form", root);
        form.Rect.StretchFull();
        // Declared before the widgets so that the close and submit lambdas can capture the
        // variable. They read it when clicked, by which time it is set; until then the null check
        // makes a click do nothing.
        ChallengeAddController? controller = null;
        var dialog = Widgets.PopupDialog(form, Title, () => controller?.Close(), 640);
        var body = dialog.Body;

        var title = Field(body, "挑战内容", TitleField, "例如：早起打卡", TitleLimit);
        var brief = Field(body, "挑战描述", BriefField, "写几句话，邀请大家一起来", BriefLimit);
        // Pair returns the left column for this field and gives the right one through the out
        // variable, which the next line fills.
        var minutes = Number(Pair(body, "Pair1", out var right1), "每日时长（分钟）", MinutesField, "30");
        var keep = Number(right1, "挑战天数", KeepField, "21");
        var delay = Number(Pair(body, "Pair2", out var right2), "首轮延迟（日）", DelayField, "1");
        var wait = Number(right2, "等待天数", WaitField, "0");
        var fees = Number(Pair(body, "Pair3", out var right3), "挑战本金（玉符）", FeesField, "10");
        // Repeats the controller's MinMinutes, MaxMinutes and MaxDelayDays as text, so a change to
        // those limits must be made here too.
        var hint = Widgets.Text(right3, "Hint", "时长10至90分钟，首轮最多延迟3日", Theme.TextCaption, Theme.InkFaint, TextAlign.Left);
        hint.Owner.AddComponent<LayoutElement>().PreferredHeight = Theme.InputHeight;

        var open = Widgets.CheckToggle(body, OpenToggleName, "公开挑战，允许其他岚客找到并加入");
        open.IsOn = true;

        var submit = Widgets.PrimaryButton(dialog.Buttons, SubmitName, SubmitCaption, () => controller?.Submit());

        // Fields first, then the controller, so that it finds them when it wakes.
        controller = root.AddComponent<ChallengeAddController>();
        // The controller's Start subscribes to the minutes and delay inputs and UpdateInit writes
        // to the fields, so these references must be set before either runs.
        controller.TitleText = title;
        controller.BriefText = brief;
        controller.ContinueMinuteText = minutes;
        controller.KeepDaysText = keep;
        controller.DelayDaysText = delay;
        controller.WaitDaysText = wait;
        controller.FeesText = fees;
        controller.IsAllowOpen = open;
        // Searched with inactive objects included; UpdateInit changes this caption to
        // UpdateSubmitText when the form edits a challenge.
        controller.SubmitText = submit.Owner.GetComponentInChildren<Label>(includeInactive: true)!;
    }

    private static InputField Field(SceneObject parent, string caption, string name, string placeholder, int limit)
    {
        var column = Widgets.Column(parent, name + "Group", spacing: Theme.Space(0.5f));
        var label = Widgets.Text(column, "Caption", caption, Theme.TextSmall, Theme.InkSoft, TextAlign.Left);
        label.Wrap = false;
        // With wrapping off and a fixed height, a long caption stays on one line and the inputs of
        // a pair stay level.
        label.Owner.AddComponent<LayoutElement>().PreferredHeight = 34;
        return Widgets.Input(column, name, placeholder, limit);
    }

    private static InputField Number(SceneObject parent, string caption, string name, string value)
    {
        // The default doubles as the placeholder, so clearing the field still shows it as a hint.
        // The limit of 4 allows up to 9999, which the controller's clamp turns into 90 for the
        // minutes.
        var field = Field(parent, caption, name, value, 4);
        field.ContentType = InputContentType.IntegerNumber;
        // Sets the default without raising the value-changed event.
        field.SetTextWithoutNotify(value);
        return field;
    }

    // Two columns side by side; answers the left one and gives the right one.
    private static SceneObject Pair(SceneObject parent, string name, out SceneObject right)
    {
        var row = Widgets.Row(parent, name, spacing: Theme.Space(2));
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        group.ChildForceExpandWidth = true;
        var left = Widgets.Column(row, "Left", spacing: Theme.Space(0.5f));
        right = Widgets.Column(row, "Right", spacing: Theme.Space(0.5f));

        // Equal halves whatever their captions' lengths.
        foreach (var half in new[] { left, right })
        {
            var element = half.AddComponent<LayoutElement>();
            // The tiny preferred width stands in for what the contents would ask for, and the
            // equal flexible weights share the rest: with 602 to divide, each half gets 1 + 300 =
            // 301.
            element.PreferredWidth = 1;
            element.FlexibleWidth = 1;
        }

        return left;
    }
}
