using System.Globalization;
using Orvio.Core;
using Orvio.Shell;

namespace Orvio.Focus;

/// <summary>
/// The garden: every flower ever planted on this account (growing, abandoned or harvested) as
/// one saved list, newest first. A pot (0 to 2) is taken by the growing flower whose
/// <see cref="FlowerDomain.Location"/> is that index. The server is authoritative for kept and
/// lost days, protection and status; <see cref="SyncRemoteData"/> brings its view in.
/// </summary>
public sealed class YardManager : BaseDatasManager<YardManager, FlowerDomain>
{
    public const string ListPath = GardenApi.ListPath;

    private const char PotOpen = '1';
    private const char PotTaken = '0';

    public const string NoFreePotToast = "已经没有足够的花盆可种植了，岚客先把既定的目标完成吧";
    public const string PotTakenFormat = "第{0}个花盆已经种过小花了，不可重复播种";
    public const string PlantedLineFormat = "在时光花园缔下约定 - {0}，期待小花茁壮成长！";
    public const string PlantedToastFormat = "时光小花 - {0} - 种植成功，愿您细心呵护！";
    public const string NoCopySourceToast = "没找到可重新种植的花";
    public const string NoPotToCopyToast = "当下没有空闲的花盆可种植";
    public const string AddFlowerEvent = "AddFlower";

    private static readonly string[] _statusNames = Enum.GetNames<FlowerStatusEnum>();

    // Pots whose planting request is out: a second planting into one of them waits for nothing and is dropped.
    private readonly HashSet<int> _planting = [];

    /// <summary>Whether a planting into <paramref name="location"/> is waiting for its reply.</summary>
    public bool IsPlanting(int location) => _planting.Contains(location);

    /// <summary>
    /// Plants <paramref name="flower"/> through the server: a flower without a pot gets the first
    /// free one (pot 1 preferred); no free pot, or a pot a growing flower stands in, is refused with
    /// its toast. On success the cost comes off the local time crystals, the server's id, series and
    /// dates are kept, the flower goes in front, the activity log, the toast and the product event
    /// follow. A planting into a pot whose planting is still out is dropped. Answers whether it was planted.
    /// </summary>
    public async Task<bool> CreateFlower(FlowerDomain flower, Action? successCallback = null, Action? failureCallback = null)
    {
        ArgumentNullException.ThrowIfNull(flower);
        if (flower.Location < 0)
        {
            flower.Location = FindFreeLocation(1);
        }

        var shell = AppShell.Instance.Shell;
        if (flower.Location < 0)
        {
            shell.Toast(NotificationLevel.Alert, NoFreePotToast, durationSeconds: 3f);
            failureCallback?.Invoke();
            return false;
        }

        if (FindFlowerAtLocation(flower.Location) is not null)
        {
            shell.Toast(NotificationLevel.Alert, string.Format(CultureInfo.InvariantCulture, PotTakenFormat, flower.Location + 1), durationSeconds: 3f);
            failureCallback?.Invoke();
            return false;
        }

        var pot = flower.Location;
        if (!_planting.Add(pot))
        {
            return false;
        }

        ResponseBody<FlowerAddReply> reply;
        try
        {
            reply = await GardenApi.Add(flower);
        }
        finally
        {
            _planting.Remove(pot);
        }

        if (!reply.Success)
        {
            failureCallback?.Invoke();
            return false;
        }

        var planted = reply.Result!;
        var settings = GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings();
        if (PlayerManager.Instance.BaseData is { } player)
        {
            player.TimeDews -= settings.FlowerPlantConsume;
        }

        flower.Id = planted.Id;
        flower.SeriesCode = planted.SeriesCode;
        if (planted.StartDate is { } start)
        {
            flower.StartDate = start;
        }

        if (planted.LastProtectDateTime is { } protect)
        {
            flower.LastProtectDateTime = protect;
        }

        Insert(flower);
        // The title is the user's own text: it goes into rich text neutralised.
        var title = RichText.Escape(flower.Title ?? string.Empty);
        MessageManager.Instance.AddMessage(string.Format(CultureInfo.InvariantCulture, PlantedLineFormat, title), true);
        shell.Toast(NotificationLevel.Success, string.Format(CultureInfo.InvariantCulture, PlantedToastFormat, title), durationSeconds: 3f);
        successCallback?.Invoke();
        EventHandler.OnUserInfoRefresh();
        ReportPlanted(flower.Id);
        return true;
    }

