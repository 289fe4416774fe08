using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class TimeMatePictureTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void IndexOf_NoOwner_IsTheFirstPicture(string? owner) => Assert.Equal(0, TimeMatePicture.IndexOf(owner));

    // A hash that collapsed (or a modulo off by one) would leave pictures unused or out of the set.
    [Fact]
    public void IndexOf_ManyOwners_ReachesEveryPictureAndNoOther()
    {
        var seen = Enumerable.Range(1, 200).Select(i => TimeMatePicture.IndexOf("u" + i)).ToHashSet();

        Assert.Equal(Enumerable.Range(0, Art.PartnerPictureCount), seen.Order());
    }

    // The choice must not depend on the run: string.GetHashCode is randomised per process.
    [Theory]
    [InlineData("u1", 0)]
    [InlineData("u2", 4)]
    [InlineData("u5", 1)]
    [InlineData("7f3c9a", 1)]
    public void IndexOf_Owner_IsTheSameInEveryRun(string owner, int index) => Assert.Equal(index, TimeMatePicture.IndexOf(owner));
}
