/*
 * Runs the popup that shows one challenge round and lets the user act on it. DataInit stores the
 * round and the user's own copy, writes the texts, starts the history load and picks the buttons.
 * ApplyTexts and ApplyButtons both read the shared JoinChallenge; for a finished or failed round
 * ApplyButtons also reads History, so it runs again once the history is in. An action first asks
 * for confirmation or tests the state, then sends its request through ChallengeApi. A failed reply
 * ends the action with the popup unchanged; a successful one updates or closes the popup and
 * raises an event for the other pages.
 */
using System.Globalization;
using Orvio.Focus;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Social;

/// <summary>
/// The popup of one challenge round: the round and the user's part in it, the challenge's round
/// history, and by the user's state joining, a focus for the round, the two claims, quitting,
/// dissolving, editing, the members board and copying the code. Every request goes through a
/// confirmation first; deposits and rewards are what the server's reply says.
/// </summary>
public sealed class ChallengeDetailController : PopupBehaviour
{
    public const string NotJoined = "尚未参与";
    public const string NotAnnounced = "尚未发布";
    public const string Done = "已完成";
    public const string ChallengeEnded = "挑战已经结束";
    public const string InLatestRound = "本期挑战已经结束，您正参加最新一期挑战";
    public const string WaitSettleText = "本金已领取，奖励结算中";
    public const string HistoryLoading = "正在查询";
    public const string HistoryFailed = "查询挑战历史失败";
    public const string HistoryEmpty = "未查询到挑战历史";
    public const string HistoryNotLoaded = "最新一期挑战数据未加载成功，请重新刷新后重试";
    public const string LatestNotOpen = "最新期挑战当前不在报名状态，您可选择其他挑战参加";
    public const string BindOffer = "您当前的玉符不足以缴纳挑战保证金，绑定微信后，将免费获得参与<初级挑战>的机会，是否立即绑定？";
    public const string CodeCopied = "挑战编号已复制到剪贴板";
    public const string RewardRefusal = "领取奖励时机未至，请稍待";
    public const string PrincipalRefusal = "领取本金时机未至，请稍待";
    public const string ClaimLabel = "岚客挑战";
    public const string MembersTitle = "我的队友们";
    public const string MembersFourth = "行动次数";
    /// <summary>
    /// Milliseconds, handed to RewardClaimHandler as its RevealGapMs in SendClaim.
    /// </summary>
    public const int ClaimRevealGapMs = 700;
    public const double HistoryMinSeconds = 0.7;

    /// <summary>The popup's controls that the states show, named as the template names them.</summary>
    public SceneObject ToActiveObj { get; set; } = null!;

    public SceneObject ReJoinObj { get; set; } = null!;

    public SceneObject RewardObj { get; set; } = null!;

    public SceneObject Reward1Obj { get; set; } = null!;

    /// <summary>
    /// Shared by three states that offer no action: challenge ended, already in the newest round,
    /// and principal claimed with the reward pending. ShowWaiting sets which text it carries.
    /// </summary>
    public SceneObject WaitRewardObj { get; set; } = null!;

    public Label WaitRewardText { get; set; } = null!;

    public SceneObject ShareObj { get; set; } = null!;

    public SceneObject JoinObj { get; set; } = null!;

    public SceneObject DestroyObj { get; set; } = null!;

    public SceneObject ManageObj { get; set; } = null!;

    /// <summary>The quit control, which no state of the button machine governs: shown while the user is in a running round.</summary>
    public SceneObject? QuitObj { get; set; }

    public Label Title { get; set; } = null!;

    public Label CodeText { get; set; } = null!;

    public Label StatusText { get; set; } = null!;

    public Label BriefText { get; set; } = null!;

    public Label ProgressText { get; set; } = null!;

    public Label PreRewardText { get; set; } = null!;

    public Label EndDateText { get; set; } = null!;

    public Label RewardText { get; set; } = null!;

