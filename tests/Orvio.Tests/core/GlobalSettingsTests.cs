/*
 * Checks the settings record as a new object, as JSON text and through its small query methods.
 * The default tests read a new instance, while the JSON tests write or parse text with
 * JsonSettings.IgnoreJsonSettings, the options that fix the stored format. The full round trip
 * pairs a hand-filled record with a reflected list of its writable properties, so a newly added
 * property has to join that record before the test passes. The remaining theories set one property
 * and query it: the flower pot mask by index, and the latest version against an installed one.
 */
using System.Reflection;
using System.Text.Json;
using Orvio.Core;
using Orvio.Testing;

namespace Orvio.Tests.Core;

public sealed class GlobalSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// harness, and Dispose releases it when the case ends.
    /// </summary>
    private readonly EngineHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void New_Record_HasEveryDefault()
    {
        var sut = new GlobalSettings();

        Assert.Equal(("s", "z", "k"), (sut.ResourceCodeKey, sut.BizKey, sut.CodeKey));
        // Expected and actual values pair up by position alone, so a new default must go at the
        // same index in both lists. A failure reports an index rather than a property name.
        Assert.Equal(
            [7, 5, 7, 7, 3, 21, 37, 0, 10, 15, 5, 5, 5, 15, 25, 3, 100, 9, 10, 6, 7, 5, 1, 0, 0],
            [
                sut.FlowerLifeDay, sut.DaoRangeDestroyLimit, sut.FlowerPlantConsume, sut.TimeCoinThreshold,
                sut.AdsPlayFocusDuration, sut.AdsPlayProbBase, sut.AdsPlayProbSize, sut.AdsCount,
                sut.RedCarpConvert, sut.GreenCarpConvert, sut.MateBattleUpDayTimes, sut.AdsPlayRedCarp,
                sut.AdsPlayGreenCarp, sut.TimingAtWill15, sut.TimingAtWill25, sut.GuideFocusTime,
                sut.HealthUpperLimit, sut.PushEmail, sut.TriggerPermissionCount, sut.BonusFragmentCompound,
                sut.ChallengeFee, sut.FocusMusic, sut.RestMusic, sut.LoginCount, sut.FocusCount,
            ]);
        Assert.Equal(
            [false, true, true, false, false, false, false, false],
            [
                sut.GuideShowStore, sut.IsShowPopAtWill, sut.ShowTodayFocusTip, sut.ShowTodayFocusOnStart,
                sut.ShowFocusOnStart, sut.InFocus, sut.IsAllowPhonePermission, sut.IsAttributeUpdate,
            ]);
        Assert.Equal("010", new string(sut.FlowerPotLockMask));
        Assert.Empty(sut.CompleteGuidTips!);
        Assert.Empty(sut.DaoRangeCustomizeContinueTimes!);
        Assert.Empty(sut.UserTipsShowTimes!);
        Assert.All(
            [sut.ConfirmAgreementTime, sut.CloseNotificationTipsTime, sut.CloseTelephoneTipsTime, sut.CloseProtectTipsTime, sut.AdvertisingPermissionGrantTime],
            Assert.Null);
        Assert.All(
            [
                sut.Id, sut.ServiceLink, sut.TipsVersion, sut.EmailVersion, sut.ConfigVersion, sut.LatestVersion,
                sut.RunnerTotalRank3, sut.RunnerMonthRank3, sut.WakeupBy, sut.InstallBy, sut.InstallChannel,
                sut.SubChannel, sut.Did, sut.Iid, sut.Oaid,
            ],
            Assert.Null);
        // Both sides come from separate clock reads, so this equality needs a clock that gives the
        // same value for the construction above and for this call.
        Assert.Equal(TimeTools.GetSystemTime(), sut.CreateTime);
    }

    [Fact]
    public void Json_FullyPopulatedRecord_KeepsEveryMemberThroughTheSaveFile()
    {
        var full = FullyPopulated();
        var fresh = new GlobalSettings();
        // Guards the fixture first: a property still at its default would survive the round trip
        // even if the JSON lost it. Values are compared as serialized text because arrays and
        // dictionaries need comparing by content, not by reference.
        foreach (var property in Members())
        {
            Assert.False(
                JsonSerializer.Serialize(property.GetValue(full)) == JsonSerializer.Serialize(property.GetValue(fresh)),
                $"{property.Name} is left at its default in the fixture");
        }

        var json = JsonSerializer.Serialize(full, JsonSettings.IgnoreJsonSettings);
        var back = JsonSerializer.Deserialize<GlobalSettings>(json, JsonSettings.IgnoreJsonSettings)!;

        Assert.Equal(json, JsonSerializer.Serialize(back, JsonSettings.IgnoreJsonSettings));
        // Matching texts are not enough, since a member the options leave out would be missing
        // from both. Comparing the objects property by property exposes it, because the loaded
        // copy would hold the default instead of the fixture's value.
        foreach (var property in Members())
        {
            Assert.Equal(JsonSerializer.Serialize(property.GetValue(full)), JsonSerializer.Serialize(property.GetValue(back)));
        }

        // These three pin the stored format itself, which a symmetrical change to reading and
        // writing would otherwise slip past: camel-case names, the mask as one-character strings,
        // tips as enum numbers with order and duplicates kept, and times without a zone suffix.
        Assert.Contains("\"flowerPotLockMask\":[\"1\",\"0\",\"1\"]", json);
        Assert.Contains("\"completeGuidTips\":[8,34,8]", json);
        Assert.Contains("\"confirmAgreementTime\":\"2026-12-01T08:30:00\"", json);
    }

    [Fact]
    public void Json_TextWithoutNewerMembers_LoadsThemWithDefaults()
    {
        // The text holds a few known members plus one the record doesn't have, which must be
        // ignored rather than make the load fail.
        var sut = JsonSerializer.Deserialize<GlobalSettings>(
            """{"id":"u1","focusMusic":2,"confirmAgreementTime":"2026-12-01T08:30:00","someRetiredMember":1}""",
            JsonSettings.IgnoreJsonSettings)!;

        // focusMusic takes the stored 2 over its default of 5, while the absent restMusic keeps
        // its default of 1.
        Assert.Equal(("u1", 2, 1), (sut.Id, sut.FocusMusic, sut.RestMusic));
        Assert.Equal(new DateTime(2026, 12, 1, 8, 30, 0), sut.ConfirmAgreementTime);
        Assert.Equal((7, true, "s"), (sut.ChallengeFee, sut.IsShowPopAtWill, sut.ResourceCodeKey));
        Assert.Equal("010", new string(sut.FlowerPotLockMask));
        Assert.Empty(sut.CompleteGuidTips!);
    }

    /// <summary>
    /// A stored mask is laid over the default 010 and cut to three places. So ["1"] replaces only
    /// the first place and gives 110, four entries lose the last, and an empty array or null leaves
    /// 010.
    /// </summary>
    [Theory]
    [InlineData("""["0","1","1"]""", "011")]
    [InlineData("""["1"]""", "110")]
    [InlineData("""[]""", "010")]
    [InlineData("""["1","1","1","1"]""", "111")]
    [InlineData("null", "010")]
    public void Json_StoredLockMaskOfAnyLength_FitsThreePots(string stored, string mask)
    {
        // The two dollar signs make single braces literal JSON, so only the doubled braces insert
        // the stored value.
        var sut = JsonSerializer.Deserialize<GlobalSettings>($$"""{"flowerPotLockMask":{{stored}}}""", JsonSettings.IgnoreJsonSettings)!;

        Assert.Equal(mask, new string(sut.FlowerPotLockMask));
    }

    [Theory]
    [InlineData("010", 0, true)]
    [InlineData("010", 1, false)]
    [InlineData("010", 2, true)]
    [InlineData("101", 0, false)]
    [InlineData("101", 1, true)]
    [InlineData("111", 2, false)]
    public void IsLockingOfFlowerPot_Mask_LockedWherePotIsZero(string mask, int location, bool locked)
    {
        var sut = new GlobalSettings { FlowerPotLockMask = mask.ToCharArray() };

        Assert.Equal(locked, sut.IsLockingOfFlowerPot(location));
    }

    /// <summary>
    /// Valid positions are 0 to 2, and these cases sit just outside each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void IsLockingOfFlowerPot_NoSuchPot_Throws(int location) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new GlobalSettings().IsLockingOfFlowerPot(location));

    /// <summary>
    /// Parts compare as numbers from the left, so 1.10 beats 1.9 although text order would say
    /// otherwise. When the shared parts are equal, the longer version is newer: 1.2.0 counts as
    /// newer than 1.2. A null latest version means no update.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2", true)]
    [InlineData("1.2.0", "1.2.0", false)]
    [InlineData("1.2.0", "1.3.0", false)]
    [InlineData("1.2", "2.0", false)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.2", "1.2.7", false)]
    [InlineData("2", "1.99.99", true)]
    [InlineData("1.2.1", "1.2.0", true)]
    [InlineData(null, "1.0", false)]
    public void IsNeedUpdate_Versions_TrueOnlyWhenInstalledIsOlder(string? latest, string installed, bool needed)
    {
        var sut = new GlobalSettings { LatestVersion = latest };

        Assert.Equal(needed, sut.IsNeedUpdate(installed));
    }

    /// <summary>
    /// Only the digits that open a part count, and a part without any ranks as zero: 1.b.0 reads as
    /// 1.0.0, and 1.3rc1 as 1.3. Leading zeros make no difference, and the twenty-digit parts
    /// exceed a 64-bit integer yet must still be ordered correctly.
    /// </summary>
    [Theory]
    [InlineData("1.2.x", "1.2.0", false)]
    [InlineData("1.2.0", "1.b.0", true)]
    [InlineData("1..2", "1.0.2", false)]
    [InlineData("1.2.0-beta", "1.2.0", false)]
    [InlineData("1.3rc1", "1.2.9", true)]
    [InlineData("1.2.99999999999999999999", "1.2.99999999999999999998", true)]
    [InlineData("1.02", "1.2", false)]
    [InlineData("", "1.0", false)]
    public void IsNeedUpdate_PartNotANumber_ComparesItsLeadingDigitsWithoutThrowing(string latest, string installed, bool needed) =>
        Assert.Equal(needed, new GlobalSettings { LatestVersion = latest }.IsNeedUpdate(installed));

    [Fact]
    public void New_AdServiceIds_AreTheBuildsUntilTheServerNamesOthers()
    {
        var sut = new GlobalSettings();

        Assert.Equal((Settings.Build.MediationAppId, Settings.Build.RewardVideoNormalCode), (sut.MediationAppId, sut.RewardVideoNormalCode));
        Assert.Matches("^[0-9]+$", sut.MediationAppId);
        Assert.Matches("^[0-9]+$", sut.RewardVideoNormalCode);
    }

    /// <summary>
    /// The CanWrite filter leaves out get-only properties, which the fixture could not set and
    /// loading could not restore.
    /// </summary>
    private static IEnumerable<PropertyInfo> Members() =>
        typeof(GlobalSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite);

    /// <summary>
    /// Each value must differ from the default, for example 8 against 7 for FlowerLifeDay, with
    /// booleans flipped. The dictionary keys Team-1 and team-1 differ only in case, so a round trip
    /// that changed or merged key casing would fail, and the Chinese text exercises non-ASCII
    /// characters.
    /// </summary>
    private static GlobalSettings FullyPopulated() => new()
    {
        Id = "u-42",
        CreateTime = new DateTime(2026, 1, 2, 3, 4, 5),
        UpdateTime = new DateTime(2026, 2, 3, 4, 5, 6),
        ResourceCodeKey = "rs",
        BizKey = "bz",
        CodeKey = "cd",
        FlowerLifeDay = 8,
        DaoRangeDestroyLimit = 6,
        FlowerPlantConsume = 9,
        TimeCoinThreshold = 11,
        AdsPlayFocusDuration = 4,
        AdsPlayProbBase = 22,
        AdsPlayProbSize = 38,
        AdsCount = 2,
        RedCarpConvert = 12,
        GreenCarpConvert = 16,
        MateBattleUpDayTimes = 6,
        AdsPlayRedCarp = 7,
        AdsPlayGreenCarp = 8,
        TimingAtWill15 = 20,
        TimingAtWill25 = 30,
        GuideFocusTime = 4,
        GuideShowStore = true,
        MediationAppId = "med-app",
        RewardVideoNormalCode = "video-unit",
        HealthUpperLimit = 90,
        PushEmail = 3,
        TriggerPermissionCount = 4,
        BonusFragmentCompound = 5,
        IsShowPopAtWill = false,
        ChallengeFee = 9,
        ServiceLink = "https://help.example/岚客",
        FocusMusic = 3,
        RestMusic = 5,
        RestDuration = 3,
        ShowTodayFocusTip = false,
        ShowTodayFocusOnStart = true,
        ShowFocusOnStart = true,
        InFocus = true,
        IsAllowPhonePermission = true,
        FlowerPotLockMask = ['1', '0', '1'],
        CompleteGuidTips = [UserTipsEnum.GuidFocusTips, UserTipsEnum.ChallengeShareTips, UserTipsEnum.GuidFocusTips],
        DaoRangeCustomizeContinueTimes = new() { ["Team-1"] = 45, ["team-1"] = 20 },
        UserTipsShowTimes = new() { ["tip-7"] = 2, ["Team-1"] = 3 },
        LoginCount = 12,
        FocusCount = 34,
        ConfirmAgreementTime = new DateTime(2026, 12, 1, 8, 30, 0),
        CloseNotificationTipsTime = new DateTime(2026, 12, 2, 9, 0, 0),
        CloseTelephoneTipsTime = new DateTime(2026, 12, 3, 10, 0, 0),
        CloseProtectTipsTime = new DateTime(2026, 12, 4, 11, 0, 0),
        AdvertisingPermissionGrantTime = new DateTime(2026, 12, 5, 12, 0, 0),
        TipsVersion = "tv-3",
        EmailVersion = "1798333200000",
        ConfigVersion = "cv-9",
        LatestVersion = "1.4.2",
        RunnerTotalRank3 = "甲、乙、丙",
        RunnerMonthRank3 = "丁、戊、己",
        WakeupBy = "w-code",
        InstallBy = "i-code",
        InstallChannel = "channel-a",
        SubChannel = "sub-b",
        Did = "did-1",
        Iid = "iid-2",
        Oaid = "oaid-3",
        IsAttributeUpdate = true,
    };
}
