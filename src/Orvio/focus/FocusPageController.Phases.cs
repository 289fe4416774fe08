using System.Globalization;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Focus;

/// <summary>The session's phases: the start of a focus phase, pause and continue, restart, leaving, mute, settings changes, and the end of the rest.</summary>
public sealed partial class FocusPageController
{
    public const string LogDivider = "-------------------";
    public const string FocusStartFormat = "垂钓开始，预计持续{0}分钟";
    public const string FocusStartLine = "你且安心摸鱼，自有鱼儿入篓中";
    public const string DurationChangedFormat = "行动时长变更，预计持续{0}分钟";
    public const string ConfirmTitle = "确认";
    public const string RestartInRestMessage = "立即进入摸鱼状态？";
    public const string RestartInRestSubmitText = "确定";
    public const string RestartMessage = "立即重新开始计时？";
    public const string RestartSubmitText = "重新开始";
    public const string CloseInFocusMessage = "当前处于摸鱼状态，确定要离开？";
    public const string CloseInFocusSubmitText = "离开";
    public const string CloseMessage = "岚客，再会";
    public const string CloseSubmitText = "再会";
    public const string CancelText = "取消";
    public const string MuteOnText = "取消静音";
    public const string MuteOffText = "开启静音";
    public const string MuteToast = "已开启静音，再次点击可取消";
    public const string WaitNextLine = "行动已结束，要不再来一轮";
    public const string AudioStuckMessage = "音频播放异常暂停，可能未授予后台运行权限";
    public const string AudioStuckAction = "去授予";


    /// <summary>A rest that would last less than this (what is left of it) is skipped.</summary>
    public const int ShortestRestSeconds = 7;

    /// <summary>The wait between the end of the rest and the prompt to go again.</summary>
    public const double WaitPromptMs = 1400;

    /// <summary>Starts a focus phase: the state at once, the countdown 813 ms later (a newer start or leaving the page replaces it).</summary>
    public void CommonInit()
    {
        FocusStatus = FocusStatusEnum.Focus;
        IsFocus = true;
        _phaseBegun = false;
        PauseButton?.SetActive(true);
        _pendingStart.Cancel();
        _pendingStart = Invoke(BeginFocus, StartDelaySeconds);
    }

    /// <summary>Pauses the countdown in a focus or rest phase; nothing in other states.</summary>
    public void CountdownPause()
    {
        if (FocusStatus is not (FocusStatusEnum.Focus or FocusStatusEnum.Rest))
        {
            return;
        }

        ProgressBarControl?.CountdownPause();
        ShowRunningControls(false);
    }

    /// <summary>Continues a paused countdown and shows the running controls; nothing in other states.</summary>
    public void CountdownContinue()
    {
        // Waiting for the next round (or before the first) has no running controls to bring back.
        if (FocusStatus != FocusStatusEnum.Pause)
        {
            return;
        }

        ProgressBarControl?.CountdownContinue();
        ShowRunningControls(true);
    }

