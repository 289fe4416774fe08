/*
 * Drives the tree hole page against prepared server replies: the first list of notes, picking one
 * with PullPage, and the check in front of PushPage. TodayLimitManager holds the day's counters,
 * and emptying its list in the constructor gives each test a new day with three free picks and
 * three throws. A pick looks at the free count, asks the user once that is used up, looks at the
 * crystals, sends the request, and charges only when a note with text came back. Replies must be
 * set before the call that fetches them, and the RunFor after it lets them arrive.
 */
using Orvio.Core;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>The tree hole on the test engine: its first page, the throws left, free and paid picks, and the placeholders.</summary>
public sealed class TimeSecretControllerTests : IDisposable
{
    /// <summary>
    /// The key holds the note's text and the value its time in milliseconds since 1970;
    /// 1798333200000 is 01:00 UTC on 2026-12-27. The bold tags are there to show that a note's
    /// markup is not obeyed.
    /// </summary>
    private const string Picked = """{"key":"<b>慢慢来</b>，比较快","value":1798333200000}""";
    private readonly MateBed _bed = new();

    public TimeSecretControllerTests() => _bed.Harness.Run(() => TodayLimitManager.Instance.BaseData = []);

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(false, new[] { "写于 2026年12月27日 上午", "暂无" }, "已达底部，可刷新纸团")]
    [InlineData(true, new[] { "写于 2026年12月27日 上午", "暂无" }, null)]
    public void Start_FirstPage_RowsThenTheEndLineOnlyWhenNoPageFollows(bool next, string[] first, string? end)
    {
        // The first key has blanks and line breaks around it, which the row must trim to "暂无". The
        // times 09:05 and 15:00 give 上午 and 下午.
        _bed.Reply(MateApi.SecretPagePath, $$"""{"page":0,"size":10,"next":{{(next ? "true" : "false")}},"data":[{"id":"s1","key":" 暂无\n\n\n","value":"2026-12-27 09:05:00"},{"id":"s2","key":"第二个","value":"2026-01-03 15:00:00"}]}""");

        var sut = CreateSut();
        _bed.RunFor(0.5);

        Assert.Equal("剩余3次", sut.DescText.Text);
        var rows = sut.RecordContent.GetComponentsInChildren<TimeSecretItemController>();
        Assert.Equal(first, new[] { rows[0].Title.Text, rows[0].Subtitle.Text });
        Assert.Equal("写于 2026年01月03日 下午", rows[1].Title.Text);
        // The end line is the only default text under the list, so finding none means that another
        // page follows.
        Assert.Equal(end, sut.RecordContent.GetComponentInChildren<DefaultTextController>()?.Text!.Text);
        // A single request also when next is true: the following page is not fetched without the
        // user.
        Assert.Contains(new KeyValuePair<string, string>("size", "10"), Assert.Single(_bed.CallsTo(MateApi.SecretPagePath)).Query);
    }

    [Fact]
    public void Start_EmptyFirstPage_OnlyTheNoDataLine()
    {
        _bed.Reply(MateApi.SecretPagePath, """{"page":0,"next":false,"data":[]}""");

        var sut = CreateSut();
        _bed.RunFor(0.5);

        // An empty page gets the no-data line alone, without the end line, although next is false
        // here too.
        Assert.Equal(["暂未获取到数据"], sut.RecordContent.GetComponentsInChildren<DefaultTextController>().Select(d => d.Text!.Text));
    }

    [Fact]
    public void PullPage_FreePick_ShowsTheSecretWithItsDateAndLowersTheFreePicks()
    {
        _bed.Reply(MateApi.SecretPullPath, Picked);
        var sut = CreateSut();
        _bed.RunFor(0.5);

        _bed.Harness.Run(sut.PullPage);
        _bed.RunFor(0.3);

        var reading = Assert.Single(_bed.Pages<TimeSecretPullController>());
        // The indent tag is the page's own and stays outside the escaping, so it works while the
        // tags in the note are shown as letters.
        Assert.Equal("<line-indent=7.7%>" + Orvio.Engine.RichText.Escape("<b>慢慢来</b>，比较快"), reading.Content.Text);
        Assert.Equal(("写于 2026年12月27日 上午", true), (reading.RightBottom.Text, reading.RightBottom.Owner.ActiveSelf));
        Assert.Equal(2, TodayLimitManager.Instance.GetToday().PullPaper);
        Assert.True(sut.Popup!.IsClosing);
    }

    // The fourth pick asks first; without crystals it stops before any request; with them it takes one once a secret came.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 1, 2)]
    public void PullPage_FreePicksUsedUp_AsksThenPaysOneCrystalOnlyForASecret(int crystals, int requests, int left)
    {
        _bed.Reply(MateApi.SecretPullPath, """{"key":"没有日期的小纸团"}""");
        // Zero free picks is what makes PullPage ask; the crystals are set before the page opens.
        _bed.Harness.Run(() => TodayLimitManager.Instance.UpdateToday(static t => t.PullPaper = 0));
        PlayerManager.Instance.BaseData!.TimeDews = crystals;
        var sut = CreateSut();
        _bed.RunFor(0.5);

        _bed.Harness.Run(sut.PullPage);
        var box = Assert.Single(_bed.Shell.MessageBoxes);
        Assert.Equal(("今日捡纸团次数已用尽，再次捡取将消耗1枚时光晶石", "再捡一个"), (box.Message, box.SubmitText));
        // The request hangs on the box's submit action, so nothing is sent or paid until it runs.
        _bed.Harness.Run(box.OnSubmit!);
        _bed.RunFor(0.3);

        Assert.Equal(requests, _bed.CallsTo(MateApi.SecretPullPath).Count());
        // With 3 crystals one is taken and 2 are left; with 0 the pick ends in a toast and the
        // balance stays 0.
        Assert.Equal(left, PlayerManager.Instance.BaseData!.TimeDews);
        Assert.Equal(requests == 0 ? ["你的时光晶石已不足，抽空多摸摸鱼"] : [], _bed.Shell.Toasts.Select(t => t.Message));
        if (requests > 0)
        {
            // This reply has no value, so there is no date to write and its line is hidden.
            Assert.False(Assert.Single(_bed.Pages<TimeSecretPullController>()).RightBottom.Owner.ActiveSelf);
            // A paid pick lowers the counter as well, from 0 to -1, so code that reads PullPaper
            // must expect negative numbers.
            Assert.Equal(-1, TodayLimitManager.Instance.GetToday().PullPaper);
        }
    }

    [Theory]
    [InlineData("null", "这次没有捡到别人的小纸团..")]
    [InlineData("""{"value":1798333200000}""", "这次没有捡到别人的小纸团..")]
    public void PullPage_NothingPicked_CostsNothing(string reply, string toast)
    {
        // A null reply and a record without a key both count as nothing picked, even when a date
        // came along.
        _bed.Reply(MateApi.SecretPullPath, reply);
        var sut = CreateSut();
        _bed.RunFor(0.5);

        _bed.Harness.Run(sut.PullPage);
        _bed.RunFor(0.3);

        Assert.Equal([toast], _bed.Shell.Toasts.Select(t => t.Message));
        Assert.Equal(3, TodayLimitManager.Instance.GetToday().PullPaper);
        Assert.Empty(_bed.Pages<TimeSecretPullController>());
    }

    [Fact]
    public void PushPage_NoThrowsLeft_SaysSoAndStays()
    {
        _bed.Harness.Run(() => TodayLimitManager.Instance.UpdateToday(static t => t.PushPaper = 0));
        var sut = CreateSut();

        _bed.Harness.Run(sut.PushPage);

        Assert.Equal(["今日扔纸团的次数已用尽"], _bed.Shell.MessageBoxes.Select(b => b.Message));
        Assert.False(sut.Popup!.IsClosing);
        Assert.Equal("剩余0次", sut.DescText.Text);
    }

    /// <summary>
    /// One step brings the page up but does not wait for the list; tests that need the reply run
    /// the clock themselves.
    /// </summary>
    private TimeSecretController CreateSut()
    {
        var page = _bed.Open<TimeSecretController>(GlobalPrefabEnum.TimeSecretRouterPrefab);
        _bed.Harness.Step();
        return page;
    }
}
