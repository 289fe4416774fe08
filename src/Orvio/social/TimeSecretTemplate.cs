/*
 * Builds the scene trees of the tree hole, its row and its two popups, and wires each to its
 * controller. Register puts the tree hole and the reading popup in the catalogue under their
 * GlobalPrefabEnum values; the writing popup and the row reach TimeSecretController as templates
 * that Build assigns. Each builder adds its controller and fills the label, field and template
 * properties, which are declared null! and used unchecked. A property left out therefore fails
 * when the page starts or is used, not while it is built.
 */
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The tree hole and its two popups. The tree hole: a card over the dimmed page with the page's
/// title and description, the throws left, the secrets as paper slips on a sunken well, the
/// refresh link and the throw and pick buttons. The reading popup: the slip with its date. The
/// writing popup: the slip to write on, its counter and date, the public switch and the send button.
/// </summary>
public static class TimeSecretTemplate
{
    public const string Name = "TimeSecret";
    public const string PullName = "TimeSecretDetail";
    public const string PushName = "TimeSecretPush";
    public const string RowName = "TimeSecretItem";
    public const string Title = "时光树洞";
    public const string DefaultPageTitle = "把心事揉成纸团，扔进树洞";
    public const string DefaultPageDesc = "树洞会替你保守秘密；也可以捡起别的岚客扔下的小纸团，看看他们的心事。";
    public const string PushButtonName = "PushButton";
    public const string PullButtonName = "PullButton";
    public const string RefreshButtonName = "RefreshButton";
    public const string SendButtonName = "SendButton";
    public const string InputName = "Content";
    public const string PublicToggleName = "IsPublic";
    public const string PushText = "扔纸团";
    public const string PullText = "捡纸团";
    public const string RefreshText = "刷新纸团";
    public const string SendText = "扔进树洞";
    public const string PublicText = "允许其他岚客捡到";
    public const string InputHint = "写下想说的话……";

    /// <summary>
    /// Paper colour shared by the rows, the reading slip and the writing field, so a change here
    /// reaches all three.
    /// </summary>
    private static readonly Color _slip = Color.FromHex("#fdf6e7");

    public static Template Create() => new(Name, Build);

    public static Template CreatePull() => new(PullName, BuildPull);

    public static Template CreatePush() => new(PushName, BuildPush);

    public static Template CreateItem() => new(RowName, BuildItem);

    public static void Register()
    {
        PageCatalogue.Register(GlobalPrefabEnum.TimeSecretRouterPrefab, Create());
        // A tapped row opens this one by its catalogue value; a picked secret opens the separate
        // template in PullPagePrefab, built by the same BuildPull.
        PageCatalogue.Register(GlobalPrefabEnum.TimeSecretDetailPrefab, CreatePull());
    }

    private static void Build(SceneObject root)
    {
        Widgets.PopupPage(root);
        // Added before the dialog and buttons, which take this instance's methods as their
        // handlers.
        var page = root.AddComponent<TimeSecretController>();
        var dialog = Widgets.Dialog(root, "Dialog", Title, page.Close, dim: false, width: 640);
        // Start replaces this title and the description below when UserTipsManager has a random
        // tip for them; otherwise the defaults stay.
        page.PageTitleText = Widgets.Text(dialog.Body, "PageTitle", DefaultPageTitle, Theme.TextLarge, Theme.JadeDeep, TextAlign.Center, bold: true);
        page.PageDescText = Widgets.Text(dialog.Body, "PageDesc", DefaultPageDesc, Theme.TextSmall, Theme.InkSoft, TextAlign.Center);
        page.PageDescText.LineSpacing = 1.3f;

        var line = Widgets.Row(dialog.Body, "CountLine", Theme.Space(1));
        line.AddComponent<LayoutElement>().PreferredHeight = 48;
        line.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAlign.Center;
        Widgets.Text(line, "Caption", "今日可扔纸团", Theme.TextSmall, Theme.InkFaint).Wrap = false;
        // Blank until the controller's Start writes the throws left, with 0 as the floor.
        page.DescText = Widgets.Text(line, "Desc", string.Empty, Theme.TextSmall, Theme.GoldDeep, bold: true);
        page.DescText.Wrap = false;
        Widgets.Spacer(line);
        Widgets.TextButton(line, RefreshButtonName, "↻ " + RefreshText, page.ForceNextRefresh);

        var content = Widgets.ScrollWell(dialog.Body, "List", 540, "Scroll", Theme.Space(1.5f), Theme.Space(2));
        page.RecordContent = content;
        // ScrollWell returns the content object, and the scroll view sits on its parent. Refresh
        // uses both: the spinner row goes into the content and the view jumps back to the top, so
        // a change in that nesting would break this lookup.
        page.Scroll = content.Parent!.GetComponent<ScrollView>()!;
        page.RecordPrefab = CreateItem();
        page.PushPagePrefab = CreatePush();
        page.PullPagePrefab = CreatePull();

        Widgets.SecondaryButton(dialog.Buttons, PullButtonName, PullText, page.PullPage, small: true);
        Widgets.PrimaryButton(dialog.Buttons, PushButtonName, PushText, page.PushPage, small: true);
    }

