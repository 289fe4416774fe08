using System.Globalization;
using System.Text;
using Orvio.Focus;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Player;

/// <summary>
/// The local copy of the server's tips, refreshed by a version stamp: random texts and records
/// by location (with built-in texts for three locations), help tips, guide openings, and the
/// daily tip notifications, scheduled from the stored tips at every start and after every
/// successful refresh.
/// </summary>
public sealed class UserTipsManager : BaseDatasManager<UserTipsManager, UserTipsDomain>
{
    public const string Path = PlayerApi.TipsPath;

    internal const string VersionKey = "version";
    internal const string TipsKey = "tips";
    private const string SmallIcon = "orvio_small";
    private static readonly TimeSpan _notificationRepeat = TimeSpan.FromHours(24);

    // The notifications this store scheduled in this run: the only ones it may cancel.
    private readonly List<int> _scheduled = [];

    public static IReadOnlyList<string> FlowerTips { get; } =
    [
        "种下时光花,让我们一起实现小目标",
        "种下时光花,我们一起找寻生命存在的意义",
        "实现小目标的路上,有你有我,不再孤单",
        "到头称意须年少,赢得时光向酒杯",
        "花径须深入,时光不少留",
        "连年心苦念,不悟枉时光",
        "流年似水,似水流年.愿你经历阳光雨露,静待流年盛开!",
        "烟波无际,望秦关何处.叹流年,又成虚度.",
        "不知何岁月,得与尔同归?",
    ];

    public static IReadOnlyList<string> RewardTips { get; } =
    [
        "天降鸿福",
        "运气爆棚",
        "踩到一坨狗屎",
        "遇到一位仙女",
        "踩到第81坨狗屎的时候",
        "掉进一座上古洞府",
    ];

    public static IReadOnlyList<string> FocusTips { get; } =
    [
        "小有所得",
        "大有收获",
        "得仙人的青睐,进步飞速",
        "大地之灵给予岚客赐福",
    ];

    /// <summary>Every stored tip of the location, by ascending sequence (ties in stored order), unfiltered.</summary>
    public List<UserTipsDomain> FindTipsAtLocation(UserTipsEnum tipsEnum)
    {
        var location = tipsEnum.ToString();
        return BaseData is null
            ? []
            : [.. BaseData.Where(t => string.Equals(t.Location, location, StringComparison.Ordinal)).OrderBy(static t => t.Sequence)];
    }

    /// <summary>The first stored help tip of the location, in stored order; null when there is none.</summary>
    public UserTipsDomain? FindTipsAtLocation(HelpTipsEnum tipsEnum)
    {
        var location = tipsEnum.ToString();
        return BaseData?.FirstOrDefault(t => string.Equals(t.Location, location, StringComparison.Ordinal));
    }

    /// <summary>
    /// The tips of the location the user may see: within their show limits and made for this
    /// version of the application. Where the server has no tips for the focus, reward and flower
    /// locations, their built-in texts instead; where it has some, never the built-in ones.
    /// </summary>
    public List<UserTipsDomain> GetTips(UserTipsEnum tipsEnum)
    {
        var tips = FindTipsAtLocation(tipsEnum);
        if (tips.Count == 0)
        {
            return BuiltIn(tipsEnum);
        }

        var version = AppVersionNumber();
        return tips.FindAll(t =>
            (t.ShowLimit <= 0 || ActionTimes(t.Id) < t.ShowLimit)
            && (t.VersionMin is not { } min || version >= min)
            && (t.VersionMax is not { } max || version <= max));
    }

    /// <summary>One visible tip of the location, picked at random; null when there is none.</summary>
    public UserTipsDomain? GetRandomTipObj(UserTipsEnum tipsEnum)
    {
        var tips = GetTips(tipsEnum);
        return tips.Count == 0 ? null : tips[MathUtils.RandomNext(tips.Count)];
    }

    /// <summary>The text of <see cref="GetRandomTipObj"/>; null when the location has no visible tip.</summary>
    public string? GetRandomTip(UserTipsEnum tipsEnum) => GetRandomTipObj(tipsEnum)?.Content;