    /// <summary>Asks to start a new focus phase now.</summary>
    public void ReStart(bool normal)
    {
        var inRest = FocusStatus == FocusStatusEnum.Rest;
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(
            ConfirmTitle,
            inRest ? RestartInRestMessage : RestartMessage,
            inRest ? RestartInRestSubmitText : RestartSubmitText,
            () => LockUtils.RunLock(DoRestart)) with
        {
            White = true,
            CancelText = CancelText,
        });
    }

    /// <summary>Asks to leave the page; during a focus phase the question says so.</summary>
    public void Close()
    {
        AppShell.Instance.Shell.ShowMessageBox(MessageBoxRequest.Confirm(
            ConfirmTitle,
            IsFocus ? CloseInFocusMessage : CloseMessage,
            IsFocus ? CloseInFocusSubmitText : CloseSubmitText,
            ConfirmClose) with
        {
            White = true,
            CancelText = CancelText,
        });
    }

    /// <summary>The page has been confirmed closed and fades out.</summary>
    public bool IsClosed => _closed;

    /// <summary>
    /// The window is being closed during a focus phase: the close confirmation asks first;
    /// confirmed, the focus ends as a close does and the program quits. One question at a time.
    /// </summary>
    public void AskBeforeQuit()
    {
        if (_quitQuestion is { IsOpen: true })
        {
            return;
        }

        _quitQuestion = AppShell.Instance.Shell.ShowMessageBox(new MessageBoxRequest
        {
            White = true,
            Title = ConfirmTitle,
            Message = CloseInFocusMessage,
            SubmitText = CloseInFocusSubmitText,
            OnSubmit = () =>
            {
                ConfirmClose();
                PlayerManager.Instance.QuitApplication();
            },
            CancelText = CancelText,
            ShowCancelButton = true,
            CloseOnBackgroundTap = true,
        });
    }

    /// <summary>Flips the mute choice; the audio follows at once in a running phase, at the next phase otherwise.</summary>
    public void Mute()
    {
        IsMute = !IsMute;
        if (MuteText is not null)
        {
            MuteText.Text = IsMute ? MuteOnText : MuteOffText;
        }

        if (MuteImage is not null && (IsMute ? CancelMuteSprite : MuteSprite) is { } sprite)
        {
            MuteImage.Sprite = sprite;
        }

        if (IsMute)
        {
            AppShell.Instance.Shell.Toast(NotificationLevel.Info, MuteToast, durationSeconds: 3f);
        }

        if (FocusStatus is not (FocusStatusEnum.Pause or FocusStatusEnum.WaitNext))
        {
            ProgressBarControl?.Mute(IsMute);
        }
    }

    /// <summary>The settings panel saved: a new focus length restarts the minutes, and the bar takes the changes.</summary>
    public void ResetTime(bool focusChange, bool restChange, bool musicChange)
    {
        if (!focusChange && !restChange && !musicChange)
        {
            return;
        }

        if (focusChange)
        {
            var space = GlobalTempSpace.Instance;
            space.FocusTimeNow = 0;
            if (IsFocus)
            {
                WriteWhenFree([string.Format(CultureInfo.InvariantCulture, DurationChangedFormat, space.FocusDuration)]).Forget();
            }
        }

        ProgressBarControl?.ResetTime(focusChange, restChange, musicChange);
        if (focusChange)
        {
            FollowGuideTitle(Flower is { ContinueMinutes: > 0 } target ? target.ContinueMinutes : GlobalTempSpace.Instance.FocusDuration);
        }
    }

    /// <summary>The guided focus's title names its minutes ("3分钟摸鱼体验"): it follows a changed length.</summary>
    public void FollowGuideTitle(int minutes)
    {
        if (Flower is not { } flower || !IsGuideTitle(flower) || minutes <= 0)
        {
            return;
        }

        flower.Title = string.Format(CultureInfo.InvariantCulture, FirstRunGuide.GuideTitleFormat, minutes);
        if (SubTitle is not null)
        {
            SubTitle.Text = SubtitleFor(flower);
        }
    }

    private static bool IsGuideTitle(FlowerDomain flower)
    {
        var suffix = FirstRunGuide.GuideTitleFormat[(FirstRunGuide.GuideTitleFormat.IndexOf("{0}", StringComparison.Ordinal) + 3)..];
        var title = flower.Title;
        return IsBuiltInTarget(flower)
            && title is not null
            && title.EndsWith(suffix, StringComparison.Ordinal)
            && title.Length > suffix.Length
            && title[..^suffix.Length].All(char.IsAsciiDigit);
    }

    /// <summary>The bar's end of a focus phase: the rest starts at once, then the focus is counted and recorded.</summary>
    public void CompleteFocus(int overtime)
    {
        ProgressBarControl?.ClearNotificationHistory();
        var ended = EndedPhase.Capture(this);
        RestInit(overtime);
        CountFocus(ended);
        FocusFishing?.PreLoadAds();
        NetworkManager.Instance.CheckNetworkAndExecute(
            () => SendRecord(ended),
            () => FocusLogShow?.AddMessage(OfflineRecordLine).Forget(),
            true);

        var extras = FocusEvents.UserExtras();
        extras["duration"] = ended.Duration.ToString(CultureInfo.InvariantCulture);
        extras["title"] = OrvioUtils.NullToBeNull(ended.Flower?.Title);
        ReportEvent("FocusTimes", extras);
        var space = GlobalTempSpace.Instance;
        if (space.IsGuiding)
        {
            space.IsGuiding = false;
            ReportEvent("CompleteGuide", extras);
        }
    }

    /// <summary>Starts the rest; one already over while the program was away (or shorter than 7 s) is skipped.</summary>
    public void RestInit(int overtime)
    {
        FocusStatus = FocusStatusEnum.Rest;
        IsFocus = false;
        var rest = GlobalTempSpace.Instance.RestDuration;
        if (overtime + (rest * 60) < ShortestRestSeconds)
        {
            if (ProgressBarControl?.TitleText is { } title)
            {
                title.Text = ProgressBarController.RestTitle;
            }

            CompleteRest(overtime);
            return;
        }

        ProgressBarControl?.DataInit(false, rest, CompleteRest, null, Math.Abs(overtime), 0);
    }

    /// <summary>The bar's end of the rest: the page waits for the user to go again.</summary>
    public void CompleteRest(int overtime)
    {
        PauseButton?.SetActive(false);
        FocusStatus = FocusStatusEnum.WaitNext;
        GlobalSettingsManager.Instance.UpdateData(static s => s.InFocus = false);
        PromptNextRound().Forget();
    }

    private void BeginFocus()
    {
        var flower = Flower;
        var space = GlobalTempSpace.Instance;
        // A target without minutes of its own (a team popup's with none chosen) runs on the free minutes instead of ending at once.
        var minutes = flower is { ContinueMinutes: > 0 } ? flower.ContinueMinutes : space.FocusDuration;
        space.FocusTimeNow = flower?.ContinueMinutes ?? 0;
        var playList = new List<MusicTrack>
        {
            new(GetFocusMusic(), (minutes * 60) - ProgressBarController.FocusMusicTailSeconds),
            new(ClipAt(SessionAudio.FocusEndIndex), SessionAudio.FocusEndSeconds),
            new(GetRestMusic(), (space.RestDuration * 60) - ProgressBarController.RestMusicTailSeconds),
            new(ClipAt(SessionAudio.RestEndIndex), SessionAudio.RestEndSeconds),
        };
        _phaseBegun = true;
        FollowGuideTitle(minutes);
        ProgressBarControl?.DataInit(true, minutes, CompleteFocus, playList, 0, 0);
        WriteWhenFree([LogDivider, string.Format(CultureInfo.InvariantCulture, FocusStartFormat, minutes), FocusStartLine]).Forget();

        GlobalSettingsManager.Instance.UpdateData(static s => s.InFocus = true);
        ReportEvent("OpenFocus", FocusEvents.UserExtras());
        ReportDaoRange(true);
    }

    // A running countdown offers pause, restart and mute; a paused one only the way to continue.
    private void ShowRunningControls(bool running)
    {
        ContinueButton?.SetActive(!running);
        PauseButton?.SetActive(running);
        RestartButton?.SetActive(running);
        MuteButton?.SetActive(running);
    }

    private void DoRestart()
    {
        DoAgainButton?.SetActive(false);
        FocusTimes = 0;
        UnFocusTimes = 0;
        CommonInit();
    }

    private void ConfirmClose()
    {
        if (_closed || IsDestroyed)
        {
            return;
        }

        _closed = true;

        // The page lingers while it fades out; a phase due to start in that time must not start.
        _pendingStart.Cancel();
        EventHandler.OnMainFocusPageOnOff();
        GlobalSettingsManager.Instance.UpdateData(static s => s.InFocus = false);
        if (Popup is { } popup)
        {
            popup.Close();
        }
        else
        {
            SceneObject.Destroy(Owner);
        }
    }

    /// <summary>
    /// Tells the team of a start, or of a stop while a focus phase runs; nothing for other
    /// targets. A phase still waiting for its delayed start was never told, so it is not stopped.
    /// </summary>
    private void ReportDaoRange(bool isStart)
    {
        if (Flower?.DaoRangeId is not { Length: > 0 } teamId || (!isStart && (FocusStatus != FocusStatusEnum.Focus || !_phaseBegun)))
        {
            return;
        }

        TeamApi.ReportFocus(teamId, isStart);
    }

    private async Task PromptNextRound()
    {
        await Delay(WaitPromptMs);

        // A restart within the wait has already left it.
        if (FocusStatus != FocusStatusEnum.WaitNext)
        {
            return;
        }

        WriteWhenFree([WaitNextLine]).Forget();

        DoAgainButton?.SetActive(true);
        if (ProgressBarControl is { } bar && bar.IsPlaying())
        {
            // The music's queue lags the countdown when the system held it in the background.
            bar.Stop();
            PermissionUtils.NotifyWithCallback(AudioStuckMessage, AudioStuckAction, ToAutoRun, null, TipAnchor);
        }
    }

    /// <summary>Writes the lines once the focus record's output is out.</summary>
    private async Task WriteWhenFree(IReadOnlyList<string> lines)
    {
        if (IsOutPutLog)
        {
            await WaitUntil(() => !IsOutPutLog);
        }

        foreach (var line in lines)
        {
            FocusLogShow?.AddMessage(line).Forget();
        }
    }
}
