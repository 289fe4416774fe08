namespace Orvio.Core;

/// <summary>
/// The user's one settings record: tuning values whose defaults the server's configuration may
/// replace, local choices and flags, counters and time stamps that gate prompts, and the
/// install-attribution data. Every default is set when a record is made, so a stored record
/// that lacks a member keeps that member's default. Its <see cref="BaseDomain.Id"/> is the user's id.
/// </summary>
public class GlobalSettings : BaseDomain
{
    /// <summary>The garden's pots, indexed from 0.</summary>
    public const int FlowerPotCount = 3;

    // Pot 1 starts open; pots 0 and 2 open later.
    private const string DefaultFlowerPotLockMask = "010";

    private char[] _flowerPotLockMask = DefaultFlowerPotLockMask.ToCharArray();

    // Tuning values (server-configurable unless said otherwise).

    /// <summary>Query key under which links and install or wake-up data carry the sharing user's code.</summary>
    public string? ResourceCodeKey { get; set; } = "s";

    /// <summary>Query key naming the business action of a link.</summary>
    public string? BizKey { get; set; } = "z";

    /// <summary>Query key carrying the code of the shared team or challenge.</summary>
    public string? CodeKey { get; set; } = "k";

    /// <summary>Kept days of life given to a newly planted or copied time flower.</summary>
    public int FlowerLifeDay { get; set; } = 7;

    /// <summary>A team's owner may dissolve it only below this many participants (and while it is not public).</summary>
    public int DaoRangeDestroyLimit { get; set; } = 5;

    /// <summary>Time crystals spent to plant a time flower.</summary>
    public int FlowerPlantConsume { get; set; } = 7;

    /// <summary>Time coins needed for the gold-jar draw.</summary>
    public int TimeCoinThreshold { get; set; } = 7;

    public int AdsPlayFocusDuration { get; set; } = 3;

    public int AdsPlayProbBase { get; set; } = 21;

    public int AdsPlayProbSize { get; set; } = 37;

    /// <summary>Local: rewarded videos watched in all; below 3 the advanced draw first says a video will play.</summary>
    public int AdsCount { get; set; }

    /// <summary>Red carp needed to open a red carp chest.</summary>
    public int RedCarpConvert { get; set; } = 10;

    /// <summary>Green carp needed to open a green carp chest.</summary>
    public int GreenCarpConvert { get; set; } = 15;

    /// <summary>Daily limit of raises of the partner arena's challenge limit.</summary>
    public int MateBattleUpDayTimes { get; set; } = 5;

    /// <summary>Daily limit of red carp chests opened with a video.</summary>
    public int AdsPlayRedCarp { get; set; } = 5;

    /// <summary>Daily limit of green carp chests opened with a video.</summary>
    public int AdsPlayGreenCarp { get; set; } = 5;

    /// <summary>Minutes of a free-timing focus.</summary>
    public int TimingAtWill15 { get; set; } = 15;

    public int TimingAtWill25 { get; set; } = 25;

    /// <summary>Minutes of the guided first focus offered to a new user.</summary>
    public int GuideFocusTime { get; set; } = 3;

    /// <summary>Local: set once completing a focus has opened the time store as a guide.</summary>
    public bool GuideShowStore { get; set; }

    /// <summary>Application id handed to the ad service at set-up; the build's until the server names another.</summary>
    public string? MediationAppId { get; set; } = Settings.Build.MediationAppId;

    /// <summary>Placement id used when loading a rewarded video; the build's until the server names another.</summary>
    public string? RewardVideoNormalCode { get; set; } = Settings.Build.RewardVideoNormalCode;

    /// <summary>Local; kept only.</summary>
    public int HealthUpperLimit { get; set; } = 100;

    /// <summary>Local; kept only.</summary>
    public int PushEmail { get; set; } = 9;

    /// <summary>Local; kept only.</summary>
    public int TriggerPermissionCount { get; set; } = 10;

    /// <summary>Jade-tally fragments compounded into one jade tally.</summary>
    public int BonusFragmentCompound { get; set; } = 6;

    /// <summary>Free timing from the garden's focus group page first asks for the minutes; when false it starts at once.</summary>
    public bool IsShowPopAtWill { get; set; } = true;

    /// <summary>Jade tallies deposited to start a new challenge.</summary>
    public int ChallengeFee { get; set; } = 7;

    /// <summary>Customer-service link of the settings page.</summary>
    public string? ServiceLink { get; set; }

    // Local choices and flags.

    /// <summary>Index of the focus music (3 is the silent track).</summary>
    public int FocusMusic { get; set; } = 5;

    /// <summary>Index of the rest music.</summary>
    public int RestMusic { get; set; } = 1;

    /// <summary>Minutes of the automatic rest, as last saved in the focus settings.</summary>
    public int RestDuration { get; set; } = 5;

    public bool ShowTodayFocusTip { get; set; } = true;

    /// <summary>Open today's focus list at start when it has open items.</summary>
    public bool ShowTodayFocusOnStart { get; set; }

    /// <summary>The daily routine offers a free-timing focus on entering the home page.</summary>
    public bool ShowFocusOnStart { get; set; }

    /// <summary>A focus session is running; found set at start when the last run ended during one.</summary>
    public bool InFocus { get; set; }

    /// <summary>The phone-state permission was granted through the application's prompt.</summary>
    public bool IsAllowPhonePermission { get; set; }