    /// <summary>
    /// Opens the guide of a location when it is due, <paramref name="delay"/> ms later: at once when
    /// <paramref name="isActive"/> (the reopen button), else only when its first step does not wait
    /// for the user and the guide was not put off in this run; then the page's help button shows
    /// instead. A completed guide, or one without steps, ends at once with false. The page's help
    /// button is hidden while the guide runs.
    /// </summary>
    public void OpenGuideTips(UserTipsEnum tipsEnum, Action<bool>? endAction, int delay, bool isActive, bool isCanHide, SceneObject? helpTipObj)
    {
        helpTipObj?.SetActive(false);
        var tips = FindTipsAtLocation(tipsEnum);
        if (tips.Count == 0 || (GlobalSettingsManager.Instance.BaseData is not null && GlobalSettingsManager.Instance.IsCompleteGuidTips(tipsEnum)))
        {
            endAction?.Invoke(false);
            return;
        }

        if (isActive || (!tips[0].UserTrigger && !GlobalTempSpace.Instance.IsSuspendGuidTips(tipsEnum)))
        {
            OpenGuideLater(tips, endAction, tipsEnum, delay, isCanHide).Forget();
            return;
        }

        endAction?.Invoke(false);
        if (helpTipObj is not null)
        {
            helpTipObj.SetActive(true);
        }
        else
        {
            Engine.Log.Error("需要用户主动触发的提示：" + tips[0].Id + "，没有赋予触发对象");
        }
    }

    /// <summary>
    /// Fetches the tips changed since the stored version (everything while none are held): tips
    /// the reply names replace the local ones of the same id, withdrawn ones just go, and a
    /// "version" in the reply is kept. After every reply that arrived the tip notifications are
    /// scheduled again. A failed request, or a reply that cannot be read, changes nothing and
    /// answers false, without a log line. Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTips)
    {
        try
        {
            var stored = GlobalSettingsManager.Instance.BaseData?.TipsVersion;
            if (!HasLocalData() && !string.IsNullOrEmpty(stored))
            {
                Engine.Log.Error("检测到用户提示数据缺失，但Settings中有版本记录，疑似切换微信登录问题：" + StoreSizes());
            }

            var version = HasLocalData() ? stored : string.Empty;
            var reply = await PlayerApi.Tips(isTips, version);
            if (!reply.Success)
            {
                return false;
            }

            try
            {
                Apply(reply.Result!);
                return true;
            }
            finally
            {
                RegisterNotification();
            }
        }
        catch (Exception)
        {
            // A tips refresh that fails leaves no trace in the log; the next start asks again.
            return false;
        }
    }

    /// <summary>
    /// Schedules one daily notification per notification tip whose buttons name an hour from 1
    /// to 23, first at the next such hour on the phone's clock, repeating every 24 hours. The
    /// ones this store scheduled before in this run are cancelled first; nothing else is.
    /// </summary>
    public void RegisterNotification()
    {
        try
        {
            var context = PlayerContext.Instance;
            foreach (var id in _scheduled)
            {
                context.CancelNotification(id);
            }

            _scheduled.Clear();
            var now = TimeTools.GetPhoneTime();
            foreach (var tip in FindTipsAtLocation(UserTipsEnum.NotificationTips))
            {
                if (!int.TryParse(tip.Buttons, NumberStyles.Integer, CultureInfo.InvariantCulture, out var hour) || hour is < 1 or > 23)
                {
                    continue;
                }

                var fire = now.Date.AddHours(hour);
                if (now.Hour >= hour)
                {
                    fire = fire.AddDays(1);
                }

                var request = new NotificationRequest(
                    tip.Title ?? string.Empty,
                    tip.Content ?? string.Empty,
                    new DateTimeOffset(TimeTools.ToUtc(fire)),
                    PlayerContext.NotificationChannelId,
                    _notificationRepeat,
                    UsesStopwatch: false,
                    AutoCancel: true,
                    SmallIcon,
                    LargeIcon: null);
                _scheduled.Add(context.SendNotification(request));
            }
        }
        catch (Exception exception)
        {
            Engine.Log.Exception(exception);
        }
    }

