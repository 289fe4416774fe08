using System.Globalization;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The countdown of one focus or rest phase on the focus page: a 1-second tick that draws the
/// remaining time and the fill, the session's music as a queue of timed tracks, the local notice
/// at the phase's end, and the page's end action with the overtime. Time is always read from the
/// engine's real-time clock (elapsed = now − start − paused total), so a minimised, suspended or
/// busy window loses nothing: the next tick catches up.
/// </summary>
public sealed class ProgressBarController : Behaviour
{
    public const string FocusTitle = "正在摸鱼";
    public const string RestTitle = "稍作休息";
    public const string FocusNoticeTitle = "您的时光专列已到站";
    public const string FocusNoticeText = "点击查看岚客日志";
    public const string RestNoticeTitle = "休息结束";
    public const string RestNoticeText = "点击去重新开始";
    public const string TimeFormat = "{0:00}:{1:00}";
    public const string DelayLogPrefix = "延迟：";
    public const string DestroyLogFormat = "ProgressController销毁{0}";

    /// <summary>The focus music stops this many seconds before the focus phase's length (the chime and a breath follow).</summary>
    public const int FocusMusicTailSeconds = 8;

    /// <summary>The rest music stops this many seconds before the rest phase's length.</summary>
    public const int RestMusicTailSeconds = 5;

    /// <summary>The end notice is due this long after the phase's end.</summary>
    public const int NoticeLateSeconds = 5;

    private const int FocusMusicEntry = 0;
    private const int RestMusicEntry = 2;

    private readonly CountdownNotices _notices = new();
    private CountdownMusic? _music;
    private IHost? _host;
    private Action<int>? _completeEvent;
    private TimerHandle _tick;
    private TimerHandle _end;
    private long _startTicks;
    private long _pauseTicks;
    private long _pauseStartTicks;
    private double _endClipTime;
    private FocusStatusEnum _statusBeforePause;
    private bool _endPending;
    private bool _restartedInPause;
    private bool _phaseStarted;

    /// <summary>What the bar reads and sets of the focus page that holds it.</summary>
    public interface IHost
    {
        /// <summary>The focus target, or none (free timing).</summary>
        FlowerDomain? Flower { get; }

        /// <summary>The session's state; a pause sets <see cref="FocusStatusEnum.Pause"/> and a continue puts the former state back.</summary>
        FocusStatusEnum FocusStatus { get; set; }

        /// <summary>The page's catch panel, fed every tick of a focus phase; none while it is not built.</summary>
        FocusFishingController? FocusFishing { get; }

        /// <summary>The clip for the focus music (the silent clip while muted).</summary>
        string GetFocusMusic();

        /// <summary>The clip for the rest music (the silent clip while muted).</summary>
        string GetRestMusic();
    }

    /// <summary>The fill of the bar or ring (0 at the phase's start, 1 at its end).</summary>
    public Image? FillImage { get; set; }

    /// <summary>The remaining time, "mm:ss".</summary>
    public Label? TimeText { get; set; }

    /// <summary>"正在摸鱼" or "稍作休息".</summary>
    public Label? TitleText { get; set; }

    /// <summary>The picture in the middle; a garden flower's shows its growth stage.</summary>
    public Image? CenterImage { get; set; }

    /// <summary>The gentle animation behind the bar, running while the phase counts.</summary>
    public Animator? BackgroundAnimator { get; set; }

    /// <summary>App clock when the last focus phase started; the zero date before the first.</summary>
    public DateTime LastWorkStartTime { get; private set; }

    /// <summary>Minutes of the current or last focus phase; 0 before the first.</summary>
    public int LastWorkDuration { get; private set; }

    /// <summary>Kept for the page; nothing reads it.</summary>
    public int MainAudioIndex { get; set; }

    /// <summary>Length of the current phase in minutes.</summary>
    public int Minutes { get; private set; }

    /// <summary>Seconds counted in the current phase, up to the last tick.</summary>
    public int Time { get; private set; }

    /// <summary>Whether the current phase is a focus phase.</summary>
    public bool IsFocus { get; private set; }

    /// <summary>Whether a pause is in force.</summary>
    public bool IsPausing { get; private set; }

    /// <summary>The session's playlist: focus music, end-of-focus chime, rest music, end-of-rest chime.</summary>
    public IReadOnlyList<MusicTrack> AudioList => Music.Tracks;

    /// <summary>Ids of every notice this bar scheduled (cancelled ones included).</summary>
    public IReadOnlyList<int> NotificationIds => _notices.Ids;

