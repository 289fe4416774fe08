/*
 * Holds one set of client settings as plain properties with built-in defaults and flattens them,
 * through `ToConfig`, into a dictionary built afresh on each call. Keys come from `nameof`, so
 * renaming a property also renames the key a client looks up, and a new property reaches the
 * dictionary only once it has its own entry there. Values are boxed as they are, so numbers, flags
 * and text keep their types.
 */
namespace Orvio.LocalServer.State;

/// <summary>
/// The configuration every client merges into its settings, with the version stamp it was
/// given. A client that sends the current stamp gets nothing more; one without a stamp, or
/// with an older one, gets every key.
/// </summary>
public sealed class GlobalConfigState
{
    /// <summary>
    /// Left out of `ToConfig`, and no setter here moves it: after changing a value, change this
    /// too, or clients already holding the stamp keep their old settings.
    /// </summary>
    public string Version { get; set; } = "20261201.1";

    public int BonusFragmentCompound { get; set; } = 6;

    public int FlowerPlantConsume { get; set; } = 7;

    /// <summary>
    /// Ripeness goes by each flower's own `LifeDay`, and `GardenState.SeedOnce` writes its 7 as a
    /// literal, so a change here alters neither.
    /// </summary>
    public int FlowerLifeDay { get; set; } = 7;

    public string ResourceCodeKey { get; set; } = "s";

    public string BizKey { get; set; } = "z";

    public string CodeKey { get; set; } = "k";

    public int DaoRangeDestroyLimit { get; set; } = 5;

    public int AdsPlayFocusDuration { get; set; } = 3;

    public int AdsPlayProbBase { get; set; } = 21;

    public int AdsPlayProbSize { get; set; } = 37;

    public int RedCarpConvert { get; set; } = 10;

    public int GreenCarpConvert { get; set; } = 15;

    /// <summary>
    /// `MateDayState.BattlesLeft` is worked out from `BattlesPerDay` and `ExtraBattles`, not from
    /// this value.
    /// </summary>
    public int MateBattleUpDayTimes { get; set; } = 5;

    public int AdsPlayRedCarp { get; set; } = 5;

    public int AdsPlayGreenCarp { get; set; } = 5;

    public int TimeCoinThreshold { get; set; } = 7;

    public int ChallengeFee { get; set; } = 7;

    /// <summary>
    /// The 15 is part of the key: with the value set to 20, the entry is still "TimingAtWill15".
    /// </summary>
    public int TimingAtWill15 { get; set; } = 15;

    public int TimingAtWill25 { get; set; } = 25;

    public int GuideFocusTime { get; set; } = 3;

    public bool IsShowPopAtWill { get; set; } = true;

    /// <summary>
    /// Digits kept as a string, so the dictionary carries text here, not a number.
    /// </summary>
    public string MediationAppId { get; set; } = "5402617";

    public string ServiceLink { get; set; } = "https://kefu.orvio.example/help";

    public string RewardVideoNormalCode { get; set; } = "952731046";

    /// <summary>The 24 keys under their exact (PascalCase) names, as the client reads them.</summary>
    public Dictionary<string, object> ToConfig() => new(StringComparer.Ordinal)
    {
        [nameof(BonusFragmentCompound)] = BonusFragmentCompound,
        [nameof(FlowerPlantConsume)] = FlowerPlantConsume,
        [nameof(FlowerLifeDay)] = FlowerLifeDay,
        [nameof(ResourceCodeKey)] = ResourceCodeKey,
        [nameof(BizKey)] = BizKey,
        [nameof(CodeKey)] = CodeKey,
        [nameof(DaoRangeDestroyLimit)] = DaoRangeDestroyLimit,
        [nameof(AdsPlayFocusDuration)] = AdsPlayFocusDuration,
        [nameof(AdsPlayProbBase)] = AdsPlayProbBase,
        [nameof(AdsPlayProbSize)] = AdsPlayProbSize,
        [nameof(RedCarpConvert)] = RedCarpConvert,
        [nameof(GreenCarpConvert)] = GreenCarpConvert,
        [nameof(MateBattleUpDayTimes)] = MateBattleUpDayTimes,
        [nameof(AdsPlayRedCarp)] = AdsPlayRedCarp,
        [nameof(AdsPlayGreenCarp)] = AdsPlayGreenCarp,
        [nameof(TimeCoinThreshold)] = TimeCoinThreshold,
        [nameof(ChallengeFee)] = ChallengeFee,
        [nameof(TimingAtWill15)] = TimingAtWill15,
        [nameof(TimingAtWill25)] = TimingAtWill25,
        [nameof(GuideFocusTime)] = GuideFocusTime,
        [nameof(IsShowPopAtWill)] = IsShowPopAtWill,
        [nameof(MediationAppId)] = MediationAppId,
        [nameof(ServiceLink)] = ServiceLink,
        [nameof(RewardVideoNormalCode)] = RewardVideoNormalCode,
    };
}
