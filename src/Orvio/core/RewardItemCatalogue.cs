/*
 * Builds the table that turns a reward code into what reward cells and tooltips show. Create fills
 * a new list through two helpers: Entry for the six rewards with their own colours and chances,
 * and Attribute for the twelve partner rewards, which differ only in code and wording.
 * RewardItemManager holds one catalogue and searches it by the code's member name, the same name
 * that is passed to Art.Coin for the picture. Renaming an enum member therefore changes both the
 * lookup and the picture request.
 */
using Orvio.Shell;

namespace Orvio.Core;

/// <summary>
/// The reward catalogue delivered with the program: one entry per reward code the server can
/// grant, with its title, unit, picture, colours, shown chances and tooltip lines.
/// </summary>
public sealed class RewardItemCatalogue
{
    /// <summary>
    /// Searched from the front by RewardItemManager.FindByCode, so if a code is listed twice the
    /// earlier entry wins, and a code without an entry yields null. A catalogue made with plain new
    /// starts empty and finds nothing; only Create fills it.
    /// </summary>
    public List<RewardItemDomain> RewardItemDomains { get; init; } = [];

    /// <summary>A fresh copy of the built-in catalogue (entries are mutable, so each holder gets its own).</summary>
    public static RewardItemCatalogue Create() => new()
    {
        RewardItemDomains =
        [
            Entry(RewardCodeEnum.TimeDew, "时光晶石", "枚", false, (0x5E, 0xC8, 0xF2), (0x2B, 0x7B, 0xD6), 0.8f, 0.95f, "播种时光之花、浇灌花盆都要用到它", "专注行动与静心常有机会获得"),
            Entry(RewardCodeEnum.Bonus, "岚客玉符", "枚", true, (0xF6, 0xD3, 0x65), (0xE8, 0xA3, 0x3D), 0.05f, 0.15f, "可在时光商店兑换心仪好物", "由玉符碎片合成，或在挑战奖池中赢得"),
            Entry(RewardCodeEnum.TimeSeed, "时光火种", "枚", true, (0xFF, 0x9A, 0x5A), (0xE2, 0x55, 0x3F), 0.1f, 0.2f, "汇入公益榜，点亮全体岚客的时光", "每月按火种排名发放奖励"),
            Entry(RewardCodeEnum.TimeWish, "时光心愿", "张", true, (0xF7, 0xA8, 0xD8), (0xB4, 0x6F, 0xE0), 0.02f, 0.08f, "可在每月心愿兑换中换取好物", "稀有奖励，偶然可得"),
            Entry(RewardCodeEnum.Power, "岚客勋章", "枚", false, (0xB8, 0xE9, 0x86), (0x5D, 0xB8, 0x5C), 0.6f, 0.8f, "天道酬勤，每一点积累都是岚客的荣耀", "完成专注行动即可获得"),
            Entry(RewardCodeEnum.BonusFragment, "玉符碎片", "枚", false, (0xE6, 0xE0, 0xC8), (0xBF, 0xA7, 0x6A), 0.3f, 0.5f, "集齐碎片可合成岚客玉符", "专注后的福袋中常能发现"),
            Attribute(RewardCodeEnum.AttackUpper, "攻击", "上限"),
            Attribute(RewardCodeEnum.AttackLower, "攻击", "下限"),
            Attribute(RewardCodeEnum.DefenseUpper, "防御", "上限"),
            Attribute(RewardCodeEnum.DefenseLower, "防御", "下限"),
            Attribute(RewardCodeEnum.BloodUpper, "生命", "上限"),
            Attribute(RewardCodeEnum.BloodLower, "生命", "下限"),
            Attribute(RewardCodeEnum.HitUpper, "命中", "上限"),
            Attribute(RewardCodeEnum.HitLower, "命中", "下限"),
            Attribute(RewardCodeEnum.MissUpper, "闪避", "上限"),
            Attribute(RewardCodeEnum.MissLower, "闪避", "下限"),
            Attribute(RewardCodeEnum.SpeedUpper, "速度", "上限"),
            Attribute(RewardCodeEnum.SpeedLower, "速度", "下限"),
        ],
    };

    /// <summary>
    /// Arguments go by position, and neighbours share types: swapping from with to, or rate with
    /// makeUpRate, still compiles. Chances are fractions, so TimeDew's 0.8f and 0.95f mean 80% and
    /// 95%. Angle is not set here and keeps the domain's default of -90 degrees.
    /// </summary>
    private static RewardItemDomain Entry(
        RewardCodeEnum code,
        string title,
        string unit,
        bool isValuable,
        (byte R, byte G, byte B) from,
        (byte R, byte G, byte B) to,
        float rate,
        float makeUpRate,
        string desc1,
        string desc2) => new()
        {
            Title = title,
            UnitDesc = unit,
            Code = code,
            RewardType = RewardTypeEnum.Normal,
            ImageSprite = Art.Coin(code.ToString()),
            IsValuable = isValuable,
            IsGradient = true,
            FromColor = Color.FromBytes(from.R, from.G, from.B),
            ToColor = Color.FromBytes(to.R, to.G, to.B),
            Rate = rate,
            MakeUpRate = makeUpRate,
            Desc1 = desc1,
            Desc2 = desc2,
        };

    // The partner's attribute rewards share one look: a plain cell with its own icon.
    private static RewardItemDomain Attribute(RewardCodeEnum code, string attribute, string bound) => new()
    {
        Title = attribute + bound,
        UnitDesc = "点",
        Code = code,
        RewardType = RewardTypeEnum.Normal,
        ImageSprite = Art.Coin(code.ToString()),
        Rate = 0.2f,
        MakeUpRate = 0.4f,
        Desc1 = "时光伙伴的" + attribute + bound + "提升",
        Desc2 = "在竞技场与秘境探索中生效",
    };
}