    public SceneObject HistoryParent { get; set; } = null!;

    /// <summary>Makes one history row; it holds a <see cref="ChallengeHistoryItemController"/>.</summary>
    public Template HistoryItemPrefab { get; set; } = null!;

    /// <summary>
    /// The round the popup was opened with, null until DataInit, so the actions on it return early
    /// when it is null. It stays set after a quit, while JoinChallenge is cleared.
    /// </summary>
    public ChallengeDomain? ChallengeObj { get; private set; }

    /// <summary>The user's own copy of the round, which every user-specific text and test reads.</summary>
    public ChallengeDomain? JoinChallenge { get; private set; }

    /// <summary>The challenge's rounds, newest first; none until loaded.</summary>
    public List<ChallengeHistoryItemDomain>? History { get; private set; }

    private static IAppShell Shell => AppShell.Instance.Shell;

    /// <summary>
    /// False when the user has no own copy of the round or that copy names no manager, so a manager
    /// who has not joined gets no edit or dissolve button here.
    /// </summary>
    private bool IsManager =>
        JoinChallenge?.ManagerId is { } manager && string.Equals(PlayerManager.Instance.BaseData?.Id, manager, StringComparison.Ordinal);

    /// <summary>Fills the popup with <paramref name="challenge"/>; <paramref name="isPublicContent"/> when it comes from the public list or a code.</summary>
    public void DataInit(ChallengeDomain challenge, bool isPublicContent)
    {
        // Refuses null before any field or label changes, so a bad call leaves the popup as it
        // was.
        ArgumentNullException.ThrowIfNull(challenge);
        ChallengeObj = challenge;
        CodeText.Text = "\"" + RichText.Escape(challenge.Code) + "\"";
        Title.Text = RichText.Escape(challenge.Title);
        BriefText.Text = RichText.Escape(challenge.Brief);
        // A round from the public list or a code is not the user's own record, so the copy is
        // looked up by round id; null then means not joined. Otherwise both properties hold the
        // same object, and a status change on one shows in the other.
        JoinChallenge = isPublicContent ? ChallengeManager.Instance.FindById(challenge.Id) : challenge;
        ApplyTexts();
        // Not awaited, so the buttons below appear without waiting for the reply. Until History is
        // set, a finished or failed round shows the rejoin button; LoadHistory corrects that
        // later.
        LoadHistory().Forget();
        ApplyButtons();
    }

    /// <summary>The button state machine: which of the groups the user's state in the round shows.</summary>
    public void ApplyButtons()
    {
        // Hides each group first, so the method can run repeatedly and a button from an earlier
        // state cannot linger.
        foreach (var group in new[] { ToActiveObj, ReJoinObj, RewardObj, Reward1Obj, WaitRewardObj, ShareObj, JoinObj, DestroyObj, ManageObj })
        {
            group.SetActive(false);
        }

        QuitObj?.SetActive(false);
        // Without an own copy the join button is the only group shown, and the manager test at the
        // end is skipped.
        if (JoinChallenge is not { } own)
        {
            JoinObj.SetActive(true);
            return;
        }

        // Cases that break go on to the manager buttons; cases that return show their one group
        // alone. A status matching no case shows no action, yet a manager still gets the manager
        // buttons.
        switch (ChallengeTexts.UserStatus(own.UserStatus))
        {
            case ChallengeUserStatusEnum.WaitStart or ChallengeUserStatusEnum.Progress:
                ToActiveObj.SetActive(true);
                QuitObj?.SetActive(true);
                break;
            case ChallengeUserStatusEnum.Finish or ChallengeUserStatusEnum.Failure:
                // The list pattern needs at least one entry, so a null or empty History falls
                // through to the rejoin button. The first entry counts as the newest round.
                if (History is [var latest, ..])
                {
                    // Only a newest round still in WaitStart can be joined, so any other status
                    // reads as the challenge being over.
                    if (!string.Equals(latest.Status, nameof(ChallengeRoundStatusEnum.WaitStart), StringComparison.Ordinal))
                    {
                        ShowWaiting(ChallengeEnded);
                        return;
                    }

                    // The user may have joined the newest round while looking at an older one; a
                    // second join is not offered then.
                    if (ChallengeManager.Instance.HasJoinChallengeRound(latest.Id))
                    {
                        ShowWaiting(InLatestRound);
                        return;
                    }
                }

                ReJoinObj.SetActive(true);
                break;
            case ChallengeUserStatusEnum.WaitReward:
                RewardObj.SetActive(true);
                return;
            case ChallengeUserStatusEnum.Complete:
                Reward1Obj.SetActive(true);
                return;
            case ChallengeUserStatusEnum.GotBaseFee:
                ShowWaiting(WaitSettleText);
                return;
        }

        if (IsManager)
        {
            ManageObj.SetActive(true);
            // Dissolving is offered only while the round has no participants: with 0 both manager
            // buttons show, with 1 only the edit button.
            DestroyObj.SetActive(own.Participants == 0);
        }
    }

