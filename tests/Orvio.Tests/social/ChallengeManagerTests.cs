/*
 * Tests the manager of the player's own challenge rounds: loading them from storage, saving them
 * on the tick, and replacing them with the server's list. Stored JSON is seeded under the
 * manager's name and read by DataInit, after which a stubbed reply drives SyncDaoRanges. The tests
 * look at the list in BaseData, the returned answer, the saved copy and what the shell showed. A
 * reload that is refused, unreadable or overtaken has to leave the list in place and answer null.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Social;
using Orvio.Tests.Core;

namespace Orvio.Tests.Social;

public sealed class ChallengeManagerTests : IDisposable
{
    private const string Key = nameof(ChallengeManager);
    private const string My = ChallengeManager.MyPath;

    private readonly SocialTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_StoredRounds_LoadsThemAndWritesThemBackOnTheTick()
    {
        _bed.Seed(Key, """
            [{"id":"r1","createTime":"2026-12-01T08:00:00","challengeId":"c1","roundNo":"3","code":"CHE2R7TA","title":"21天早起挑战",
              "continueMinutes":20,"fightDays":21,"admissionFee":10,"progress":4,"endDate":"2027-01-20T00:00:00","userStatus":"Progress","status":"Challenging"},
             {"id":"r2","title":"一周读完一本书","userStatus":"WaitStart","status":"WaitStart"}]
            """);
        var sut = CreateSut();

        sut.DataInit();

        var first = sut.BaseData![0];
        Assert.Equal(["r1", "r2"], sut.BaseData.Select(r => r.Id));
        Assert.Equal(("c1", "3", "CHE2R7TA", 20, 21, 10, 4), (first.ChallengeId, first.RoundNo, first.Code, first.ContinueMinutes, first.FightDays, first.AdmissionFee, first.Progress));
        Assert.Equal(("Progress", "Challenging", new DateTime(2027, 1, 20)), (first.UserStatus, first.Status, first.EndDate));
        // Running 1.1 seconds lets the tick pass; it writes the list and clears IsDataChange, so
        // the flag has to be read after this step.
        _bed.Harness.RunFor(1.1);
        Assert.False(sut.IsDataChange);
        Assert.Equal(["r1", "r2"], _bed.Saved<List<ChallengeDomain>>(Key).Select(r => r.Id));
    }

    [Fact]
    public void SyncDaoRanges_FullRoundFromTheServer_ReadsEveryKeyAndSavesTheList()
    {
        // The list starts with r0, which the reply lacks, so finding r1 alone proves a replacement
        // and not a merge.
        var sut = Loaded("r0");
        // The record ends with someNewKey, which the domain has to skip without failing, so a
        // server that adds keys does not break the reload.
        _bed.Answer(My, 6000, """
            {"data":[{"id":"r1","createTime":1798333200000,"updateTime":1798336800000,"managerId":"7100000000000001","challengeId":"c1",
              "challengeRoundId":"r1","roundNo":"3","code":"CHE2R7TA","title":"21天早起挑战","brief":"每天早起","continueMinutes":20,"waitDays":2,
              "fightDays":21,"delayDays":1,"repeatTimes":0,"admissionFee":10,"participants":36,"winners":0,"jackpot":360,"progress":4,
              "preReward":0,"startDate":1798387200000,"endDate":1800115200000,"allowOpen":true,"hasOpen":true,"userStatus":"Progress",
              "status":"Challenging","someNewKey":1}]}
            """);

        var answer = _bed.Finish(() => sut.SyncDaoRanges(isTips: false));

        var round = Assert.Single(sut.BaseData!);
        // The answer is the very list held in BaseData, not a copy, so a caller that changes it
        // changes the manager's data too.
        Assert.Same(sut.BaseData, answer);
        Assert.Equal(("r1", "c1", "CHE2R7TA", "21天早起挑战", "每天早起"), (round.Id, round.ChallengeId, round.Code, round.Title, round.Brief));
        Assert.Equal((20, 2, 21, 1, 10, 36, 360, 4), (round.ContinueMinutes, round.WaitDays, round.FightDays, round.DelayDays, round.AdmissionFee, round.Participants, round.Jackpot, round.Progress));
        Assert.Equal((true, true, "Progress", "Challenging"), (round.AllowOpen, round.HasOpen, round.UserStatus, round.Status));
        // Millisecond stamps are read as local time at UTC+8: 1798333200000 is 01:00 UTC on 27
        // December 2026 and becomes 09:00, and 1798387200000 is 16:00 UTC that day and becomes
        // midnight of the 28th.
        Assert.Equal((new DateTime(2026, 12, 27, 9, 0, 0), new DateTime(2026, 12, 28)), (round.CreateTime, round.StartDate));
        Assert.Empty(_bed.Shell.LoadingOpened);
        _bed.Harness.RunFor(1.1);
        Assert.Equal(["r1"], _bed.Saved<List<ChallengeDomain>>(Key).Select(r => r.Id));
    }

    // Every outcome but a "data" key keeps the local list; a "data" that is no list, null included, is a reply that does not fit.
    [Theory]
    [InlineData(6000, """{"data":[{"id":"r2"},{"id":"r1"}]}""", new[] { "r2", "r1" }, true)]
    [InlineData(6000, """{"data":[]}""", new string[0], true)]
    [InlineData(6000, """{"data":null}""", new[] { "r0" }, false)]
    [InlineData(6000, """{"data":[null,{"id":"r3"}]}""", new[] { "r3" }, true)]
    [InlineData(6000, """{"next":false}""", new[] { "r0" }, false)]
    [InlineData(6000, "null", new[] { "r0" }, false)]
    [InlineData(7000, "null", new[] { "r0" }, false)]
    [InlineData(6000, """{"data":"二十一天"}""", new[] { "r0" }, false)]
    public void SyncDaoRanges_Reply_ReplacesOnlyWithData(int code, string records, string[] expectedIds, bool answered)
    {
        var sut = Loaded("r0");
        _bed.Answer(My, code, records);

        var answer = _bed.Finish(() => sut.SyncDaoRanges(isTips: true));

        // The order is the server's, so r2 stays ahead of r1, and a null element is dropped, which
        // leaves r3 alone in its case.
        Assert.Equal(expectedIds, sut.BaseData!.Select(r => r.Id));
        // An empty list still counts as an answer and clears the local rounds; null tells the
        // caller that nothing was replaced.
        Assert.Equal(answered, answer is not null);
        // With isTips true the loading display opens in the failing cases as well, whereas the
        // full-round test passes false and expects none.
        Assert.NotEmpty(_bed.Shell.LoadingOpened);
    }

    [Fact]
    public void SyncDaoRanges_UnreadableData_NamesTheFaultAndAnswersNoneWithoutAnException()
    {
        var sut = Loaded("r0");
        // The text "三周" stands where fightDays needs a number, so reading the record fails. The
        // fault has to surface as one toast whose error log names the key, not as a logged
        // exception.
        _bed.Answer(My, 6000, """{"data":[{"id":"r1","fightDays":"三周"}]}""");

        var answer = _bed.Finish(() => sut.SyncDaoRanges(isTips: false));

        Assert.Null(answer);
        Assert.Equal(["r0"], sut.BaseData!.Select(r => r.Id));
        Assert.DoesNotContain(_bed.Harness.LogLines, l => l.Type == LogType.Exception);
        Assert.Contains("fightDays", Assert.Single(_bed.Shell.Toasts).ErrorLog, StringComparison.Ordinal);
    }

    [Fact]
    public async Task SyncDaoRanges_OlderReplyArrivesAfterANewerReload_IsDropped()
    {
        var sut = Loaded("r0");
        var older = new TaskCompletionSource<HttpResponseMessage>();
        // Replies are handed out in the order the requests go out: the first gets a task that
        // stays open, the second an answer that is ready at once.
        var replies = new Queue<Task<HttpResponseMessage>>([older.Task, Task.FromResult(ApiStub.Envelope(6000, recordsJson: """{"data":[{"id":"new"}]}"""))]);
        _bed.Answer(My, _ => replies.Dequeue());
        var first = _bed.Harness.Start(() => sut.SyncDaoRanges(isTips: false));
        // The first request must be out before the second reload starts, or the second could take
        // the open task from the queue and never finish.
        _bed.Api.RunUntil(_bed.Harness, () => _bed.CallsTo(My).Count == 1, "the first reload to go out");

        var second = _bed.Finish(() => sut.SyncDaoRanges(isTips: false));
        // The older reply is released after the newer one has been applied. It is well formed, so
        // its late arrival is the sole reason to refuse it.
        older.SetResult(ApiStub.Envelope(6000, recordsJson: """{"data":[{"id":"old"}]}"""));
        _bed.Api.RunUntil(_bed.Harness, () => first.IsCompleted, "the older reply");

        Assert.NotNull(second);
        Assert.Null(await first);
        Assert.Equal(["new"], sut.BaseData!.Select(r => r.Id));
    }

    /// <summary>
    /// Seeds before calling DataInit, since that call reads the storage. Loaded("r0") stores
    /// [{"id":"r0"}], leaving the other fields at their defaults.
    /// </summary>
    private ChallengeManager Loaded(params string[] ids)
    {
        _bed.Seed(Key, "[" + string.Join(",", ids.Select(id => $$"""{"id":"{{id}}"}""")) + "]");
        var sut = CreateSut();
        sut.DataInit();
        return sut;
    }

    private static ChallengeManager CreateSut() => ChallengeManager.Instance;
}
