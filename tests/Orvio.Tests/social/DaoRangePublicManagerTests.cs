/*
 * Checks the manager of the public camp and its way of opening a team by code. The lookup tries
 * the user's own teams, then the camp, then the server. CreateSut replaces the page opener with
 * one that adds to _opened, so tests see which team would be shown without building a page. Own
 * must run before the lookup, as it fills the other manager that the lookup reads.
 */
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class DaoRangePublicManagerTests : IDisposable
{
    private const string Key = nameof(DaoRangePublicManager);
    private const string ByCode = DaoRangePublicManager.CodePath;

    private readonly SocialTestBed _bed = new();
    private readonly List<DaoRangeDomain> _opened = [];

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_StoredCamp_LoadsItAndWritesItBackOnTheTick()
    {
        _bed.Seed(Key, """[{"id":"d2","code":"DRF7K2PW","title":"番茄工作法互助组"},{"id":"d3","code":"DRK5N9XT","title":"考研自习室"}]""");

        var sut = CreateSut();

        Assert.Equal(["番茄工作法互助组", "考研自习室"], sut.BaseData!.Select(t => t.Title));
        _bed.Harness.RunFor(1.1);
        Assert.False(sut.IsDataChange);
        Assert.Equal(["d2", "d3"], _bed.Saved<List<DaoRangeDomain>>(Key).Select(t => t.Id));
    }

    // The own copy wins over the camp's; codes match exactly.
    [Theory]
    [InlineData("DRCD8M3Q", "own")]
    [InlineData("DRF7K2PW", "camp")]
    public void OpenDaoRangeDetailPage_CodeHeldLocally_OpensThatCopyWithoutAsking(string code, string expectedSource)
    {
        // The second own team has the camp team's code in lower case. A lookup that ignored case
        // would find it first and open the wrong copy for DRF7K2PW.
        Own("""[{"id":"d1","code":"DRCD8M3Q","title":"own"},{"id":"d9","code":"drf7k2pw","title":"own, other case"}]""");
        _bed.Seed(Key, """[{"id":"d1","code":"DRCD8M3Q","title":"camp"},{"id":"d2","code":"DRF7K2PW","title":"camp"}]""");
        var sut = CreateSut();

        sut.OpenDaoRangeDetailPage(code);

        Assert.Equal([expectedSource], _opened.Select(t => t.Title));
        // A team found locally is opened at once, without any request.
        Assert.Empty(_bed.Api.Calls);
    }

    // appended: the server's team was added to the end of the own list.
    [Theory]
    [InlineData(6000, """{"hasJoin":true,"data":{"id":"d5","code":"DRZ4B8QE","title":"早睡早起打卡团"}}""", "d5", true)]
    [InlineData(6000, """{"hasJoin":false,"data":{"id":"d5","code":"DRZ4B8QE","title":"早睡早起打卡团"}}""", "d5", false)]
    [InlineData(6000, """{"hasJoin":true}""", null, false)]
    [InlineData(6000, "{}", null, false)]
    [InlineData(6000, "null", null, false)]
    [InlineData(7000, "null", null, false)]
    public void OpenDaoRangeDetailPage_CodeOnlyTheServerKnows_OpensTheServersTeam(int code, string records, string? expectedOpened, bool appended)
    {
        var own = Own("""[{"id":"d1","code":"DRCD8M3Q"}]""");
        var sut = CreateSut();
        _bed.Answer(ByCode, code, records);

        sut.OpenDaoRangeDetailPage("DRZ4B8QE");
        _bed.RunFor(1);

        var call = Assert.Single(_bed.Api.Calls);
        Assert.Equal(ByCode, call.Path);
        Assert.Contains(new KeyValuePair<string, string>("code", "DRZ4B8QE"), call.Query);
        Assert.NotEmpty(_bed.Shell.LoadingOpened);
        // A reply without a team opens nothing, even when it says hasJoin. With a team, hasJoin
        // decides only whether it is also added to the own list; it is opened either way.
        Assert.Equal(expectedOpened is null ? [] : [expectedOpened], _opened.Select(t => t.Id));
        Assert.Equal(appended ? ["d1", "d5"] : ["d1"], own.BaseData!.Select(t => t.Id));
        Assert.False(own.IsDataChange);
        Assert.Empty(_bed.Harness.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void OpenDaoRangeDetailPage_NoCode_OpensNothingAndAsksNothing(string? code)
    {
        Own("""[{"id":"d0"}]""");
        var sut = CreateSut();

        sut.OpenDaoRangeDetailPage(code);
        // Gives a wrongly sent request time to show up before the asserts look for it.
        _bed.RunFor(0.5);

        Assert.Empty(_opened);
        Assert.Empty(_bed.Api.Calls);
    }

    private DaoRangeManager Own(string json)
    {
        _bed.Seed(nameof(DaoRangeManager), json);
        var own = DaoRangeManager.Instance;
        own.DataInit();
        // Runs past the save tick, so the change flag raised by loading is down before a test
        // reads it.
        _bed.Harness.RunFor(1.1);
        return own;
    }

    private DaoRangePublicManager CreateSut()
    {
        var sut = DaoRangePublicManager.Instance;
        sut.DataInit();
        sut.DetailPageOpener = _opened.Add;
        return sut;
    }
}
