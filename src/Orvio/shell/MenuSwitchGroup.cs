using Orvio.Player;

namespace Orvio.Shell;

/// <summary>
/// The main page's bottom tab bar: one <see cref="MenuSwitchItem"/> per <see cref="PageType"/>,
/// each showing its own page. It sits on the <see cref="TabBar"/> that draws the tabs: a tap goes
/// through the bar, which asks here whether the tab can open and tells here when it was selected.
/// </summary>
public sealed class MenuSwitchGroup : Component
{
    public const string NotOpenToast = "当前模块暂未开放，敬请期待！";

    private readonly List<MenuSwitchItem> _menuSwitchItems = new();
    private TabBar _bar = null!;

    /// <summary>The tab bar of the main page, found there; null before the main page is built.</summary>
    public static MenuSwitchGroup? Instance =>
        GlobalPrefabManager.HasInstance ? GlobalPrefabManager.Instance.MainPage.GetComponentInChildren<MenuSwitchGroup>(includeInactive: true) : null;

    public IReadOnlyList<MenuSwitchItem> MenuSwitchItems => _menuSwitchItems;

    /// <summary>The page of the selected tab; null before the first selection.</summary>
    public SceneObject? ActivePage { get; private set; }

    /// <summary>The selected tab; null before the first selection.</summary>
    public MenuSwitchItem? ActiveMenu { get; private set; }

    /// <summary>Selects the tab of that type, as a tap would; nothing when the bar has none.</summary>
    public void JumpToPage(PageType pageType) => GetMenu(pageType)?.MenuSelected();

    /// <summary>A tab is selected and it is of that type.</summary>
    public bool IsPage(PageType pageType) => ActiveMenu is { } menu && menu.PageType == pageType;

    /// <summary>Shows or hides the red dot of that tab; nothing when the bar has none.</summary>
    public void MarkMenu(PageType pageType, bool isActive) => GetMenu(pageType)?.Mark(isActive);

    /// <summary>The first tab of that type, or none.</summary>
    public MenuSwitchItem? GetMenu(PageType pageType) => _menuSwitchItems.Find(item => item.PageType == pageType);

    /// <summary>Puts the bar together with its tabs, in the order the bar shows them.</summary>
    internal void Bind(TabBar bar, IEnumerable<MenuSwitchItem> items)
    {
        _bar = bar;
        _menuSwitchItems.Clear();
        foreach (var item in items)
        {
            item.MenuSwitchGroup = this;
            item.Index = _menuSwitchItems.Count;
            _menuSwitchItems.Add(item);
        }

        bar.CanSelect = CanSelect;
        bar.OnSelected.AddListener(OnSelected);
    }

    internal void Select(MenuSwitchItem item) => _bar.Select(item.Index);

    protected override void Awake() => EventHandler.MainFocusPageOnOff += OnMainFocusPageOnOff;

    protected override void OnDestroy() => EventHandler.MainFocusPageOnOff -= OnMainFocusPageOnOff;

    // The focus page covers the screen: the tab page under it is hidden while it is open and shown again when it closes.
    private void OnMainFocusPageOnOff()
    {
        var page = ActivePage ?? _menuSwitchItems.FirstOrDefault()?.CurrentPage;
        page?.SetActive(!page.ActiveSelf);
    }

    private bool CanSelect(int index)
    {
        if (_menuSwitchItems[index].CurrentPage is not null)
        {
            return true;
        }

        OrvioNotificationLauncher.Instance.LaunchNotification(NotificationLevel.Alert, NotOpenToast, null, 3f, null);
        return false;
    }

    // The bar has moved its highlight; the pages follow, and the mail marks are refreshed.
    private void OnSelected(int index)
    {
        foreach (var other in _menuSwitchItems)
        {
            if (other.CurrentPage is { } page)
            {
                page.SetActive(false);
                other.IsSelected = false;
            }
        }

        var item = _menuSwitchItems[index];
        ActiveMenu = item;
        ActivePage = item.CurrentPage;
        UserEmailManager.Instance.CheckHasUnReadEmail();
        item.IsSelected = true;
        item.CurrentPage?.SetActive(true);
    }
}
