/*
 * Builds the focus page as a tree of scene objects and wires it to its FocusPageController.
 * Register puts the template in the catalogue, and Build later fills the root it is given. Build
 * adds the controller first, because the buttons made by BuildTop and BuildControls take its
 * methods as callbacks, and assigns the finished parts to its properties last. BuildLogFooter does
 * the same for the running log's controller. The code holds no state of its own; what changes
 * during a session is left to those controllers.
 */
using System.Numerics;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The focus page's look: on paper, a top block with the way out, the target's title and the
/// settings; under it, in one scrolling column, the countdown ring of the target's kind, the
/// session's controls, the running log, the catch panel, the reward panel, the activity (or
/// team) log and the page's two options.
/// </summary>
public static class FocusPageTemplate
{
    /// <summary>
    /// These names go to scene objects, while the texts further down are what the user reads. The
    /// mute button has no text constant here, since its caption comes from
    /// FocusPageController.MuteOffText.
    /// </summary>
    public const string Name = "FocusPage";
    public const string BarParentName = "BarArea";
    public const string CloseButtonName = "CloseButton";
    public const string ConfigButtonName = "ConfigButton";
    public const string SubTitleName = "SubTitle";
    public const string CaptionName = "Caption";
    public const string PauseButtonName = "PauseButton";
    public const string ContinueButtonName = "ContinueButton";
    public const string RestartButtonName = "RestartButton";
    public const string MuteButtonName = "MuteButton";
    public const string DoAgainButtonName = "DoAgainButton";
    public const string AutoRunButtonName = "AutoRunButton";
    public const string StartOnLaunchName = "StartOnLaunch";
    public const string LogFooterName = "LogFooter";
    public const string LogSubmitName = "LogSubmitButton";
    public const string LogCancelName = "LogCancelButton";
    public const string LogProgressName = "LogProgress";

    public const string Caption = "此刻 · 专注";
    public const string PauseText = "暂停";
    public const string ContinueText = "继续";
    public const string RestartText = "重新开始";
    public const string DoAgainText = "再来一轮";
    public const string AutoRunText = "后台运行设置";
    public const string StartOnLaunchText = "启动时自动开始摸鱼";
    public const string MessagesHeading = "近期动态";

    public const float TopHeight = 112f;
    public const float ControlsHeight = 76f;
    /// <summary>
    /// Height of the running log in text lines, footer hidden. The footer is sized at FooterLines
    /// of these, so 5 lines become 5 - 2 = 3 while it shows; keep this the larger of the two.
    /// </summary>
    public const int FocusLogLines = 5;
    public const int FooterLines = 2;
    public const float MessagePanelHeight = 190f;


    /// <summary>
    /// Only hands Build over as a delegate; no scene object is made until the template is built.
    /// </summary>
    public static Template Create() => new(Name, Build);

    /// <summary>Gives the catalogue its focus page; once per run at start.</summary>
    public static void Register() => PageCatalogue.Register(GlobalPrefabEnum.FocusPagePrefab, Create());

