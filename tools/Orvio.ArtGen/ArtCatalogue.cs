/*
 * Builds the list that ties each output file to its pixel size and the method that paints it. The
 * list is made once, when the class is initialised, and nothing is painted then: an entry holds
 * only a delegate, which ArtEntry.Render later runs on a fresh image. ContactSheet lays entries
 * out in list order, so the order here is also the order on the sheet.
 */
using Orvio.ArtGen.Pictures;

namespace Orvio.ArtGen;

/// <summary>Every picture the program ships, by file name under assets/.</summary>
public static class ArtCatalogue
{
    /// <summary>
    /// The painters use fixed coordinates for their canvas, so a size cannot change alone: CarpArt
    /// draws around (128, 132) and would fill only a corner of a 512-pixel image.
    /// </summary>
    public const int PictureSize = 256;
    public const int RewardSize = 128;
    public const int GlyphSize = 96;
    /// <summary>
    /// EffectArt.Sparkle is centred on (32, 32), the middle of this size.
    /// </summary>
    public const int SparkleSize = 64;

    public static IReadOnlyList<ArtEntry> All { get; } = Build();

    private static List<ArtEntry> Build()
    {
        var list = new List<ArtEntry>
        {
            new("pictures/carp_red.png", PictureSize, CarpArt.Red),
            new("pictures/carp_green.png", PictureSize, CarpArt.Green),
            new("pictures/chest_red_closed.png", PictureSize, ChestArt.RedClosed),
            new("pictures/chest_red_open.png", PictureSize, ChestArt.RedOpen),
            new("pictures/chest_green_closed.png", PictureSize, ChestArt.GreenClosed),
            new("pictures/chest_green_open.png", PictureSize, ChestArt.GreenOpen),
        };
        // The bound must match FlowerArt.Stage, which returns the ripe flower for any index it
        // does not list; a stage 6 here would write the ripe picture again under a new name.
        for (var stage = 0; stage <= 5; stage++)
        {
            list.Add(new($"pictures/flower_{stage}.png", PictureSize, FlowerArt.Stage(stage)));
        }

        list.AddRange(
        [
            new("pictures/flower_withered.png", PictureSize, FlowerArt.Withered),
            new("pictures/pot.png", PictureSize, PotArt.Open),
            new("pictures/pot_locked.png", PictureSize, PotArt.Locked),
            new("pictures/partner.png", PictureSize, PartnerArt.Draw),
            new("pictures/wooden_fish.png", PictureSize, WoodenFishArt.Fish),
            new("pictures/mallet.png", PictureSize, WoodenFishArt.Mallet),
            new("pictures/shine.png", PictureSize, EffectArt.Shine),
            new("pictures/sparkle.png", SparkleSize, EffectArt.Sparkle),
            new("pictures/gold_jar.png", PictureSize, GardenArt.GoldJar),
            new("pictures/watering_can.png", PictureSize, GardenArt.WateringCan),
            new("pictures/time_coin.png", RewardSize, GardenArt.TimeCoin),
            new("rewards/time_dew.png", RewardSize, RewardArt.TimeDew),
            new("rewards/bonus.png", RewardSize, RewardArt.Bonus),
            new("rewards/time_seed.png", RewardSize, RewardArt.TimeSeed),
            new("rewards/time_wish.png", RewardSize, RewardArt.TimeWish),
            new("rewards/power.png", RewardSize, RewardArt.Power),
            new("rewards/bonus_fragment.png", RewardSize, RewardArt.BonusFragment),
        ]);
        // Starts at 1 and stops before PartnerArt.Count, so a count of 4 would add partner_1 to
        // partner_3; partner.png is listed above with its own painter.
        for (var kind = 1; kind < PartnerArt.Count; kind++)
        {
            list.Add(new($"pictures/partner_{kind}.png", PictureSize, PartnerArt.Variant(kind)));
        }

        foreach (var attribute in new[] { "Attack", "Defense", "Blood", "Hit", "Miss", "Speed" })
        {
            // The invariant culture keeps the file names the same on every machine, while the
            // painter gets the name in its original case: "Attack" gives attack_upper.png and
            // attack_lower.png.
            var file = attribute.ToLowerInvariant();
            list.Add(new($"rewards/{file}_upper.png", RewardSize, RewardArt.Attribute(attribute, upper: true)));
            list.Add(new($"rewards/{file}_lower.png", RewardSize, RewardArt.Attribute(attribute, upper: false)));
        }

        list.Add(new("rewards/unknown.png", RewardSize, RewardArt.Unknown));
        // Glyph: true marks pictures to be tinted when drawn; ContactSheet shows them in ink and
        // again at half size in jade, not in their own colour.
        list.AddRange(
        [
            new("icons/tab_home.png", GlyphSize, GlyphArt.Home, Glyph: true),
            new("icons/tab_book.png", GlyphSize, GlyphArt.Book, Glyph: true),
            new("icons/tab_flower.png", GlyphSize, GlyphArt.Flower, Glyph: true),
            new("icons/tab_team.png", GlyphSize, GlyphArt.Team, Glyph: true),
            new("icons/tab_challenge.png", GlyphSize, GlyphArt.Challenge, Glyph: true),
            new("icons/tab_share.png", GlyphSize, GlyphArt.Share, Glyph: true),
            new("icons/back.png", GlyphSize, GlyphArt.Back, Glyph: true),
            new("icons/close.png", GlyphSize, GlyphArt.Close, Glyph: true),
            new("icons/chevron.png", GlyphSize, GlyphArt.Chevron, Glyph: true),
            new("icons/check.png", GlyphSize, GlyphArt.Check, Glyph: true),
            new("icons/bell.png", GlyphSize, GlyphArt.Bell, Glyph: true),
            new("icons/gear.png", GlyphSize, GlyphArt.Gear, Glyph: true),
            new("icons/lock.png", GlyphSize, GlyphArt.Lock, Glyph: true),
            new("icons/shield.png", GlyphSize, GlyphArt.Shield, Glyph: true),
        ]);
        return list;
    }
}