    private static async Task OpenGuideLater(List<UserTipsDomain> tips, Action<bool>? endAction, UserTipsEnum tipsEnum, int delay, bool isCanHide)
    {
        await EngineTask.Delay(delay);
        var page = GlobalPrefabManager.Instance.OpenPage(GlobalPrefabEnum.GuidTipsPrefab);
        var guide = page.GetComponent<GuidTipsController>()
            ?? throw new InvalidOperationException("The page of " + nameof(GlobalPrefabEnum.GuidTipsPrefab) + " has no guide controller; register its template at start.");
        guide.DataInit(tips, endAction, tipsEnum, isCanHide);
    }

    /// <summary>The stored tips are scheduled as notifications at every start.</summary>
    protected override void AfterInit() => RegisterNotification();

    private static List<UserTipsDomain> BuiltIn(UserTipsEnum tipsEnum)
    {
        var texts = tipsEnum switch
        {
            UserTipsEnum.RewardTips => RewardTips,
            UserTipsEnum.FlowerTips => FlowerTips,
            UserTipsEnum.FocusTips => FocusTips,
            _ => [],
        };
        return [.. texts.Select(static text => new UserTipsDomain { Content = text })];
    }

    // Before the settings are loaded no tip has been shown.
    private static int ActionTimes(string? id) =>
        id is not null && GlobalSettingsManager.Instance.BaseData is not null ? GlobalSettingsManager.Instance.GetUserActionTimes(id) : 0;

    // The version text without its dots, as a number; a version that is no number counts as 0.
    private static int AppVersionNumber() =>
        int.TryParse(GameEngine.Current.Services.DeviceInfo.AppVersion?.Replace(".", string.Empty, StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : 0;

    private static int SizeOf<TStore, TDomain>()
        where TStore : BaseDatasManager<TStore, TDomain>, new()
        where TDomain : BaseDomain =>
        BaseDatasManager<TStore, TDomain>.HasInstance ? BaseDatasManager<TStore, TDomain>.Instance.BaseData?.Count ?? 0 : 0;

    private static string StoreSizes()
    {
        var text = new StringBuilder();
        void Add(string name, int size) => text.Append(name).Append(',').Append(size.ToString(CultureInfo.InvariantCulture)).Append(';');
        Add(nameof(CoreRewardConfigManager), SizeOf<CoreRewardConfigManager, CoreRewardConfigDomain>());
        Add(nameof(CoreStoreManager), SizeOf<CoreStoreManager, CoreStoreDomain>());
        Add(nameof(DaoRangeManager), SizeOf<DaoRangeManager, DaoRangeDomain>());
        Add(nameof(DaoRangePublicManager), SizeOf<DaoRangePublicManager, DaoRangeDomain>());
        Add(nameof(FriendsManager), SizeOf<FriendsManager, FriendsDomain>());
        Add(nameof(MessageManager), SizeOf<MessageManager, MessageDomain>());
        Add(nameof(TodayFocusManager), SizeOf<TodayFocusManager, TodayFocusDomain>());
        Add(nameof(UserEmailManager), SizeOf<UserEmailManager, UserEmailDomain>());
        Add(nameof(UserTipsManager), SizeOf<UserTipsManager, UserTipsDomain>());
        Add(nameof(YardManager), SizeOf<YardManager, FlowerDomain>());
        return text.ToString();
    }

    /// <summary>Reads the whole reply before changing anything, so a reply that cannot be read leaves the tips and the version as they were.</summary>
    private void Apply(TipsReply reply)
    {
        var incoming = reply.Tips;
        var hasVersion = reply.HasVersion;
        var version = reply.Version;
        if (incoming.Count > 0)
        {
            var named = incoming.Where(static t => t!.Id is not null).Select(static t => t!.Id!).ToHashSet(StringComparer.Ordinal);
            var kept = incoming.Where(static t => t!.Status != 0).ToList();
            foreach (var tip in kept)
            {
                if (tip!.Content is not null)
                {
                    tip.Content = RichText.Unescape(tip.Content);
                }
            }

            var local = BaseData ?? [];
            local.RemoveAll(t => t.Id is not null && named.Contains(t.Id));
            local.AddRange(kept!);
            BaseData = local;
        }

        if (hasVersion)
        {
            GlobalSettingsManager.Instance.UpdateData(settings => settings.TipsVersion = version);
        }
    }
}
