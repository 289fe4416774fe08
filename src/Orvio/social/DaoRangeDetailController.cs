using System.Globalization;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The team detail popup: the team's texts and action log, and what the user may do with it:
/// join or focus as a guest when outside it; as a member focus, see the boards, share and copy
/// the code, set a personal session length and quit; as its manager also edit and, while the team
/// is small and not public, dissolve. The server decides every request; the popup shows the reply.
/// </summary>
public sealed class DaoRangeDetailController : PopupBehaviour
{
    public const string StatusSecret = "秘密前行，静默行动";
    public const string StatusWaiting = "潜龙在渊，蓄势待发";
    public const string StatusBoxTitle = "行动状态";
    public const string StatusBoxPrivate = "行动创建时未允许公开，只能自己及小队成员可见";
    public const string StatusBoxWaiting = "行动创建时允许公开，当前未满足公开条件";
    public const string StatusBoxOpen = "行动创建时允许公开，当前已满足公开条件";
    public const string StatusBoxCancel = "已知晓";
    public const string VitalFormat = "{0} 点";
    public const string MemberFormat = "{0} 人";
    public const string MinutesFormat = "{0} 分钟";
    public const string PersonalMinutesFormat = "{0}（<color=#B5801C>{1}</color>）分钟";
    public const string CustomTitle = "时光里的岚客";
    public const string CustomSubTitle = "结合实际，适合自己的才是最好的";
    public const string CustomNotNumber = "请输入数字类型数据";
    public const string CustomNotFit = "您设置的时长不合适";
    public const string CustomTooShort = "您设置的时长是不是太短了些？";
    public const string CustomTooLong = "岚客，有些事情时间过长容易引发负面效果，最好不超过90分钟";
    public const string FocusTitle = "行动";
    public const string FocusOnFlowerMessage = "行动是对时光小花最好的呵护";
    public const string FocusMessageFormat = "本次行动将持续 {0} 分钟，是否立即发起\n<color=#00FFFF><size=-2><右上角可自定义个人行动时长>";
    public const string FocusSubmit = "立即行动";
    public const string FocusCancel = "取消";
    public const string MonthBoardTitle = "行动贡献月榜";
    public const string MembersBoardTitle = "我的队友们";
    public const string MembersBoardColumn = "行动次数";
    public const string ConfirmTitle = "确认";
    public const string JoinFormat = "即将加入（{0}）小队";
    public const string JoinSubmit = "加入";
    public const string JoinedFormat = "已加入行动队 - {0}，快点行动起来";
    public const string QuitFormat = "您确定退出（{0}）小队？";
    public const string QuitSubmit = "退出";
    public const string QuitedFormat = "已退出行动队 - {0}";
    public const string DestroyFormat = "您确定解散 - {0} - 小队？解散后将无法恢复";
    public const string DestroySubmit = "解散";
    public const string DestroyOnlyQuit = "仅退出";
    public const string DestroyedFormat = "已解散行动队 - {0}";
    public const string CodeCopied = "小队编号已复制到剪贴板";
    public const string CopyThrottleKey = "DaoRangeDetail.CopyCode";
    public const string JoinEvent = "JoinDaoRange";
    public const int MinPersonalMinutes = 5;
    public const int MaxPersonalMinutes = 90;

    // The personal lengths the minutes box refuses, each with its toast.
    private static readonly (Func<int, bool> Refuses, string Toast)[] _customRules =
    [
        (static n => n <= 0, CustomNotFit),
        (static n => n < MinPersonalMinutes, CustomTooShort),
        (static n => n > MaxPersonalMinutes, CustomTooLong),
    ];

    private bool _isMember;

    public Label TitleText { get; set; } = null!;

    public Label CodeText { get; set; } = null!;

    public Label StatusLabel { get; set; } = null!;

    public Label BriefText { get; set; } = null!;

    public Label LevelText { get; set; } = null!;

    public Label ManagerText { get; set; } = null!;

    public Label VitalText { get; set; } = null!;

    public Label ContinueMinuteText { get; set; } = null!;

    public Label MemberText { get; set; } = null!;

    public MessageController? MessageController { get; set; }

    public SceneObject MonthRankObj { get; set; } = null!;

    public SceneObject ToActiveObj { get; set; } = null!;

    public SceneObject ToAnoActiveObj { get; set; } = null!;

    public SceneObject MemberObj { get; set; } = null!;