    /// <summary>Offers a focus for the round: a free one once it is done or failed.</summary>
    public void OpenActivePage()
    {
        if (ChallengeObj is not { } round)
        {
            return;
        }

        var minutes = round.ContinueMinutes;
        // The choice changes only the wording and the button text. In each case the focus gets the
        // same length and the same round id.
        var (message, submit) = ChallengeTexts.UserStatus(JoinChallenge?.UserStatus) switch
        {
            ChallengeUserStatusEnum.WaitReward or ChallengeUserStatusEnum.Finish => ("您的挑战任务已完成，但仍可继续自由挑战，是否立即发起", "自由挑战"),
            ChallengeUserStatusEnum.Failure => ("您的挑战任务已失败，可继续自由挑战，但无法记入成绩，是否立即发起", "自由挑战"),
            _ => (string.Format(CultureInfo.InvariantCulture, "本次挑战将持续 {0} 分钟，是否立即发起", minutes), "立即行动"),
        };
        Confirm("行动", message, submit, () =>
        {
            // ChallengeRoundId ties the focus to this round. The current flower selection is
            // cleared before the focus page opens with this one, and the popup closes last.
            var flower = new FlowerDomain { Title = round.Title, ChallengeRoundId = round.Id, ContinueMinutes = minutes };
            GlobalTempSpace.Instance.UnSelectedFlower();
            HomeController.OpenFocusPage(flower);
            Close();
        }, cancelText: "取消");
    }

    /// <summary>Joins the challenge's latest round with its deposit, after the local checks and a confirmation.</summary>
    public void JoinChallengeAction()
    {
        if (ChallengeObj is not { } round)
        {
            return;
        }

        var player = PlayerManager.Instance.BaseData;
        // Stops only a user who is both short of jade and not bound. With a fee of 50 and 30 jade,
        // an unbound user gets the binding offer, while a bound one goes on to the next checks. A
        // missing player record counts as 0 jade and unbound, so only a fee above 0 stops it.
        if ((player?.GetAllBonus() ?? 0) < round.AdmissionFee && player is not { IsBindWx: true })
        {
            OfferBinding(BindOffer);
            return;
        }

        // Joining needs the newest round's status and number, both from History, so it is refused
        // while the history is loading, failed or empty.
        if (History is not [var latest, ..])
        {
            Shell.Toast(NotificationLevel.Alert, HistoryNotLoaded);
            return;
        }

        if (!string.Equals(latest.Status, nameof(ChallengeRoundStatusEnum.WaitStart), StringComparison.Ordinal))
        {
            Shell.Toast(NotificationLevel.Alert, LatestNotOpen);
            return;
        }

        var message = string.Format(
            CultureInfo.InvariantCulture,
            "即将加入（{0}）挑战\n<color=#00FFFF><size=-2><第{1}期,投入保证金{2}玉符>",
            RichText.Escape(round.Title),
            RichText.Escape(latest.RoundNo),
            round.AdmissionFee);
        // The request starts only from the confirm button, and the lock helper gets this popup as
        // its owner argument.
        Confirm("确认", message, "加入", () => LockUtils.RunLockUserRelease(() => Join(round), this).Forget());
    }

