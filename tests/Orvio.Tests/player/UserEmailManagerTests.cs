/*
 * Tests UserEmailManager below the user interface: pruning at load, merging the server's mails,
 * the version stamp and the home tab's mark. Load tests seed the stored JSON under Key and then
 * call DataInit; sync tests set BaseData and the stamp in Settings directly, queue a reply and
 * wait for SyncRemoteData through Finish. The manager is a singleton reached through CreateSut,
 * and PlayerTestBed supplies the storage, settings and API stub around it. Ages are counted from
 * _now, which has to agree with the harness clock.
 */
using System.Globalization;
using Orvio.Core;
using Orvio.Player;

namespace Orvio.Tests.Player;

public sealed class UserEmailManagerTests : IDisposable
{
    /// <summary>
    /// The manager's stored data is found under its type name, so seeding under another key would
    /// leave DataInit with nothing to load.
    /// </summary>
    private const string Key = nameof(UserEmailManager);

    // The harness's phone (and app clock): 2026-12-27 09:00:00.
    private static readonly DateTime _now = new(2026, 12, 27, 9, 0, 0);

    private readonly PlayerTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void DataInit_TenReadSettledMailsOlderThanThreeDays_KeepsTheNineNewestInStoredOrder()
    {
        // Stored oldest first, so the stored order differs from the age order.
        PlayerTestBed.Seed(Key, Mails(Enumerable.Range(0, 10).Select(i => Mail("m" + i, _now.AddDays(-13 + i), read: true))));
        var sut = CreateSut();

        sut.DataInit();

        // m0 is 13 days old and m9 is 4, so age alone would let all ten go. The nine newest, m1 to
        // m9, are kept regardless, and only m0 is dropped.
        Assert.Equal(Enumerable.Range(1, 9).Select(i => "m" + i), sut.BaseData!.Select(m => m.Id));
        Assert.True(sut.IsDataChange);
    }

    // Beyond the nine newest: the old mail is pruned only when read and settled and more than 3.0 days old.
    [Theory]
    [InlineData(true, null, false, -4.0, false)]
    [InlineData(false, null, false, -40.0, true)]
    [InlineData(true, "TimeDew,10;", false, -40.0, true)]
    [InlineData(true, "TimeDew,10;", true, -40.0, false)]
    [InlineData(true, "  ", false, -40.0, false)]
    [InlineData(true, null, false, -3.0, true)]
    public void DataInit_OldestBeyondTheNewestNine_PrunedOnlyWhenNothingIsLeftToDo(bool read, string? rewards, bool received, double ageDays, bool kept)
    {
        // These nine are 0 to 8 hours old and fill the protected places, so the old mail is judged
        // by the pruning rule alone.
        var newest = Enumerable.Range(0, 9).Select(i => Mail("new" + i, _now.AddHours(-i), read: false));
        PlayerTestBed.Seed(Key, Mails([.. newest, Mail("old", _now.AddDays(ageDays), read, rewards, received)]));
        var sut = CreateSut();

        sut.DataInit();

        // Exactly 3.0 days is not yet too old, so that row is kept. Blank reward text counts as no
        // reward, so its mail is settled once read, while an unread or uncollected mail stays even
        // at 40 days.
        Assert.Equal(kept, sut.FindById("old") is not null);
        Assert.Equal(kept ? 10 : 9, sut.BaseData!.Count);
    }

