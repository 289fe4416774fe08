/*
 * Drives the inbox from the home page with simulated taps and checks its rows, the bell, the red
 * dots and the saved mails. CreateSut loads an InboxBed with the server's mail JSON and brings it
 * to the home page; OpenInbox then taps the bell, and a test taps a row to open that mail over the
 * list. RunFor(0.6) lets a popup's opening or closing play out before steps that depend on it.
 */
using System.Text.Json;
using Orvio.Core;
using Orvio.Player;
using Orvio.Shell;

namespace Orvio.Tests.Player;

/// <summary>The inbox as the user opens it from the home page's bell.</summary>
public sealed class UserEmailControllerTests : IDisposable
{
    private InboxBed? _bed;

    public void Dispose() => _bed?.Dispose();

    [Fact]
    public void Start_EmptyInbox_KeepsTheEmptyLookAndNoRows()
    {
        var bed = CreateSut("""{"ts":"1","data":[]}""");

        var page = OpenInbox(bed);

        Assert.True(InboxBed.Shows(page.Owner, UserEmailTemplate.EmptyName));
        Assert.Empty(page.ContentParent.GetComponentsInChildren<UserEmailItemController>());
    }

    [Fact]
    public void Start_MailsInEveryState_RowsNewestFirstBoldWhileWaitingWithTheirRewardState()
    {
        // Sorting by createTime gives m2 (1798400000000), m3 (1798350000000), m4 (1798340000000),
        // m1 (1798300000000), unlike the order sent. m1 has been read but its reward is
        // uncollected, so it still waits and stays bold; m2 waits because it is unread.
        var bed = CreateSut("""
            {"ts":"3","data":[
              {"id":"m1","title":"旧礼物","rewards":"TimeDew,1;","hasRead":true,"hasGet":false,"createTime":1798300000000},
              {"id":"m2","title":"最新通知","hasRead":false,"createTime":1798400000000},
              {"id":"m3","title":"已领礼物","rewards":"TimeDew,1;","hasRead":true,"hasGet":true,"createTime":1798350000000},
              {"id":"m4","title":"已读通知","hasRead":true,"createTime":1798340000000}]}
            """);

        var page = OpenInbox(bed);

        Assert.False(InboxBed.Shows(page.Owner, UserEmailTemplate.EmptyName));
        var rows = page.ContentParent.GetComponentsInChildren<UserEmailItemController>();
        Assert.Equal(
            [("最新通知", true, ""), ("已领礼物", false, "已领取"), ("已读通知", false, ""), ("旧礼物", true, "未领取")],
            rows.Select(r => (r.Title.PlainText, r.Title.Bold, r.StatusText.PlainText)));
    }

    // The bell and the home tab's dot say exactly whether a mail still waits, after what the user did in the inbox.
    [Fact]
    public void OnDestroy_AfterReadingTheOnlyWaitingNotice_BellAndRedDotGoIdle()
    {
        // g1 is read and its reward collected, so n1 is the only mail that waits and reading it
        // must be enough to quiet the bell.
        var bed = CreateSut("""{"ts":"2","data":[{"id":"n1","title":"花园通知","content":"第二个花盆已解锁","hasRead":false},{"id":"g1","title":"已领礼物","rewards":"TimeDew,1;","hasRead":true,"hasGet":true}]}""");
        var home = bed.Home;
        Assert.True(home.EmailAnimator.IsInState(HomeController.StartTrigger));
        var page = OpenInbox(bed);

        var row = page.ContentParent.GetComponentsInChildren<UserEmailItemController>()[0];
        bed.Tap(row.Owner);
        var detail = bed.Open<UserEmailDetailController>()!;
        Assert.Equal("第二个花盆已解锁", detail.ContentText.PlainText);
        // Opening the mail takes the bold off its row at once, but the bell keeps its waiting
        // state as long as the inbox is open. It goes idle only after the page is closed below.
        Assert.False(row.Title.Bold);
        Assert.True(home.EmailAnimator.IsInState(HomeController.StartTrigger));
        bed.Tap(InboxBed.Under(detail.Owner, UserEmailTemplate.CancelButtonName));
        bed.RunFor(0.6);
        bed.Harness.Run(page.Close);
        bed.RunFor(0.6);

        Assert.False(UserEmailManager.Instance.HasUnDealEmail());
        Assert.True(home.EmailAnimator.IsInState(HomeController.IdleTrigger));
        Assert.False(home.EmailMark!.ActiveSelf);
        Assert.False(MenuSwitchGroup.Instance!.GetMenu(PageType.Home)!.MarkObj.ActiveSelf);

        // The read mark is kept: the save tick wrote it.
        bed.RunFor(1.5);
        // Reads the stored data instead of the manager, so a read mark held only in memory would
        // fail here.
        using var saved = JsonDocument.Parse(PlayerTestBed.ReadDisk(nameof(UserEmailManager))!);
        Assert.True(saved.RootElement.EnumerateArray().Single(m => m.GetProperty("id").GetString() == "n1").GetProperty("hasRead").GetBoolean());
    }

