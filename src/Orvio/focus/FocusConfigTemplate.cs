using System.Globalization;
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The focus settings popup: a light card with the focus minutes, the rest minutes (presets or a
/// custom value each) and the focus music as rows of chips, and one save button. The focus page
/// keeps it as its settings template and opens it itself.
/// </summary>
public static class FocusConfigTemplate
{
    public const string Name = "FocusTimeConfig";
    public const string Title = "行动设置";
    public const string FocusHeading = "行动时长";
    public const string RestHeading = "休息时长";
    public const string MusicHeading = "行动音乐";
    public const string CustomText = "自定义";
    public const string MinutesHint = "0-60";
    public const string MinutesUnit = "分钟";
    public const string SaveText = "保存";
    public const string FixedMinutesTip = "当前目标的行动时长已设定，不可修改";

    public const string FocusDurationName = "FocusDuration";
    public const string RestDurationName = "RestDuration";
    public const string AutoFocusSwitchName = "AutoFocusSwitch";
    public const string AutoRestSwitchName = "AutoRestSwitch";
    public const string AutoFocusName = "AutoFocus";
    public const string AutoRestName = "AutoRest";
    public const string FocusMusicName = "FocusMusic";
    public const string TipsName = "TipsText";
    public const string MaskName = "FocusMask";
    public const string SaveButtonName = "SaveButton";

    public const float ChipHeight = 64f;
    public const float SwitchWidth = 76f;
    public const float SwitchHeight = 44f;

    /// <summary>Room for a chip's label; the rows share the card's width among their chips.</summary>
    public const float ChipMinWidth = 80f;

    public const int DefaultFocusMinutes = 25;
    public const int DefaultRestMinutes = 5;

    /// <summary>The preset focus minutes, the run's first free minutes among them.</summary>
    public static readonly IReadOnlyList<int> FocusPresets = [10, 15, 25, 30, 60];

    /// <summary>The preset rest minutes, the run's first rest minutes among them.</summary>
    public static readonly IReadOnlyList<int> RestPresets = [3, 5, 10, 15, 20];

    /// <summary>Music chips per row: three (the titles run to four characters), or two where that squares off a lone last chip.</summary>
    public static int MusicColumns => MusicChoices.Count % 3 == 1 && MusicChoices.Count % 2 == 0 ? 2 : 3;

    /// <summary>
    /// The focus music the panel offers, (clip index, title) in the order shown: the session's
    /// music list without the two end chimes and the silent clip, which are never a choice.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<int, string>> MusicChoices { get; } =
        SessionAudio.MusicChoices.Where(c => c.Key >= 0 && c.Key < SessionAudio.Clips.Count
            && c.Key is not (SessionAudio.SilenceIndex or SessionAudio.RestEndIndex or SessionAudio.FocusEndIndex)).ToArray();

    public static Template Create() => new(Name, Build);

    private static void Build(SceneObject root)
    {
        var popup = Widgets.PopupPage(root);
        var controller = root.AddComponent<FocusConfigController>();

        var dialog = Widgets.Dialog(root, "Dialog", Title, onClose: popup.Close, dim: false);
        dialog.Body.GetComponent<VerticalLayoutGroup>()!.Spacing = Theme.Space(3);

        // Focus minutes; the mask covers the whole section, the notice sits under it.
        var focusSection = Section(dialog.Body, "FocusSection");
        var focusSwitch = Heading(focusSection, FocusHeading, AutoFocusSwitchName);
        var focusGroup = MinutesRow(focusSection, FocusDurationName, FocusPresets, AutoFocusName, out var autoFocus);
        var mask = Mask(focusSection);
        var tips = Widgets.Text(dialog.Body, TipsName, FixedMinutesTip, Theme.TextSmall, Theme.GoldDeep, TextAlign.Center);
        tips.Owner.SetActive(false);

        var restSection = Section(dialog.Body, "RestSection");
        var restSwitch = Heading(restSection, RestHeading, AutoRestSwitchName);
        var restGroup = MinutesRow(restSection, RestDurationName, RestPresets, AutoRestName, out var autoRest);

        var musicSection = Section(dialog.Body, "MusicSection");
        Widgets.Text(musicSection, "Heading", MusicHeading, Theme.TextBody, Theme.Ink, bold: true);
        var musicGroup = MusicGrid(musicSection);
        foreach (var (index, title) in MusicChoices)
        {
            Widgets.Chip(musicGroup, index.ToString(CultureInfo.InvariantCulture), title, musicGroup.GetComponent<ToggleGroup>()!, ChipMinWidth, ChipHeight);
        }

        // Each group keeps one toggle on from the start, which saving relies on.
        SwitchOnDefault(focusGroup, DefaultFocusMinutes);
        SwitchOnDefault(restGroup, DefaultRestMinutes);
        SwitchOnDefault(musicGroup, SessionAudio.DefaultFocusMusicIndex);

        var row = dialog.Buttons.GetComponent<HorizontalLayoutGroup>()!;
        row.ChildForceExpandWidth = false;
        Widgets.PrimaryButton(dialog.Buttons, SaveButtonName, SaveText, controller.Save);

        focusSwitch.OnValueChanged.AddListener(controller.SwitchFocusToggle);
        restSwitch.OnValueChanged.AddListener(controller.SwitchRestToggle);

        controller.FocusDuration = focusGroup.GetComponent<ToggleGroup>()!;
        controller.RestDuration = restGroup.GetComponent<ToggleGroup>()!;
        controller.AutoFocusSwitch = focusSwitch;
        controller.AutoRestSwitch = restSwitch;
        controller.AutoFocus = autoFocus;
        controller.AutoRest = autoRest;
        controller.FocusMusic = musicGroup.GetComponent<ToggleGroup>()!;
        controller.TipsText = tips;
        controller.MaskObj = mask;
    }

    private static SceneObject Section(SceneObject parent, string name)
    {
        var section = Widgets.Column(parent, name, spacing: Theme.Space(1.5f));
        section.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return section;
    }

    /// <summary>The section's title on the left and its custom-value switch on the right.</summary>
    private static Toggle Heading(SceneObject section, string text, string switchName)
    {
        var row = Widgets.Row(section, "Header");
        Widgets.Sized(row, 0, SwitchHeight).GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        Widgets.Text(row, "Heading", text, Theme.TextBody, Theme.Ink, TextAlign.Left, bold: true).Wrap = false;
        Widgets.Spacer(row);
        return Switch(row, switchName, CustomText);
    }

    /// <summary>
    /// A label beside a sliding switch; the whole of it takes the tap. Unlike the chips it reads as
    /// a mode, not as one more choice.
    /// </summary>
    private static Toggle Switch(SceneObject parent, string name, string text)
    {
        var node = new SceneObject(name, parent);
        node.AddComponent<Image>().Color = Color.Clear;
        var group = node.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = Theme.Space(1.5f);
        group.ChildAlignment = TextAlign.Right;
        var fitter = node.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        Widgets.Text(node, "Label", text, Theme.TextSmall, Theme.InkSoft, TextAlign.Right).Wrap = false;

        var on = Widgets.SwitchTrack(new SceneObject("Track", node), SwitchWidth, SwitchHeight, hitTarget: false);

        var toggle = node.AddComponent<Toggle>();
        toggle.PressedScale = 1f;
        toggle.Checkmark = on;
        return toggle;
    }

    /// <summary>The preset chips and, in their place while the custom switch is on, the custom input.</summary>
    private static SceneObject MinutesRow(SceneObject section, string name, IReadOnlyList<int> presets, string inputName, out InputField input)
    {
        var row = ChipRow(section, name);
        var group = row.GetComponent<ToggleGroup>()!;
        foreach (var minutes in presets)
        {
            var text = minutes.ToString(CultureInfo.InvariantCulture);
            Widgets.Chip(row, text, text, group, ChipMinWidth, ChipHeight);
        }

        input = Widgets.Input(row, inputName, MinutesHint, characterLimit: 3);
        input.ContentType = InputContentType.IntegerNumber;
        var box = input.Owner.GetComponent<LayoutElement>()!;
        box.PreferredHeight = ChipHeight;
        box.MinHeight = ChipHeight;
        input.Owner.Rect.SetSize(0, ChipHeight);
        input.TextLabel!.Rect.StretchFull(left: Theme.Space(3), right: Theme.Space(12));
        var unit = Widgets.Text(input.Owner, "Unit", MinutesUnit, Theme.TextBody, Theme.InkSoft, TextAlign.Right);
        unit.Wrap = false;
        unit.Rect.StretchFull(right: Theme.Space(3));
        input.Owner.SetActive(false);
        return row;
    }

    private static SceneObject ChipRow(SceneObject parent, string name)
    {
        var row = Widgets.Row(parent, name, spacing: Theme.Space(1.5f));
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        group.ChildForceExpandWidth = true;
        Widgets.Sized(row, 0, ChipHeight).GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        row.AddComponent<ToggleGroup>();
        return row;
    }

    private static SceneObject MusicGrid(SceneObject section)
    {
        var node = new SceneObject(FocusMusicName, section);
        node.Rect.StretchFull();
        var inner = Theme.DialogWidth - (2 * Theme.Space(5));
        var spacing = Theme.Space(1.5f);
        var columns = MusicColumns;
        var grid = node.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.GridSpacing = new Vector2(spacing, spacing);
        grid.CellSize = new Vector2((inner - ((columns - 1) * spacing)) / columns, ChipHeight);
        node.AddComponent<LayoutElement>().FlexibleWidth = 1;
        node.AddComponent<ToggleGroup>();
        return node;
    }

    /// <summary>A see-through cover that takes the taps meant for the focus minutes, with a lock on it.</summary>
    private static SceneObject Mask(SceneObject section)
    {
        var mask = new SceneObject(MaskName, section);
        mask.AddComponent<LayoutElement>().IgnoreLayout = true;
        mask.Rect.StretchFull(left: -Theme.Space(1), top: -Theme.Space(1), right: -Theme.Space(1), bottom: -Theme.Space(1));
        var cover = mask.AddComponent<Image>();
        cover.Color = Theme.Card.WithAlpha(0.72f);
        cover.CornerRadius = Theme.RadiusSmall;
        var glyph = Widgets.Picture(mask, "Lock", Art.Lock, 40);
        glyph.Color = Theme.GoldDeep;
        // Centred on the minutes row, the section's last line.
        var lift = Theme.Space(1) + ((ChipHeight - 40) / 2f);
        glyph.Rect.Place(new Vector2(0.5f, 1), new Vector2(40, 40), new Vector2(0, -lift));
        return mask;
    }

    private static void SwitchOnDefault(SceneObject row, int index)
    {
        var group = row.GetComponent<ToggleGroup>()!;
        var toggle = row.FindChild(index.ToString(CultureInfo.InvariantCulture))?.GetComponent<Toggle>() ?? group.Toggles[0];
        toggle.IsOn = true;
    }
}
