namespace Orvio.Focus;

/// <summary>
/// The red and the green carp chest: alike but for their endpoint, the balances and counters
/// they read and their texts. The two instances are the only ones.
/// </summary>
public sealed class CarpChestKind
{
    public static readonly CarpChestKind Red = new()
    {
        Name = "Red",
        Url = "/core/focus/red/carp/compound",
        PopKey = "RedCarpCompoundPop",
        AdsKey = "RedCarpCompoundAds",
        TooFewText = "尚未达到开启红箱的最低要求",
        OfferTitle = "红鲤宝藏",
        AdsButtonText = "精致红箱",
        PlainButtonText = "普通红箱",
        AdsLeftLine = "今日可开启精致红箱的次数尚余{0}次",
        NoAdsLeftLine = "今日可开启精致红箱的次数已用完",
        LongMessage = "{0}\n开启红鲤宝藏将消耗{1}尾红鲤\n<size=-2><color=#7C410F><精致红箱装填可能失败,可多次尝试></color></size>",
        ShortMessage = "{0}\n开启红鲤宝藏将消耗{1}尾红鲤",
        Held = static user => user.RedCarp,
        Threshold = static settings => settings.RedCarpConvert,
        AdsPerDay = static settings => settings.AdsPlayRedCarp,
        AdsToday = static today => today.AdsPlayRedCarp,
        CountAd = static today => today.AdsPlayRedCarp++,
    };

    public static readonly CarpChestKind Green = new()
    {
        Name = "Green",
        Url = "/core/focus/green/carp/compound",
        PopKey = "GreenCarpCompoundPop",
        AdsKey = "GreenCarpCompoundAds",
        TooFewText = "尚未达到开启绿箱的最低要求",
        OfferTitle = "绿鲤宝藏",
        AdsButtonText = "精致绿箱",
        PlainButtonText = "普通绿箱",
        AdsLeftLine = "今日可开启精致绿箱的次数尚余{0}次",
        NoAdsLeftLine = "今日可开启精致绿箱的次数已用完",
        LongMessage = "{0}\n开启绿鲤宝藏将消耗{1}尾绿鲤\n<size=-2><color=#7C410F><精致绿箱装填可能失败,可多次尝试></color></size>",
        ShortMessage = "{0}\n开启绿鲤宝藏将消耗{1}尾绿鲤",
        Held = static user => user.GreenCarp,
        Threshold = static settings => settings.GreenCarpConvert,
        AdsPerDay = static settings => settings.AdsPlayGreenCarp,
        AdsToday = static today => today.AdsPlayGreenCarp,
        CountAd = static today => today.AdsPlayGreenCarp++,
    };

    private CarpChestKind()
    {
    }

    public required string Name { get; init; }

    public required string Url { get; init; }

    /// <summary>Throttle key of the offer (2 s).</summary>
    public required string PopKey { get; init; }

    /// <summary>Throttle key of the ad-backed choice (2 s).</summary>
    public required string AdsKey { get; init; }

    public required string TooFewText { get; init; }

    public required string OfferTitle { get; init; }

    public required string AdsButtonText { get; init; }

    public required string PlainButtonText { get; init; }

    /// <summary>First line while ad-backed chests are left today; {0} the number left.</summary>
    public required string AdsLeftLine { get; init; }

    public required string NoAdsLeftLine { get; init; }

    /// <summary>The offer's message with the hint; {0} the first line, {1} the threshold.</summary>
    public required string LongMessage { get; init; }

    public required string ShortMessage { get; init; }

    public required Func<PlayerDomain, int> Held { get; init; }

    public required Func<GlobalSettings, int> Threshold { get; init; }

    public required Func<GlobalSettings, int> AdsPerDay { get; init; }

    public required Func<TodayLimitDomain, int> AdsToday { get; init; }

    public required Action<TodayLimitDomain> CountAd { get; init; }

    public override string ToString() => Name;
}
