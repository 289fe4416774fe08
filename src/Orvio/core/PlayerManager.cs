using System.Globalization;
using System.Text.Json;
using Orvio.Shell;

namespace Orvio.Core;

/// <summary>
/// The user store: registers a new anonymous user when the save file holds none, confirms a
/// stored user at every start (not again in a run that has just registered), offers a fresh
/// start to a user the server let expire, refreshes the balances from the server, changes them
/// locally when rewards are credited, and wipes the account's local data. It also tells the
/// server client who is asking and the activity log whose lines it writes.
/// </summary>
public sealed partial class PlayerManager : BaseDataManager<PlayerManager, PlayerDomain>, IMessageAuthor
{
    public const string LoginPath = "/login";
    public const string GameDataPath = "/core/user/game/data";
    public const string CarpSyncPath = "/core/focus/carp/sync";
    public const string AttributePath = "/core/user/attribute";

    /// <summary>The game-data sync's data types: only the time-seed ranks, or everything but them.</summary>
    public const string MonthDataType = "Month";
    public const string NotMonthDataType = "NotMonth";

    internal const string ExpiredTitle = "用户提醒";
    internal const string ExpiredMessage = "长时间未活跃，临时用户已失效，是否重新登录？";
    internal const string ExpiredSubmit = "登录";
    internal const string ExpiredCancel = "退出重试";

    internal const string LostUserTitle = "用户提醒";
    internal const string LostUserMessage = "本机保存的用户数据已损坏，原来的账号无法找回，将为您创建一个新账号";
    internal const string LostUserSubmit = "知道了";

    // Set-aside files larger than this are not searched for the user id.
    private const long MaxSearchedFileBytes = 64L * 1024 * 1024;

    private const int LoginExpiredCode = 9001;
    private const int CredentialsRejectedCode = 9003;
    private const int KeptIdCharacters = 4;

    /// <summary>This run registered a new user; never reset during the run.</summary>
    public bool IsNewRegister { get; private set; }

    /// <summary>
    /// The wipes of the other stores that go with the account, run in order after this store's
    /// own. The core stores are here from the start; start-up adds the feature stores.
    /// </summary>
    public List<Action> OtherStoresToClean { get; } =
    [
        () => MessageManager.Instance.DataClean(),
        () => GlobalSettingsManager.Instance.DataClean(),
        () => TodayLimitManager.Instance.DataClean(),
    ];

    /// <summary>A random reward tip for the activity-log lines of coins, tallies and wishes; the tips store answers once wired.</summary>
    public Func<string?> RandomRewardTip { get; set; } = static () => null;

    /// <summary>Leaves the program ("退出重试" of the expiry dialog). The host sets what closing means on its platform.</summary>
    public Action QuitApplication { get; set; } = static () => GameEngine.Current.Quit();

    private PlayerDomain User => BaseData ?? throw new InvalidOperationException("The user record is not loaded.");

    /// <summary>A server's user id: it begins with a lower-case letter or a digit and is longer than 9 characters.</summary>
    public static bool IsServerUserId([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? id) =>
        id is { Length: > 9 } && (char.IsAsciiLetterLower(id[0]) || char.IsAsciiDigit(id[0]));

    /// <summary>True when a record exists and the user has chosen a nickname.</summary>
    public bool IsRegisterName() => !string.IsNullOrWhiteSpace(BaseData?.Nickname);

    public string GetAgeLabel() => BaseData?.GetOrvioYearStr() ?? MessageManager.NoUserAgeLabel;

    public string? GetNickname() => BaseData?.Nickname;

    /// <summary>Wipes this store, then every store of <see cref="OtherStoresToClean"/>; one failing wipe does not stop the others.</summary>
    public override void DataClean()
    {
        base.DataClean();
        foreach (var clean in OtherStoresToClean)
        {
            try
            {
                clean();
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception);
            }
        }
    }

    /// <summary>The game data; <paramref name="dataType"/> none, <see cref="MonthDataType"/> or <see cref="NotMonthDataType"/>. Never throws.</summary>
    public async Task<bool> SyncRemoteData(bool isTip, string? dataType = null)
    {
        try
        {
            var query = dataType is null ? null : new Dictionary<string, string?>(StringComparer.Ordinal) { ["dataType"] = dataType };
            var reply = await OrvioRequest.Get<Dictionary<string, JsonElement>>(GameDataPath, isTip, query, null, 0, null);
            return reply.Success && ApplyGameData(reply.Result, dataType);
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
            return false;
        }
    }