    private static void Build(SceneObject root)
    {
        Widgets.FullPage(root);
        root.AddComponent<VerticalLayoutGroup>().ChildForceExpandWidth = true;
        // Must exist before the top block and the controls, which bind their clicks to this
        // instance.
        var page = root.AddComponent<FocusPageController>();

        var top = BuildTop(root, page, out var subtitle);

        // BuildLogFooter subtracts this same 1.5 spacing from the footer's height, so change both
        // together or the log's lines no longer come out whole.
        var body = Widgets.ScrollList(root, "Body", Theme.Space(1.5f));

        // Stays empty here: the controller receives it as BarParent, together with one bar
        // template for each look.
        var barArea = new SceneObject(BarParentName, body);
        var barElement = barArea.AddComponent<LayoutElement>();
        barElement.PreferredHeight = ProgressBarControllerTemplate.Height;
        barElement.FlexibleWidth = 1;
        barArea.AddComponent<VerticalLayoutGroup>().ChildForceExpandWidth = true;

        var controls = BuildControls(body, page);

        // Whole lines in view, with the footer or without it, so no line is cut at the top.
        var line = root.Engine.TextMeasurer.LineHeight(Theme.TextSmall) * LogPanelTemplate.LineSpacing;
        var log = LogPanelTemplate.CreateFocusLog(body, (FocusLogLines * line) + Theme.Space(4));
        // Passes the footer's full share, two lines, including the column gap above it.
        BuildLogFooter(body, log, FooterLines * line);

        var catchPanel = FocusCatchPanelTemplate.Instantiate(body);
        var reward = FocusRewardPanelTemplate.Instantiate(body);
        var heading = Widgets.Text(body, "MessagesHeading", MessagesHeading, Theme.TextSmall, Theme.InkFaint, TextAlign.Left, bold: true);
        // The heading has a fixed height of 28, so it is kept to a single line.
        heading.Wrap = false;
        heading.Owner.AddComponent<LayoutElement>().PreferredHeight = 28f;
        var messages = LogPanelTemplate.CreateMessagePanel(body, MessagePanelHeight, showDefaultMsg: false);

        var options = Widgets.Row(body, "Options", Theme.Space(1));
        options.AddComponent<LayoutElement>().PreferredHeight = 64f;
        var startOnLaunch = Widgets.CheckToggle(options, StartOnLaunchName, StartOnLaunchText);
        Widgets.Spacer(options);
        var autoRun = Widgets.TextButton(options, AutoRunButtonName, AutoRunText, page.ToAutoRun, Theme.InkSoft);

        var help = new SceneObject("HelpAnchor", top);
        // The top block's own layout must not treat this marker as one more element; it is a 1 by
        // 1 spot pinned to the block's (1, 1) corner.
        help.AddComponent<LayoutElement>().IgnoreLayout = true;
        help.Rect.Place(new Vector2(1, 1), new Vector2(1, 1));
        var tipAnchor = new SceneObject("TipAnchor", root);
        // The root stacks its children vertically, so without this the anchor would take a place
        // in the column instead of covering the whole page.
        tipAnchor.AddComponent<LayoutElement>().IgnoreLayout = true;
        tipAnchor.Rect.StretchFull();

        // The callbacks were bound earlier, but the controller's parts are unset until this block
        // has run. A new part needs its assignment here as well as its construction above.
        page.BarParent = barArea;
        page.PlainBar = ProgressBarControllerTemplate.Create(ProgressBarControllerLook.Plain);
        page.FlowerBar = ProgressBarControllerTemplate.Create(ProgressBarControllerLook.Flower);
        page.TeamBar = ProgressBarControllerTemplate.Create(ProgressBarControllerLook.Team);
        page.TodayBar = ProgressBarControllerTemplate.Create(ProgressBarControllerLook.Today);
        page.ChallengeBar = ProgressBarControllerTemplate.Create(ProgressBarControllerLook.Challenge);
        page.TimeConfigPrefab = FocusConfigTemplate.Create();
        page.PauseButton = controls.Pause;
        page.ContinueButton = controls.Continue;
        page.RestartButton = controls.Restart;
        page.MuteButton = controls.Mute;
        // Found by the child name "Label"; if the button widget names it otherwise, the
        // null-forgiving lookup fails while the page is being built.
        page.MuteText = controls.Mute.FindChild("Label")!.GetComponent<Label>();
        page.DoAgainButton = controls.DoAgain;
        page.AutoRunButton = autoRun.Owner;
        page.SubTitle = subtitle;
        page.TopBlock = top;
        page.StartOnLaunchToggle = startOnLaunch;
        page.MessageController = messages;
        page.FocusLogShow = log;
        page.FocusFishing = catchPanel;
        page.FocusReward = reward;
        page.HelpAnchor = help;
        page.TipAnchor = tipAnchor;
        page.AudioClips = SessionAudio.Clips;
    }