    /// <summary>
    /// Plants the goal of flower <paramref name="flowerId"/> again as a new round of its series, in a
    /// free pot (its old pot preferred): title, series, type, life length, appointment and minutes carry over.
    /// </summary>
    public Task<bool> CopyFlower(string? flowerId, Action? successCallback = null, Action? failureCallback = null)
    {
        var old = string.IsNullOrEmpty(flowerId) ? null : FindById(flowerId);
        var shell = AppShell.Instance.Shell;
        if (old is null)
        {
            shell.Toast(NotificationLevel.Alert, NoCopySourceToast, durationSeconds: 3f);
            failureCallback?.Invoke();
            return Task.FromResult(false);
        }

        var pot = FindFreeLocation(old.Location);
        if (pot < 0)
        {
            shell.Toast(NotificationLevel.Alert, NoPotToCopyToast, durationSeconds: 3f);
            failureCallback?.Invoke();
            return Task.FromResult(false);
        }

        var flower = new FlowerDomain
        {
            CreateTime = TimeTools.GetSystemTime(),
            Title = old.Title,
            SeriesCode = old.SeriesCode,
            FlowerType = old.FlowerType,
            LifeDay = old.LifeDay,
            AppointedTime = old.AppointedTime,
            ContinueMinutes = old.ContinueMinutes,
            Location = pot,
            Status = nameof(FlowerStatusEnum.Normal),
        };
        return CreateFlower(flower, successCallback, failureCallback);
    }

    /// <summary>A blank series makes the flower its own series; then the flower goes to the front.</summary>
    public override void Insert(FlowerDomain domain)
    {
        ArgumentNullException.ThrowIfNull(domain);
        if (string.IsNullOrEmpty(domain.SeriesCode))
        {
            domain.SeriesCode = domain.Id;
        }

        base.Insert(domain);
    }

    /// <summary>
    /// Counts a focus on the flower today and, when it still waits for today's keep, keeps the
    /// day: <see cref="FlowerDomain.KeepDays"/> becomes <paramref name="kpDays"/> (the server's
    /// count), or with -1 one more, never past the life length.
    /// </summary>
    public void UpdateKeepDateTime(FlowerDomain flowerDomain, int kpDays)
    {
        ArgumentNullException.ThrowIfNull(flowerDomain);
        flowerDomain.IncreaseFocusTimesToday();
        if (!flowerDomain.IsNeedWater())
        {
            return;
        }

        flowerDomain.KeepDays = kpDays == -1 ? Math.Min(flowerDomain.LifeDay, flowerDomain.KeepDays + 1) : kpDays;
        flowerDomain.LastKeepDateTime = TimeTools.GetSystemTime();
        MarkUpdated();
    }

    /// <summary>Takes that very record out of the list and saves at once.</summary>
    public void RemoveFlower(FlowerDomain flowerDomain)
    {
        ArgumentNullException.ThrowIfNull(flowerDomain);

        // By reference: a flower without an id must not take other id-less records with it.
        BaseData?.Remove(flowerDomain);
        ForceUpdated();
    }

    /// <summary>
    /// Merges the server's garden into the local list: a locally growing flower the server does not
    /// list is abandoned; a known flower takes the server's status, series, team, days and dates
    /// (title, type, life length, appointment, minutes and pot stay local); an unknown one is
    /// inserted as received. A failed reply (one that does not fit included: the whole list is
    /// read before anything changes) changes nothing. Never throws.
    /// </summary>
    public async Task<bool> SyncRemoteData(bool isTips)
    {
        var reply = await GardenApi.List(isTips);
        if (!reply.Success)
        {
            return false;
        }

        Merge(reply.Result!.Records ?? []);
        MarkUpdated();
        EventHandler.OnFlowerPageRefresh();
        return true;
    }

    /// <summary>
    /// A pot for a new flower: <paramref name="lookIndex"/> when it is open and free, else the lowest
    /// open free pot, else -1. Abandoned and harvested flowers take no pot. Callers without a preference pass 1.
    /// </summary>
    public int FindFreeLocation(int lookIndex)
    {
        var mask = (char[])LockMask().Clone();
        foreach (var flower in Growing())
        {
            if (flower.Location >= 0 && flower.Location < mask.Length)
            {
                mask[flower.Location] = PotTaken;
            }
        }

        if (lookIndex >= 0 && lookIndex < mask.Length && mask[lookIndex] == PotOpen)
        {
            return lookIndex;
        }

        return Array.IndexOf(mask, PotOpen);
    }

    public List<FlowerDomain> FindNormalFlowers() => [.. Growing()];

    /// <summary>Growing flowers kept by focusing (not check-in goals).</summary>
    public List<FlowerDomain> FindNormalFlowersContinuity() => [.. Growing().Where(f => f.ContinueMinutes > 0)];

    public List<FlowerDomain> FindNormalFlowersNeedWater() => [.. Growing().Where(f => f.IsNeedWater())];

    /// <summary>
    /// Growing flowers never protected or last protected on a date before that of
    /// <paramref name="referTime"/> (the minimum date: the app clock's now). Abandoned and
    /// harvested flowers need no protection.
    /// </summary>
    public List<FlowerDomain> FindNormalFlowersNeedProtect(DateTime referTime = default)
    {
        var referDate = (referTime == DateTime.MinValue ? TimeTools.GetSystemTime() : referTime).Date;
        return [.. Growing().Where(f => f.LastProtectDateTime is not { } protect || protect.Date < referDate)];
    }

