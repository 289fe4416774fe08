/*
 * Guards the link between the Art catalogue and the PNG files on disk. Pictures lists entries by
 * name with their expected size, Get turns a name into a sprite, and AssertShipped checks path,
 * file and dimensions. Further tests cover the lookups that take a code or an index, including
 * what they return for unknown or out-of-range input.
 */
using Orvio.Engine;
using Orvio.Shell;

namespace Orvio.Tests.Shell.Style;

public sealed class ArtTests
{
    /// <summary>
    /// A name is either an Art property, read by reflection, or a call written out such as
    /// "Flower(3)", which Get recognises. A new Sprite property must be added here or the
    /// completeness test fails.
    /// </summary>
    public static TheoryData<string, int> Pictures() => new()
    {
        { nameof(Art.RedCarp), Art.PictureSize },
        { nameof(Art.GreenCarp), Art.PictureSize },
        { "RedChest(closed)", Art.PictureSize },
        { "RedChest(open)", Art.PictureSize },
        { "GreenChest(closed)", Art.PictureSize },
        { "GreenChest(open)", Art.PictureSize },
        { "Flower(0)", Art.PictureSize },
        { "Flower(1)", Art.PictureSize },
        { "Flower(2)", Art.PictureSize },
        { "Flower(3)", Art.PictureSize },
        { "Flower(4)", Art.PictureSize },
        { "Flower(5)", Art.PictureSize },
        { nameof(Art.WitheredFlower), Art.PictureSize },
        { nameof(Art.Pot), Art.PictureSize },
        { nameof(Art.LockedPot), Art.PictureSize },
        { nameof(Art.Partner), Art.PictureSize },
        { nameof(Art.WoodenFish), Art.PictureSize },
        { nameof(Art.Mallet), Art.PictureSize },
        { nameof(Art.Shine), Art.PictureSize },
        { nameof(Art.Sparkle), Art.SparkleSize },
        { nameof(Art.GoldJar), Art.PictureSize },
        { nameof(Art.WateringCan), Art.PictureSize },
        { nameof(Art.TimeCoin), Art.RewardSize },
        { nameof(Art.UnknownReward), Art.RewardSize },
        { nameof(Art.TabHome), Art.GlyphSize },
        { nameof(Art.TabBook), Art.GlyphSize },
        { nameof(Art.TabFlower), Art.GlyphSize },
        { nameof(Art.TabTeam), Art.GlyphSize },
        { nameof(Art.TabChallenge), Art.GlyphSize },
        { nameof(Art.TabShare), Art.GlyphSize },
        { nameof(Art.Back), Art.GlyphSize },
        { nameof(Art.Close), Art.GlyphSize },
        { nameof(Art.Chevron), Art.GlyphSize },
        { nameof(Art.Check), Art.GlyphSize },
        { nameof(Art.Bell), Art.GlyphSize },
        { nameof(Art.Gear), Art.GlyphSize },
        { nameof(Art.Lock), Art.GlyphSize },
        { nameof(Art.Shield), Art.GlyphSize },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Entry_PointsAtAShippedPngOfItsSize(string entry, int size)
    {
        var sprite = Get(entry);

        AssertShipped(sprite, size);
    }

    /// <summary>
    /// Reflection sees properties only, so pictures returned by methods, such as the chests and
    /// flowers, have to be kept in the list by hand.
    /// </summary>
    [Fact]
    public void Pictures_ListEveryPictureProperty()
    {
        var listed = Pictures().Select(row => (string)row[0]).ToHashSet();
        var properties = typeof(Art).GetProperties()
            .Where(p => p.PropertyType == typeof(Sprite))
            .Select(p => p.Name);

        Assert.All(properties, name => Assert.Contains(name, listed));
    }

    [Fact]
    public void Coin_EveryRewardCode_HasItsOwnPicture()
    {
        var paths = new HashSet<string>();
        foreach (var code in Art.RewardCodes)
        {
            var sprite = Art.Coin(code);
            AssertShipped(sprite, Art.RewardSize);
            // Add returns false for a path already in the set, which is how two codes sharing a
            // picture are caught.
            Assert.True(paths.Add(sprite.Path!), $"{code} shares its picture with another code.");
        }

        Assert.DoesNotContain(Art.UnknownReward.Path!, paths);
        // Adding or removing a reward code means changing this count as well.
        Assert.Equal(18, paths.Count);
    }

    /// <summary>
    /// Lookup is exact about case: "TimeDew" is a code, "timedew" is not. The path-like row makes
    /// sure a code is not simply pasted into a file name, which would reach the pot picture.
    /// </summary>
    [Theory]
    [InlineData("timedew")]
    [InlineData("Gold")]
    [InlineData("../pictures/pot")]
    [InlineData("")]
    [InlineData(null)]
    public void Coin_CodeWithoutAPicture_GetsTheUnknownMedal(string? code)
    {
        Assert.Equal(Art.UnknownReward.Path, Art.Coin(code).Path);
    }

    /// <summary>
    /// Stages are clamped to 0 through 5, so -1 shows the first picture and 6 the last.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    [InlineData(6, 5)]
    public void Flower_StageIndex_IsKeptWithinTheSixPictures(int stage, int shown)
    {
        Assert.Equal(Art.Flower(shown).Path, Art.Flower(stage).Path);
    }

    [Fact]
    public void PartnerPicture_EveryIndex_IsAShippedPictureOfItsOwn()
    {
        var paths = new HashSet<string>();
        for (var index = 0; index < Art.PartnerPictureCount; index++)
        {
            var sprite = Art.PartnerPicture(index);
            AssertShipped(sprite, Art.PictureSize);
            Assert.True(paths.Add(sprite.Path!), $"partner picture {index} repeats another.");
        }

        // Index 0 is the default partner. Indexes outside the range are clamped: -1 gives the
        // first picture and the count itself gives the last.
        Assert.Equal(Art.Partner.Path, Art.PartnerPicture(0).Path);
        Assert.Equal(Art.Partner.Path, Art.PartnerPicture(-1).Path);
        Assert.Equal(Art.PartnerPicture(Art.PartnerPictureCount - 1).Path, Art.PartnerPicture(Art.PartnerPictureCount).Path);
    }

    private static void AssertShipped(Sprite sprite, int size)
    {
        Assert.NotNull(sprite.Path);
        Assert.StartsWith(Art.Folder, sprite.Path);
        // The path is relative, so it is resolved against the directory the tests run in.
        Assert.True(File.Exists(sprite.Path), $"{sprite.Path} is missing; run tools/Orvio.ArtGen.");
        // The sprite reads its size from the PNG header, so a file that is not a PNG reads as 0 × 0.
        Assert.Equal((size, size), (sprite.Width, sprite.Height));
    }

    /// <summary>
    /// The named chest arms and the flower arm come before the reflection fallback, since their
    /// texts are not property names. "Flower(" is seven characters long, so entry[7] is the digit:
    /// "Flower(3)" gives '3' - '0' = 3. This works for single-digit stages only. A misspelt
    /// property name ends in a null reference at GetProperty.
    /// </summary>
    private static Sprite Get(string entry) => entry switch
    {
        "RedChest(closed)" => Art.RedChest(),
        "RedChest(open)" => Art.RedChest(open: true),
        "GreenChest(closed)" => Art.GreenChest(),
        "GreenChest(open)" => Art.GreenChest(open: true),
        _ when entry.StartsWith("Flower(", StringComparison.Ordinal) => Art.Flower(entry[7] - '0'),
        _ => (Sprite)typeof(Art).GetProperty(entry)!.GetValue(null)!,
    };
}