    // The inbox stays open under the mail: once the rewards are collected its row says so at once.
    [Fact]
    public void OpenDetail_RewardsCollected_TheRowSaysCollectedWhenTheMailCloses()
    {
        var bed = CreateSut("""{"ts":"1","data":[{"id":"g1","title":"新人见面礼","rewards":"TimeDew,10;","hasRead":false,"hasGet":false}]}""");
        // The claim's answer must be in place before the rewards are collected; it repeats the
        // mail's own reward text.
        bed.Startup.Reply(MailApi.RewardPath, """{"id":"w1","bizCode":"Email","rewardContent":"TimeDew,10;","status":"Claim"}""");
        var page = OpenInbox(bed);
        var row = page.ContentParent.GetComponentsInChildren<UserEmailItemController>()[0];
        Assert.Equal(UserEmailItemController.NotReceivedText, row.StatusText.PlainText);
        bed.Tap(row.Owner);
        bed.RunFor(0.6);
        var detail = bed.Open<UserEmailDetailController>()!;

        bed.Harness.Run(detail.ReceiveRewards);
        // Collecting closes the mail by itself. The row was fetched before that, so the last
        // assertion shows that the existing row is updated and not merely a rebuilt one.
        bed.RunUntil(() => detail.Owner.IsDestroyed, "the mail to close");
        bed.RunFor(0.1);

        Assert.Equal(UserEmailItemController.ReceivedText, row.StatusText.PlainText);
    }

    // The back key goes to the topmost popup: the mail first, then the inbox.
    [Fact]
    public void BackKey_MailOpenOverTheInbox_ClosesTheMailThenTheInbox()
    {
        var bed = CreateSut("""{"ts":"1","data":[{"id":"n1","title":"花园通知","hasRead":false}]}""");
        var page = OpenInbox(bed);
        bed.Tap(page.ContentParent.GetComponentsInChildren<UserEmailItemController>()[0].Owner);
        bed.RunFor(0.6);
        var detail = bed.Open<UserEmailDetailController>()!;

        // One press may close one popup only: the inbox must survive the first and go with the
        // second.
        bed.Harness.Back();
        bed.RunFor(0.6);
        Assert.True(detail.Owner.IsDestroyed);
        Assert.False(page.Owner.IsDestroyed);
        bed.Harness.Back();
        bed.RunFor(0.6);

        Assert.True(page.Owner.IsDestroyed);
    }

    private static UserEmailController OpenInbox(InboxBed bed)
    {
        // Goes through the bell button as a user would, so the home page must already be showing.
        // A missing inbox throws here with a clear message rather than failing later on a null.
        bed.Harness.Tap(HomePageTemplate.EmailButtonName);
        bed.RunFor(0.6);
        return bed.Open<UserEmailController>() ?? throw new InvalidOperationException("the inbox did not open");
    }

    private InboxBed CreateSut(string mailJson)
    {
        // Kept in the field so that Dispose can release it; a test that fails before this point
        // leaves the field null, which Dispose allows for.
        _bed = new InboxBed(mailJson).ToHome();
        return _bed;
    }
}
