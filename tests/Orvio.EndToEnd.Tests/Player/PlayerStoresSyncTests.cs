/*
 * Runs the client's player stores against the loopback server and checks what they hold after a
 * sync. Each test first syncs with true, then looks rows up through the store singletons; the mail
 * and tips tests sync again with false and inspect the sent requests to see that the saved stamp
 * was used. Stamps live in the global settings store, not in the store they belong to. The
 * requests are examined by position, so adding or reordering syncs shifts the indices.
 */
using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.LocalServer.State;
using Orvio.Player;

namespace Orvio.EndToEnd.Tests.Player;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the managers
/// are reached through shared static instances.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PlayerStoresSyncTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartSignedInAsync();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void RewardTablesAndMonthGoods_NewUser_LookupsFindTheSeededRows()
    {
        Assert.True(Sync(() => CoreRewardConfigManager.Instance.SyncRemoteData(true)));
        Assert.True(Sync(() => CoreRewardConfigMonthManager.Instance.SyncRemoteData(true)));

        var config = CoreRewardConfigManager.Instance;
        Assert.Equal("Bonus,2;TimeDew,20;", config.FindTimeRankRewardByRank(RewardConfigBizCodeEnum.TimeSeedRank, 5)?.RewardContent);
        // Rank 5 has a reward row and 51 lies outside the ranked rows, so the lookup must give
        // null rather than the nearest row.
        Assert.Null(config.FindTimeRankRewardByRank(RewardConfigBizCodeEnum.TimeSeedRank, 51));
        // Each seeded reward text must parse to at least one reward; "Bonus,2;TimeDew,20;" gives
        // two.
        Assert.All(config.BaseData!, row => Assert.NotEmpty(RewardWinningRecordDomain.GetRewards(row.RewardContent)));
        var goods = CoreRewardConfigMonthManager.Instance.FindCurrentMonth();
        Assert.NotNull(goods);
        Assert.False(string.IsNullOrEmpty(goods.GoodsName));
        Assert.Empty(_client.Shell.Toasts);
    }

    [Fact]
    public void MailSync_TwoRuns_WelcomeMailsOnceThenOnlyWhatArrivedAfterTheStamp()
    {
        var mail = UserEmailManager.Instance;
        Assert.True(Sync(() => mail.SyncRemoteData(true)));
        Assert.Equal(["欢迎来到时光专列", "新人见面礼"], mail.BaseData!.Select(m => m.Title));
        Assert.Equal([new KeyValuePair<string, int>("TimeDew", 10), new KeyValuePair<string, int>("Bonus", 2)], RewardWinningRecordDomain.GetRewards(mail.BaseData![1].Rewards));
        Assert.True(mail.HasUnDealEmail());
        var stamp = GlobalSettingsManager.Instance.BaseData!.EmailVersion;
        Assert.False(string.IsNullOrEmpty(stamp));

        // Nothing has arrived since the first sync, so the count stays at two: an empty answer
        // must neither clear the store nor repeat mails.
        Assert.True(Sync(() => mail.SyncRemoteData(false)));
        Assert.Equal(2, mail.BaseData!.Count);
        // Puts a third mail straight into the server's mailbox. Arrival 3 is later than the two
        // welcome mails, so the next stamped sync has to deliver it.
        _client.Host.State.WithFeature<MailboxState>(_client.UserId!, box => box.Mails.Add(new MailboxState.Mail
        {
            Id = "m" + _client.UserId + "03",
            Arrival = 3,
            UserId = _client.UserId!,
            Title = "花园通知",
            Content = "你的时光花已经连续生长三天了。",
        }));

        Assert.True(Sync(() => mail.SyncRemoteData(false)));

        Assert.Equal(["欢迎来到时光专列", "新人见面礼", "花园通知"], mail.BaseData!.Select(m => m.Title));
        // Keeps only the mail requests, in sending order: index 0 is the full sync, 1 the one that
        // found nothing, 2 the one that fetched the new mail.
        var sent = _client.Transport.Sent.Where(r => r.Url.AbsolutePath == UserEmailManager.Path).ToList();
        Assert.DoesNotContain("ts=", sent[0].Url.Query, StringComparison.Ordinal);
        // The third request still carries the stamp saved after the first, since the sync between
        // them brought nothing new.
        Assert.Contains("ts=" + stamp, sent[2].Url.Query, StringComparison.Ordinal);
    }

    [Fact]
    public void TaskAndTipsSync_NewUser_SignInWaitsForItsRewardAndTipsScheduleTheirNotifications()
    {
        Assert.True(Sync(() => UserTaskManager.Instance.SyncRemoteData(true)));
        Assert.True(Sync(() => UserTipsManager.Instance.SyncRemoteData(true)));

        var tasks = UserTaskManager.Instance;
        Assert.Contains("完成一次25分钟专注", tasks.BaseData!.Select(t => t.Title));
        Assert.True(tasks.ExistWaitGetReward());

        // The demo data keeps one reward code this client does not know.
        var unknown = tasks.BaseData!.SelectMany(t => RewardWinningRecordDomain.GetRewards(t.Rewards))
            .Where(p => RewardItemManager.Instance.FindByCode(p.Key) is null)
            .Select(p => p.Key);
        Assert.Equal(["StarDust"], unknown);

        var tips = UserTipsManager.Instance;
        Assert.NotNull(tips.GetRandomTip(UserTipsEnum.WelcomeTips));
        Assert.Contains(tips.FindTipsAtLocation(UserTipsEnum.QaTips), t => t.Content!.Contains('\n', StringComparison.Ordinal));
        Assert.Equal(UserTipsManager.FocusTips, tips.GetTips(UserTipsEnum.FocusTips).Select(t => t.Content));
        Assert.NotNull(tips.FindTipsAtLocation(HelpTipsEnum.FocusPageTip));
        var version = GlobalSettingsManager.Instance.BaseData!.TipsVersion;
        Assert.False(string.IsNullOrEmpty(version));
        // Fire times are moved to UTC+8 before the hour is taken, so the result does not depend on
        // the machine's zone: 01:00 UTC counts as 9 and 13:00 UTC as 21.
        var hours = _client.Harness.Services.FakeNotifications.Pending.Values.Select(n => n.FireTime.ToOffset(TimeSpan.FromHours(8)).Hour).Order();
        Assert.Equal([9, 21], hours);

        var held = tips.BaseData!.Count;
        Assert.True(Sync(() => tips.SyncRemoteData(false)));
        Assert.Equal(held, tips.BaseData!.Count);
        // Read directly after the sync, while the tips request is still the last one sent.
        Assert.Contains("version=" + version, _client.Transport.Sent[^1].Url.Query, StringComparison.Ordinal);
        Assert.Empty(_client.Shell.Toasts);
    }

    /// <summary>
    /// Starts the sync, drives the client until the task completes and returns the sync's own
    /// result, so false means the sync itself reported failure.
    /// </summary>
    private bool Sync(Func<Task<bool>> sync) => _client.Finish(_client.Start(sync));
}
