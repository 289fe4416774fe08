using Orvio.Social;

namespace Orvio.Shell;

/// <summary>
/// The link dispatcher: deep links, the launch link, launcher shortcuts and copied invitations
/// (read by the top bar) and install or wake-up data (by the settings store) all end in
/// <see cref="DeepLinkHandler"/>, which starts a free focus ("focus") or opens a team ("d") or a
/// challenge ("c"). Every value of a link is outside input and is checked before it is used.
/// A focus link that arrives during the first-run onboarding waits until the onboarding has ended.
/// </summary>
public sealed partial class GlobalPrefabManager
{
    public const string UnknownBizLog = "未知的的拉起参数biz:";
    public const string BadFocusTimeLog = "拉起参数time无效：";
    public const string BadCodeLog = "拉起参数中的编号无效：";
    public const string FocusTimeRangeToast = "摸鱼时长需在1到99分钟之间";

    // The minutes of the newest focus link held back while the onboarding runs.
    private int? _focusLinkWaiting;

    /// <summary>The link dispatcher: the type (any case) and every value of the link's query.</summary>
    public void DeepLinkHandler(string? bizType, IReadOnlyDictionary<string, string> kvs)
    {
        ArgumentNullException.ThrowIfNull(kvs);
        if (bizType is null)
        {
            return;
        }

        switch (bizType.ToLowerInvariant())
        {
            case DeepLink.FocusType:
                OpenFocusLink(kvs);
                break;
            case DeepLink.TeamType:
                OpenTeamLink(kvs);
                break;
            case DeepLink.ChallengeType:
                if (ReadCode(kvs) is { } challengeCode)
                {
                    ChallengePublicManager.Instance.OpenChallengeDetailPage(challengeCode);
                }

                break;
            default:
                Engine.Log.Error(UnknownBizLog + DeepLink.ForLog(bizType));
                break;
        }
    }

    private void OpenFocusLink(IReadOnlyDictionary<string, string> kvs)
    {
        var temp = GlobalTempSpace.Instance;
        if (temp.IsInFocus)
        {
            return;
        }

        switch (DeepLink.ReadFocusMinutes(kvs, out var minutes))
        {
            case DeepLinkFocusTime.Blank:
                return;
            case DeepLinkFocusTime.NotANumber:
                Engine.Log.Warning(BadFocusTimeLog + DeepLink.ForLog(kvs[DeepLink.TimeKey]));
                return;
            case DeepLinkFocusTime.OutOfRange:
                Engine.Log.Warning(BadFocusTimeLog + DeepLink.ForLog(kvs[DeepLink.TimeKey]));
                OrvioNotificationLauncher.Instance.LaunchNotification(NotificationLevel.Warning, FocusTimeRangeToast, null, 3f, null);
                return;
        }

        if (temp.IsGuiding)
        {
            // The onboarding's dialogs and its guided focus come first; the newest link waits.
            var waiting = _focusLinkWaiting is not null;
            _focusLinkWaiting = minutes;
            if (!waiting)
            {
                OpenFocusLinkAfterGuide().Forget();
            }

            return;
        }

        StartLinkedFocus(minutes);
    }

    private async Task OpenFocusLinkAfterGuide()
    {
        int minutes;
        try
        {
            await WaitUntil(static () => !GlobalTempSpace.Instance.IsGuiding);
            minutes = _focusLinkWaiting ?? 0;
        }
        finally
        {
            _focusLinkWaiting = null;
        }

        // Its minutes were checked when it arrived; a focus running by now drops it as at any other time.
        if (minutes > 0 && !GlobalTempSpace.Instance.IsInFocus)
        {
            StartLinkedFocus(minutes);
        }
    }

    private void StartLinkedFocus(int minutes)
    {
        var temp = GlobalTempSpace.Instance;
        temp.FocusDuration = minutes;

        // A free focus: a pot selected earlier must not hand the page its flower.
        temp.UnSelectedFlower();
        OpenFocusPage(null, false);
    }

    private void OpenTeamLink(IReadOnlyDictionary<string, string> kvs)
    {
        if (ReadCode(kvs) is not { } code)
        {
            return;
        }

        if (MenuSwitchGroup.Instance?.IsPage(PageType.Dao) == true
            && DaoRangeManager.Instance.BaseData?.Exists(team => string.Equals(team.Code, code, StringComparison.Ordinal)) == true)
        {
            return;
        }

        DaoRangePublicManager.Instance.OpenDaoRangeDetailPage(code);
    }

    private string? ReadCode(IReadOnlyDictionary<string, string> kvs)
    {
        var codeKey = GlobalSettingsManager.Instance.BaseData?.CodeKey;
        if (string.IsNullOrEmpty(codeKey) || !kvs.TryGetValue(codeKey, out var code) || string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        if (!DeepLink.IsValidCode(code))
        {
            Engine.Log.Warning(BadCodeLog + DeepLink.ForLog(code));
            return null;
        }

        return code;
    }
}