    private static void BuildItem(SceneObject root)
    {
        root.Rect.TopBand(120);
        var element = root.AddComponent<LayoutElement>();
        element.MinHeight = 104;
        element.FlexibleWidth = 1;
        Widgets.Outlined(root.AddComponent<Image>(), _slip, Theme.RadiusSmall);
        var column = root.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.Symmetric(Theme.Space(2.5f), Theme.Space(1.5f));
        column.Spacing = Theme.Space(0.5f);
        column.ChildForceExpandWidth = true;
        // The height follows the content, so a secret that runs over several lines gets a taller
        // row, while the layout element asks for at least 104.
        root.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var item = root.AddComponent<TimeSecretItemController>();
        item.Title = Widgets.Text(root, "Title", string.Empty, Theme.TextCaption, Theme.InkFaint);
        item.Title.Wrap = false;
        item.Subtitle = Widgets.Text(root, "Subtitle", string.Empty, Theme.TextBody, Theme.Ink);
        var button = root.AddComponent<Button>();
        button.PressedScale = 0.98f;
        // ShowDetail reads the record that DataInit stored, so a row not yet bound ignores the
        // tap.
        button.OnClick.AddListener(item.ShowDetail);
    }

    private static void BuildPull(SceneObject root)
    {
        Widgets.PopupPage(root);
        var page = root.AddComponent<TimeSecretPullController>();
        var dialog = Widgets.Dialog(root, "Dialog", "小纸团", page.Close, dim: false, width: 600);
        var slip = Widgets.Column(dialog.Body, "Slip", Theme.Space(2), Padding.All(Theme.Space(3)));
        slip.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        slip.AddComponent<LayoutElement>().MinHeight = 320;
        Widgets.Outlined(slip.AddComponent<Image>(), _slip, Theme.Radius);
        page.Content = Widgets.Text(slip, "Content", string.Empty, Theme.TextBody, Theme.Ink);
        page.Content.LineSpacing = 1.45f;
        page.RightBottom = Widgets.Text(slip, "RightBottom", string.Empty, Theme.TextSmall, Theme.InkFaint, TextAlign.Right);
        // Reading needs no action button, so the bar is hidden; the dialog's close control or the
        // background tap registered in Start ends it.
        dialog.Buttons.SetActive(false);
    }

    private static void BuildPush(SceneObject root)
    {
        Widgets.PopupPage(root);
        var page = root.AddComponent<TimeSecretPushController>();
        var dialog = Widgets.Dialog(root, "Dialog", "写一个小纸团", page.Close, dim: false, width: 620);

        var field = Widgets.Input(dialog.Body, InputName, InputHint);
        field.MultiLine = true;
        var element = field.Owner.GetComponent<LayoutElement>()!;
        element.PreferredHeight = 380;
        field.Owner.GetComponent<Image>()!.Color = _slip;
        // Typed text and hint share wrapping, alignment and insets, so the first character typed
        // lands where the hint began.
        foreach (var label in new[] { field.TextLabel!, field.Placeholder! })
        {
            label.Wrap = true;
            label.Alignment = TextAlign.TopLeft;
            label.LineSpacing = 1.35f;
            label.Rect.StretchFull(left: Theme.Space(3), top: Theme.Space(2.5f), right: Theme.Space(3), bottom: Theme.Space(2.5f));
        }

        // On the field's own object, so it guards typing as well as cutting longer texts.
        var counter = field.Owner.AddComponent<InputFieldExtend>();

        // The weight counts a Chinese character 2, so 500 of them fill it; the send checks 500 UTF-16 units.
        counter.MaxLimit = 2 * TimeSecretPushController.MaxLength;

        var meta = Widgets.Row(dialog.Body, "Meta", Theme.Space(2));
        meta.AddComponent<LayoutElement>().PreferredHeight = 40;
        // Written out because ShowCount runs only when the text changes, and the field opens
        // empty. The 500 is literal here and in CountFormat, so a new MaxLength means editing
        // both.
        page.NumberOfWords = Widgets.Text(meta, "NumberOfWords", "0 / 500", Theme.TextSmall, Theme.InkFaint);
        page.NumberOfWords.Wrap = false;
        Widgets.Spacer(meta);
        page.RightBottom = Widgets.Text(meta, "RightBottom", string.Empty, Theme.TextSmall, Theme.InkFaint, TextAlign.Right);
        page.RightBottom.Wrap = false;

        page.IsPublic = Widgets.CheckToggle(dialog.Body, PublicToggleName, PublicText);
        // Public is the starting choice; Send reads the switch when the secret goes out, so a
        // change made before then counts.
        page.IsPublic.SetIsOnWithoutNotify(true);
        Widgets.PrimaryButton(dialog.Buttons, SendButtonName, SendText, page.PushPaper);
        page.Content = field;
        // The controller's Awake listens to the field, registers the counter and writes the date,
        // so Content, Counter and RightBottom must all be set before it runs.
        page.Counter = counter;
    }
}
