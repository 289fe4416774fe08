/*
 * Opens one mail through the real path of bell, inbox and first row, then checks what it offers
 * and how its rewards are claimed. Mail builds the JSON for a single unread mail, CreateSut starts
 * an InboxBed with it, and OpenMail taps through to the detail. Claim replies are registered on
 * the bed's Startup under MailApi.RewardPath before the receive button is tapped. The outcome is
 * then read from the reveal popup, from the detail and from UserEmailManager, which holds the
 * mail's read and received marks.
 */
using Orvio.Core;
using Orvio.Player;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

/// <summary>One mail opened from the inbox, and the collection of its rewards through the reveal popup.</summary>
public sealed class UserEmailDetailControllerTests : IDisposable
{
    private InboxBed? _bed;

    public void Dispose() => _bed?.Dispose();

    // rewards, received; what the detail offers: the receive button, the close button's text, reward cells
    [Theory]
    [InlineData(null, false, false, "知道了", 0)]
    [InlineData("TimeDew,10;", true, false, "已领取", 0)]
    [InlineData("TimeDew,10;Bonus,2;", false, true, null, 2)]
    public void DataInit_MailState_OffersWhatIsLeftToDoAndMarksItRead(string? rewards, bool received, bool canReceive, string? closeText, int cells)
    {
        // The mail is sent with hasRead false in each row, so the last assertion proves that
        // opening it set the mark. Null rewards leave the key out of the JSON altogether.
        var bed = CreateSut(Mail("g1", rewards, received));

        var detail = OpenMail(bed);

        Assert.Equal("见面礼", detail.Title.PlainText);
        // 1798333200000 milliseconds is 01:00 UTC, shown here in a local time eight hours ahead.
        // The hour is written without a leading zero.
        Assert.Equal("2026-12-27 9:00:00", detail.TimeText.PlainText);
        Assert.Equal(canReceive, detail.GetRewardObj.ActiveInHierarchy);
        // A null closeText means that no close button is expected: with rewards still to collect,
        // the receive button takes its place.
        Assert.Equal(closeText is not null, detail.CancelObj.ActiveInHierarchy);
        if (closeText is not null)
        {
            Assert.Equal(closeText, detail.CancelText.PlainText);
        }

        Assert.Equal(cells > 0, detail.RewardParent.ActiveInHierarchy);
        Assert.Equal(cells, detail.RewardParent.ChildCount);
        Assert.True(UserEmailManager.Instance.FindById("g1")!.HasRead);
    }

    [Fact]
    public void DataInit_CodeTheCatalogueLacks_AnnouncedAndLoggedWhileTheOthersShow()
    {
        var bed = CreateSut(Mail("g1", "TimeDew,1;StarDust,2;Bonus,1;", false));

        var detail = OpenMail(bed);

        // Three codes are listed and one is unknown, which leaves cells for TimeDew and Bonus. The
        // unknown code must not stop the ones after it.
        Assert.Equal(2, detail.RewardParent.ChildCount);
        var toast = Assert.Single(bed.Shell.Toasts);
        Assert.Equal((NotificationLevel.Alert, "未知的奖励，编号StarDust，您的客户端版本可能过低，请及时升级", 3f), (toast.Level, toast.Message, toast.DurationSeconds));
        Assert.Contains(bed.Harness.Errors, e => e.Contains("用户邮件[g1],未知的奖励代号StarDust", StringComparison.Ordinal));
    }

