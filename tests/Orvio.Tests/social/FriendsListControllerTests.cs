/*
 * Opens the popup through MateBed with one friend already stored, then compares its rows before
 * and after the spinner's half second. The two tests differ in the reply: a refusal keeps the
 * stored friend, while an empty list removes it.
 */
using Orvio.Core;
using Orvio.Shell;
using Orvio.Social;

namespace Orvio.Tests.Social;

/// <summary>The invited-friends popup: every opening reloads, the spinner stays half a second, a failed reload shows what was stored.</summary>
public sealed class FriendsListControllerTests : IDisposable
{
    private readonly MateBed _bed = new();

    /// <summary>
    /// The name holds an unclosed tag, so the row check also proves that names are escaped.
    /// </summary>
    public FriendsListControllerTests() =>
        _bed.Harness.Run(() => FriendsManager.Instance.BaseData = [new FriendsDomain { Name = "<b>阿禾", KeepDays = "3天", Yesterday = "25分钟", Status = "已激活" }]);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Start_FailedReload_ShowsTheStoredFriendsAfterTheSpinner()
    {
        _bed.Route(MateApi.FriendsPath, (_, _) => Task.FromResult(Orvio.Tests.Core.ApiStub.Envelope(7000, "稍后再试")));

        var sut = CreateSut();
        _bed.RunFor(0.3);
        // At 0.3 seconds the spinner still covers the list; the next run brings the total to 0.6,
        // past the half second.
        Assert.Empty(Rows(sut));

        _bed.RunFor(0.3);
        var row = Assert.Single(Rows(sut));
        Assert.Equal((Orvio.Engine.RichText.Escape("<b>阿禾"), "3天", "25分钟", "已激活"), (row.UsernameText.Text, row.TodayText.Text, row.HistoryText.Text, row.StatusText.Text));
        // The loading count must return to zero after a failed reload too.
        Assert.Equal(0, LoadingManager.Instance.Count);
    }

    [Fact]
    public void Start_EmptyList_EmptiesTheStoreAndShowsTheInvitation()
    {
        _bed.Reply(MateApi.FriendsPath, "[]");

        var sut = CreateSut();
        _bed.RunFor(0.6);

        Assert.Empty(Rows(sut));
        Assert.Empty(FriendsManager.Instance.BaseData!);
        Assert.Equal("您还未接引任何新道友，快去接引吧，有丰厚奖励哦", sut.FriendsParent.GetComponentInChildren<DefaultTextController>()!.Text!.Text);
    }

    private FriendsListController CreateSut() => _bed.Open<FriendsListController>(GlobalPrefabEnum.MyFriendsPagePrefab);

    private static List<FriendsItemController> Rows(FriendsListController sut) => sut.FriendsParent.GetComponentsInChildren<FriendsItemController>();
}