    /// <summary>
    /// One character per pot: '1' unlocked, '0' locked; in JSON an array of one-character texts.
    /// A stored mask of another length is fitted to the pots, missing pots taking their default.
    /// </summary>
    public char[] FlowerPotLockMask
    {
        get => _flowerPotLockMask;
        set => _flowerPotLockMask = FitFlowerPotLockMask(value);
    }

    /// <summary>The guides completed, one entry per completion; numbers in JSON.</summary>
    public List<UserTipsEnum>? CompleteGuidTips { get; set; } = [];

    /// <summary>Per team id, the session minutes the user chose for that team.</summary>
    public Dictionary<string, int>? DaoRangeCustomizeContinueTimes { get; set; } = [];

    /// <summary>Per-id action counters: shows of a limited tip, or focus sessions completed for a team.</summary>
    public Dictionary<string, int>? UserTipsShowTimes { get; set; } = [];

    // Counters and time stamps.

    /// <summary>Times the record was loaded (each run of the start-up chain).</summary>
    public int LoginCount { get; set; }

    /// <summary>Completed focus phases in all.</summary>
    public int FocusCount { get; set; }

    /// <summary>When the user accepted the terms (phone clock); none until then.</summary>
    public DateTime? ConfirmAgreementTime { get; set; }

    /// <summary>When the notification-permission tip was last dismissed (app clock).</summary>
    public DateTime? CloseNotificationTipsTime { get; set; }

    /// <summary>When the phone-permission tip was last dismissed (app clock).</summary>
    public DateTime? CloseTelephoneTipsTime { get; set; }

    /// <summary>When the background-protection tip was last dismissed (app clock).</summary>
    public DateTime? CloseProtectTipsTime { get; set; }

    /// <summary>When the advertising-permission prompt was last answered (phone clock).</summary>
    public DateTime? AdvertisingPermissionGrantTime { get; set; }

    /// <summary>Version stamp of the last tips sync.</summary>
    public string? TipsVersion { get; set; }

    /// <summary>Time stamp of the last mail sync.</summary>
    public string? EmailVersion { get; set; }

    /// <summary>Version of the configuration last merged.</summary>
    public string? ConfigVersion { get; set; }

    /// <summary>Latest application version reported by the update check.</summary>
    public string? LatestVersion { get; set; }

    /// <summary>Top-three text of the all-time runner ranking.</summary>
    public string? RunnerTotalRank3 { get; set; }

    /// <summary>Top-three text of the month's runner ranking.</summary>
    public string? RunnerMonthRank3 { get; set; }

    // Install attribution.

    /// <summary>Code of the user whose link last woke the application.</summary>
    public string? WakeupBy { get; set; }

    /// <summary>Code of the user whose link led to the install.</summary>
    public string? InstallBy { get; set; }

    public string? InstallChannel { get; set; }

    public string? SubChannel { get; set; }

    /// <summary>Device id of the analytics service.</summary>
    public string? Did { get; set; }

    /// <summary>Install id of the analytics service.</summary>
    public string? Iid { get; set; }

    /// <summary>The phone's advertising id as the ad service reports it.</summary>
    public string? Oaid { get; set; }

    /// <summary>Attribution data changed and not yet accepted by the server.</summary>
    public bool IsAttributeUpdate { get; set; }

    /// <summary>True when pot <paramref name="location"/> (0 to 2) is locked.</summary>
    public bool IsLockingOfFlowerPot(int location)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(location);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(location, FlowerPotCount);
        return _flowerPotLockMask[location] == '0';
    }

    /// <summary>
    /// Whether the installed <paramref name="version"/> is older than <see cref="LatestVersion"/>:
    /// the dot-separated numbers are compared in order and the first that differ decide; an
    /// installed version that runs out of numbers first is older. The latest version comes from
    /// the server, so a part is read by its leading digits ("0-beta" is 0, "x" is 0) and never throws.
    /// </summary>
    public bool IsNeedUpdate(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        if (LatestVersion is null)
        {
            return false;
        }

        var latest = LatestVersion.Split('.');
        var installed = version.Split('.');
        for (var i = 0; i < latest.Length; i++)
        {
            if (i >= installed.Length)
            {
                return true;
            }

            var order = CompareVersionPart(latest[i], installed[i]);
            if (order != 0)
            {
                return order > 0;
            }
        }

        return false;
    }

    // Compares the leading digits as whole numbers of any length: no parse, so no overflow.
    private static int CompareVersionPart(string left, string right)
    {
        var a = LeadingNumber(left);
        var b = LeadingNumber(right);
        return a.Length != b.Length ? a.Length.CompareTo(b.Length) : a.SequenceCompareTo(b);
    }

    private static ReadOnlySpan<char> LeadingNumber(string part)
    {
        var span = part.AsSpan().Trim();
        var digits = 0;
        while (digits < span.Length && char.IsAsciiDigit(span[digits]))
        {
            digits++;
        }

        return span[..digits].TrimStart('0');
    }

    private static char[] FitFlowerPotLockMask(char[]? mask)
    {
        if (mask is { Length: FlowerPotCount })
        {
            return mask;
        }

        var fitted = DefaultFlowerPotLockMask.ToCharArray();
        if (mask is not null)
        {
            mask.AsSpan(0, Math.Min(mask.Length, FlowerPotCount)).CopyTo(fitted);
        }

        return fitted;
    }
}