    /// <summary>
    /// Returns the block itself and passes out the label that will carry the target's title, which
    /// starts empty.
    /// </summary>
    private static SceneObject BuildTop(SceneObject root, FocusPageController page, out Label subtitle)
    {
        var head = Widgets.PageHead(root, "TopBlock", TopHeight, page.Close, CloseButtonName, CaptionName, Caption, SubTitleName, string.Empty);
        var config = Widgets.IconButton(head.Root, ConfigButtonName, Art.Gear, page.OpenConfig, Theme.InkSoft);
        // Pinned to the middle of the right edge at its own size, then moved inwards by the
        // negative x offset.
        config.Rect.Place(new Vector2(1, 0.5f), config.Rect.SizeDelta, new Vector2(-Theme.Space(2), 0));
        subtitle = head.Title;
        return head.Root;
    }

    /// <summary>
    /// Returns the buttons' owner objects, not the button components, as the controller's
    /// properties take scene objects.
    /// </summary>
    private static (SceneObject Pause, SceneObject Continue, SceneObject Restart, SceneObject Mute, SceneObject DoAgain) BuildControls(SceneObject body, FocusPageController page)
    {
        var row = Widgets.Row(body, "Controls", Theme.Space(1.5f));
        row.AddComponent<LayoutElement>().PreferredHeight = ControlsHeight;
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        group.ChildAlignment = TextAlign.Center;
        group.ChildForceExpandWidth = true;

        var pause = Widgets.SecondaryButton(row, PauseButtonName, PauseText, page.CountdownPause, small: true);
        var resume = Widgets.PrimaryButton(row, ContinueButtonName, ContinueText, page.CountdownContinue, small: true);
        var restart = Widgets.SecondaryButton(row, RestartButtonName, RestartText, () => page.ReStart(true), small: true);
        var mute = Widgets.SecondaryButton(row, MuteButtonName, FocusPageController.MuteOffText, page.Mute, small: true);
        var again = Widgets.RewardButton(row, DoAgainButtonName, DoAgainText, () => page.ReStart(true), small: true);
        // Equal weights keep one long caption from claiming more of the spare width than the
        // others. The lookup relies on each button widget already carrying a LayoutElement.
        foreach (var button in new[] { pause, resume, restart, mute, again })
        {
            button.Owner.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        }

        // The opening state shows pause, restart and mute. Continue is the counterpart of pause,
        // and the do-again button runs the same ReStart(true) as restart.
        resume.Owner.SetActive(false);
        again.Owner.SetActive(false);
        return (pause.Owner, resume.Owner, restart.Owner, mute.Owner, again.Owner);
    }

    // The inline buttons and the record's progress under the running log; hidden until the log asks for them.
    private static void BuildLogFooter(SceneObject body, FocusLogShow2Controller log, float height)
    {
        var footer = Widgets.Row(body, LogFooterName, Theme.Space(1.5f), new Padding(Theme.Space(2), 0, Theme.Space(2), 0));

        // The column's spacing above the footer is part of what the log gives up.
        footer.AddComponent<LayoutElement>().PreferredHeight = height - Theme.Space(1.5f);
        footer.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;

        var progress = new SceneObject(LogProgressName, footer);
        var progressRow = progress.AddComponent<HorizontalLayoutGroup>();
        progressRow.ChildAlignment = TextAlign.Center;
        progress.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var fill = Widgets.ProgressBar(progress, "Track", Theme.Jade, 10f);
        // Hidden separately from the footer, so the log must activate both before the progress can
        // be seen, and can show the buttons without it.
        progress.SetActive(false);

        // Both captions start empty; the log gets the labels below and can set them for each
        // request.
        var cancel = Widgets.SecondaryButton(footer, LogCancelName, string.Empty, log.Cancel, small: true);
        var submit = Widgets.PrimaryButton(footer, LogSubmitName, string.Empty, log.Submit, small: true);
        cancel.Owner.SetActive(false);
        submit.Owner.SetActive(false);
        footer.SetActive(false);

        log.Footer = footer;
        // The full height, not the footer's smaller preferred height: the difference is the column
        // gap, which appears along with the footer.
        log.FooterHeight = height;
        log.ProcessObj = progress;
        log.SlicedImage = fill;
        log.SubmitButton = submit;
        log.SubmitButtonText = submit.Owner.FindChild("Label")!.GetComponent<Label>();
        log.CancelButton = cancel;
        log.CancelButtonText = cancel.Owner.FindChild("Label")!.GetComponent<Label>();
    }
}
