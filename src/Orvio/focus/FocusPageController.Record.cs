using System.Globalization;
using System.Text.Json;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Focus;

/// <summary>The end of a focus phase: the local counts, the focus record and its reply, and the log's account of it.</summary>
public sealed partial class FocusPageController
{
    public const string RecordPath = "/life/records/add/focus";
    public const string ActivityFormat = "在时空秘境沉浸zudo{0}分钟,{1}";
    public const string OfflineRecordLine = "网络不通畅，无法记录行动日志";
    public const string RecordingLine = "正在记录行动日志";
    public const string UnreachableText = "访问中央时空塔失败";
    public const string ServiceFailedText = "服务异常";
    public const string RecordFailedSuffix = "，行动日志登记失败";
    public const string StoreHintToast = "摸鱼收获的玉符可在zid这里兑换实物哦";
    public const string StartTimeFormat = "yyyy-MM-ddTHH:mm:ss";

    /// <summary>The wait before the record's lines start, and between the steps of the first-time store hint.</summary>
    public const double RecordOutputDelayMs = 1000;

    public const double StoreHintStepMs = 1500;

    /// <summary>The partner's level and progress from the reply land after the gains have flown.</summary>
    public const double PartnerLevelDelayMs = 3000;

    /// <summary>The record's task while it is out, with its reply once handled; none before the first.</summary>
    public Task<ResponseBody<Dictionary<string, JsonElement>>>? RecordTask { get; private set; }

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

        var flower = ended.Flower;
        var form = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["subjectId"] = flower?.Id,
            ["fishingId"] = ended.FishingId,
            ["clientLastMinute"] = ended.ClientLastMinute.ToString(CultureInfo.InvariantCulture),
            ["daoRangeId"] = flower?.DaoRangeId,
            ["challengeRoundId"] = flower?.ChallengeRoundId,
            ["startTime"] = ended.StartTime.ToString(StartTimeFormat, CultureInfo.InvariantCulture),
            ["continueDuration"] = ended.Duration.ToString(CultureInfo.InvariantCulture),
        };
        var record = PostRecord(ended, form);
        RecordTask = record;
        IsOutPutLog = true;
        if (FocusLogShow is { } log)
        {
            log.SetProcessConfig(2, 7);
            log.StartProcess();
        }

        OutputRecord(record).Forget();
    }

    private async Task<ResponseBody<Dictionary<string, JsonElement>>> PostRecord(EndedPhase ended, Dictionary<string, string?> form)
    {
        var reply = await OrvioRequest.PostKv<Dictionary<string, JsonElement>>(RecordPath, form, RequestOptions.WithTips);
        HandleReply(ended, reply);
        return reply;
    }

    // Runs on every reply before the log reads it; the stores take it even when the page has gone meanwhile.
    private void HandleReply(EndedPhase ended, ResponseBody<Dictionary<string, JsonElement>> reply)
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

        var result = reply.Result;
        var panel = IsDestroyed ? null : FocusFishing;
        if (panel is not null)
        {
            result.GetIntValue("addRedCarp", v => panel.TriggerRedPts(v));
            result.GetIntValue("addGreenCarp", v => panel.TriggerGreenPts(v));
            result.GetIntValue("addProgress", v => panel.TriggerTimeMatePts(v));
            if (result is not null && result.ContainsKey("level") && result.ContainsKey("progress"))
            {
                SetPartnerLater(panel, result.GetIntValue("level"), result.GetIntValue("progress")).Forget();
            }
        }

        if (PlayerManager.Instance.BaseData is { } user)
        {
            result.GetIntValue("redCarp", v => user.RedCarp = v);
            result.GetIntValue("greenCarp", v => user.GreenCarp = v);
        }

        TimeMateManager.Instance.SyncRemoteData(false).Forget();
    }

    private async Task SetPartnerLater(FocusFishingController panel, int level, int progress)
    {
        await Delay(PartnerLevelDelayMs);
        panel.SetTimeMateLevel(level, progress);
    }

    private async Task OutputRecord(Task<ResponseBody<Dictionary<string, JsonElement>>> record)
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
            var lines = reply.Result.GetListValue<string>("msg") ?? [];
            await log.AddMessages([.. lines.Select(RichText.Escape)]);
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
