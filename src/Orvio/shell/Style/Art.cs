namespace Orvio.Shell;

/// <summary>
/// The program's own pictures, drawn by tools/Orvio.ArtGen into assets/ and copied beside the
/// program. Glyphs (tab and interface icons) are white so that an image's colour tints them.
/// </summary>
public static class Art
{
    /// <summary>Carp, chests, flowers, pots, the partner and the effects are this many pixels square.</summary>
    public const int PictureSize = 256;

    public const int RewardSize = 128;

    public const int GlyphSize = 96;

    public const int SparkleSize = 64;

    /// <summary>Where a plant's foot is in a flower picture, as a fraction of its height from the top.</summary>
    public const float FlowerFoot = 228f / PictureSize;

    /// <summary>Where the soil is in the pot picture, as a fraction of its height from the top.</summary>
    public const float PotSoil = 84f / PictureSize;

    /// <summary>The number of growth-stage pictures (indexes 0 to 5).</summary>
    public const int FlowerStageCount = 6;

    private static readonly string[] _rewardCodes =
    [
        "TimeDew", "Bonus", "TimeSeed", "TimeWish", "Power", "BonusFragment",
        "AttackUpper", "AttackLower", "DefenseUpper", "DefenseLower", "BloodUpper", "BloodLower",
        "HitUpper", "HitLower", "MissUpper", "MissLower", "SpeedUpper", "SpeedLower",
    ];

    /// <summary>The assets folder beside the running program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Every reward code that has its own picture, in catalogue order.</summary>
    public static IReadOnlyList<string> RewardCodes => _rewardCodes;

    public static Sprite RedCarp => Load("pictures/carp_red.png");

    public static Sprite GreenCarp => Load("pictures/carp_green.png");

    public static Sprite RedChest(bool open = false) => Load(open ? "pictures/chest_red_open.png" : "pictures/chest_red_closed.png");

    public static Sprite GreenChest(bool open = false) => Load(open ? "pictures/chest_green_open.png" : "pictures/chest_green_closed.png");

    /// <summary>The growth-stage picture of a stage index: 0 bare soil, 1 seed, 2 sprout, 3 bud, 4 bloom, 5 ripe.</summary>
    public static Sprite Flower(int stageIndex) => Load($"pictures/flower_{Math.Clamp(stageIndex, 0, FlowerStageCount - 1)}.png");

    public static Sprite WitheredFlower => Load("pictures/flower_withered.png");

    public static Sprite Pot => Load("pictures/pot.png");

    public static Sprite LockedPot => Load("pictures/pot_locked.png");

    /// <summary>The gold jar of time coins.</summary>
    public static Sprite GoldJar => Load("pictures/gold_jar.png");

    public static Sprite WateringCan => Load("pictures/watering_can.png");

    /// <summary>One time coin (时光金币); 128 pixels square.</summary>
    public static Sprite TimeCoin => Load("pictures/time_coin.png");

    public static Sprite Partner => Load("pictures/partner.png");

    /// <summary>The number of partner pictures; picture 0 is <see cref="Partner"/>.</summary>
    public const int PartnerPictureCount = 5;

    /// <summary>Partner picture <paramref name="index"/>, kept within the set.</summary>
    public static Sprite PartnerPicture(int index)
    {
        var kept = Math.Clamp(index, 0, PartnerPictureCount - 1);
        return kept == 0 ? Partner : Load($"pictures/partner_{kept}.png");
    }

    public static Sprite WoodenFish => Load("pictures/wooden_fish.png");

    public static Sprite Mallet => Load("pictures/mallet.png");

    /// <summary>Rays to turn slowly behind a valuable reward.</summary>
    public static Sprite Shine => Load("pictures/shine.png");

    /// <summary>One twinkle, for bursts.</summary>
    public static Sprite Sparkle => Load("pictures/sparkle.png");

    /// <summary>
    /// The icon of a reward code (the member name, exactly as the server writes it); a code
    /// without a picture of its own gets the question-mark medal.
    /// </summary>
    public static Sprite Coin(string? rewardCode) => Load(CoinFile(rewardCode));

    public static Sprite UnknownReward => Load("rewards/unknown.png");

    public static Sprite TabHome => Load("icons/tab_home.png");

    public static Sprite TabBook => Load("icons/tab_book.png");

    public static Sprite TabFlower => Load("icons/tab_flower.png");

    public static Sprite TabTeam => Load("icons/tab_team.png");

    public static Sprite TabChallenge => Load("icons/tab_challenge.png");

    public static Sprite TabShare => Load("icons/tab_share.png");

    public static Sprite Back => Load("icons/back.png");

    public static Sprite Close => Load("icons/close.png");

    public static Sprite Chevron => Load("icons/chevron.png");

    public static Sprite Check => Load("icons/check.png");

    public static Sprite Bell => Load("icons/bell.png");

    public static Sprite Gear => Load("icons/gear.png");

    public static Sprite Lock => Load("icons/lock.png");

    public static Sprite Shield => Load("icons/shield.png");

    // The code picks one of a fixed set of names, so text from the server never becomes part of a path.
    private static string CoinFile(string? code) => code switch
    {
        "TimeDew" => "rewards/time_dew.png",
        "Bonus" => "rewards/bonus.png",
        "TimeSeed" => "rewards/time_seed.png",
        "TimeWish" => "rewards/time_wish.png",
        "Power" => "rewards/power.png",
        "BonusFragment" => "rewards/bonus_fragment.png",
        "AttackUpper" => "rewards/attack_upper.png",
        "AttackLower" => "rewards/attack_lower.png",
        "DefenseUpper" => "rewards/defense_upper.png",
        "DefenseLower" => "rewards/defense_lower.png",
        "BloodUpper" => "rewards/blood_upper.png",
        "BloodLower" => "rewards/blood_lower.png",
        "HitUpper" => "rewards/hit_upper.png",
        "HitLower" => "rewards/hit_lower.png",
        "MissUpper" => "rewards/miss_upper.png",
        "MissLower" => "rewards/miss_lower.png",
        "SpeedUpper" => "rewards/speed_upper.png",
        "SpeedLower" => "rewards/speed_lower.png",
        _ => "rewards/unknown.png",
    };

    private static Sprite Load(string file) => Sprite.FromFile(Path.Combine(Folder, file));
}