    /// <summary>Real time spent paused in the current phase, in seconds.</summary>
    public double PauseTime => _pauseTicks / (double)TimeSpan.TicksPerSecond;

    private IHost? Host => _host ??= IsAttached ? Owner.GetComponentInParent<IHost>() : null;

    private IAudioService Audio => Engine.Services.Audio;

    private CountdownMusic Music => _music ??= new CountdownMusic(() => Audio);

    private FocusStatusEnum HostStatus => Host?.FocusStatus ?? FocusStatusEnum.None;

    /// <summary>
    /// Starts a phase of <paramref name="pMinutes"/>: a focus phase when <paramref name="isFocusP"/>,
    /// else a rest. A given <paramref name="playList"/> replaces the session's (none keeps it);
    /// <paramref name="startedSecond"/> seconds count as already gone (a rest the program was away
    /// for); <paramref name="endSecond"/> seconds more pass before <paramref name="pCompleteEvent"/>
    /// gets the overtime (the phase's seconds minus those counted: 0, or negative when it ended
    /// while the program was away). A running phase is replaced.
    /// </summary>
    /// <summary>"正在摸鱼" in a running focus phase, "稍作休息" in a running rest; no title in a pause or while waiting for the next round.</summary>
    public void ShowTitleFor(FocusStatusEnum status)
    {
        if (TitleText is null)
        {
            return;
        }

        var title = status switch
        {
            FocusStatusEnum.Focus => FocusTitle,
            FocusStatusEnum.Rest => RestTitle,
            _ => null,
        };
        if (title is not null)
        {
            TitleText.Text = title;
        }

        TitleText.Owner.SetActive(title is not null);
    }

    public void DataInit(bool isFocusP, int pMinutes, Action<int>? pCompleteEvent, IReadOnlyList<MusicTrack>? playList, int startedSecond, int endSecond)
    {
        if (IsPausing)
        {
            // The new phase replaces a paused one: the pause this bar put on the page ends with it.
            SetHostStatus(isFocusP ? FocusStatusEnum.Focus : FocusStatusEnum.Rest);
        }

        _pauseTicks = 0;
        IsPausing = false;
        _restartedInPause = false;
        _phaseStarted = true;
        IsFocus = isFocusP;
        if (isFocusP)
        {
            LastWorkStartTime = TimeTools.GetSystemTime();
        }

        if (TitleText is not null)
        {
            TitleText.Text = isFocusP ? FocusTitle : RestTitle;
        }

        if (playList is not null)
        {
            Music.Set(playList);
        }

        Minutes = Math.Max(0, pMinutes);
        Time = Math.Max(0, startedSecond);
        _completeEvent = pCompleteEvent;
        _endClipTime = Math.Max(0, endSecond);

        // The phase's second 0 lies startedSecond seconds back, playlist or not.
        _startTicks = Engine.RealTimeTicks - (Time * TimeSpan.TicksPerSecond);
        StopTicking();
        if (Music.Count > 0)
        {
            PlayInOrder(isFocusP ? FocusMusicEntry : RestMusicEntry, Time);
        }
        else
        {
            Audio.StopMusic();
        }

        InitNotification(Minutes);
        if (isFocusP)
        {
            Host?.FocusFishing?.MarkFishing();
        }

        SetAnimation(true);
        StartTicking();
    }

    /// <summary>Pauses a counting focus or rest phase: tick, music, pending end and notice all hold.</summary>
    public void CountdownPause()
    {
        var status = HostStatus;
        if (status is not (FocusStatusEnum.Focus or FocusStatusEnum.Rest) || IsPausing)
        {
            return;
        }

        SetAnimation(false);
        IsPausing = true;
        _statusBeforePause = status;
        SetHostStatus(FocusStatusEnum.Pause);
        StopTicking();
        Audio.PauseMusic();
        _pauseStartTicks = Engine.RealTimeTicks;
        ClearNotificationHistory();
    }

    /// <summary>Resumes a paused phase where it stood; the paused span is left out of its time.</summary>
    public void CountdownContinue()
    {
        if (!IsPausing)
        {
            return;
        }

        SetAnimation(true);
        IsPausing = false;
        SetHostStatus(_statusBeforePause);
        Audio.ResumeMusic();
        _pauseTicks += Engine.RealTimeTicks - _pauseStartTicks;
        InitNotification(Minutes);
        if (_restartedInPause)
        {
            // The length changed during the pause: the phase counts from 0, so its catches start a new run too.
            _restartedInPause = false;
            PlayInOrder(IsFocus ? FocusMusicEntry : RestMusicEntry, 0);
            if (IsFocus)
            {
                Host?.FocusFishing?.MarkFishing();
            }
        }

        StartTicking();
    }

