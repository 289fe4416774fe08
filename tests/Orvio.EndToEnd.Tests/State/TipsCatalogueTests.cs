/*
 * Checks that TipsCatalogue instances do not share mutable tips or a list, and that the seeded
 * tips have unique ids, unique places and non-empty text.
 */
using Orvio.LocalServer.State;

namespace Orvio.EndToEnd.Tests.State;

/// <summary>The seeded tips, read from their data file once and copied into every catalogue.</summary>
public sealed class TipsCatalogueTests
{
    [Fact]
    public void Seed_ChangedInOneCatalogue_StaysAsSeededInTheNext()
    {
        var first = new TipsCatalogue();
        // The edits cover both levels: fields of a tip and the list itself. A copied list holding
        // shared tips would still fail below.
        first.Tips[0].Status = 0;
        first.Tips[0].Content = "已下线";
        first.Tips.RemoveAt(1);

        var next = new TipsCatalogue();

        Assert.Equal(1, next.Tips[0].Status);
        Assert.NotEqual("已下线", next.Tips[0].Content);
        Assert.Equal(first.Tips.Count + 1, next.Tips.Count);
    }

    [Fact]
    public void Seed_EveryTip_HasAnIdOfItsOwnAndAPlace()
    {
        var tips = new TipsCatalogue().Tips;

        Assert.NotEmpty(tips);
        Assert.Equal(tips.Count, tips.Select(static t => t.Id).Distinct(StringComparer.Ordinal).Count());
        // Sequence may repeat across locations; only the pair must be unique.
        Assert.Equal(tips.Count, tips.Select(static t => (t.Location, t.Sequence)).Distinct().Count());
        Assert.All(tips, static t => Assert.False(string.IsNullOrEmpty(t.Location) || string.IsNullOrEmpty(t.Content), t.Id));
    }
}
