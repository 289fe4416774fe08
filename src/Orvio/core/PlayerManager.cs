using System.Globalization;
using Orvio.Focus;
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

    /// <summary>The next start-up chain confirms the stored user even in a run that registered it (the server lost the session).</summary>
    public bool MustConfirm { get; private set; }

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
            var reply = await UserApi.GameData(isTip, dataType);
            return reply.Success && ApplyGameData(reply.Result!, dataType);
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
            var reply = await CatchApi.CarpCount();
            return reply.Success && ApplyCarpCount(reply.Result!);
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
            var reply = await UserApi.Attribute();
            if (reply.Success && BaseData is { } user)
            {
                var details = reply.Result!;
                user.Addressee = details.Addressee ?? user.Addressee;
                user.Phone = details.Phone ?? user.Phone;
                user.Address = details.Address ?? user.Address;
                MarkUpdated();
            }
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
    }

    /// <summary>The balances, ranks and counters of a game-data reply: those of <paramref name="dataType"/> that it holds. False while no record is loaded.</summary>
    public bool ApplyGameData(GameDataReply data, string? dataType)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (BaseData is not { } user)
        {
            return false;
        }

        if (dataType is null or NotMonthDataType)
        {
            user.Bonus = data.Bonus ?? user.Bonus;
            user.BonusFree = data.BonusFree ?? user.BonusFree;
            user.Health = data.Health ?? user.Health;
            user.TimeDews = data.TimeDew ?? user.TimeDews;
            user.TimePrana = data.TimePrana ?? user.TimePrana;
            user.Power = data.Power ?? user.Power;
            user.BonusFragment = data.BonusFragment ?? user.BonusFragment;
            user.RedCarp = data.RedCarp ?? user.RedCarp;
            user.GreenCarp = data.GreenCarp ?? user.GreenCarp;
            user.ExploreTimes = data.ExploreTimes ?? user.ExploreTimes;
            user.RunProgress = data.RunProgress ?? user.RunProgress;
            user.RunScore = data.RunScore ?? user.RunScore;
            user.KeepDays = data.KeepDays ?? user.KeepDays;
            user.TimeWish = data.TimeWish ?? user.TimeWish;
            user.IsLastTsRewardIssued = data.LastTsRewardIssued ?? user.IsLastTsRewardIssued;
            user.IsBindWx = data.IsBindWx ?? user.IsBindWx;
            if (!string.IsNullOrWhiteSpace(data.Nickname))
            {
                user.Nickname = data.Nickname;
            }
        }

        if (dataType is null or MonthDataType)
        {
            user.CurrentMonthRank = data.CurrentRank ?? user.CurrentMonthRank;
            user.LastMonthRank = data.LastRank ?? user.LastMonthRank;
            user.GlobalTotalTimeSeed = data.GmTimeSeed ?? user.GlobalTotalTimeSeed;
            user.TimeSeedHistory = data.TimeSeedHistory ?? user.TimeSeedHistory;
            user.MyCurrentMonthTimeSeed = data.CmTimeSeed ?? user.MyCurrentMonthTimeSeed;
        }

        if (data.CreateTime is { } createTime)
        {
            user.CreateTime = createTime;
        }

        MarkUpdated();
        EventHandler.OnUserInfoRefresh();
        return true;
    }

    /// <summary>The carp totals after a chest. False while no record is loaded.</summary>
    public bool ApplyCarpCount(CarpCountReply carp)
    {
        ArgumentNullException.ThrowIfNull(carp);
        if (BaseData is not { } user)
        {
            return false;
        }

        user.RedCarp = carp.RedCarp;
        user.GreenCarp = carp.GreenCarp;
        MarkUpdated();
        return true;
    }

    /// <summary>The carp totals a catch or a focus record brought, when it brought them.</summary>
    public void ApplyCatch(CatchGains gains)
    {
        ArgumentNullException.ThrowIfNull(gains);
        if (BaseData is not { } user || (gains.RedCarp is null && gains.GreenCarp is null))
        {
            return;
        }

        user.RedCarp = gains.RedCarp ?? user.RedCarp;
        user.GreenCarp = gains.GreenCarp ?? user.GreenCarp;
        MarkUpdated();
    }

    /// <summary>Asked by the server client's re-login: the session is gone on the server, so the next chain logs in again.</summary>
    public void ConfirmAtNextStart() => MustConfirm = true;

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
        WriteLine(doSomething, "在{0}时{1}获得1张时光心愿", doSomething, RewardTipOrNone(doSomething));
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
        // The reply's id was checked as a server id before it came here.
        var reply = await UserApi.Register(initCode);
        if (!reply.Success)
        {
            return new PlayerDomain();
        }

        IsNewRegister = true;
        return new PlayerDomain { Id = reply.Result!.Id, Code = reply.Result.Code };
    }

    /// <summary>
    /// A stored id that is not a server's would sign every request wrongly and can never be
    /// confirmed: such a record counts as damaged. A record without id is a registration still
    /// to be done.
    /// </summary>
    protected override string? RejectStored(PlayerDomain record) =>
        record.Id is null || ServerId.IsValid(record.Id) ? null : "the stored user id is not a server's user id";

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
        await UntilSubmitted(new MessageBoxRequest { Title = LostUserTitle, Message = LostUserMessage, SubmitText = LostUserSubmit });
        return null;
    }

    /// <summary>Confirmation of a stored user; an expired one is offered a new anonymous login or leaving.</summary>
    protected override async Task AfterInit()
    {
        if (BaseData?.Id is not { } id || (IsNewRegister && !MustConfirm))
        {
            return;
        }

        MustConfirm = false;

        var reply = await UserApi.Confirm(id);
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
        // Only a server id ever signs a request.
        RequestIdentity.Instance.UserId = () => BaseData?.Id is { } id && ServerId.IsValid(id) ? id : null;
        MessageManager.Instance.Author = this;
        GlobalTempSpace.Instance.IsRegisterName = IsRegisterName;
    }

    // A damaged text may be cut off anywhere or be JSON escaped into a text (the earlier file
    // format), so the id is looked for as a pattern, not parsed: the first "id" whose value is a server's id.
    private static string? FindUserId(string text, int from)
    {
        foreach (System.Text.RegularExpressions.Match match in IdPattern().Matches(text, from))
        {
            if (ServerId.IsValid(match.Groups[1].Value))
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

    // The start-up goes on only once the user has read the box and tapped its submit button.
    private static Task UntilSubmitted(MessageBoxRequest request)
    {
        var submitted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        AppShell.Instance.Shell.ShowMessageBox(request with { OnSubmit = () => submitted.TrySetResult() });
        return submitted.Task;
    }

    // The id stays out of the log but for its tail, enough to tell users apart.
    private static string MaskId(string id) => id.Length <= KeptIdCharacters ? "***" : "***" + id[^KeptIdCharacters..];

    /// <summary>There is no way on without a new anonymous user or leaving: the dialog waits for "登录".</summary>
    private async Task RenewExpiredUser(string id)
    {
        Engine.Log.Error("临时用户已失效，重新登录询问 - " + MaskId(id));
        await UntilSubmitted(new MessageBoxRequest
        {
            Title = ExpiredTitle,
            Message = ExpiredMessage,
            SubmitText = ExpiredSubmit,
            CancelText = ExpiredCancel,
            OnCancel = () => QuitApplication(),
            ShowCancelButton = true,
        });
        DataClean();
        MarkUpdated(await InitDomain(null));
    }

    /// <summary>
    /// A stored user whose id is no server id (a damaged or retyped record) is never confirmed or
    /// used to sign: its record is kept aside as damaged and a new user is registered.
    /// </summary>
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
