/*
 * Tests the manager of public challenge rounds: its storage, the paging of the public list, and
 * opening a round by its code. A code is looked up in the player's own rounds, then in the public
 * ones, and the server is asked last. DetailPageOpener is replaced with a recorder, so the tests
 * can see which copy would be opened without building a page.
 */
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class ChallengePublicManagerTests : IDisposable
{
    private const string Key = nameof(ChallengePublicManager);
    private const string ByCode = ChallengePublicManager.CodePath;

    private readonly SocialTestBed _bed = new();
    private readonly List<ChallengeDomain> _opened = [];

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_StoredPublicRounds_LoadsThemAndWritesThemBackOnTheTick()
    {
        _bed.Seed(Key, """[{"id":"r2","code":"CHM6P4LD","title":"每日专注一小时","status":"WaitStart"}]""");

        var sut = CreateSut();

        Assert.Equal([("每日专注一小时", "WaitStart")], sut.BaseData!.Select(r => (r.Title, r.Status)));
        _bed.Harness.RunFor(1.1);
        Assert.False(sut.IsDataChange);
        Assert.Equal(["r2"], _bed.Saved<List<ChallengeDomain>>(Key).Select(r => r.Id));
    }

    /// <summary>
    /// CHE2R7TA is in both lists, and the title shows that the own copy wins; CHM6P4LD is in the
    /// public list alone.
    /// </summary>
    [Theory]
    [InlineData("CHE2R7TA", "own")]
    [InlineData("CHM6P4LD", "public")]
    public void OpenChallengeDetailPage_CodeHeldLocally_OpensThatCopyWithoutAsking(string code, string expectedSource)
    {
        Own("""[{"id":"r1","code":"CHE2R7TA","title":"own"}]""");
        _bed.Seed(Key, """[{"id":"r1","code":"CHE2R7TA","title":"public"},{"id":"r2","code":"CHM6P4LD","title":"public"}]""");
        var sut = CreateSut();

        sut.OpenChallengeDetailPage(code);

        Assert.Equal([expectedSource], _opened.Select(r => r.Title));
        Assert.Empty(_bed.Api.Calls);
    }

    [Theory]
    [InlineData(true, new[] { "r1", "r3" })]
    [InlineData(false, new[] { "r1" })]
    public void OpenChallengeDetailPage_CodeOnlyTheServerKnows_OpensItAndKeepsAJoinedRoundInMemory(bool hasJoin, string[] ownIds)
    {
        var own = Own("""[{"id":"r1","code":"CHE2R7TA"}]""");
        var sut = CreateSut();
        _bed.Answer(ByCode, 6000, $$$"""{"hasJoin":{{{(hasJoin ? "true" : "false")}}},"data":{"id":"r3","code":"CHB9S3YK","title":"一周读完一本书"}}""");

        sut.OpenChallengeDetailPage("CHB9S3YK");
        // OpenChallengeDetailPage returns nothing to wait on, so the harness runs for a second to
        // let the reply arrive and open the page.
        _bed.RunFor(1);

        Assert.Equal(["r3"], _opened.Select(r => r.Id));
        Assert.Equal(ownIds, own.BaseData!.Select(r => r.Id));
        // The joined round enters the own list without marking it changed, so this step by itself
        // asks for no save.
        Assert.False(own.IsDataChange);
        Assert.Contains(new KeyValuePair<string, string>("code", "CHB9S3YK"), Assert.Single(_bed.Api.Calls).Query);
    }

    /// <summary>
    /// The page number moves on only after a success: page 0 loads, page 1 fails with 7003, and the
    /// retry asks for page 1 again, which gives 0, 1, 1. Had the failure counted, r2 would have
    /// been skipped.
    /// </summary>
    [Fact]
    public void SyncDaoRangesNext_AfterAFailedPage_AsksTheSamePageAndAppendsIt()
    {
        var sut = CreateSut();
        _bed.Answer(ChallengeApi.PublicPagePath, 6000, """{"page":0,"size":10,"next":true,"data":[{"id":"r1"}]}""");
        _bed.Finish(sut.SyncDaoRanges);
        _bed.Answer(ChallengeApi.PublicPagePath, 7003);
        _bed.Finish(sut.SyncDaoRangesNext);
        _bed.Answer(ChallengeApi.PublicPagePath, 6000, """{"page":1,"size":10,"next":false,"data":[{"id":"r2"}]}""");

        _bed.Finish(sut.SyncDaoRangesNext);

        Assert.Equal(["0", "1", "1"], _bed.CallsTo(ChallengeApi.PublicPagePath).Select(c => c.Query.Single(q => q.Key == "page").Value));
        Assert.Equal(["r1", "r2"], sut.BaseData!.Select(r => r.Id));
        Assert.False(sut.HasNext());
        Assert.True(sut.IsDataChange);
    }

    private ChallengeManager Own(string json)
    {
        _bed.Seed(nameof(ChallengeManager), json);
        var own = ChallengeManager.Instance;
        own.DataInit();
        // Lets the tick save the freshly loaded list and clear IsDataChange, so a later check of
        // the flag shows what the tested call did.
        _bed.Harness.RunFor(1.1);
        return own;
    }

    private ChallengePublicManager CreateSut()
    {
        var sut = ChallengePublicManager.Instance;
        sut.DataInit();
        // The recorder must be in place before a test opens a code, since it stands in for the
        // real page.
        sut.DetailPageOpener = _opened.Add;
        return sut;
    }
}
