using System.Numerics;

namespace Orvio.Shell;

/// <summary>
/// The one way to show a page or a popup: it holds a template for each catalogue value and
/// opens it (or a template of the caller's own) under the main canvas or a given parent. It
/// also makes the main scene the pages live in (background, safe-area panel, main page and
/// loading page) and carries the app-level actions several pages share: closing every popup,
/// the safe-area anchor, forgetting the daily routine's date and the re-login restart.
/// </summary>
public sealed partial class GlobalPrefabManager : Singleton<GlobalPrefabManager>
{
    public const string BackgroundName = "Background";
    public const string SafeAreaName = "SafeArea";
    public const string MainPageName = "MainPage";
    public const string LoadPageName = "LoadPage";

    public const string UserPolicyTitle = "用户协议";

    /// <summary>The toast when nothing could show a policy page; its address is then on the clipboard.</summary>
    public const string PolicyNotShownToast = "无法打开浏览器，链接已复制到剪贴板";
    public const string PrivacyPolicyTitle = "隐私政策";

    /// <summary>The navigation bar of the two policy pages.</summary>
    public static readonly Color PolicyBarColor = Color.FromHex("#1E55A5");

    private readonly Dictionary<GlobalPrefabEnum, Template> _templates = new();

    /// <summary>The main canvas: default parent of every page.</summary>
    public SceneObject Canvas => Engine.Canvas;

    /// <summary>The main background picture, behind everything.</summary>
    public SceneObject Background { get; private set; } = null!;

    /// <summary>The full-screen panel that keeps the main layout inside the screen's safe area.</summary>
    public SceneObject SafeArea { get; private set; } = null!;

    /// <summary>The main page with the tab bar; parent of the offline notice. Hidden until start-up shows it.</summary>
    public SceneObject MainPage { get; private set; } = null!;

    /// <summary>The loading page that carries the start-up; activating it runs the start-up chain.</summary>
    public SceneObject LoadPage { get; private set; } = null!;

    /// <summary>Date of the last daily routine; null makes it run again at the next home entry.</summary>
    public DateTime? LastDataSmartenTime { get; set; }

    /// <summary>
    /// The start-up's hand-over of a re-login: the login code, the user id to switch to and the
    /// settings record to carry over. Set by the start-up page; while unset a re-login is only logged.
    /// </summary>
    public Action<string?, string?, GlobalSettings?>? SetInitUserAndSettings { get; set; }

    /// <summary>Gives a catalogue value its page template; a later registration replaces an earlier one.</summary>
    public void Register(GlobalPrefabEnum globalPrefab, Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!Enum.IsDefined(globalPrefab))
        {
            throw new ArgumentOutOfRangeException(nameof(globalPrefab), globalPrefab, "Not a page of the catalogue.");
        }

