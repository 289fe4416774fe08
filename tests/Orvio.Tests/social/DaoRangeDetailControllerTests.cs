/*
 * Drives the team detail popup through TeamBed and checks what the user can see and do there. A
 * test puts the user's own teams in DaoRangeManager.Instance.BaseData, opens the popup on a team,
 * acts through the harness, and then reads buttons, toasts, stored minutes, shares or recorded API
 * calls. The own list and the personal minutes sit in shared managers, so they are set before
 * OpenDetail. Steps that take time are followed by RunFor or RunUntil, because the popup changes
 * only while the harness runs.
 */
using Orvio.Core;
using Orvio.Engine;
using Orvio.Social;
using Orvio.Tests.Core;

namespace Orvio.Tests.Social;

public sealed class DaoRangeDetailControllerTests : IDisposable
{
    private readonly TeamBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(false, false, 3, false, "Join AnoActive")]
    [InlineData(true, false, 3, false, "MonthRank Active Members Share More Quit")]
    [InlineData(true, true, 4, false, "MonthRank Active Members Share More Manage Destroy")]
    [InlineData(true, true, 5, false, "MonthRank Active Members Share More Manage Quit")]
    [InlineData(true, true, 2, true, "MonthRank Active Members Share More Manage Quit")]
    public void ApplyButtons_ByMembershipAndTheOwnCopy_ShowsTheUsersActions(bool member, bool manager, int members, bool hasOpen, string shown)
    {
        // The camp's copy says nothing of this: the own copy's manager, count and status decide.
        var own = TeamBed.Team(managerId: manager ? TeamBed.UserId : "7000", members: members, hasOpen: hasOpen);
        // The own copy carries the same id, d1, as the team opened below, which is how membership
        // is recognised. An empty list stands for a user who has not joined.
        DaoRangeManager.Instance.BaseData = member ? [own] : [];

        // This copy contradicts the own one on purpose: another manager, 99 members and the
        // opposite open flag. Reading any of them from here would break a row. For a manager, 4
        // members with hasOpen false gives Destroy, while 5 members, or 2 with hasOpen true, gives
        // Quit.
        var detail = _bed.OpenDetail(TeamBed.Team(managerId: "someone", members: 99, hasOpen: !hasOpen));

        // The expected strings follow the order of this array, not the order on screen.
        var names = new[] { "Join", "AnoActive", "MonthRank", "Active", "Members", "Share", "More", "Manage", "Quit", "Destroy" };
        // ActiveSelf is the button's own switch, so Manage, Quit and Destroy count even while the
        // group around them is hidden. The next assert uses the whole parent chain instead.
        Assert.Equal(shown, string.Join(' ', names.Where(n => Control(detail, n).ActiveSelf)));
        Assert.Equal(member, IsVisible(detail, "More"));
    }

    [Theory]
    [InlineData("5", null)]
    [InlineData("90", null)]
    [InlineData("4", DaoRangeDetailController.CustomTooShort)]
    [InlineData("0", DaoRangeDetailController.CustomNotFit)]
    [InlineData("-3", DaoRangeDetailController.CustomNotFit)]
    [InlineData("91", DaoRangeDetailController.CustomTooLong)]
    [InlineData("abc", DaoRangeDetailController.CustomNotNumber)]
    [InlineData("99999999999", DaoRangeDetailController.CustomNotNumber)]
    public void OnCustomMinutes_Entry_IsKeptOnlyFromFiveToNinety(string text, string? toast)
    {
        var detail = _bed.OpenDetail(TeamBed.Team());
        // Starts as null so that a callback that is never called fails the assert, as null equals
        // neither true nor false.
        bool? closed = null;

        _bed.Harness.Run(() => detail.OnCustomMinutes(text, ok => closed = ok));

        Assert.Equal(toast is null, closed);
        // The whole toast list is compared, so a rejected entry gives exactly one message and an
        // accepted one gives none. 99999999999 does not fit a 32-bit int and therefore reads as
        // not a number, not as too long.
        Assert.Equal(toast is null ? [] : [toast], _bed.Toasts());
        Assert.Equal(toast is null, GlobalSettingsManager.Instance.TryGetDaoRangeCustomTime("d1", out _));
    }

    [Fact]
    public void PersonalMinutes_StoredThirty_ShowsBothLengthsAndTheFocusBoxSaysThirty()
    {
        // Stored under the team's id before opening. The team's own length stays 25, so the text
        // shows 25 with 30 in brackets, while the focus box uses 30 alone.
        GlobalSettingsManager.Instance.AddDaoRangeCustomTime("d1", 30);

        var detail = _bed.OpenDetail(TeamBed.Team());
        _bed.Harness.Run(detail.OpenAnoActivePage);
        _bed.RunFor(0.5);

        Assert.Equal("25（<color=#B5801C>30</color>）分钟", detail.ContinueMinuteText.Text);
        Assert.Contains("本次行动将持续 30 分钟", _bed.Harness.Find("Canvas/MessagePopup/Dialog/Card/Body/Message").GetComponent<Label>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void OpenSharePage_Twice_SharesTwiceAndReportsOncePerPopup()
    {
        PlayerManager.Instance.BaseData!.Code = "U9";
        var first = _bed.OpenDetail(TeamBed.Team(code: "A1B2"));
        _bed.Harness.Run(first.OpenSharePage);
        _bed.Harness.Run(first.OpenSharePage);
        _bed.Harness.Run(first.Close);
        // Gives the first popup time to go away before another is opened for the same team.
        _bed.RunFor(1);
        var second = _bed.OpenDetail(TeamBed.Team(code: "A1B2"));
        _bed.Harness.Run(second.OpenSharePage);

        var services = _bed.Harness.Services;
        Assert.Equal(3, services.FakeShare.Shares.Count);
        Assert.Contains("z=d&k=A1B2&s=U9 \n", services.FakeShare.Shares[0].Text, StringComparison.Ordinal);
        Assert.Equal(InvitationText.ChooserTitle, services.FakeShare.Shares[0].ChooserTitle);
        // Three shares leave two reports: the second share in the first popup adds none, and a new
        // popup reports again even for the same team code.
        Assert.Equal([("U9", "WechatSession"), ("U9", "WechatSession")], services.FakeAttribution.ShareReports);
    }

    [Fact]
    public void JoinThenQuit_ServerAccepts_TheOwnListAndTheButtonsFollow()
    {
        DaoRangeManager.Instance.BaseData = [];
        var refreshed = 0;
        void OnRefresh() => refreshed++;
        Orvio.Core.EventHandler.DaoRangePageRefresh += OnRefresh;
        var detail = _bed.OpenDetail(TeamBed.Team());

        _bed.Harness.Tap("TeamJoinButton");
        _bed.Confirm();
        // Waits for the list, which changes when the answer is handled; the short run after it
        // lets the buttons catch up.
        _bed.RunUntil(() => DaoRangeManager.Instance.BaseData!.Count == 1, "the team joined");
        _bed.RunFor(0.3);
        // Captured now, because quitting below turns both values round again.
        var afterJoin = (IsVisible(detail, "Active"), IsVisible(detail, "Join"));
        // Quit lies in the other button group, which has to be showing before it can be tapped.
        _bed.Harness.Run(() => detail.SwitchButtonGroup(true));
        _bed.RunFor(0.3);
        _bed.Harness.Tap("TeamQuitButton");
        _bed.Confirm();
        _bed.RunUntil(() => DaoRangeManager.Instance.BaseData!.Count == 0, "the team left");
        _bed.RunFor(0.3);
        // The event is static and outlives this test, so the handler is removed before the
        // asserts, where a failure would skip it.
        Orvio.Core.EventHandler.DaoRangePageRefresh -= OnRefresh;

        Assert.Equal((true, false), afterJoin);
        Assert.Equal((true, false), (IsVisible(detail, "Join"), IsVisible(detail, "Active")));
        Assert.Equal(2, refreshed);
        Assert.Equal(["d1", "d1"], _bed.CallsTo(TeamApi.JoinPath).Concat(_bed.CallsTo(TeamApi.QuitPath)).Select(c => Orvio.Tests.Focus.StubApiBed.Form(c)["id"]));
        Assert.Contains("已加入行动队 - 晨读，快点行动起来", _bed.Toasts());
        Assert.Single(_bed.Harness.Services.FakeAttribution.EffectPoints, e => e.Name == DaoRangeDetailController.JoinEvent);
    }

    [Fact]
    public void Join_Refused_ChangesNothing()
    {
        DaoRangeManager.Instance.BaseData = [];
        _bed.Route(TeamApi.JoinPath, (_, _) => Task.FromResult(ApiStub.Envelope(7000, "岚客已经是这个小队的成员了")));
        var detail = _bed.OpenDetail(TeamBed.Team());

        _bed.Harness.Tap("TeamJoinButton");
        _bed.Confirm();
        // A refusal leaves no state change to wait for, so the test waits for the request and then
        // runs on for half a second to let the answer take effect.
        _bed.RunUntil(() => _bed.CallsTo(TeamApi.JoinPath).Any(), "the join sent");
        _bed.RunFor(0.5);

        Assert.Empty(DaoRangeManager.Instance.BaseData!);
        Assert.True(IsVisible(detail, "Join"));
    }

    private static SceneObject Control(DaoRangeDetailController detail, string name) => detail.Owner.FindDeep("Team" + name + "Button")!;

    private static bool IsVisible(DaoRangeDetailController detail, string name) => Control(detail, name).ActiveInHierarchy;
}