    [Fact]
    public void SyncRemoteData_StampHeldAndReplyWithNewStamp_SendsOldOneKeepsNewOneAndAddsOnlyUnheldMails()
    {
        var sut = CreateSut();
        // The second mail has no id, as a local notice has none; the merge must leave it in place
        // and not trip over it.
        sut.BaseData = [new UserEmailDomain { Id = "m1", Title = "本地" }, new UserEmailDomain { Title = "通知" }];
        _bed.Settings.EmailVersion = "41";
        _bed.Reply("""{"ts":"42","data":[{"id":"m1","title":"重复"},{"id":"m2","title":"新邮件","createTime":1798333200000},{"id":"m3","title":"礼物","rewards":"TimeDew,10;"}]}""");

        Assert.True(_bed.Finish(() => sut.SyncRemoteData(false)));

        var call = Assert.Single(_bed.Api.Calls);
        Assert.Equal("/core/user/email", call.Path);
        Assert.Contains(new KeyValuePair<string, string>("ts", "41"), call.Query);
        Assert.Equal("42", _bed.Settings.EmailVersion);
        // m1 is already held, so the server's copy is skipped and the local title survives. m2 and
        // m3 are appended in the order received.
        Assert.Equal(["m1", null, "m2", "m3"], sut.BaseData!.Select(m => m.Id));
        Assert.Equal("本地", sut.BaseData![0].Title);
        // The reply gives the time as epoch milliseconds, which is turned into local time.
        Assert.Equal(new DateTime(2026, 12, 27, 9, 0, 0), sut.FindById("m2")!.CreateTime);
        Assert.True(sut.IsDataChange);
        Assert.Empty(_bed.Shell.LoadingOpened);
    }

    [Fact]
    public void SyncRemoteData_EmptyInbox_TakesTheServersListAsReceivedDuplicatesIncluded()
    {
        var sut = CreateSut();
        _bed.Reply("""{"ts":"2","data":[{"id":"m1"},{"id":"m1"},{"id":"m2"}]}""");

        Assert.True(_bed.Finish(() => sut.SyncRemoteData(true)));

        // Mails are compared with what was held before the sync, not with each other, so both
        // copies of m1 come through when nothing was held.
        Assert.Equal(["m1", "m1", "m2"], sut.BaseData!.Select(m => m.Id));
        Assert.DoesNotContain(_bed.Api.Calls[0].Query, q => q.Key == "ts");
    }

    // "ts" missing keeps the stamp, null clears it (the next request then goes without one);
    // no "data", null or empty adds nothing; every success answers true.
    [Theory]
    [InlineData("""{"data":[]}""", "7")]
    [InlineData("""{"ts":null}""", null)]
    [InlineData("""{"ts":"8","data":null}""", "8")]
    [InlineData("null", "7")]
    [InlineData("{}", "7")]
    public void SyncRemoteData_ReplyWithoutNewMail_ChangesOnlyTheStampItNames(string records, string? stamp)
    {
        var sut = CreateSut();
        sut.BaseData = [new UserEmailDomain { Id = "m1" }];
        _bed.Settings.EmailVersion = "7";
        _bed.Reply(records);

        Assert.True(_bed.Finish(() => sut.SyncRemoteData(false)));
        // The second sync is there for its request: its query shows which stamp the first reply
        // left behind.
        _bed.Finish(() => sut.SyncRemoteData(false));

        Assert.Equal(stamp, _bed.Settings.EmailVersion);
        Assert.Equal("7", _bed.Api.Calls[0].Query.FirstOrDefault(q => q.Key == "ts").Value);
        // A query without "ts" gives a default pair whose Value is null, so the row with a null
        // stamp checks that the parameter is left out.
        Assert.Equal(stamp, _bed.Api.Calls[1].Query.FirstOrDefault(q => q.Key == "ts").Value);
        Assert.Equal(["m1"], sut.BaseData!.Select(m => m.Id));
    }

    // A stamp kept without its mails would tell the server they had arrived.
    [Theory]
    [InlineData("refused")]
    [InlineData("""{"ts":"9","data":{"id":"m2"}}""")]
    [InlineData("""{"ts":"9","data":[{"id":"m2","hasRead":"perhaps"}]}""")]
    public void SyncRemoteData_FailedOrUnreadable_KeepsListAndStamp(string records)
    {
        var sut = CreateSut();
        sut.BaseData = [new UserEmailDomain { Id = "m1" }];
        _bed.Settings.EmailVersion = "7";
        if (records == "refused")
        {
            _bed.Refuse();
        }
        else
        {
            _bed.Reply(records);
        }

        // In the unreadable rows the new stamp 9 is valid in itself, but the list beside it is
        // not, so neither may be taken over.
        Assert.False(_bed.Finish(() => sut.SyncRemoteData(false)));

        Assert.Equal("7", _bed.Settings.EmailVersion);
        Assert.Equal(["m1"], sut.BaseData!.Select(m => m.Id));
    }

