using System.Globalization;

namespace Orvio.Core;

/// <summary>
/// The local copy of the user's account: identity, mailing details, every balance and a few
/// counters. The server is the authority; the game-data sync overwrites the balances, and local
/// changes only show credits early. Saved with the member names (so "timeDews"), while the
/// game-data reply names the same balance "timeDew".
/// </summary>
public sealed class PlayerDomain : BaseDomain
{
    /// <summary>Display name; none until the user chooses one.</summary>
    public string? Nickname { get; set; }

    /// <summary>The user's own share code, given at registration.</summary>
    public string? Code { get; set; }

    public string? Status { get; set; }

    /// <summary>Bound to a WeChat account.</summary>
    public bool IsBindWx { get; set; }

    public string? Level { get; set; }

    public string? ImageUrl { get; set; }

    /// <summary>Mailing details: the name.</summary>
    public string? Addressee { get; set; }

    public string? Address { get; set; }

    public string? Phone { get; set; }

    public int Health { get; set; }

    /// <summary>Time crystals (时光晶石).</summary>
    public int TimeDews { get; set; }

    /// <summary>Jade tallies (玉符).</summary>
    public int Bonus { get; set; }

    /// <summary>Free jade tallies.</summary>
    public int BonusFree { get; set; }

    /// <summary>Action points.</summary>
    public int Power { get; set; }

    /// <summary>Time coins (时光金币).</summary>
    public int TimePrana { get; set; }

    public int RedCarp { get; set; }

    public int GreenCarp { get; set; }

    /// <summary>Time seeds of all users together.</summary>
    public int GlobalTotalTimeSeed { get; set; }

    /// <summary>The user's time seeds of all time.</summary>
    public int TimeSeedHistory { get; set; }

    /// <summary>The last time-seed ranking reward has been issued.</summary>
    public bool IsLastTsRewardIssued { get; set; }

    /// <summary>The user's time seeds of the month <see cref="CurrentStatisticalMonth"/>.</summary>
    public int MyCurrentMonthTimeSeed { get; set; }

    /// <summary>This month's time-seed rank; 0 is not ranked.</summary>
    public int CurrentMonthRank { get; set; }

    public int LastMonthRank { get; set; }

    /// <summary>The month that <see cref="MyCurrentMonthTimeSeed"/> counts.</summary>
    public DateTime? CurrentStatisticalMonth { get; set; }

    /// <summary>Time wishes (时光心愿).</summary>
    public int TimeWish { get; set; }

    /// <summary>Explorations left.</summary>
    public int ExploreTimes { get; set; }

    /// <summary>Highest exploration floor reached.</summary>
    public int RunProgress { get; set; }

    /// <summary>Arena wins.</summary>
    public int RunScore { get; set; }

    public int KeepDays { get; set; }

    /// <summary>Jade tally fragments (玉符碎片).</summary>
    public int BonusFragment { get; set; }

    /// <summary>The mailing details are complete.</summary>
    public bool IsMailFull() =>
        !string.IsNullOrWhiteSpace(Addressee) && !string.IsNullOrWhiteSpace(Phone) && !string.IsNullOrWhiteSpace(Address);

    public int GetAllBonus() => Bonus + BonusFree;

    /// <summary>Days since registration on the app clock's calendar, the registration day being day 1.</summary>
    public int GetOrvioDays() => (TimeTools.GetSystemTime().Date - CreateTime.Date).Days + 1;

    /// <summary>The age label that opens every activity-log line.</summary>
    public string GetOrvioYearStr()
    {
        var days = GetOrvioDays();
        if (days < 2)
        {
            return MessageManager.NoUserAgeLabel;
        }

        return string.Format(CultureInfo.InvariantCulture, days < 1000 ? "第{0}天" : "{0}天", days);
    }

    /// <summary>Enough time coins for the gold-jar draw.</summary>
    public bool IsEnoughReward() =>
        TimePrana >= (GlobalSettingsManager.Instance.BaseData ?? new GlobalSettings()).TimeCoinThreshold;

    public bool IsEnoughTimeDew() => TimeDews > 0;
}
