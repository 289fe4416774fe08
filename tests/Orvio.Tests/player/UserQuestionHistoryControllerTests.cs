/*
 * Checks the paged feedback history at two levels: the list page, by the rows and texts it shows,
 * and the UserQuestionManager store behind it, by calling its sync methods directly. Serve plays a
 * server holding _entries entries in pages of ten, highest number first, so a test sets _entries
 * and calls Serve before it opens the page or asks the store. The page numbers in the recorded
 * calls then show what was asked and in which order.
 */
using System.Globalization;
using Orvio.Core;
using Orvio.Engine;
using Orvio.Player;
using Orvio.Shell;
using Orvio.Testing;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

public sealed class UserQuestionHistoryControllerTests : IDisposable
{
    private readonly PlayerTestBed _bed = new();
    /// <summary>
    /// Read by Serve's reply at each call, so it is the server's size at that moment.
    /// </summary>
    private int _entries;

    public void Dispose() => _bed.Dispose();

    // entries on the server, the texts of the list after it opened (rows by their subtitles)
    [Theory]
    [InlineData(0, new[] { UserQuestionHistoryController.EmptyText })]
    [InlineData(2, new[] { "反馈1", "反馈0", UserQuestionHistoryController.BottomText })]
    public void Start_FirstPageWithoutFurtherPages_ShowsItsRowsAndTheBottomOrTheEmptyText(int entries, string[] shown)
    {
        _entries = entries;
        Serve();

        var sut = CreateSut();

        Assert.Equal(shown, ListTexts(sut));
        Assert.False(sut.IsLoading);
    }

    [Fact]
    public void OnDrag_AtTheEndWhileTheServerHasMore_AppendsTheNextPageOnceWithinHalfASecond()
    {
        _entries = 15;
        Serve();
        var sut = CreateSut();
        Assert.Equal(10, Rows(sut).Count);

        // Zero is the end of the list, where a drag asks for more.
        _bed.Harness.Run(() => sut.Scroll.VerticalNormalized = 0);
        _bed.Harness.Run(sut.OnDrag);
        _bed.Harness.Run(sut.OnDrag);
        _bed.Api.RunFor(_bed.Harness, 0.3);
        // The third drag comes 0.3 seconds after the first two, still within the half second, and
        // must not ask again either.
        _bed.Harness.Run(sut.OnDrag);
        _bed.Api.RunFor(_bed.Harness, 1.5);

        // Page 0 comes from opening the list and page 1 from the three drags together. With 15
        // entries page 1 brings the last five and says there is no next, hence the bottom text.
        Assert.Equal(["0", "1"], _bed.Api.Calls.Where(c => c.Path == AccountApi.QuestionPagePath).Select(c => Query(c, "page")));
        Assert.Equal(15, Rows(sut).Count);
        Assert.Equal(UserQuestionHistoryController.BottomText, ListTexts(sut)[^1]);
        Assert.Equal(15, UserQuestionManager.Instance.BaseData!.Count);
    }

    // A failed page is asked for again, not skipped.
    [Fact]
    public void SyncDataNext_PageFails_TheSamePageIsAskedAgain()
    {
        // 25 entries make three pages, so after page 1 there is still a next one (20 < 25) and
        // HasNext stays true.
        _entries = 25;
        Serve();
        var store = UserQuestionManager.Instance;
        Assert.Equal(10, _bed.Finish(() => store.SyncData(false))!.Count);
        _bed.Refuse();
        Assert.Null(_bed.Finish(() => store.SyncDataNext(false)));
        Serve();

        Assert.Equal(10, _bed.Finish(() => store.SyncDataNext(false))!.Count);

        // The failed call did not advance the store: page 1 is asked twice, and the final count of
        // 20 shows its rows were added once.
        Assert.Equal(["0", "1", "1"], _bed.Api.Calls.Select(c => Query(c, "page")));
        Assert.Equal((1, true, 20), (store.Page, store.HasNext(), store.BaseData!.Count));
    }

    // A restart for another account forgets the history; a page of the old account arriving after that is not kept.
    [Fact]
    public void Forget_WhileAPageIsOnItsWay_ThatPageIsNotKept()
    {
        // Holds the reply back until after Forget, which makes the old page arrive late every time
        // instead of by chance.
        var gate = new TaskCompletionSource();
        _bed.Api.Respond = async (call, _) =>
        {
            await gate.Task;
            return ApiStub.Envelope(6000, recordsJson: """{"page":0,"size":10,"next":false,"data":[{"id":"q0","content":"反馈0"}]}""");
        };
        var store = UserQuestionManager.Instance;
        Task<List<UserQuestionDomain>?> asked = null!;
        _bed.Harness.Run(() => asked = store.SyncData(false));
        _bed.Harness.Run(store.Forget);

        gate.SetResult();
        _bed.Api.RunUntil(_bed.Harness, () => asked.IsCompleted, "the old account's page", TimeSpan.FromSeconds(10));

        Assert.Null(store.BaseData);
        // -1 is the page before any was loaded, so the late reply changed neither the list nor the
        // paging state.
        Assert.Equal((-1, false), (store.Page, store.HasNext()));
    }

    /// <summary>
    /// With 15 entries, page 1 skips q14 to q5, gives q4 to q0, and has no next since 20 &lt; 15 is
    /// false. The reply parses the page of each call it answers, so a call without one makes
    /// int.Parse throw.
    /// </summary>
    private void Serve() => _bed.Reply(call =>
    {
        var page = int.Parse(Query(call, "page"), CultureInfo.InvariantCulture);
        var ids = Enumerable.Range(0, _entries).Reverse().Skip(page * 10).Take(10)
            .Select(i => $$"""{"id":"q{{i}}","createTime":"2026-12-27T08:00:00","content":"反馈{{i}}","reply":""}""");
        return $$"""{"page":{{page}},"size":10,"next":{{((page + 1) * 10 < _entries ? "true" : "false")}},"data":[{{string.Join(",", ids)}}]}""";
    });

    private static string Query(ApiCall call, string key) =>
        System.Web.HttpUtility.ParseQueryString(call.Url.Query)[key] ?? string.Empty;

    private static List<UserQuestionItemController> Rows(UserQuestionHistoryController sut) =>
        [.. sut.RecordContent.GetComponentsInChildren<UserQuestionItemController>()];

    /// <summary>
    /// Entry rows give their subtitle; the other children, such as the bottom or empty text, give
    /// their plain text, so one list shows both content and order.
    /// </summary>
    private static List<string> ListTexts(UserQuestionHistoryController sut) =>
        [.. sut.RecordContent.Children.Select(row => row.GetComponent<UserQuestionItemController>() is { } item
            ? item.Subtitle.Text
            : row.GetComponent<DefaultTextController>()!.Text!.Text)];

    /// <summary>
    /// The templates are registered before the page opens, and the 1.5 seconds afterwards let the
    /// first page arrive and its rows be built.
    /// </summary>
    private UserQuestionHistoryController CreateSut()
    {
        UserQuestionHistoryController? sut = null;
        _bed.Harness.Run(() =>
        {
            ShellBootstrap.Install();
            WidgetPages.Register();
            InnerLoadingTemplate.Register();
            RecordingShell.Install();
            sut = GlobalPrefabManager.Instance.OpenPage(UserQuestionHistoryTemplate.Create(), null, true).GetComponent<UserQuestionHistoryController>()!;
        });
        _bed.Api.RunFor(_bed.Harness, 1.5);
        return sut!;
    }
}
