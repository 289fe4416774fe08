using System.Globalization;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Focus;

/// <summary>The end of a focus phase: the local counts, the focus record and its reply, and the log's account of it.</summary>
public sealed partial class FocusPageController
{
    public const string ActivityFormat = "在时空秘境沉浸{0}分钟,{1}";
    public const string OfflineRecordLine = "网络不通畅，无法记录行动日志";
    public const string RecordingLine = "正在记录行动日志";
    public const string UnreachableText = "访问中央时空塔失败";
    public const string ServiceFailedText = "服务异常";
    public const string RecordFailedSuffix = "，行动日志登记失败";
    public const string StoreHintToast = "摸鱼收获的玉符可在这里兑换实物哦";

    /// <summary>The wait before the record's lines start, and between the steps of the first-time store hint.</summary>
    public const double RecordOutputDelayMs = 1000;

    public const double StoreHintStepMs = 1500;

    /// <summary>The record's task while it is out, with its reply once handled; none before the first.</summary>
    public Task<ResponseBody<FocusRecordReply>>? RecordTask { get; private set; }

    private void CountFocus(EndedPhase ended)
    {
        GlobalSettingsManager.Instance.IncreaseFocusCount();
        var limits = TodayLimitManager.Instance;
        if (ended.Flower?.DaoRangeId is { Length: > 0 } teamId)
        {
            limits.ChangeTodaySubjectValue(teamId, SubjectSpaceKeyEnum.FocusTimesToday, 1);
            GlobalSettingsManager.Instance.AddUserActionTimes(teamId);
        }

        if (ended.Flower?.ChallengeRoundId is { Length: > 0 } roundId)
        {
            limits.ChangeTodaySubjectValue(roundId, SubjectSpaceKeyEnum.FocusTimesToday, 1);
        }

        if (ended.Flower?.TodayFocusId is { Length: > 0 } todayId)
        {
            limits.ChangeTodaySubjectValue(todayId, SubjectSpaceKeyEnum.FocusTimesToday, 1);
            TodayFocusManager.Instance.MarkLastRunTime(todayId);
        }

        var tip = UserTipsManager.Instance.GetRandomTip(UserTipsEnum.FocusTips) ?? string.Empty;
        MessageManager.Instance.AddMessage(string.Format(CultureInfo.InvariantCulture, ActivityFormat, ended.Duration, tip), true);
    }

    private void SendRecord(EndedPhase ended)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!(GlobalSettingsManager.Instance.BaseData?.GuideShowStore ?? true))
        {
            ShowStoreHint().Forget();
        }

        var record = PostRecord(ended);
        RecordTask = record;
        IsOutPutLog = true;
        if (FocusLogShow is { } log)
        {
            log.SetProcessConfig(2, 7);
            log.StartProcess();
        }

        OutputRecord(record).Forget();
    }

    private async Task<ResponseBody<FocusRecordReply>> PostRecord(EndedPhase ended)
    {
        var reply = await FocusRecordApi.AddFocus(ended.Flower, ended.FishingId, ended.ClientLastMinute, ended.StartTime, ended.Duration);
        HandleReply(ended, reply);
        return reply;
    }

    // Runs on every reply before the log reads it; the stores take it even when the page has gone meanwhile.
    private void HandleReply(EndedPhase ended, ResponseBody<FocusRecordReply> reply)
    {
        var flower = ended.Flower;
        if (!string.IsNullOrEmpty(flower?.DaoRangeId))
        {
            EventHandler.OnDaoRangePageMarkRefresh();
        }

        if (!string.IsNullOrEmpty(flower?.ChallengeRoundId))
        {
            EventHandler.OnChallengePageMarkRefresh();
        }

        if (!string.IsNullOrEmpty(flower?.Id))
        {
            // The kept day is the server's to grant; a refused record still counts today's focus.
            if (reply.Success)
            {
                YardManager.Instance.UpdateKeepDateTime(flower, -1);
            }
            else
            {
                flower.IncreaseFocusTimesToday();
            }
        }

        if (!reply.Success)
        {
            return;
        }

        var gains = reply.Result!.Gains;
        if (!IsDestroyed && FocusFishing is { } panel)
        {
            panel.ShowGains(gains);
        }
        else
        {
            PlayerManager.Instance.ApplyCatch(gains);
        }

        TimeMateManager.Instance.SyncRemoteData(false).Forget();

        // A recorded focus can add a kept day; the home page's count must agree when the user returns.
        PlayerManager.Instance.SyncRemoteDataNotMonth(false).Forget();
    }

    private async Task OutputRecord(Task<ResponseBody<FocusRecordReply>> record)
    {
        try
        {
            await Delay(RecordOutputDelayMs);
            var log = FocusLogShow;
            if (log is not null)
            {
                await log.AddMessages([RecordingLine]);
            }

            var reply = await record;
            if (IsDestroyed || log is null)
            {
                return;
            }

            if (!reply.Success)
            {
                var cause = reply.ErrorType == ResponseErrorEnum.RequestError ? UnreachableText : ServiceFailedText;
                log.AddMessage(cause + RecordFailedSuffix).Forget();
                log.StopProcess();
                return;
            }

            log.SetProcessConfig(7, 0);
            await log.AddMessages([.. reply.Result!.Lines.Select(RichText.Escape)]);
            log.StopProcess();
            EventHandler.OnFlowerPageRefresh();
        }
        catch (OperationCanceledException) when (IsDestroyed)
        {
            // The page closed while the lines were going out.
        }
        finally
        {
            IsOutPutLog = false;
        }
    }

    private async Task ShowStoreHint()
    {
        await Delay(StoreHintStepMs);
        GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.TimeStorePrefab, null, true);
        await Delay(StoreHintStepMs);
        AppShell.Instance.Shell.Toast(NotificationLevel.Info, StoreHintToast, durationSeconds: 3f);
        GlobalSettingsManager.Instance.UpdateData(static s => s.GuideShowStore = true);
    }

    /// <summary>What the record needs of the phase that just ended, taken before the rest starts.</summary>
    private readonly record struct EndedPhase(FlowerDomain? Flower, DateTime StartTime, int Duration, string? FishingId, int ClientLastMinute)
    {
        public static EndedPhase Capture(FocusPageController page) => new(
            page.Flower,
            page.LastWorkStartTime,
            page.LastWorkDuration,
            page.FocusFishing?.GetFishingId(),
            page.FocusFishing?.GetClientLastMinute() ?? 0);
    }
}
