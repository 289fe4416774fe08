/*
 * Covers the tips store: which tips a location shows, how button texts are parsed, how an
 * incremental sync merges, when daily notifications are scheduled and when a page's guide opens.
 * Most tests put tips straight into BaseData of the shared UserTipsManager.Instance and call one
 * method; the sync tests set a reply on _bed and run the call with Finish. Show counts, the held
 * version and completed guides are kept in _bed.Settings. The fake notification service records
 * what was scheduled, what was cancelled and what is still pending separately.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;

namespace Orvio.Tests.Player;

public sealed class UserTipsManagerTests : IDisposable
{
    /// <summary>
    /// The storage key under which stored tips are seeded for DataInit.
    /// </summary>
    private const string Key = nameof(UserTipsManager);

    /// <summary>
    /// The phone's time and the expected fire times are both given in this offset.
    /// </summary>
    private static readonly TimeSpan _zone = TimeSpan.FromHours(8);

    /// <summary>
    /// Not readonly, because UsePhoneTime swaps the bed for one with another clock.
    /// </summary>
    private PlayerTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Looked up through _bed on each use, so it follows a swapped bed instead of pointing at the
    /// disposed one.
    /// </summary>
    private FakeNotificationService Notifications => _bed.Harness.Services.FakeNotifications;

    // The application's version 1.2.3 is the number 123; (limit, shows so far, min, max).
    [Theory]
    [InlineData(0, 9, null, null, true)]
    [InlineData(3, 2, null, null, true)]
    [InlineData(3, 3, null, null, false)]
    [InlineData(-1, 5, null, null, true)]
    [InlineData(0, 0, 123, 123, true)]
    [InlineData(0, 0, 124, null, false)]
    [InlineData(0, 0, null, 122, false)]
    public void GetTips_ShowLimitAndVersionRange_DecideVisibility(int showLimit, int shown, int? versionMin, int? versionMax, bool visible)
    {
        var sut = CreateSut();
        // A limit of 0 or -1 means no limit, so 9 earlier shows do not hide the tip; a limit of 3
        // allows the third show (2 so far) but not a fourth. Both version bounds are inclusive:
        // 123 to 123 shows the tip, a minimum of 124 or a maximum of 122 hides it.
        sut.BaseData = [new UserTipsDomain { Id = "w1", Location = "WelcomeTips", Content = "欢迎", ShowLimit = showLimit, VersionMin = versionMin, VersionMax = versionMax }];
        _bed.Settings.UserTipsShowTimes = new() { ["w1"] = shown };

        Assert.Equal(visible, sut.GetTips(UserTipsEnum.WelcomeTips).Count == 1);
        Assert.Equal(visible ? "欢迎" : null, sut.GetRandomTip(UserTipsEnum.WelcomeTips));
    }

    [Fact]
    public void GetTips_NoServerTips_BuiltInTextsForTheirThreeLocationsOnly()
    {
        var sut = CreateSut();
        // Locations are compared with case, so this tip does not count as one for FocusTips and
        // the built-in texts still step in.
        sut.BaseData = [new UserTipsDomain { Id = "x", Location = "focusTips", Content = "大小写不同的位置" }];

        Assert.Equal(UserTipsManager.FocusTips, sut.GetTips(UserTipsEnum.FocusTips).Select(t => t.Content));
        Assert.Equal(UserTipsManager.RewardTips, sut.GetTips(UserTipsEnum.RewardTips).Select(t => t.Content));
        Assert.Equal(9, sut.GetTips(UserTipsEnum.FlowerTips).Count);
        Assert.Contains(sut.GetRandomTip(UserTipsEnum.FlowerTips), UserTipsManager.FlowerTips);
        Assert.Empty(sut.GetTips(UserTipsEnum.PartnerTips));
        Assert.Null(sut.GetRandomTipObj(UserTipsEnum.PartnerTips));
        // The built-in texts are only handed out; they are not added to the stored list.
        Assert.Single(sut.BaseData!);
    }

    [Fact]
    public void GetTips_ServerTipsAllFilteredOut_NoTextEvenWhereBuiltInsExist()
    {
        var sut = CreateSut();
        // The minimum of 200 is above the application's 123, so this tip is hidden. The built-in
        // texts stand in only where the server has no tip for the location, not where its tips are
        // all filtered out.
        sut.BaseData = [new UserTipsDomain { Id = "f1", Location = "FocusTips", Content = "新版才有", VersionMin = 200 }];

        Assert.Empty(sut.GetTips(UserTipsEnum.FocusTips));
        Assert.Null(sut.GetRandomTip(UserTipsEnum.FocusTips));
    }

    [Fact]
    public void FindTipsAtLocation_ByAscendingSequenceWithTiesStored_AndHelpTipIsFirstStored()
    {
        var sut = CreateSut();
        // The two overloads choose differently. For a UserTipsEnum the tips are sorted by
        // sequence, with q1 before q1b because it is stored first; for a HelpTipsEnum the first
        // stored tip wins, so h2 is returned although h1 has the lower sequence.
        sut.BaseData =
        [
            new UserTipsDomain { Id = "q3", Location = "QaTips", Sequence = 3 },
            new UserTipsDomain { Id = "h2", Location = "FocusPageTip", Sequence = 0 },
            new UserTipsDomain { Id = "q1", Location = "QaTips", Sequence = 1 },
            new UserTipsDomain { Id = "q1b", Location = "QaTips", Sequence = 1 },
            new UserTipsDomain { Id = "h1", Location = "FocusPageTip", Sequence = -5 },
        ];

        Assert.Equal(["q1", "q1b", "q3"], sut.FindTipsAtLocation(UserTipsEnum.QaTips).Select(t => t.Id));
        Assert.Equal("h2", sut.FindTipsAtLocation(HelpTipsEnum.FocusPageTip)?.Id);
        Assert.Null(sut.FindTipsAtLocation(HelpTipsEnum.YardPageTip));
    }

    // Expected pairs "label=number|...", "invalid" for a format error (logged), "none" for no buttons.
    [Theory]
    [InlineData("下一步,2;我知道了,0", "下一步=2|我知道了=0")]
    [InlineData("好的,0,多余", "好的=0")]
    [InlineData("下一步,2;我知道了,0;", "invalid")]
    [InlineData("下一步", "invalid")]
    [InlineData("下一步,二", "invalid")]
    [InlineData("", "invalid")]
    [InlineData(null, "none")]
    public void GetButtons_AndIsValid_Table(string? buttons, string expected)
    {
        // Location and sequence are set because the error line names the tip by them.
        var tip = new UserTipsDomain { Location = "GuidHomeTips", Sequence = 1, Buttons = buttons };

        var valid = tip.IsValid();

        var logLine = "引导词格式错误：GuidHomeTips-1-" + buttons;
        switch (expected)
        {
            case "none":
                Assert.Null(tip.GetButtons());
                Assert.False(valid);
                Assert.Empty(_bed.Harness.Errors);
                break;
            case "invalid":
                // GetButtons throws on a bad format, whereas IsValid catches it, logs and answers
                // false. Just one line is expected after both calls, so GetButtons itself must not
                // log. A trailing semicolon is enough to be invalid, since it leaves an empty last
                // button, but a third field after the number is ignored.
                Assert.Throws<FormatException>(tip.GetButtons);
                Assert.False(valid);
                Assert.Equal([logLine], _bed.Harness.Errors);
                break;
            default:
                Assert.Equal(expected, string.Join('|', tip.GetButtons()!.Select(p => p.Key + "=" + p.Value)));
                Assert.True(valid);
                break;
        }
    }

    [Fact]
    public void SyncRemoteData_IncrementalReply_ReplacesByIdDropsWithdrawnUnescapesAndKeepsVersion()
    {
        var sut = CreateSut();
        // One tip for each outcome: a is replaced, b is withdrawn by status 0, and c is not
        // mentioned and has to stay.
        sut.BaseData =
        [
            new UserTipsDomain { Id = "a", Location = "QaTips", Content = "旧的" },
            new UserTipsDomain { Id = "b", Location = "QaTips", Content = "将被撤回" },
            new UserTipsDomain { Id = "c", Location = "QaTips", Content = "不变" },
        ];
        _bed.Settings.TipsVersion = "5";
        _bed.Reply("""
            {"version":"6","tips":[
              {"id":"a","location":"QaTips","content":"第一行\\n第二行\\t\\u5c9a","status":1},
              {"id":"b","location":"QaTips","status":0},
              {"id":"d","location":"WelcomeTips","content":"\\\"你好\\\"","status":1},
              {"id":"e","location":"WelcomeTips","content":"从未有过","status":0}]}
            """);

        Assert.True(_bed.Finish(() => sut.SyncRemoteData(false)));

        Assert.Equal([new KeyValuePair<string, string>("version", "5")], _bed.Api.Calls[0].Query.Where(q => q.Key == "version"));
        // A replaced tip is taken out and added at the end, which puts a after the untouched c.
        // The withdrawn e was not stored before, so it leaves no trace.
        Assert.Equal(["c", "a", "d"], sut.BaseData!.Select(t => t.Id));
        Assert.Equal("第一行\n第二行\t岚", sut.FindById("a")!.Content);
        Assert.Equal("\"你好\"", sut.FindById("d")!.Content);
        Assert.Equal("6", _bed.Settings.TipsVersion);
        Assert.True(sut.IsDataChange);
    }

    [Fact]
    public void SyncRemoteData_EmptyListWithVersionHeld_AsksForEverythingAndLogsTheStoreSizes()
    {
        var sut = CreateSut();
        // A version without any tips is contradictory: sending it would bring only the changes
        // since then. The store therefore leaves the version out and gets the full list.
        _bed.Settings.TipsVersion = "5";
        // Two entries here give the log line a size other than zero, proving that it reports real
        // counts.
        CoreRewardConfigManager.Instance.BaseData = [new CoreRewardConfigDomain(), new CoreRewardConfigDomain()];
        _bed.Reply("""{"version":"6","tips":[{"id":"a","location":"QaTips","status":1}]}""");

        Assert.True(_bed.Finish(() => sut.SyncRemoteData(true)));

        Assert.DoesNotContain(_bed.Api.Calls[0].Query, q => q.Key == "version");
        // The sizes are taken before the reply is stored, so UserTipsManager stands at 0 although
        // it holds one tip at the end.
        Assert.Equal(
            "检测到用户提示数据缺失，但Settings中有版本记录，疑似切换微信登录问题：CoreRewardConfigManager,2;CoreStoreManager,0;DaoRangeManager,0;DaoRangePublicManager,0;FriendsManager,0;MessageManager,0;TodayFocusManager,0;UserEmailManager,0;UserTipsManager,0;YardManager,0;",
            Assert.Single(_bed.Harness.Errors));
        Assert.Single(sut.BaseData!);
    }

    [Fact]
    public void SyncRemoteData_ReplyWithNoTips_StillKeepsVersionAndReschedulesNotifications()
    {
        var sut = CreateSut();
        sut.BaseData = [NotificationTip("n1", "9")];
        // Schedules n1 once before the sync, so that the sync has a notification of its own to
        // replace.
        sut.RegisterNotification();
        var first = Assert.Single(Notifications.Pending).Key;
        _bed.Reply("""{"version":"8","tips":[]}""");

        Assert.True(_bed.Finish(() => sut.SyncRemoteData(false)));

        Assert.Equal("8", _bed.Settings.TipsVersion);
        Assert.Equal([first], Notifications.CancelledIds);
        Assert.Single(Notifications.Pending);
        // Scheduled keeps the whole history, the first and the renewed notification, while only
        // the renewed one is still pending.
        Assert.Equal(2, Notifications.Scheduled.Count);
    }

    // A failed request or an unreadable reply changes nothing, writes no log line of the store's and
    // answers false; it is no refresh, so nothing is scheduled anew.
    [Theory]
    [InlineData("refused", false)]
    [InlineData("""{"version":"9","tips":{"id":"x"}}""", false)]
    [InlineData("""{"version":"9","tips":[{"id":"a","status":1},{"id":"x","status":"on"}]}""", false)]
    public void SyncRemoteData_FailedOrUnreadable_LeavesEverythingWithoutLogLine(string records, bool rescheduled)
    {
        var sut = CreateSut();
        sut.BaseData = [new UserTipsDomain { Id = "a", Location = "QaTips", Content = "原样" }, NotificationTip("n1", "9")];
        _bed.Settings.TipsVersion = "5";
        sut.RegisterNotification();
        // "refused" is a marker for a failing request; the other rows are reply bodies. In the
        // last one the first tip is readable and the second is not, and still neither may be
        // applied, or a would lose its content.
        if (records == "refused")
        {
            _bed.Refuse();
        }
        else
        {
            _bed.Reply(records);
        }

        Assert.False(_bed.Finish(() => sut.SyncRemoteData(false)));

        Assert.Equal(["a", "n1"], sut.BaseData!.Select(t => t.Id));
        Assert.Equal("原样", sut.BaseData![0].Content);
        Assert.Equal("5", _bed.Settings.TipsVersion);
        Assert.Empty(_bed.Harness.Errors);
        // One schedule is the call made above, before the sync; a second would mean that the
        // failed sync scheduled anew.
        Assert.Equal(rescheduled ? 2 : 1, Notifications.Scheduled.Count);
        Assert.Single(Notifications.Pending);
    }

    // The phone's clock decides the first time, even when the app clock says otherwise.
    [Theory]
    [InlineData("9", "08:59", "2026-12-27T09:00:00")]
    [InlineData("9", "09:00", "2026-12-28T09:00:00")]
    [InlineData("23", "22:30", "2026-12-27T23:00:00")]
    [InlineData("1", "23:10", "2026-12-28T01:00:00")]
    [InlineData("0", "08:00", null)]
    [InlineData("24", "08:00", null)]
    [InlineData("九点", "08:00", null)]
    [InlineData(null, "08:00", null)]
    [InlineData("9;", "08:00", null)]
    public void RegisterNotification_TipHour_FirstFiresAtTheNextSuchHourOnThePhoneThenDaily(string? buttons, string phoneTime, string? expected)
    {
        // Has to come first, because it replaces the bed that the following lines use.
        UsePhoneTime(TimeSpan.Parse(phoneTime, System.Globalization.CultureInfo.InvariantCulture));
        // Moves the app clock to June 2027 while the phone stays in December 2026, so a fire time
        // worked out from the app clock would miss the expected date.
        _bed.Harness.Run(() => TimeTools.Sync(new DateTimeOffset(2027, 6, 1, 12, 0, 0, _zone).ToUnixTimeSeconds()));
        var sut = CreateSut();
        sut.BaseData = [NotificationTip("n1", buttons)];

        sut.RegisterNotification();

        // Hours outside the day's range (0 and 24), text that is no number, a trailing semicolon
        // and a missing value schedule nothing, and the call does not throw.
        if (expected is null)
        {
            Assert.Empty(Notifications.Scheduled);
            return;
        }

        var request = Assert.Single(Notifications.Scheduled).Request;
        // The hour must lie strictly ahead: at 08:59 the tip for 9 fires the same day, at exactly
        // 09:00 it waits for the next. For hour 1 at 23:10 the date rolls over to the 28th.
        Assert.Equal(new DateTimeOffset(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), _zone), request.FireTime);
        Assert.Equal(
            ("每日提醒", "专注一下吧", "focus", (TimeSpan?)TimeSpan.FromHours(24), false, true, "orvio_small", (string?)null),
            (request.Title, request.Text, request.ChannelId, request.RepeatInterval, request.UsesStopwatch, request.AutoCancel, request.SmallIcon, request.LargeIcon));
    }

    [Fact]
    public void RegisterNotification_AgainInTheRun_CancelsOnlyItsOwnAndFirstSendClearsEarlierRuns()
    {
        var leftover = Notifications.AddLeftover(Request("昨天的提醒"));
        var sut = CreateSut();
        sut.BaseData = [NotificationTip("n1", "9"), NotificationTip("n2", "21")];

        sut.RegisterNotification();

        // The first registration clears everything, because ids left by an earlier run are not
        // known to this one.
        Assert.Equal(1, Notifications.CancelAllCount);
        Assert.DoesNotContain(leftover, Notifications.Pending.Keys);
        Assert.Equal("focus", Assert.Single(Notifications.RegisteredChannels).Id);
        var own = Notifications.Scheduled.Select(s => s.Id).ToList();

        // A focus-end notice scheduled by someone else in this run must survive the reschedule.
        var focusNotice = Notifications.Schedule(Request("专注结束"));
        sut.BaseData = [NotificationTip("n2", "21")];
        sut.RegisterNotification();

        Assert.Equal(1, Notifications.CancelAllCount);
        // The second registration cancels by id, just the two it scheduled itself, and does not
        // clear everything again.
        Assert.Equal(own, Notifications.CancelledIds);
        Assert.Contains(focusNotice, Notifications.Pending.Keys);
        // The pending ones are the focus notice and the new notification for n2.
        Assert.Equal(2, Notifications.Pending.Count);

        // Every notification tip withdrawn: its notifications go too.
        sut.BaseData = [];
        sut.RegisterNotification();
        Assert.Equal([focusNotice], Notifications.Pending.Keys);
    }

    [Fact]
    public void DataInit_StoredNotificationTips_ScheduledAtEveryStart()
    {
        // Seeded before DataInit, which reads the stored tips; no sync takes place, so the
        // notification can only come from storage.
        PlayerTestBed.Seed(Key, """[{"id":"n1","location":"NotificationTips","title":"早安","content":"新的一天","buttons":"9","status":1}]""");
        var sut = CreateSut();

        sut.DataInit();

        Assert.Equal("早安", Assert.Single(Notifications.Scheduled).Request.Title);
    }

    // When a page asks for its guide: "open" (after the delay, help button hidden), "help" (the
    // page's help button shows), "log" (no help button to show: an error line names the first step).
    [Theory]
    [InlineData(false, false, false, false, true, "open")]
    [InlineData(false, false, true, false, true, "help")]
    [InlineData(false, false, true, false, false, "log")]
    [InlineData(false, true, false, false, true, "help")]
    [InlineData(false, true, false, true, true, "open")]
    [InlineData(false, false, true, true, true, "open")]
    [InlineData(true, false, false, true, true, "none")]
    public void OpenGuideTips_ByCompletionTriggerAndPutOff_OpensOrShowsTheHelpButton(bool completed, bool putOff, bool userTrigger, bool isActive, bool withHelp, string expected)
    {
        _bed.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            GuidTipsTemplate.Register();
        });
        var sut = CreateSut();
        // Stored in reverse order, so that opening on g1 proves the steps are sorted by sequence.
        // The user trigger is set on g1 alone, as the first step decides whether the guide waits
        // for the user.
        sut.BaseData =
        [
            new UserTipsDomain { Id = "g2", Location = "GuidYardTips", Sequence = 2, Buttons = "好的,0" },
            new UserTipsDomain { Id = "g1", Location = "GuidYardTips", Sequence = 1, Buttons = "下一步,2", UserTrigger = userTrigger },
        ];
        if (completed)
        {
            _bed.Settings.CompleteGuidTips = [UserTipsEnum.GuidYardTips];
        }

        if (putOff)
        {
            GlobalTempSpace.Instance.ToSuspendGuid(UserTipsEnum.GuidYardTips);
        }

        var help = withHelp ? new SceneObject("Help") : null;
        var ended = new List<bool>();

        _bed.Harness.Run(() => sut.OpenGuideTips(UserTipsEnum.GuidYardTips, ended.Add, 100, isActive, false, help));
        _bed.Harness.Step();
        // Taken after a single step to show that the guide waits for its delay; the 0.2 seconds
        // that follow are enough for it to open.
        var openAtOnce = Guide() is not null;
        _bed.Harness.RunFor(0.2);

        Assert.False(openAtOnce);
        Assert.Equal(expected == "open", Guide() is { } guide && guide.CurrentTip?.Id == "g1");
        // An opened guide has not reported back yet. In the other cases the callback gets false
        // once, so the page is not left waiting for a guide that won't come.
        Assert.Equal(expected == "open" ? [] : [false], ended);
        // The "none" row is a completed guide: isActive overrides the user trigger and a put-off
        // guide, but not completion, and the help button stays hidden too.
        Assert.Equal(expected == "help", help?.ActiveSelf ?? false);
        Assert.Equal(expected == "log" ? ["需要用户主动触发的提示：g1，没有赋予触发对象"] : [], _bed.Harness.Errors);
    }

    [Fact]
    public void OpenGuideTips_NoStepsAtTheLocation_EndsAtOnceWithFalseAndKeepsTheHelpButtonHidden()
    {
        var sut = CreateSut();
        sut.BaseData = [new UserTipsDomain { Id = "g1", Location = "GuidHomeTips", Sequence = 1, Buttons = "好的,0" }];
        var help = new SceneObject("Help");
        var ended = new List<bool>();

        // Called without the harness and without letting time pass, so the callback has to run
        // inside the call itself.
        sut.OpenGuideTips(UserTipsEnum.GuidYardTips, ended.Add, 100, true, false, help);

        Assert.Equal([false], ended);
        Assert.False(help.ActiveSelf);
    }

    /// <summary>
    /// The guide currently on the canvas, or null when none is open.
    /// </summary>
    private GuidTipsController? Guide() => _bed.Harness.Canvas.GetComponentsInChildren<GuidTipsController>().FirstOrDefault();

    /// <summary>
    /// For a notification tip the buttons text holds the hour of the day instead of button labels.
    /// </summary>
    private static UserTipsDomain NotificationTip(string id, string? hour) =>
        new() { Id = id, Location = "NotificationTips", Title = "每日提醒", Content = "专注一下吧", Buttons = hour, Status = 1 };

    private static NotificationRequest Request(string title) =>
        new(title, "text", DateTimeOffset.UnixEpoch, "focus", null, false, true, "orvio_small", null);

    /// <summary>
    /// Disposes the old bed before building the new one, so two are not alive at once. Call it
    /// before touching the store, settings or services, since whatever was set on the old bed is
    /// lost.
    /// </summary>
    private void UsePhoneTime(TimeSpan timeOfDay)
    {
        _bed.Dispose();
        _bed = new PlayerTestBed(new DateTimeOffset(new DateTime(2026, 12, 27).Add(timeOfDay), _zone));
    }

    private static UserTipsManager CreateSut() => UserTipsManager.Instance;
}
