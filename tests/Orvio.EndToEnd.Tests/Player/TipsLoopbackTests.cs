using Orvio.Core;
using Orvio.EndToEnd.Tests.Client;
using Orvio.Player;

namespace Orvio.EndToEnd.Tests.Player;

/// <summary>The stand-in's tips as the client's store reads them: by version stamp, by location, by application version and show limit.</summary>
[Collection(EngineCollection.Name)]
public sealed class TipsLoopbackTests : IAsyncLifetime
{
    private LoopbackClient _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LoopbackClient.StartSignedInAsync();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public void Sync_OldStampThenLatest_CatchesUpWithTheSecondRevisionAndFiltersWhatTheUserSees()
    {
        var tips = UserTipsManager.Instance;
        Assert.True(Sync(() => tips.SyncRemoteData(true)));
        var everything = tips.BaseData!.Select(t => t.Id).ToList();

        // A client that last synced at the first revision holds only its tips.
        tips.BaseData!.RemoveAll(t => t.Location!.StartsWith("Guid", StringComparison.Ordinal) && t.Location != "GuidHomeTips");
        GlobalSettingsManager.Instance.UpdateData(s => s.TipsVersion = "1");
        Assert.True(Sync(() => tips.SyncRemoteData(false)));

        Assert.Equal(everything.Order(), tips.BaseData!.Select(t => t.Id).Order());
        Assert.Equal("2", GlobalSettingsManager.Instance.BaseData!.TipsVersion);
        Assert.Equal(3, tips.FindTipsAtLocation(UserTipsEnum.GuidYardTips).Count);

        // The test device is version 1.2.3: the pre-release line is not for it, the release line is.
        var welcome = tips.GetTips(UserTipsEnum.WelcomeTips).Select(t => t.Title).ToList();
        Assert.DoesNotContain("测试版", welcome);
        Assert.Contains("新版本", welcome);
        Assert.Contains("新人礼", welcome);
        var limited = tips.FindTipsAtLocation(UserTipsEnum.WelcomeTips).Single(t => t.ShowLimit > 0);
        for (var i = 0; i < limited.ShowLimit; i++)
        {
            GlobalSettingsManager.Instance.AddUserActionTimes(limited.Id!);
        }

        Assert.DoesNotContain("新人礼", tips.GetTips(UserTipsEnum.WelcomeTips).Select(t => t.Title));

        // The server keeps no lines of its own for the focus and flower texts: the built-in ones stand.
        Assert.Equal(UserTipsManager.FocusTips, tips.GetTips(UserTipsEnum.FocusTips).Select(t => t.Content));
        Assert.Equal(UserTipsManager.FlowerTips, tips.GetTips(UserTipsEnum.FlowerTips).Select(t => t.Content));
        Assert.Equal("花园说明", tips.FindTipsAtLocation(HelpTipsEnum.YardPageTip)?.Title);
    }

    private bool Sync(Func<Task<bool>> sync) => _client.Finish(_client.Start(sync));
}
