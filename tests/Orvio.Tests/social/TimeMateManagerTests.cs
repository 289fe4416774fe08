/*
 * Covers the two ways TimeMateManager gets its partner: DataInit reads the local store, and
 * SyncRemoteData asks the server. Loaded puts partner m0 in place first, and the sync tests then
 * see it replaced as a whole or left untouched. The store is read back only after the clock has
 * run 1.1 further, because a changed record is not checked there at once.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Social;

namespace Orvio.Tests.Social;

public sealed class TimeMateManagerTests : IDisposable
{
    private const string Key = nameof(TimeMateManager);
    private const string Mate = TimeMateManager.MatePath;
    private const string Stored = """{"id":"m0","level":2,"progress":30,"maxProgress":60,"attack":12}""";

    private readonly SocialTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_NothingStored_MakesAnEmptyPartnerAFrameLaterWithoutAskingTheServer()
    {
        var sut = CreateSut();

        // Start, not Finish, so that the load can be seen unfinished before a frame goes by; the
        // CreateTime below, one frame after Now, shows when the partner was made.
        var loading = _bed.Harness.Start(() => sut.DataInit());

        Assert.False(loading.IsCompleted);
        // The answer is false because the new partner has no id, though the load itself worked.
        Assert.False(_bed.Harness.Await(loading, "the partner to load"));
        var mate = sut.BaseData!;
        Assert.Equal((null, 0, 0, 60, 0), (mate.Id, mate.Level, mate.Progress, mate.MaxProgress, mate.Attack));
        Assert.Equal(SocialTestBed.Now + _bed.Harness.Frame, mate.CreateTime);
        Assert.Empty(_bed.Api.Calls);
        _bed.Harness.RunFor(1.1);
        Assert.Equal(60, _bed.Saved<TimeMateDomain>(Key).MaxProgress);
    }

    [Fact]
    public void DataInit_StoredPartner_LoadsItAndAnswersThatItHasAnId()
    {
        _bed.Seed(Key, Stored);
        var sut = CreateSut();

        Assert.True(_bed.Finish(() => sut.DataInit()));

        Assert.Equal(("m0", 2, 30, 12), (sut.BaseData!.Id, sut.BaseData.Level, sut.BaseData.Progress, sut.BaseData.Attack));
    }

    [Theory]
    [InlineData("""{"id":"m1","createTime":1798333200000,"level":3,"progress":12,"maxProgress":80,"attack":20,"speedLower":2,"runTimeText":"已陪伴3天"}""", 3, 12, 80)]
    [InlineData("""{"id":"m1","level":1,"progress":0}""", 1, 0, 60)]
    public void SyncRemoteData_PartnerRecord_ReplacesTheRecordWhole(string records, int level, int progress, int maxProgress)
    {
        var sut = Loaded();
        _bed.Answer(Mate, 6000, records);

        Assert.True(_bed.Finish(() => sut.SyncRemoteData(isTip: false)));

        var mate = sut.BaseData!;
        Assert.Equal(("m1", level, progress, maxProgress), (mate.Id, mate.Level, mate.Progress, mate.MaxProgress));
        // The second reply has no attack, and the result is 0, not the 12 of the stored partner:
        // fields missing from a reply fall back to the record's defaults and are not merged. A
        // missing maxProgress gives 60 in the same way.
        Assert.Equal(records.Contains("attack", StringComparison.Ordinal) ? 20 : 0, mate.Attack);
        Assert.True(sut.IsDataChange);
        Assert.Empty(_bed.Harness.Errors);
        _bed.Harness.RunFor(1.1);
        Assert.Equal("m1", _bed.Saved<TimeMateDomain>(Key).Id);
    }

    // noRecord: a success without a partner, which the store logs; unreadable: the reply does not
    // fit, which the client names in its parse-error toast.
    [Theory]
    [InlineData(7000, "null", false, false)]
    [InlineData(6000, """{"id":"m1","level":"三级"}""", false, true)]
    [InlineData(6000, """[3]""", false, true)]
    [InlineData(6000, "null", true, false)]
    public void SyncRemoteData_FailedOrUnreadableReply_KeepsTheStoredPartner(int code, string records, bool noRecord, bool unreadable)
    {
        var sut = Loaded();
        _bed.Answer(Mate, code, records);

        Assert.False(_bed.Finish(() => sut.SyncRemoteData(isTip: true)));

        Assert.Equal(("m0", 2, 30), (sut.BaseData!.Id, sut.BaseData.Level, sut.BaseData.Progress));
        // Only a success code with a null record is logged here; code 7000 with the same null is a
        // plain refusal and leaves no such line.
        Assert.Equal(noRecord ? 1 : 0, _bed.Harness.Errors.Count(e => e.StartsWith("伙伴信息同步失败：", StringComparison.Ordinal)));
        Assert.Equal(unreadable ? 1 : 0, _bed.Shell.Toasts.Count(t => t.Message == "应用可能不是最新版本，响应解析错误"));
        // A reply that does not fit the record must be handled inside the client, so no exception
        // may reach the log.
        Assert.DoesNotContain(_bed.Harness.LogLines, l => l.Type == LogType.Exception);
    }

    /// <summary>
    /// Runs the clock on after loading, so the sync starts from a settled m0 and not from a load
    /// still in progress.
    /// </summary>
    private TimeMateManager Loaded()
    {
        _bed.Seed(Key, Stored);
        var sut = CreateSut();
        _bed.Finish(() => sut.DataInit());
        _bed.Harness.RunFor(1.1);
        return sut;
    }

    private static TimeMateManager CreateSut() => TimeMateManager.Instance;
}