    /// <summary>The growing flower in that pot, or none.</summary>
    public FlowerDomain? FindFlowerAtLocation(int location) => Growing().FirstOrDefault(f => f.Location == location);

    /// <summary>The growing flower planted for that team, or none.</summary>
    public FlowerDomain? FindByDaoRangeId(string? daoRangeId) =>
        string.IsNullOrEmpty(daoRangeId) ? null : Growing().FirstOrDefault(f => string.Equals(f.DaoRangeId, daoRangeId, StringComparison.Ordinal));

    /// <summary>Flowers of that status and type; an absent condition matches every flower.</summary>
    public int CountFlowerByCondition(FlowerStatusEnum? status, FlowerTypeEnum? flowerType) =>
        All().Count(f => (status is not { } s || s.IsSimilarly(f.Status)) && (flowerType is not { } t || t.IsSimilarly(f.FlowerType)));

    /// <summary>Growing and harvested habits and micro-targets; abandoned flowers and other types count nowhere.</summary>
    public void CountFlower(out int habitRunningCount, out int habitCompleteCount, out int targetRunningCount, out int targetCompleteCount)
    {
        habitRunningCount = CountFlowerByCondition(FlowerStatusEnum.Normal, FlowerTypeEnum.Habit);
        habitCompleteCount = CountFlowerByCondition(FlowerStatusEnum.Harvested, FlowerTypeEnum.Habit);
        targetRunningCount = CountFlowerByCondition(FlowerStatusEnum.Normal, FlowerTypeEnum.MicroTarget);
        targetCompleteCount = CountFlowerByCondition(FlowerStatusEnum.Harvested, FlowerTypeEnum.MicroTarget);
    }

    /// <summary>
    /// The goals' histories: flowers of that type (any status), or with no type every flower with a
    /// known status; ordered growing, abandoned, harvested, then newest first; grouped by series
    /// (by id where the series is blank), groups in the order of their first flower.
    /// </summary>
    public List<List<FlowerDomain>> FindFlowerGroupBySeriesCode(FlowerTypeEnum? flowerTypeEnum)
    {
        var chosen = flowerTypeEnum is { } type
            ? All().Where(f => type.IsSimilarly(f.FlowerType))
            : All().Where(f => f.Status is not null && _statusNames.Contains(f.Status, StringComparer.Ordinal));
        return
        [
            .. chosen
                .OrderBy(f => StatusOrder(f.Status))
                .ThenByDescending(f => f.CreateTime)
                .GroupBy(f => string.IsNullOrEmpty(f.SeriesCode) ? f.Id : f.SeriesCode, StringComparer.Ordinal)
                .Select(g => g.ToList()),
        ];
    }

    private static void ReportPlanted(string? flowerId) =>
        FocusEvents.Report(GameEngine.Current.Services, AddFlowerEvent, FocusEvents.FlowerExtras(flowerId));

    // A status the program does not know sorts after the three it does.
    private static int StatusOrder(string? status)
    {
        for (var i = 0; i < _statusNames.Length; i++)
        {
            if (string.Equals(_statusNames[i], status, StringComparison.OrdinalIgnoreCase))
            {
                return (int)Enum.Parse<FlowerStatusEnum>(_statusNames[i]);
            }
        }

        return int.MaxValue;
    }

    // One character per pot, '1' open; settings not loaded yet count as the defaults.
    private static char[] LockMask() => (GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings()).FlowerPotLockMask;

    private void Merge(List<FlowerDomain> remote)
    {
        var list = BaseData ??= [];
        var remoteIds = remote.Select(f => f.Id).OfType<string>().ToHashSet(StringComparer.Ordinal);
        foreach (var local in list)
        {
            if (FlowerStatusEnum.Normal.IsSimilarly(local.Status) && (local.Id is null || !remoteIds.Contains(local.Id)))
            {
                local.Status = nameof(FlowerStatusEnum.Abandoned);
            }
        }

        foreach (var flower in remote)
        {
            var local = string.IsNullOrEmpty(flower.Id) ? null : FindById(flower.Id);
            if (local is null)
            {
                list.Insert(0, flower);
                continue;
            }

            local.Status = flower.Status;
            local.SeriesCode = flower.SeriesCode;
            local.DaoRangeId = flower.DaoRangeId;
            local.KeepDays = flower.KeepDays;
            local.LoseDays = flower.LoseDays;
            local.LastKeepDateTime = flower.LastKeepDateTime;
            local.StartDate = flower.StartDate;
            local.LastProtectDateTime = flower.LastProtectDateTime;
        }
    }

    private IEnumerable<FlowerDomain> All() => BaseData ?? [];

    private IEnumerable<FlowerDomain> Growing() => All().Where(f => FlowerStatusEnum.Normal.IsSimilarly(f.Status));
}