    /// <summary>
    /// Applies a change of the settings panel: a changed length of the running kind of phase
    /// restarts it from 0 with the new minutes; the music entries follow the current choices.
    /// </summary>
    public void ResetTime(bool focusChange, bool restChange, bool musicChange)
    {
        if (!_phaseStarted)
        {
            // Nothing counts yet; the phase about to start takes the new settings itself.
            return;
        }

        var lengthChanged = (focusChange && IsFocus) || (restChange && !IsFocus);
        if (lengthChanged)
        {
            Minutes = IsFocus ? GlobalTempSpace.Instance.FocusDuration : GlobalTempSpace.Instance.RestDuration;
            Time = 0;
        }
        else if (!musicChange && !restChange)
        {
            return;
        }

        // A changed rest length is written into the playlist at once, so the rest music fits the new rest.
        RebuildPlaylist();
        if (HostStatus is FocusStatusEnum.Pause or FocusStatusEnum.WaitNext)
        {
            if (lengthChanged && IsPausing)
            {
                // The paused phase restarts from 0 when it continues: second 0 is now, nothing paused yet.
                _startTicks = Engine.RealTimeTicks;
                _pauseTicks = 0;
                _pauseStartTicks = Engine.RealTimeTicks;
                _restartedInPause = true;
            }

            return;
        }

        if (lengthChanged)
        {
            _startTicks = Engine.RealTimeTicks;
            _pauseTicks = 0;
        }

        PlayInOrder(IsFocus ? FocusMusicEntry : RestMusicEntry, WholeElapsedSeconds());
        if (lengthChanged)
        {
            InitNotification(Minutes);
            if (IsFocus)
            {
                Host?.FocusFishing?.MarkFishing();
            }

            StartTicking();
        }
    }

    /// <summary>Plays the current phase's audio again from its elapsed time with the page's mute choice.</summary>
    public void Mute(bool isMute)
    {
        // The page's choice already decides the tracks; the flag only asks for the replay.
        _ = isMute;
        RebuildPlaylist();
        PlayInOrder(IsFocus ? FocusMusicEntry : RestMusicEntry, WholeElapsedSeconds());
    }

    /// <summary>Cancels every notice this bar scheduled; cancelling one again is harmless.</summary>
    public void ClearNotificationHistory()
    {
        _notices.CancelAll();
    }

    /// <summary>Whether the background music is playing.</summary>
    public bool IsPlaying() => Audio.IsMusicPlaying;

    /// <summary>Stops the background music and the background animation.</summary>
    public void Stop()
    {
        Audio.StopMusic();
        SetAnimation(false);
    }

    /// <summary>
    /// Plays the playlist from entry <paramref name="start"/>, <paramref name="startedSecond"/>
    /// seconds in (whole entries already past are skipped); the later entries follow in full.
    /// </summary>
    public void PlayInOrder(int start, int startedSecond) => Music.PlayFrom(start, startedSecond);

    /// <summary>Like <see cref="PlayInOrder"/>, with the phase's clock reset to <paramref name="startedSecond"/> and nothing paused.</summary>
    public void PlayInOrderRenew(int start, int startedSecond)
    {
        _startTicks = Engine.RealTimeTicks - (Math.Max(0, startedSecond) * TimeSpan.TicksPerSecond);
        _pauseTicks = 0;
        PlayInOrder(start, startedSecond);
    }

    /// <summary>Plays one clip now for <paramref name="playSecond"/> seconds, replacing the music.</summary>
    public void PlayAudio(string audioClip, int playSecond) => Audio.PlayMusic([new MusicTrack(audioClip, playSecond)]);

    protected override void Awake()
    {
        // Loop clips shorter than their track; where there is no player this answers false and all stays silent.
        Audio.SetUpMusic(1f, loop: true);
    }

    protected override void Start()
    {
        if (Host?.Flower is { Id: { Length: > 0 } } flower && CenterImage is not null)
        {
            CenterImage.Sprite = Art.Flower(FlowerStage.CalculateFlowerStageIndex(flower));
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && HostStatus is FocusStatusEnum.Focus or FocusStatusEnum.Rest && !IsPausing)
        {
            Time = WholeElapsedSeconds();
        }
    }

