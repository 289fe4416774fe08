/*
 * Shows the player's account data and runs the actions behind each row of the account page.
 * Refresh copies PlayerManager's BaseData into the labels, once from Start and again on
 * UserInfoRefresh while the page is enabled. Binding runs from WeiXinPage through OpenWx, RunLogin
 * and CallbackWxLogin to Bind, which ends in a reward reveal, an offer to switch accounts or a
 * failure toast. The labels and QuitObj must be assigned before Start, because Refresh writes them
 * unchecked. Async work is started without being awaited, so a continuation checks IsDestroyed
 * before it writes a label.
 */
using System.Globalization;
using Orvio.Focus;
using Orvio.Shell;

namespace Orvio.Player;

/// <summary>
/// The account page: the nickname (changed through the single-field editor), the invitation code
/// (copied), the days since registration and the social-login binding. Binding a login that
/// already belongs to another account offers the switch to it; a bound account can return to
/// the anonymous one. It also leads to the settings, feedback and FAQ pages.
/// </summary>
public sealed class UserInfoPageController : Behaviour
{
    public const string PageObjectName = "WxBindPage";
    public const float CutOutTopOffset = 50f;
    public const float ToastSeconds = 3f;

    public const string RunDayFormat = "已游历 {0} 天";
    public const string BoundText = "已绑定";
    public const string UnboundText = "未绑定";
    public const string AvatarToast = "头像更换暂未开放";
    public const string RenameTitle = "修改昵称";
    public const string RenameSubTitle = "最多10个汉字或20个字母";
    public const string RenameButton = "确认修改";
    public const string RenameHint = "请输入新的昵称";
    public const string RenameFailed = "修改失败，请稍后重试";
    public const string CodeCopied = "邀请码已复制到剪贴板";
    public const string Cancelled = "您已取消绑定";
    public const string Refused = "微信绑定拒绝";
    public const string Binding = "正在绑定中";
    public const string BindSucceeded = "绑定成功";
    public const string BindFailed = "绑定失败, 您可稍后再重试";
    public const string BindReason = "绑定微信";
    public const string PromptTitle = "提示";
    public const string RebindMessage = "您已绑定过微信，是否需要切换微信";
    public const string SwitchSubmit = "立即切换";
    public const string SwitchMessagePrefix = "此微信已绑定账户（";
    public const string SwitchMessageSuffix = "）,是否立即切换至此账户";
    public const string ReturnWithBackup = "是否退出当前用户，切换至匿名状态";
    public const string ReturnAsNew = "是否退出当前用户，并以全新匿名用户登录";
    public const string ReturnSubmit = "立即退出";

    /// <summary>The social login's scope and state, as the binding asks for them.</summary>
    public const string LoginScope = "snsapi_userinfo";
    public const string LoginState = "orviosns";

    /// <summary>
    /// These two values share one string parameter with real login codes, so CallbackWxLogin must
    /// compare against them before it binds anything.
    /// </summary>
    public const string CancelledCode = "0";
    public const string RefusedCode = "-1";

    private const double CopyGuardSeconds = 3;

    public SceneObject? Wrapper { get; set; }

    public Label Username { get; set; } = null!;

    public Label UserCode { get; set; } = null!;

    public Label WxStatus { get; set; } = null!;

    /// <summary>The control that returns to the anonymous account; shown only while bound.</summary>
    public SceneObject QuitObj { get; set; } = null!;

    public Label RunDay { get; set; } = null!;

    /// <summary>The nickname on the profile card, beside the one in its row.</summary>
    public Label? CardName { get; set; }

    public Popup? Popup { get; private set; }

    /// <summary>
    /// Does nothing until Awake has found the popup.
    /// </summary>
    public void Close() => Popup?.Close();

    public void UserImagePage() => AppShell.Instance.Shell.Toast(NotificationLevel.Info, AvatarToast, durationSeconds: ToastSeconds);

    /// <summary>
    /// Hands the editor the current nickname and Rename as its submit callback; the editor learns
    /// the outcome through the bool that Rename passes back. A page without the editor component is
    /// left as opened.
    /// </summary>
    public void UserNamePage()
    {
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UpdateSingleFieldWhitePrefab, null, true);
        if (page.GetComponent<UpdateSingleFieldController>() is not { } editor)
        {
            return;
        }