    public SceneObject ShareObj { get; set; } = null!;

    public SceneObject JoinObj { get; set; } = null!;

    public SceneObject QuitObj { get; set; } = null!;

    public SceneObject DestroyObj { get; set; } = null!;

    public SceneObject ManageObj { get; set; } = null!;

    public SceneObject ToHideObj { get; set; } = null!;

    public SceneObject NormalButtonsObj { get; set; } = null!;

    public SceneObject HideButtonsObj { get; set; } = null!;

    /// <summary>The team shown.</summary>
    public DaoRangeDomain? DaoRangeObj { get; private set; }

    /// <summary>A share was already reported from this popup.</summary>
    public bool IsShare { get; private set; }

    private IEnumerable<SceneObject> Controls =>
        [MonthRankObj, ToActiveObj, ToAnoActiveObj, MemberObj, ShareObj, JoinObj, QuitObj, DestroyObj, ManageObj, ToHideObj];

    /// <summary>Fills the popup with <paramref name="daoRange"/> and loads its action log.</summary>
    public void DataInit(DaoRangeDomain daoRange)
    {
        ArgumentNullException.ThrowIfNull(daoRange);
        DaoRangeObj = daoRange;
        CodeText.Text = "\"" + RichText.Escape(daoRange.Code ?? string.Empty) + "\"";
        TitleText.Text = RichText.Escape(daoRange.Title ?? string.Empty);
        BriefText.Text = "<line-indent=7%>" + RichText.Escape(daoRange.Brief ?? string.Empty);
        LevelText.Text = RichText.Escape(daoRange.LevelStr ?? string.Empty);
        ManagerText.Text = RichText.Escape(daoRange.Manager ?? string.Empty);
        VitalText.Text = string.Format(CultureInfo.InvariantCulture, VitalFormat, daoRange.VitalValue);
        MemberText.Text = string.Format(CultureInfo.InvariantCulture, MemberFormat, daoRange.ParticipantCount);
        ApplyButtons();
        MessageController?.LoadDaoRangeLog(daoRange.Id, true).Forget();
        StatusLabel.Text = !daoRange.AllowOpen ? StatusSecret : !daoRange.HasOpen ? StatusWaiting : string.Empty;
        ShowMinutes();
    }

    /// <summary>The personal minutes of the shown team: the user's own length when set, else the team's.</summary>
    public int PersonalMinutes() =>
        DaoRangeObj?.Id is { } id && GlobalSettingsManager.Instance.TryGetDaoRangeCustomTime(id, out var minutes) ? minutes : DaoRangeObj?.ContinueMinutes ?? 0;

    /// <summary>Shows the controls the user has: as an outsider, a member or the manager.</summary>
    public void ApplyButtons()
    {
        var own = DaoRangeManager.Instance.FindById(DaoRangeObj?.Id);
        _isMember = own is not null;
        SwitchButtonGroup(false);
        foreach (var control in Controls)
        {
            control.SetActive(false);
        }

        if (own is null)
        {
            JoinObj.SetActive(true);
            ToAnoActiveObj.SetActive(true);
            return;
        }

        MonthRankObj.SetActive(true);
        ToActiveObj.SetActive(true);
        MemberObj.SetActive(true);
        ShareObj.SetActive(true);
        ToHideObj.SetActive(true);
        if (!string.Equals(PlayerManager.Instance.BaseData?.Id, own.ManagerId, StringComparison.Ordinal))
        {
            QuitObj.SetActive(true);
            return;
        }

        ManageObj.SetActive(true);
        var limit = GlobalSettingsManager.Instance.BaseData?.DaoRangeDestroyLimit ?? 5;
        (own.ParticipantCount < limit && !own.HasOpen ? DestroyObj : QuitObj).SetActive(true);
    }

    /// <summary>Shows the second group of buttons (true) or the first.</summary>
    public void SwitchButtonGroup(bool toHide)
    {
        ToHideObj.SetActive(!toHide && _isMember);
        NormalButtonsObj.SetActive(!toHide);
        HideButtonsObj.SetActive(toHide);
    }

    public void StatusText()
    {
        var team = DaoRangeObj;
        if (team is null)
        {
            return;
        }

        MessagePopup.Show(new MessageBoxRequest
        {
            Title = StatusBoxTitle,
            Message = !team.AllowOpen ? StatusBoxPrivate : !team.HasOpen ? StatusBoxWaiting : StatusBoxOpen,
            CancelText = StatusBoxCancel,
            ShowCancelButton = true,
            CloseOnBackgroundTap = true,
        });
    }