        _templates[globalPrefab] = template;
    }

    /// <summary>Whether the value has been given its page template.</summary>
    public bool IsRegistered(GlobalPrefabEnum globalPrefab) => _templates.ContainsKey(globalPrefab);

    /// <summary>
    /// The template of a catalogue value. The app registers one for every value, so a value
    /// without one is a fault: it fails loudly, naming the value, rather than opening nothing.
    /// </summary>
    public Template GetPrefabFromEnum(GlobalPrefabEnum globalPrefab)
    {
        if (!Enum.IsDefined(globalPrefab))
        {
            throw new ArgumentOutOfRangeException(nameof(globalPrefab), globalPrefab, "Not a page of the catalogue.");
        }

        if (_templates.TryGetValue(globalPrefab, out var template))
        {
            return template;
        }

        throw new ArgumentOutOfRangeException(nameof(globalPrefab), globalPrefab, "No page template is registered for this value.");
    }

    /// <summary>Opens the page of a catalogue value; see <see cref="OpenPage(Template, SceneObject?, bool)"/>.</summary>
    public SceneObject OpenPage(GlobalPrefabEnum globalPrefab, SceneObject? parent = null, bool quickClose = false) =>
        OpenPage(GetPrefabFromEnum(globalPrefab), parent, quickClose);

    /// <summary>
    /// Makes the page under <paramref name="parent"/> (null: the main canvas) and makes it
    /// active; a page with a <see cref="Popup"/> opens as a popup, grown from nothing, counted
    /// and closed by the back key when <paramref name="quickClose"/> is set. The caller then
    /// hands the page's controller its data.
    /// </summary>
    public SceneObject OpenPage(Template template, SceneObject? parent = null, bool quickClose = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        var page = template.Instantiate(parent ?? Canvas);
        if (!page.ActiveInHierarchy)
        {
            page.SetActive(true);
        }

        var popup = page.GetComponent<Popup>();
        if (popup is not null)
        {
            page.Rect.LocalScale = Vector2.Zero;
            popup.Open(quickClose);
        }

        return page;
    }

    /// <summary>Closes every open popup under the canvas through its background, in tree order.</summary>
    public void ClearAllPopups()
    {
        foreach (var background in Canvas.GetComponentsInChildren<BackgroundActionController>())
        {
            try
            {
                background.TriggerAction();
            }
            catch (Exception exception)
            {
                // One popup failing to close must not keep the others open.
                Engine.Log.Exception(exception);
            }
        }
    }

    /// <summary>
    /// The upper anchor of the safe-area panel, with y counted from the bottom as a fraction of
    /// the screen: below 1 on a screen with a cut-out at the top, 1 on a desktop.
    /// </summary>
    public Vector2 GetPanelAnchorMax()
    {
        var panel = Canvas.FindChild(SafeAreaName);
        return panel is null ? Vector2.One : new Vector2(panel.Rect.AnchorMax.X, 1f - panel.Rect.AnchorMin.Y);
    }

    /// <summary>The user terms in the web view; the address is a setting of the build.</summary>
    public void OpenUserPolicy() => OpenPolicyPage(Settings.Build.UserPolicyUrl, UserPolicyTitle).Forget();

    /// <summary>The privacy policy in the web view; the address is a setting of the build.</summary>
    public void OpenPrivacyPolicy() => OpenPolicyPage(Settings.Build.PrivacyPolicyUrl, PrivacyPolicyTitle).Forget();

    // Where nothing shows the page, the address goes to the clipboard so it can be opened by hand.
    private async Task OpenPolicyPage(string url, string title)
    {
        if (await Engine.Services.WebView.TryOpen(url, title, PolicyBarColor) || !UrlPolicy.IsOpenable(url))
        {
            return;
        }

        Engine.Services.Clipboard.SetText(url);
        AppShell.Instance.Shell.Toast(NotificationLevel.Warning, PolicyNotShownToast, durationSeconds: 3f);
    }

    /// <summary>Shares the invitation to the program through the share sheet and reports the share.</summary>
    public void ToShare() => Orvio.Social.InvitationText.ShareApp();

    /// <summary>Forgets when the daily routine last ran, so that it runs again at the next home entry.</summary>
    public void MarkCanInit() => LastDataSmartenTime = null;

    /// <summary>The bottom menu switches to the garden tab.</summary>
    public void Jump2TimeGarden() => MenuSwitchGroup.Instance?.JumpToPage(PageType.Flower);

    /// <summary>
    /// Restarts the start-up chain for the same account (all null) or another one: hands the
    /// values to the start-up page, hides the background and the main page and shows the loading page.
    /// </summary>
    public void ReLogin(string? code, string? toId, GlobalSettings? settings)
    {
        var handOver = SetInitUserAndSettings;
        if (handOver is null)
        {
            Engine.Log.Warning("Re-login asked before the start-up page exists; nothing restarts.");
            return;
        }

        handOver(code, toId, settings);
        Background.SetActive(false);
        MainPage.SetActive(false);
        LoadPage.SetActive(true);
    }

    protected override void Init()
    {
        BuildScene();
        ShellPages.Register(this);
    }

    private void BuildScene()
    {
        var canvas = Canvas;
        Background = canvas.FindChild(BackgroundName) ?? MakeFull(BackgroundName, canvas);
        Background.GetOrAddComponent<Image>().Color = Theme.Paper;
        Background.SetSiblingIndex(0);

        SafeArea = canvas.FindChild(SafeAreaName) ?? MakeFull(SafeAreaName, canvas);
        SafeArea.SetSiblingIndex(1);

        if (SafeArea.FindChild(MainPageName) is { } mainPage)
        {
            MainPage = mainPage;
        }
        else
        {
            // Start-up shows the main page once the user is in.
            MainPage = MakeFull(MainPageName, SafeArea);
            MainPage.SetActive(false);
        }

        LoadPage = SafeArea.FindChild(LoadPageName) ?? MakeFull(LoadPageName, SafeArea);
        LoadPage.SetAsLastSibling();
    }

    private static SceneObject MakeFull(string name, SceneObject parent)
    {
        var node = new SceneObject(name, parent);
        node.Rect.StretchFull();
        return node;
    }
}