        // Cut at whole characters to the weight the server allows, pasted text included.
        var guard = editor.Input.Owner.GetOrAddComponent<InputFieldExtend>();
        // The field and the limit are set before the listener is registered, so no change is
        // handled without them.
        guard.InputField = editor.Input;
        guard.MaxLimit = RegisterController.NameMaxLimit;
        guard.RegisterValueChangeListener();
        editor.DataInit(PlayerManager.Instance.GetNickname(), RenameTitle, RenameSubTitle, Rename, RenameButton, RenameHint);
    }

    /// <summary>
    /// The key comes out as "UserInfoPageController.CodeCopy", the same for every instance of the
    /// page.
    /// </summary>
    public void CodeCopy() => LockUtils.LimitPass(
        () =>
        {
            Engine.Services.Clipboard.SetText(PlayerManager.Instance.BaseData?.Code ?? string.Empty);
            AppShell.Instance.Shell.Toast(NotificationLevel.Info, CodeCopied, durationSeconds: ToastSeconds);
        },
        CopyGuardSeconds,
        nameof(UserInfoPageController) + "." + nameof(CodeCopy));

    /// <summary>
    /// Only loaded data with IsBindWx set asks first; an unbound account, or data not there yet,
    /// goes straight to the login.
    /// </summary>
    public void WeiXinPage()
    {
        if (PlayerManager.Instance.BaseData is not { IsBindWx: true })
        {
            OpenWx();
            return;
        }

        Ask(RebindMessage, SwitchSubmit, OpenWx);
    }

    /// <summary>Asks the social login (the desktop shows its own authorisation dialog) and hands its answer on.</summary>
    public void OpenWx() => RunLogin().Forget();

    /// <summary>The social login's answer: "0" cancelled, "-1" refused, otherwise its code, which is bound to this account.</summary>
    public void CallbackWxLogin(string code)
    {
        switch (code)
        {
            case CancelledCode:
                AppShell.Instance.Shell.Toast(NotificationLevel.Warning, Cancelled, durationSeconds: ToastSeconds);
                return;
            case RefusedCode:
                AppShell.Instance.Shell.Toast(NotificationLevel.Warning, Refused, durationSeconds: ToastSeconds);
                return;
        }

        AppShell.Instance.Shell.Toast(NotificationLevel.Info, Binding, durationSeconds: 1f);
        Bind(code).Forget();
    }

    /// <summary>
    /// Missing player data counts as unbound, which also hides the way back to the anonymous
    /// account.
    /// </summary>
    public void RefreshWxStatus()
    {
        var bound = PlayerManager.Instance.BaseData is { IsBindWx: true };
        WxStatus.Text = bound ? BoundText : UnboundText;
        QuitObj.SetActive(bound);
    }

    public void RestoreToAnonymous()
    {
        // The account and the backup check are taken before the question is shown, so the
        // confirmed action works from the same values that chose its message, even if BaseData is
        // replaced while the box is open.
        var noted = PlayerManager.Instance.BaseData;
        var backupExists = SaveStore.Instance.File.BackupExists();
        Ask(backupExists ? ReturnWithBackup : ReturnAsNew, ReturnSubmit, () =>
        {
            Close();
            AccountSwitch.RestoreToAnonymous(noted, backupExists).Forget();
        });
    }

    public void OpenSettings() => GlobalPrefabManager.Instance.OpenPage(SettingsPageTemplate.Create(), null, true);

    public void OpenFeedback() => GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.UserQuestionPrefab, null, true);

    public void OpenQa() => GlobalPrefabManager.Instance.OpenPage(UserQaTemplate.Create(), null, true);

    protected override void Awake()
    {
        Owner.Name = PageObjectName;
        Popup = Owner.GetComponent<Popup>();
    }

    /// <summary>
    /// Paired with OnDisable: the event is reached statically, so a handler left on it would keep
    /// this page referenced and called.
    /// </summary>
    protected override void OnEnable() => EventHandler.UserInfoRefresh += Refresh;

    protected override void OnDisable() => EventHandler.UserInfoRefresh -= Refresh;

    /// <summary>
    /// The template assigns the labels after it adds this component, so they are first filled here
    /// and not in Awake.
    /// </summary>
    protected override void Start()
    {
        ScreenCutOut.LowerTop(Wrapper, CutOutTopOffset);

        Refresh();
    }

    private void Refresh()
    {
        // A refresh can still be called on a page that is gone, whose labels must not be written.
        if (IsDestroyed)
        {
            return;
        }

        var user = PlayerManager.Instance.BaseData;
        // The nickname is the user's own text, so it is escaped before it reaches a label that
        // reads markup; a null or blank one shows the placeholder.
        Username.Text = RichText.Escape(string.IsNullOrWhiteSpace(user?.Nickname) ? TopController.NoNickname : user.Nickname);
        if (CardName is { } cardName)
        {
            cardName.Text = Username.Text;
        }

        UserCode.Text = RichText.Escape(user?.Code ?? string.Empty);
        // Without player data the count falls back to 1, giving "已游历 1 天".
        RunDay.Text = string.Format(CultureInfo.InvariantCulture, RunDayFormat, user?.GetOrvioDays() ?? 1);
        RefreshWxStatus();
    }

    private void Rename(string name, Action<bool> result) => RenameAsync(name, result).Forget();

    /// <summary>
    /// Passes result false when the server refuses or anything throws, and true only after the
    /// local nickname is changed and the refresh raised. A refusal also shows a toast, while an
    /// exception goes to the log.
    /// </summary>
    private async Task RenameAsync(string name, Action<bool> result)
    {
        try
        {
            var reply = await PlayerApi.SetNickname(name);
            if (!reply.Success)
            {
                result(false);
                AppShell.Instance.Shell.Toast(NotificationLevel.Alert, RenameFailed, durationSeconds: ToastSeconds);
                return;
            }

            PlayerManager.Instance.SetNickname(name);
            // The refresh event reaches this page only while it is enabled, so the labels are also
            // set directly here.
            if (!IsDestroyed)
            {
                Username.Text = RichText.Escape(name);
                if (CardName is { } cardName)
                {
                    cardName.Text = Username.Text;
                }
            }

            // Raised even when this page is gone, so that other subscribers still learn of the new
            // name.
            EventHandler.OnUserInfoRefresh();
            result(true);
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
            result(false);
        }
    }

    private async Task RunLogin()
    {
        var answer = await Engine.Services.SocialLogin.LoginAsync(LoginScope, LoginState);
        // If the page was destroyed during the authorisation, the answer is dropped and nothing is
        // bound.
        if (IsDestroyed)
        {
            return;
        }

        // Folds the answer into the single string CallbackWxLogin takes. An authorised answer
        // without a code fails the guard and ends as "-1", like any other status that is not a
        // cancellation.
        CallbackWxLogin(answer.Status switch
        {
            SocialLoginStatus.Authorised when !string.IsNullOrEmpty(answer.Code) => answer.Code,
            SocialLoginStatus.Cancelled => CancelledCode,
            _ => RefusedCode,
        });
    }

    /// <summary>
    /// Tells three outcomes apart: bound here, already bound to another account, or failed.
    /// </summary>
    private async Task Bind(string code)
    {
        var reply = await AccountApi.BindWx(code);
        if (reply.Success && reply.Result is { Bound: true } bound)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Success, BindSucceeded, durationSeconds: ToastSeconds);
            if (PlayerManager.Instance.BaseData is { } user)
            {
                // Marks the local copy as bound at once, since RefreshWxStatus reads this flag
                // when the reveal ends.
                user.IsBindWx = true;
                PlayerManager.Instance.MarkUpdated();
            }

            ParseReward(bound.Rewards, RefreshIfShown).Forget();
            return;
        }

        // Not bound, but a non-blank ToId names the account that holds this login. With ToName
        // "Lin" the question reads "此微信已绑定账户（Lin）,是否立即切换至此账户". Confirming passes the same login
        // code on to the switch.
        if (reply.Success && reply.Result is { ToId: { } toId } other && !string.IsNullOrWhiteSpace(toId))
        {
            Ask(SwitchMessagePrefix + RichText.Escape(other.ToName ?? string.Empty) + SwitchMessageSuffix, SwitchSubmit, () =>
            {
                Close();
                AccountSwitch.ChangeToWxAccount(code, toId).Forget();
            });
            return;
        }

        // Reached on a failed call, on an empty result, and on an unbound one that names no other
        // account.
        AppShell.Instance.Shell.Toast(NotificationLevel.Warning, BindFailed, durationSeconds: ToastSeconds);
    }

    /// <summary>
    /// Runs as the end action of the reward reveal, by which time the page may have been closed.
    /// </summary>
    private void RefreshIfShown()
    {
        if (!IsDestroyed)
        {
            RefreshWxStatus();
        }
    }

    // The server credited the reward with the binding; the reveal credits it locally and the
    // balance sync after the reveal replaces that with the server's totals, so it never counts twice.
    private static Task ParseReward(RewardWinningRecordDomain? rewards, Action endAction)
    {
        // With no reward there is nothing to reveal, so the end action runs at once and the
        // binding status is still refreshed.
        if (rewards is null)
        {
            endAction();
            return Task.CompletedTask;
        }

        var handler = new RewardClaimHandler(BindReason, rewards)
        {
            RevealGapMs = 700,
            SyncAfterEnd = static () => PlayerManager.Instance.SyncRemoteDataNotMonth(true),
        };
        // The task returned below is already complete and says nothing about the reveal; work that
        // must follow it belongs in endAction.
        RewardGainTimeController.Open(BindReason, handler.Reveal, endAction);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Only a submit action is passed, so declining runs none of this page's code.
    /// </summary>
    private static void Ask(string message, string submit, Action onSubmit) =>
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(PromptTitle, message, submit, onSubmit));
}