    protected override void OnDestroy()
    {
        Audio.StopMusic();
        StopTicking();
        ClearNotificationHistory();
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, DestroyLogFormat, Owner.Name));
    }

    // The first tick runs at once, the others every second after it.
    private void StartTicking()
    {
        StopTicking();
        Tick();
        if (!_endPending)
        {
            _tick = InvokeRepeating(Tick, 1, 1);
        }
    }

    private void StopTicking()
    {
        _tick.Cancel();
        _end.Cancel();
        _endPending = false;
    }

    private void Tick()
    {
        // Counts the second under way, so a fresh 25-minute phase shows 24:59.
        Time = WholeElapsedSeconds() + 1;
        var total = Minutes * 60;
        var fill = total > 0 ? Math.Clamp(Time / (float)total, 0f, 1f) : 1f;
        if (FillImage is not null)
        {
            // Whole pixels of the ring's arc: a step the eye cannot see asks for no new frame.
            var arcPixels = MathF.PI * ProgressBarControllerTemplate.RingSize;
            FillImage.FillAmount = fill >= 1f ? 1f : MathF.Floor(fill * arcPixels) / arcPixels;
        }

        var remaining = Math.Max(0, total - Time);
        if (TimeText is not null)
        {
            TimeText.Text = string.Format(CultureInfo.InvariantCulture, TimeFormat, remaining / 60, remaining % 60);
        }

        if (HostStatus == FocusStatusEnum.Focus)
        {
            Host?.FocusFishing?.CountdownProgress(remaining);
        }

        if (Math.Abs(fill - 1f) < 0.0001f && !_endPending)
        {
            _tick.Cancel();
            var delaySeconds = Math.Max(0, _endClipTime + total - (ElapsedTicks() / (double)TimeSpan.TicksPerSecond));
            Engine.Log.Info(DelayLogPrefix + delaySeconds.ToString(CultureInfo.InvariantCulture));
            _endPending = true;
            _end = Invoke(CompletePhase, delaySeconds);
        }
    }

    private void CompletePhase()
    {
        if (!_endPending)
        {
            return;
        }

        _endPending = false;
        Time = WholeElapsedSeconds();
        SetAnimation(false);
        _completeEvent?.Invoke((Minutes * 60) - Time);
    }

    private void InitNotification(int pMinutes)
    {
        ClearNotificationHistory();
        string title;
        string text;
        if (IsFocus)
        {
            LastWorkDuration = pMinutes;
            title = FocusNoticeTitle;
            text = FocusNoticeText;
        }
        else
        {
            title = RestNoticeTitle;
            text = RestNoticeText;
        }

        var left = TimeSpan.FromMinutes(pMinutes) + TimeSpan.FromSeconds(NoticeLateSeconds) - TimeSpan.FromTicks(ElapsedTicks());
        var fireTime = TimeTools.GetPhoneTime() + left;
        _notices.Schedule(title, text, fireTime);
    }

    // Focus music lasts the session's focus minutes less the chime's share, rest music the rest minutes less its own.
    private void RebuildPlaylist()
    {
        if (Music.Count < 3 || Host is not { } host)
        {
            return;
        }

        var focusMinutes = host.Flower?.ContinueMinutes ?? GlobalTempSpace.Instance.FocusDuration;
        Music.Replace(FocusMusicEntry, new MusicTrack(host.GetFocusMusic(), (focusMinutes * 60) - FocusMusicTailSeconds));
        Music.Replace(RestMusicEntry, new MusicTrack(host.GetRestMusic(), (GlobalTempSpace.Instance.RestDuration * 60) - RestMusicTailSeconds));
    }

    private long ElapsedTicks()
    {
        var now = IsPausing ? _pauseStartTicks : Engine.RealTimeTicks;
        return Math.Max(0, now - _startTicks - _pauseTicks);
    }

    // A millisecond of slack keeps a timer that fired on the dot from reading as the second before.
    private int WholeElapsedSeconds() => (int)((ElapsedTicks() + TimeSpan.TicksPerMillisecond) / TimeSpan.TicksPerSecond);

    private void SetHostStatus(FocusStatusEnum status)
    {
        if (Host is { } host)
        {
            host.FocusStatus = status;
        }
    }

    private void SetAnimation(bool on)
    {
        if (BackgroundAnimator is not null)
        {
            BackgroundAnimator.Enabled = on;
        }
    }
}