    public Task<bool> SyncRemoteDataNotMonth(bool isTip) => SyncRemoteData(isTip, NotMonthDataType);

    /// <summary>The two catch counters. Never throws.</summary>
    public async Task<bool> SyncCarpCount()
    {
        try
        {
            var reply = await OrvioRequest.Get<Dictionary<string, JsonElement>>(CarpSyncPath, false, null, null, 0, null);
            if (!reply.Success)
            {
                return false;
            }

            try
            {
                var user = User;
                reply.Result.GetIntValue("redCarp", v => user.RedCarp = v);
                reply.Result.GetIntValue("greenCarp", v => user.GreenCarp = v);
            }
            catch (Exception exception)
            {
                LogUnreadable("渔获信息同步失败：{0}, {1}, {2}", reply.Result, exception);
                return false;
            }

            MarkUpdated();
            return true;
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
            return false;
        }
    }

    /// <summary>The mailing details; each one the reply holds replaces the local one. Nothing on failure.</summary>
    public async Task SyncUserAttribute()
    {
        try
        {
            var reply = await OrvioRequest.Get<Dictionary<string, JsonElement>>(AttributePath, false, null, null, 0, null);
            if (!reply.Success || reply.Result is not { } result)
            {
                return;
            }

            var user = User;
            result.GetStringValue("addressee", v => user.Addressee = v);
            result.GetStringValue("phone", v => user.Phone = v);
            result.GetStringValue("address", v => user.Address = v);
            MarkUpdated();
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
    }

    public void SetNickname(string? nickname)
    {
        User.Nickname = nickname;
        MarkUpdated();
    }

    public void AddPower(int increase, string? doSomething)
    {
        User.Power += increase;
        MarkUpdated();
        WriteLine(doSomething, "在{0}时，获得{1}枚岚客勋章，天道酬勤，每一点积累都是岚客的荣耀", doSomething, increase);
    }

    public void AddBonusFragment(int amount, string? doSomething)
    {
        User.BonusFragment += amount;
        MarkUpdated();
        WriteLine(doSomething, "在{0}时，获得{1}枚玉符碎片，可用于合成岚客玉符", doSomething, amount);
    }

    public void AddTimePrana(int increase, string? doSomething)
    {
        User.TimePrana += increase;
        MarkUpdated();
        WriteLine(doSomething, "在{0}时{1}获得{2}枚时光金币", doSomething, RewardTipOrNone(doSomething), increase);
    }

    public void AddTimeDew(int increase, string? doSomething)
    {
        User.TimeDews += increase;
        MarkUpdated();
        WriteLine(doSomething, "在{0}时获得{1}枚时光晶石", doSomething, increase);
    }

    public void AddBonus(int increase, string? doSomething)
    {
        User.Bonus += increase;
        MarkUpdated();
        WriteLine(doSomething, "在{0}时{1}获得{2}枚岚客玉符", doSomething, RewardTipOrNone(doSomething), increase);
    }

    /// <summary>Starts a new month's count first when the month changed, then writes the line, then adds.</summary>
    public void AddTimeSeed(int increase, string? doSomething)
    {
        var user = User;
        var now = TimeTools.GetSystemTime();
        if (user.CurrentStatisticalMonth is not { } month || !TimeTools.IsSimilarMonth(month, now))
        {
            user.CurrentStatisticalMonth = now;
            user.MyCurrentMonthTimeSeed = 0;
        }

        WriteLine(doSomething, "在{0}时获得{1}枚时光火种", doSomething, increase);
        user.MyCurrentMonthTimeSeed += increase;
        user.GlobalTotalTimeSeed += increase;
        MarkUpdated();
    }

    /// <summary>Exactly one wish, whatever the caller credits.</summary>
    public bool AddTimeWish(string? doSomething)
    {
        WriteLine(doSomething, "在{0}时{1}获得1颗时光心愿", doSomething, RewardTipOrNone(doSomething));
        User.TimeWish += 1;
        MarkUpdated();
        return true;
    }

    /// <summary>Takes <paramref name="n"/> time crystals only when that many are held; sends nothing.</summary>
    public bool SubTimeDew(int n)
    {
        var user = User;
        if (user.TimeDews < n)
        {
            return false;
        }

        user.TimeDews -= n;
        MarkUpdated();
        return true;
    }

    /// <summary>Lowers the wishes without a check: the server has already charged them.</summary>
    public bool SubTimeWish(int n)
    {
        User.TimeWish -= n;
        MarkUpdated();
        return true;
    }

    /// <summary>Registration: a record holding only the new id and code, or an empty one without id when it failed.</summary>
    protected override async Task<PlayerDomain> InitDomain(string? initCode)
    {
        var form = new Dictionary<string, string?>(StringComparer.Ordinal) { ["appid"] = Settings.AppId };
        if (!string.IsNullOrWhiteSpace(initCode))
        {
            form["code"] = initCode;
        }

        var reply = await OrvioRequest.PostKv<Dictionary<string, JsonElement>>(LoginPath, form, true, null, null, 0);
        if (!reply.Success)
        {
            return new PlayerDomain();
        }

        var id = reply.Result.GetStringValue("id");
        if (string.IsNullOrWhiteSpace(id))
        {
            Engine.Log.Error("注册成功但未返回用户编号");
            return new PlayerDomain();
        }

        IsNewRegister = true;
        return new PlayerDomain { Id = id, Code = reply.Result.GetStringValue("code") };
    }

    /// <summary>
    /// A stored id that is not a server's would sign every request wrongly and can never be
    /// confirmed: such a record counts as damaged. A record without id is a registration still
    /// to be done.
    /// </summary>
    protected override string? RejectStored(PlayerDomain record) =>
        record.Id is null || IsServerUserId(record.Id) ? null : "the stored user id is not a server's user id";

    /// <summary>
    /// A damaged user record (or a damaged save file set aside at this start) must not silently
    /// become a new account: the id is read out of what was kept aside when it can be; otherwise
    /// the user is told before a new account is registered.
    /// </summary>
    protected override async Task<PlayerDomain?> RecoverRecord(string? damaged)
    {
        var store = SaveStore.Instance;
        var setAside = store.SetAsideFilePath;
        store.SetAsideFilePath = null;
        if (damaged is null && setAside is null)
        {
            return null;
        }

        var id = damaged is not null ? FindUserId(damaged, 0) : FindUserIdInFile(setAside!);
        if (id is not null)
        {
            Engine.Log.Error("用户记录已损坏，已从损坏的数据中找回用户编号 - " + MaskId(id));
            return new PlayerDomain { Id = id };
        }

        Engine.Log.Error("用户记录已损坏，无法找回用户编号，将注册新用户");
        var told = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        AppShell.Instance.Shell.ShowMessageBox(new MessageBoxRequest
        {
            Title = LostUserTitle,
            Message = LostUserMessage,
            SubmitText = LostUserSubmit,
            OnSubmit = () => told.TrySetResult(),
        });
        await told.Task;
        return null;
    }

    /// <summary>Confirmation of a stored user; an expired one is offered a new anonymous login or leaving.</summary>
    protected override async Task AfterInit()
    {
        if (BaseData?.Id is not { } id || IsNewRegister)
        {
            return;
        }

        var form = new Dictionary<string, string?>(StringComparer.Ordinal) { ["token"] = id };
        var reply = await OrvioRequest.PostKv<JsonElement>(LoginPath, form, true, null, null, 0);
        if (reply.Success || reply.ErrorType != ResponseErrorEnum.ServerError)
        {
            // Offline the user goes on with the stored record.
            SyncUserAttribute().Forget();
            return;
        }

        if (reply.ErrorCode is LoginExpiredCode or CredentialsRejectedCode)
        {
            await RenewExpiredUser(id);
            return;
        }

        Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "用户登录验证失败 - {0} - {1}", MaskId(id), reply.ErrorCode));
    }

    protected override void Init()
    {
        RequestIdentity.Instance.UserId = () => BaseData?.Id;
        MessageManager.Instance.Author = this;
        GlobalTempSpace.Instance.IsRegisterName = IsRegisterName;
    }

    // A damaged text may be cut off anywhere or be JSON escaped into a text (the earlier file
    // format), so the id is looked for as a pattern, not parsed: the first "id" whose value is a server's id.
    private static string? FindUserId(string text, int from)
    {
        foreach (System.Text.RegularExpressions.Match match in IdPattern().Matches(text, from))
        {
            if (IsServerUserId(match.Groups[1].Value))
            {
                return match.Groups[1].Value;
            }
        }

        return null;
    }

    private string? FindUserIdInFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxSearchedFileBytes)
            {
                return null;
            }

            var text = File.ReadAllText(path);
            var user = text.IndexOf("\"" + nameof(PlayerManager) + "\"", StringComparison.Ordinal);
            return user < 0 ? null : FindUserId(text, user);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("The set-aside save file could not be searched for the user id: " + exception.Message);
            return null;
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex("""\\?"id\\?"\s*:\s*\\?"([^"\\]*)""", System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant)]
    private static partial System.Text.RegularExpressions.Regex IdPattern();

    // The id stays out of the log but for its tail, enough to tell users apart.
    private static string MaskId(string id) => id.Length <= KeptIdCharacters ? "***" : "***" + id[^KeptIdCharacters..];

    /// <summary>There is no way on without a new anonymous user or leaving: the dialog waits for "登录".</summary>
    private async Task RenewExpiredUser(string id)
    {
        Engine.Log.Error("临时用户已失效，重新登录询问 - " + MaskId(id));
        var login = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        AppShell.Instance.Shell.ShowMessageBox(new MessageBoxRequest
        {
            Title = ExpiredTitle,
            Message = ExpiredMessage,
            SubmitText = ExpiredSubmit,
            OnSubmit = () => login.TrySetResult(),
            CancelText = ExpiredCancel,
            OnCancel = () => QuitApplication(),
            ShowCancelButton = true,
        });
        await login.Task;
        DataClean();
        MarkUpdated(await InitDomain(null));
    }

    private bool ApplyGameData(Dictionary<string, JsonElement>? data, string? dataType)
    {
        try
        {
            var user = User;
            if (dataType is null or NotMonthDataType)
            {
                data.GetIntValue("bonus", v => user.Bonus = v);
                data.GetIntValue("bonusFree", v => user.BonusFree = v);
                data.GetIntValue("health", v => user.Health = v);
                data.GetIntValue("timeDew", v => user.TimeDews = v);
                data.GetIntValue("timePrana", v => user.TimePrana = v);
                data.GetIntValue("power", v => user.Power = v);
                data.GetIntValue("bonusFragment", v => user.BonusFragment = v);
                data.GetIntValue("redCarp", v => user.RedCarp = v);
                data.GetIntValue("greenCarp", v => user.GreenCarp = v);
                data.GetIntValue("exploreTimes", v => user.ExploreTimes = v);
                data.GetIntValue("runProgress", v => user.RunProgress = v);
                data.GetIntValue("runScore", v => user.RunScore = v);
                data.GetIntValue("keepDays", v => user.KeepDays = v);
                data.GetIntValue("timeWish", v => user.TimeWish = v);
                data.GetBoolValue("lastTsRewardIssued", v => user.IsLastTsRewardIssued = v);
                data.GetBoolValue("isBindWx", v => user.IsBindWx = v);
                data.GetStringValue("nickname", v =>
                {
                    if (!string.IsNullOrWhiteSpace(v))
                    {
                        user.Nickname = v;
                    }
                });
            }

            if (dataType is null or MonthDataType)
            {
                data.GetIntValue("currentRank", v => user.CurrentMonthRank = v);
                data.GetIntValue("lastRank", v => user.LastMonthRank = v);
                data.GetIntValue("gmTimeSeed", v => user.GlobalTotalTimeSeed = v);
                data.GetIntValue("timeSeedHistory", v => user.TimeSeedHistory = v);
                data.GetIntValue("cmTimeSeed", v => user.MyCurrentMonthTimeSeed = v);
            }

            data.GetDateTimeValue("createTime", v =>
            {
                if (v is { } createTime)
                {
                    user.CreateTime = createTime;
                }
            });
        }
        catch (Exception exception)
        {
            LogUnreadable("用户信息同步失败：{0}, {1}, {2}", data, exception);
            return false;
        }

        MarkUpdated();
        EventHandler.OnUserInfoRefresh();
        return true;
    }

    private void LogUnreadable(string format, Dictionary<string, JsonElement>? data, Exception exception) =>
        Engine.Log.Error(string.Format(
            CultureInfo.InvariantCulture,
            format,
            JsonSerializer.Serialize(data, JsonSettings.Settings),
            exception.Message,
            exception.StackTrace));

    // The tip is asked for only when a line is written.
    private string? RewardTipOrNone(string? doSomething) => string.IsNullOrWhiteSpace(doSomething) ? null : RandomRewardTip();

    private void WriteLine(string? doSomething, string format, params object?[] args)
    {
        if (string.IsNullOrWhiteSpace(doSomething))
        {
            return;
        }

        MessageManager.Instance.AddMessage(string.Format(CultureInfo.InvariantCulture, format, args), true);
    }
}
