namespace Orvio.Shell;

/// <summary>
/// The state of this run that several pages share and that is never saved: the chosen garden
/// pot, the free focus and rest minutes, which pages are open, the open quick-close popups, the
/// home entry, the first-run guide, the last full sync and the guide tips put aside. It also
/// decides whether popups may open by themselves. A restart of the start-up chain keeps it all.
/// </summary>
public sealed class GlobalTempSpace : Singleton<GlobalTempSpace>
{
    private readonly List<Popup> _quickClosePopups = new();
    private readonly List<Popup> _backKeyPopups = new();
    private readonly List<Popup> _openPopups = new();

    /// <summary>The garden pot (0 to 2) chosen for the next focus; -1 when none is.</summary>
    public int SelectedFlowerLocation { get; set; } = -1;

    /// <summary>Minutes of the automatic rest.</summary>
    public int RestDuration { get; set; } = 5;

    /// <summary>Minutes of a focus without a flower.</summary>
    public int FocusDuration { get; set; } = 25;

    /// <summary>Minutes of the running focus's target; 0 after the user changed the focus length.</summary>
    public int FocusTimeNow { get; set; }

    /// <summary>A focus page is open.</summary>
    public bool IsInFocus { get; set; }

    /// <summary>The wooden-fish page is open.</summary>
    public bool IsInMuyu { get; set; }

    /// <summary>The home page was entered in this run (never cleared).</summary>
    public bool IsIntoHome { get; set; }

    /// <summary>The first-run guide of a user without a nickname runs.</summary>
    public bool IsGuiding { get; set; }

    /// <summary>Phone-clock time of the last full sync whose user sync succeeded.</summary>
    public DateTime? LastDataInitTime { get; set; }

    /// <summary>Guide tip kinds put aside in this run; a kind may be in it more than once.</summary>
    public List<UserTipsEnum> CompleteGuidTips { get; } = new();

    /// <summary>
    /// Whether the user has registered a nickname. The user store sets it when it exists; until
    /// then the answer is no, so popups never open by themselves too early.
    /// </summary>
    public Func<bool> IsRegisterName { get; set; } = static () => false;

    /// <summary>How many popups opened with the quick-close flag are open.</summary>
    public int QuickCloseCount => _quickClosePopups.Count;

    /// <summary>Open popups that the back key may close, in the order they were opened.</summary>
    internal IReadOnlyList<Popup> BackKeyPopups => _backKeyPopups;

    /// <summary>Every popup opened and not yet destroyed (closing ones included), quick-close or not, in the order they were opened.</summary>
    internal IReadOnlyList<Popup> OpenPopups => _openPopups;

    /// <summary>Whether any popup is on screen, a closing one included (a hidden one is not).</summary>
    public bool IsAnyPopupOpen() => _openPopups.Exists(static p => p.IsOpenForBackKey);

    public bool IsSelectedFlower() => SelectedFlowerLocation != -1;

    public void UnSelectedFlower() => SelectedFlowerLocation = -1;

    public bool IsQuickClose() => _quickClosePopups.Count > 0;

    /// <summary>Whether the last full sync ran on today's calendar date of the phone's clock.</summary>
    public bool IsTodayInit() => LastDataInitTime is { } last && TimeTools.IsSameDay(last, TimeTools.GetPhoneTime());

    /// <summary>True, forbidding popups that open by themselves (links, attribution pages), while any reason holds.</summary>
    public bool IsForbidOpen() =>
        !IsTodayInit() || !IsIntoHome || IsGuiding || IsInFocus || IsQuickClose() || !IsRegisterName();

    public bool IsSuspendGuidTips(UserTipsEnum tipsEnum) => CompleteGuidTips.Contains(tipsEnum);

    public void ToSuspendGuid(UserTipsEnum tipsEnum) => CompleteGuidTips.Add(tipsEnum);

    public void ToCompleteGuid(UserTipsEnum tipsEnum) => CompleteGuidTips.Remove(tipsEnum);

    /// <summary>Counts <paramref name="popup"/> as an open quick-close popup; counting it again changes nothing.</summary>
    internal void AddQuickClose(Popup popup)
    {
        if (!_quickClosePopups.Contains(popup))
        {
            _quickClosePopups.Add(popup);
        }
    }

    /// <summary>Stops counting <paramref name="popup"/>; answers whether it was counted.</summary>
    internal bool RemoveQuickClose(Popup popup) => _quickClosePopups.Remove(popup);

    internal void SetOpen(Popup popup, bool open)
    {
        if (!open)
        {
            _openPopups.Remove(popup);
        }
        else if (!_openPopups.Contains(popup))
        {
            _openPopups.Add(popup);
        }
    }

    internal void SetBackKey(Popup popup, bool on)
    {
        if (!on)
        {
            _backKeyPopups.Remove(popup);
        }
        else if (!_backKeyPopups.Contains(popup))
        {
            _backKeyPopups.Add(popup);
        }
    }
}