    [Fact]
    public void AddNotice_AndCheckHasUnReadEmail_MarkTheHomeTabUntilTheMailIsDealtWith()
    {
        var sut = CreateSut();
        var marks = new List<bool>();
        var bells = 0;
        // Collects what the manager passes to the home tab, so order and number of calls can be
        // checked as well as the last value.
        PlayerContext.Instance.MarkHomeMenu = marks.Add;
        Orvio.Core.EventHandler.RefreshEmailAnimator += () => bells++;
        Assert.False(sut.HasUnDealEmail());

        sut.AddNotice("花盆解锁", "第一个花盆已为你打开");
        var notice = Assert.Single(sut.BaseData!);
        Assert.Equal(("花盆解锁", "第一个花盆已为你打开", "Notice", false, null), (notice.Title, notice.Content, notice.EmailType, notice.HasRead, notice.Id));
        Assert.Equal(TimeTools.GetSystemTime(), notice.CreateTime);
        // Adding a notice does not touch the mark by itself; it changes only when
        // CheckHasUnReadEmail is called.
        Assert.Empty(marks);
        sut.CheckHasUnReadEmail();

        // The first check gave true for the unread notice. Now the notice is read, but the added
        // mail has an uncollected reward, so the second check gives true again; with HasGet set,
        // the third gives false. The bell event is raised in all three.
        notice.HasRead = true;
        sut.Add(new UserEmailDomain { HasRead = true, Rewards = "TimeDew,1;" });
        sut.CheckHasUnReadEmail();
        sut.BaseData![1].HasGet = true;
        sut.CheckHasUnReadEmail();

        Assert.Equal([true, true, false], marks);
        Assert.Equal(3, bells);
    }

    [Fact]
    public void FindOrder_NewestFirstWithTiesInStoredOrder_LeavesStoredListAlone()
    {
        var sut = CreateSut();
        sut.BaseData =
        [
            new UserEmailDomain { Id = "a", CreateTime = _now.AddDays(-1) },
            new UserEmailDomain { Id = "b", CreateTime = _now },
            new UserEmailDomain { Id = "c", CreateTime = _now.AddDays(-1) },
        ];

        // a and c share a time and must keep their stored order behind b, so the sort has to be
        // stable. It also has to work on a copy, because the stored list is checked afterwards.
        Assert.Equal(["b", "a", "c"], sut.FindOrder().Select(m => m.Id));
        Assert.Equal(["a", "b", "c"], sut.BaseData!.Select(m => m.Id));
    }

    /// <summary>
    /// Writes createTime as local text without an offset, the other form the reader accepts besides
    /// epoch milliseconds. Doubled braces are string.Format's escape for the literal ones of the
    /// JSON.
    /// </summary>
    private static string Mail(string id, DateTime createTime, bool read, string? rewards = null, bool received = false) =>
        string.Format(
            CultureInfo.InvariantCulture,
            """{{"id":"{0}","createTime":"{1:yyyy-MM-ddTHH:mm:ss}","hasRead":{2},"rewards":{3},"hasGet":{4}}}""",
            id,
            createTime,
            read ? "true" : "false",
            rewards is null ? "null" : "\"" + rewards + "\"",
            received ? "true" : "false");

    private static string Mails(IEnumerable<string> mails) => "[" + string.Join(',', mails) + "]";

    private static UserEmailManager CreateSut() => UserEmailManager.Instance;
}