    /// <summary>Leaves the round after a confirmation; the popup stays, showing only the join group.</summary>
    public void QuitChallenge()
    {
        if (ChallengeObj is not { } round)
        {
            return;
        }

        Confirm("确认", "您确定退出（" + RichText.Escape(round.Title) + "）挑战？\n<color=#00FFFF><size=-2><报名费用将无法返还>", "退出", () => Quit(round).Forget());
    }

    /// <summary>The manager dissolves the challenge after a confirmation.</summary>
    public void DestroyChallenge()
    {
        if (ChallengeObj is not { } round)
        {
            return;
        }

        Confirm("确认", "您确定解散（" + RichText.Escape(round.Title) + "）挑战？", "解散", () => Destroy(round).Forget());
    }

    /// <summary>Opens the create form as an edit of this challenge.</summary>
    public void OpenManagePage()
    {
        if (ChallengeObj is not { } round)
        {
            return;
        }

        // The form receives the round the popup was opened with, not the user's copy. The popup
        // closes even if the page has no ChallengeAddController.
        GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.ChallengeAddPrefab, null, false)
            .GetComponent<ChallengeAddController>()?.UpdateInit(round);
        Close();
    }

    /// <summary>The members board of the round.</summary>
    public void OpenMembersPage()
    {
        if (ChallengeObj is not { } round)
        {
            return;
        }

        var board = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.CommonRankPagePrefab).GetComponent<CommonRankController>();
        board?.DataInit(RankLoaders.ById(ChallengeApi.MemberRankPath, round.Id, board), MembersTitle, MembersFourth, null, null, 0, null);
    }

    /// <summary>Whether this popup has reported a share already.</summary>
    public bool IsShare { get; private set; }

    /// <summary>Shares the invitation to the challenge; the first share from this popup is reported.</summary>
    public void OpenSharePage()
    {
        if (ChallengeObj is not { } round)
        {
            return;
        }

        // The flag is read before it is set on the next line; swapping the two would leave the
        // first share unreported.
        InvitationText.Share(isTeam: false, round.Code, round.Title, report: !IsShare);
        IsShare = true;
    }

    /// <summary>Puts the share code on the clipboard, at most once in 3 s.</summary>
    public void CopyCode() =>
        LockUtils.LimitPass(() =>
        {
            Engine.Services.Clipboard.SetText(ChallengeObj?.Code ?? string.Empty);
            Shell.Toast(NotificationLevel.Info, CodeCopied);
        }, 3, "ChallengeCopyCode");

    /// <summary>Claims the reward of a finished round.</summary>
    public void ReceiveReward() => Claim(principal: false);

    /// <summary>Claims the principal (the deposit back) of a passed round.</summary>
    public void ReceiveReward1() => Claim(principal: true);

    /// <summary>
    /// Registers the popup's background click action; without a Popup nothing is registered.
    /// </summary>
    protected override void Start() => Popup?.RegisterClickBgAction();

    /// <summary>
    /// The with expression writes CancelText even when cancelText is null, replacing whatever value
    /// the request had.
    /// </summary>
    private static void Confirm(string title, string message, string submit, Action onSubmit, string? cancelText = null) =>
        Shell.ShowMessageBox(MessageBoxRequest.Confirm(title, message, submit, onSubmit) with { CancelText = cancelText });

    private static void OfferBinding(string message) =>
        Shell.ShowMessageBox(MessageBoxRequest.Confirm("提示", message, "现在绑定", () => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserInfoPrefab, null, true)) with
        {
            CancelText = "暂不绑定",
        });

    private void ApplyTexts()
    {
        // Not joined means there are no personal figures, so the five labels get the same text.
        // Quit relies on this to wipe the old values.
        if (JoinChallenge is not { } own)
        {
            foreach (var label in new[] { StatusText, ProgressText, PreRewardText, EndDateText, RewardText })
            {
                label.Text = NotJoined;
            }

            return;
        }

        // When the status text maps to no known state, the progress decides: 3 of 7 days reads as
        // still running, 7 of 7 as complete.
        StatusText.Text = ChallengeTexts.UserStatus(own.UserStatus) is { } status
            ? ChallengeTexts.Display(status)
            : own.Progress < own.FightDays ? "正在挑战" : "挑战完成";
        // Shows "3 / 7" while days are missing and the done text from 7 of 7 upwards, so a count
        // above the target is never printed.
        ProgressText.Text = own.Progress < own.FightDays
            ? string.Format(CultureInfo.InvariantCulture, "{0} / {1}", own.Progress, own.FightDays)
            : Done;
        // A reward of 0 is shown as not yet announced rather than as zero jade.
        PreRewardText.Text = own.PreReward == 0 ? NotAnnounced : string.Format(CultureInfo.InvariantCulture, "{0} 枚玉符", own.PreReward);
        // The invariant culture keeps the date in the Gregorian calendar whatever the device's
        // region.
        EndDateText.Text = string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd} 晚24点", own.EndDate);
        RewardText.Text = string.Format(CultureInfo.InvariantCulture, "{0} 玉符", own.Jackpot);
    }

    private void ShowWaiting(string text)
    {
        WaitRewardText.Text = text;
        WaitRewardObj.SetActive(true);
    }

    /// <summary>
    /// Runs after the confirmation. The popup closes on success, so there is no button state to
    /// redo here.
    /// </summary>
    private async Task Join(ChallengeDomain round)
    {
        // Sends the challenge's id, not the round's, so the request does not name the round the
        // popup happens to show.
        var reply = await ChallengeApi.Join(round.ChallengeId);
        if (!reply.Success)
        {
            return;
        }

        EventHandler.OnChangeToMyChallenge();
        Close();

        // The deposit has left the user's jade tallies on the server: the top bar shows them at once.
        PlayerManager.Instance.SyncRemoteDataNotMonth(false).Forget();
        var line = "已加入挑战 - " + round.Title + "，可即刻行动";
        MessageManager.Instance.AddMessage(line, true);
        Shell.Toast(NotificationLevel.Success, line);
        TeamProductEvents.Report("JoinChallenge", round.Id);
    }

    private async Task Quit(ChallengeDomain round)
    {
        var reply = await ChallengeApi.Quit(round.Id);
        if (!reply.Success)
        {
            return;
        }

        // Removes the round from ChallengeManager, where DataInit looks up the own copy, before
        // the refresh event makes pages redraw.
        ChallengeManager.Instance.Delete(round);
        var line = "已退出挑战 - " + round.Title;
        MessageManager.Instance.AddMessage(line, true);
        Shell.Toast(NotificationLevel.Info, line);
        // The popup may have been closed while the request ran, and its labels must not be touched
        // then. The message, toast and refresh event do not depend on it and still go out.
        if (!IsDestroyed)
        {
            JoinChallenge = null;
            ApplyTexts();
            ApplyButtons();
        }

        EventHandler.OnChallengePageRefresh();
    }

    private async Task Destroy(ChallengeDomain round)
    {
        // Dissolving concerns the whole challenge, hence ChallengeId, whereas Quit sends the
        // round's own id.
        var reply = await ChallengeApi.Destroy(round.ChallengeId);
        if (!reply.Success)
        {
            return;
        }

        Close();
        EventHandler.OnChallengePageRefresh();
        var line = "已解散挑战 - " + round.Title;
        MessageManager.Instance.AddMessage(line, true);
        Shell.Toast(NotificationLevel.Info, line);
    }

    /// <summary>
    /// Both claims come through here without a confirmation box; the interval limit and the status
    /// test stand before the request. Each kind passes its own key to LimitPass.
    /// </summary>
    private void Claim(bool principal) =>
        LockUtils.LimitPass(
            () =>
            {
                // The principal needs Complete and the reward WaitReward, the same states in which
                // ApplyButtons shows the matching button.
                var required = principal ? ChallengeUserStatusEnum.Complete : ChallengeUserStatusEnum.WaitReward;
                if (JoinChallenge is not { } own || ChallengeTexts.UserStatus(own.UserStatus) != required)
                {
                    Shell.Toast(NotificationLevel.Success, principal ? PrincipalRefusal : RewardRefusal);
                    return;
                }

                LockUtils.RunLockUserRelease(() => SendClaim(own, principal), this).Forget();
            },
            2,
            principal ? "ReceiveReward1" : "ReceiveReward");

    private async Task SendClaim(ChallengeDomain own, bool principal)
    {
        var reply = await ChallengeApi.Claim(own.Id, principal);
        if (!reply.Success)
        {
            return;
        }

        // Moves the local copy to the state that follows the claim, so a second claim on this
        // object fails the status test: Complete becomes GotBaseFee, WaitReward becomes Finish.
        own.UserStatus = principal ? nameof(ChallengeUserStatusEnum.GotBaseFee) : nameof(ChallengeUserStatusEnum.Finish);
        // The handler gets the record from the reply, so what is revealed comes from the server
        // and is not computed here. Refresh is null; the lists are refreshed by the event at the
        // end of this method.
        var handler = new RewardClaimHandler(ClaimLabel, reply.Result)
        {
            RevealGapMs = ClaimRevealGapMs,
            Refresh = null,
            SyncAfterEnd = static () => PlayerManager.Instance.SyncRemoteDataNotMonth(false),
        };
        RewardGainTimeController.Open(ClaimLabel, handler.Reveal, null);
        Close();
        EventHandler.OnChallengePageRefresh();
    }

    /// <summary>
    /// Loads the rounds and draws one row for each. History is set only by a successful, non-empty
    /// reply, and the join check and the button choice both depend on that.
    /// </summary>
    private async Task LoadHistory()
    {
        if (ChallengeObj is not { } round)
        {
            return;
        }

        var placeholder = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.DefaultTextPrefab, HistoryParent);
        placeholder.GetComponent<DefaultTextController>()?.DataInit(HistoryLoading, true);
        // Fetch gets the loading placeholder and the minimum time along with the request. A null
        // result ends the load with no rows and no error text.
        if (await ListSpinner.Fetch(this, placeholder, HistoryMinSeconds, () => ChallengeApi.History(round.ChallengeId, this)) is not { } reply)
        {
            return;
        }

        if (!reply.Success)
        {
            AddPlaceholder(HistoryFailed);
            return;
        }

        // Catches a missing list as well as an empty one; either way History is left as it was.
        if (reply.Result!.Records is not { Count: > 0 } items)
        {
            AddPlaceholder(HistoryEmpty);
            return;
        }

        History = items;
        foreach (var item in items)
        {
            // Tested before each row, so drawing stops as soon as the popup is gone.
            if (IsDestroyed)
            {
                return;
            }

            HistoryItemPrefab.Instantiate(HistoryParent).GetComponent<ChallengeHistoryItemController>()?.DataInit(item, JoinChallenge);
        }

        // Only these two states read History in ApplyButtons, so only they need a second pass. It
        // can replace the rejoin button with a waiting text.
        if (ChallengeTexts.UserStatus(JoinChallenge?.UserStatus) is ChallengeUserStatusEnum.Finish or ChallengeUserStatusEnum.Failure)
        {
            ApplyButtons();
        }
    }

    private void AddPlaceholder(string text) =>
        DefaultTextController.Add(HistoryParent, text, true);
}
