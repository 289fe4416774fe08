/*
 * Checks a reply whose list sits under "data". A missing key and an explicit null differ: the
 * first leaves Data null, the second is refused as no list. A wrong value inside an item is
 * reported by the item's key.
 */
using Orvio.Core;
using Orvio.Social;

namespace Orvio.Tests.Core;

public sealed class DataListReplyTests : IDisposable
{
    private readonly ReplyBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// A null entry is dropped while reading, so [d1, null] gives one item, and an empty list stays
    /// a list.
    /// </summary>
    [Theory]
    [InlineData("""{"data":[{"id":"d1"},null]}""", new[] { "d1" })]
    [InlineData("""{"data":[]}""", new string[0])]
    public void Read_Data_IsTheList(string records, string[] ids) =>
        Assert.Equal(ids, _bed.Fits<DataListReply<DaoRangeDomain>>(records).Data!.Select(t => t.Id));

    /// <summary>
    /// Other keys, such as page, do not matter and are no error.
    /// </summary>
    [Fact]
    public void Read_NoDataKey_IsNone() => Assert.Null(_bed.Fits<DataListReply<DaoRangeDomain>>("""{"page":0}""").Data);

    // Each body is no fit: a parse error with one toast naming what is wrong, never an exception.
    [Theory]
    [InlineData("""{"data":null}""", "expected a list, found null")]
    [InlineData("""{"data":5}""", "expected a list, found number")]
    [InlineData("""{"data":{"id":"d1"}}""", "expected a list, found object")]
    [InlineData("""{"data":[{"id":"d1","level":"四级"}]}""", "level")]
    [InlineData("""null""", "expected an object")]
    public void Read_PayloadThatDoesNotFit_IsAParseErrorNamingTheFault(string records, string named) =>
        Assert.Contains(named, _bed.DoesNotFit<DataListReply<DaoRangeDomain>>(records), StringComparison.Ordinal);
}