    [Fact]
    public void ReceiveRewards_TwoTapsThenSuccess_OneClaimRevealsBothASecondApartThenSyncsBalancesOnce()
    {
        var bed = CreateSut(Mail("g1", "TimeDew,10;Bonus,2;", false));
        bed.Startup.Reply(MailApi.RewardPath, """{"id":"w1","bizCode":"Email","rewardContent":"TimeDew,10;Bonus,2;","status":"Claim"}""");
        var detail = OpenMail(bed);
        // Taken after the mail is open, because balance calls made up to now are not part of the
        // claim; the end of the test expects exactly one more.
        var balanceSyncs = bed.CallsTo("/core/user/game/data").Count();

        bed.Tap(detail.GetRewardObj);
        // The second call stands for a second tap that arrives while the first claim is under way;
        // a single call to the reward path must result.
        bed.Harness.Run(detail.ReceiveRewards);
        var reveal = bed.Reveal!;
        var shown = new List<double>();
        bed.RunUntil(
            () =>
            {
                // The condition is polled while time runs, and each poll notes at most one new
                // cell. If both cells came together, the second would be noted on the next poll,
                // and the gap would fall far below the 0.95 seconds required.
                if (reveal.RewardParent.ChildCount > shown.Count)
                {
                    shown.Add(bed.Harness.Engine.RealTimeSinceStartup);
                }

                return reveal.IsCanClose;
            },
            "the reveal ends");

        var claim = Assert.Single(bed.CallsTo(MailApi.RewardPath));
        Assert.Equal("g1", StubForm(claim)["id"]);
        Assert.Single(bed.Harness.Canvas.GetComponentsInChildren<Orvio.Focus.RewardGainTimeController>());
        Assert.Equal(2, shown.Count);
        Assert.InRange(shown[1] - shown[0], 0.95, 1.1);
        // The detail may be gone already or still playing its closing; IsDestroyed is tested first
        // so that a destroyed popup is not asked.
        Assert.True(detail.Owner.IsDestroyed || detail.Popup!.IsClosing);
        Assert.True(UserEmailManager.Instance.FindById("g1")!.HasGet);
        // The balance sync follows the reveal, so it gets half a second to go out before the calls
        // are counted.
        bed.RunFor(0.5);
        Assert.Equal(balanceSyncs + 1, bed.CallsTo("/core/user/game/data").Count());
    }

    // reply to the claim ("refused" for a refusal); the tip; whether the mail counts as received and the detail closed
    [Theory]
    [InlineData("refused", "奖励获取失败!", false)]
    [InlineData("null", "未获得奖励", true)]
    [InlineData("""{"id":"w1"}""", "未获得奖励。", true)]
    public void ReceiveRewards_NothingRevealed_TipsAndMarksByTheOutcome(string reply, string tip, bool received)
    {
        var bed = CreateSut(Mail("g1", "TimeDew,10;", false));
        // "refused" is a marker of this test and not a reply body; the other rows are sent as the
        // records of a successful answer.
        if (reply == "refused")
        {
            bed.Startup.Refuse(MailApi.RewardPath);
        }
        else
        {
            bed.Startup.Reply(MailApi.RewardPath, reply);
        }

        var detail = OpenMail(bed);

        bed.Tap(detail.GetRewardObj);
        var reveal = bed.Reveal!;
        bed.RunUntil(() => reveal.IsCanClose, "the reveal ends");

        Assert.Equal(tip, reveal.TipsText.PlainText);
        Assert.Equal(received, UserEmailManager.Instance.FindById("g1")!.HasGet);
        // Both sides are negated: a mail not marked as received must still be open, and one marked
        // as received must be closed or closing. An answer without rewards therefore still settles
        // the mail, while a refusal leaves it to be tried again.
        Assert.Equal(!received, !detail.Owner.IsDestroyed && !detail.Popup!.IsClosing);
    }

    private static Dictionary<string, string> StubForm(ApiCall call) => ApiCall.Pairs(call.BodyText).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    // Made at 2026-12-27 09:00 local time.
    private static string Mail(string id, string? rewards, bool received) =>
        $$"""{"ts":"1","data":[{"id":"{{id}}","title":"见面礼","content":"送你一份礼物","createTime":1798333200000,"hasRead":false,"hasGet":{{(received ? "true" : "false")}}{{(rewards is null ? string.Empty : ",\"rewards\":\"" + rewards + "\"")}}}]}""";

    private static UserEmailDetailController OpenMail(InboxBed bed)
    {
        bed.Harness.Tap(Orvio.Shell.HomePageTemplate.EmailButtonName);
        bed.RunFor(0.6);
        // Takes the first row, which is the only one because Mail puts a single mail in the inbox.
        var row = bed.Open<UserEmailController>()!.ContentParent.GetComponentsInChildren<UserEmailItemController>()[0];
        bed.Tap(row.Owner);
        bed.RunFor(0.6);
        return bed.Open<UserEmailDetailController>() ?? throw new InvalidOperationException("the mail did not open");
    }

    private InboxBed CreateSut(string mailJson)
    {
        _bed = new InboxBed(mailJson).ToHome();
        return _bed;
    }
}