    /// <summary>The personal session length, asked in the single-input box.</summary>
    public void CustomizeContinueTime()
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UpdateSingleFieldPrefab);
        page.GetComponent<UpdateSingleFieldController>()?.DataInit(
            PersonalMinutes().ToString(CultureInfo.InvariantCulture), CustomTitle, CustomSubTitle, OnCustomMinutes, null, null);
    }

    /// <summary>Takes a personal length typed in the minutes box: 5 to 90 is kept, anything else refused with its toast.</summary>
    public void OnCustomMinutes(string text, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes))
        {
            Toast(NotificationLevel.Warning, CustomNotNumber);
            done(false);
            return;
        }

        foreach (var (refuses, toast) in _customRules)
        {
            if (refuses(minutes))
            {
                Toast(NotificationLevel.Warning, toast);
                done(false);
                return;
            }
        }

        if (DaoRangeObj?.Id is { } id)
        {
            GlobalSettingsManager.Instance.AddDaoRangeCustomTime(id, minutes);
        }

        done(true);
        ShowMinutes();
    }

    /// <summary>A member's focus: on the team's growing garden flower when there is one, else on the team itself.</summary>
    public void OpenActivePage()
    {
        if (YardManager.Instance.FindByDaoRangeId(DaoRangeObj?.Id) is { } flower)
        {
            AskToFocus(FocusOnFlowerMessage, () => StartFocus(flower));
            return;
        }

        OpenAnoActivePage();
    }

    /// <summary>A focus on the team as a transient target, for anyone, member or not.</summary>
    public void OpenAnoActivePage()
    {
        var minutes = PersonalMinutes();
        AskToFocus(string.Format(CultureInfo.InvariantCulture, FocusMessageFormat, minutes), () =>
        {
            GlobalTempSpace.Instance.UnSelectedFlower();
            StartFocus(new FlowerDomain
            {
                Title = DaoRangeObj?.Title,
                DaoRangeId = DaoRangeObj?.Id,
                ContinueMinutes = minutes,
            });
        });
    }

    public void OpenMonthRankPage()
    {
        var id = DaoRangeObj?.Id;
        OpenBoard(
            RankLoaders.ById(TeamApi.MonthBoardPath, id, this, RewardConfigBizCodeEnum.DaoRangeMonthRank),
            MonthBoardTitle,
            null,
            RankLoaders.ById(TeamApi.LastMonthBoardPath, id, this, RewardConfigBizCodeEnum.DaoRangeMonthRank));
    }

    public void OpenMembersPage() =>
        OpenBoard(RankLoaders.ById(TeamApi.MembersBoardPath, DaoRangeObj?.Id, this), MembersBoardTitle, MembersBoardColumn, null);

    /// <summary>Shares the invitation to the team; the first share from this popup is reported.</summary>
    public void OpenSharePage()
    {
        if (DaoRangeObj is not { } team)
        {
            return;
        }

        InvitationText.Share(isTeam: true, team.Code, team.Title, report: !IsShare);
        IsShare = true;
    }

    /// <summary>Copies the bare share code, at most once in 3 seconds.</summary>
    public void CopyCode() => CopyTeamCode(Engine, DaoRangeObj?.Code);

    /// <summary>Copies a team's bare share code, at most once in 3 seconds wherever it is copied from (this popup or a tile).</summary>
    internal static void CopyTeamCode(GameEngine engine, string? code) =>
        LockUtils.LimitPass(() =>
        {
            engine.Services.Clipboard.SetText(code ?? string.Empty);
            Toast(NotificationLevel.Info, CodeCopied);
        }, 3, CopyThrottleKey);

    public void OpenManagePage()
    {
        if (DaoRangeObj is not { } team)
        {
            return;
        }

        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DaoRangeAddPrefab);
        page.GetComponent<DaoRangeAddController>()?.UpdateInit(team);
        Close();
    }

    public void JoinDaoRange()
    {
        if (DaoRangeObj is not { } team)
        {
            return;
        }

        MessagePopup.Show(MessageBoxRequest.Confirm(ConfirmTitle, string.Format(CultureInfo.InvariantCulture, JoinFormat, RichText.Escape(team.Title)), JoinSubmit, () => Join(team).Forget()));
    }

    public void QuitDaoRange()
    {
        if (DaoRangeObj is not { } team)
        {
            return;
        }

        MessagePopup.Show(MessageBoxRequest.Confirm(ConfirmTitle, string.Format(CultureInfo.InvariantCulture, QuitFormat, RichText.Escape(team.Title)), QuitSubmit, () => Quit(team).Forget()));
    }

    /// <summary>The manager's dissolve, with "only quit" beside it and a close mark that asks nothing.</summary>
    public void DestroyDaoRange()
    {
        if (DaoRangeObj is not { } team)
        {
            return;
        }

        MessagePopup.Show(new MessageBoxRequest
        {
            Title = ConfirmTitle,
            Message = string.Format(CultureInfo.InvariantCulture, DestroyFormat, RichText.Escape(team.Title)),
            SubmitText = DestroySubmit,
            OnSubmit = () => Destroy(team).Forget(),
            CancelText = DestroyOnlyQuit,
            OnCancel = () => Quit(team).Forget(),
            ShowCancelButton = true,
            ShowCloseMark = true,
            CloseOnBackgroundTap = true,
        });
    }

    protected override void Start() => Popup?.RegisterClickBgAction();

    private static void Toast(NotificationLevel level, string text) =>
        AppShell.Instance.Shell.Toast(level, text, durationSeconds: 3f);

    // A done join, quit or break-up goes to the message list and shows as a toast.
    private static void Announce(NotificationLevel level, string format, DaoRangeDomain team)
    {
        var text = string.Format(CultureInfo.InvariantCulture, format, team.Title);
        MessageManager.Instance.AddMessage(RichText.Escape(text), true);
        Toast(level, text);
    }

    private static void AskToFocus(string message, Action submit) =>
        MessagePopup.Show(MessageBoxRequest.Confirm(FocusTitle, message, FocusSubmit, submit) with { CancelText = FocusCancel });

    private static void OpenBoard(RankLoader loader, string title, string? fourthColumn, RankLoader? second)
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.CommonRankPagePrefab);
        page.GetComponent<CommonRankController>()?.DataInit(loader, title, fourthColumn, second, null, 0, null);
    }

    private void ShowMinutes()
    {
        var teamMinutes = DaoRangeObj?.ContinueMinutes ?? 0;
        ContinueMinuteText.Text = DaoRangeObj?.Id is { } id && GlobalSettingsManager.Instance.TryGetDaoRangeCustomTime(id, out var personal)
            ? string.Format(CultureInfo.InvariantCulture, PersonalMinutesFormat, teamMinutes, personal)
            : string.Format(CultureInfo.InvariantCulture, MinutesFormat, teamMinutes);
    }

    private void StartFocus(FlowerDomain flower)
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.FocusPagePrefab, null, true);
        page.GetComponent<FocusPageController>()?.DataInit(LifeLogType.Focus, flower);
        Close();
    }

    // The replies come back after the popup may have closed: the own list and the tab still follow them.
    private async Task Join(DaoRangeDomain team)
    {
        if (!(await TeamApi.Join(team.Id)).Success)
        {
            return;
        }

        var store = DaoRangeManager.Instance;
        if (store.FindById(team.Id) is null)
        {
            store.Insert(team);
        }

        Announce(NotificationLevel.Success, JoinedFormat, team);
        if (!IsDestroyed)
        {
            ApplyButtons();
        }

        EventHandler.OnDaoRangePageRefresh();
        TeamProductEvents.Report(JoinEvent, team.Id);
    }

    private Task Quit(DaoRangeDomain team) => Leave(TeamApi.Quit, team, QuitedFormat, ApplyButtons);

    private Task Destroy(DaoRangeDomain team) => Leave(TeamApi.Destroy, team, DestroyedFormat, Close);

    // Quitting and breaking up end alike: the team leaves the own list and the user is told; the
    // popup, if still open, then updates its buttons after a quit or closes after a break-up.
    private async Task Leave(Func<string?, Task<ResponseBody<NoReply>>> send, DaoRangeDomain team, string doneFormat, Action afterwards)
    {
        if (!(await send(team.Id)).Success)
        {
            return;
        }

        DaoRangeManager.Instance.Delete(team);
        Announce(NotificationLevel.Info, doneFormat, team);
        if (!IsDestroyed)
        {
            afterwards();
        }

        EventHandler.OnDaoRangePageRefresh();
    }
}
