/*
 * Drives a Pager through fetches whose replies the test releases by hand, so failures and late
 * replies happen in a fixed order. The fetch delegate from CreateSut logs each request in _asked
 * and queues a pending answer, which Answer later completes. The pager reads and writes its list
 * through two more delegates bound to _list, which lets the tests seed the list and inspect it.
 */
using Orvio.Core;

namespace Orvio.Tests.Core;

public sealed class PagerTests
{
    private readonly List<(int Page, int Size)> _asked = [];
    /// <summary>
    /// Holds unanswered requests in the order they were made; the oldest is completed first.
    /// </summary>
    private readonly Queue<TaskCompletionSource<ResponseBody<PageReply<string>>>> _answers = new();
    private List<string>? _list;

    [Fact]
    public async Task FetchNext_AfterAFailedPage_AsksForTheSamePageAgain()
    {
        var sut = CreateSut();

        Answer(sut.StartOver(), Page(0, next: true, "a", "b"));
        Answer(sut.FetchNext(), Failure());
        var retried = sut.FetchNext();
        Answer(retried, Page(1, next: false, "c"));

        // The failed request for page 1 did not advance the pager, so the retry asks for page 1
        // again, not page 2.
        Assert.Equal([(0, 10), (1, 10), (1, 10)], _asked);
        Assert.Equal(["c"], (await retried)!);
        Assert.Equal(["a", "b", "c"], _list);
        Assert.False(sut.HasNext);
    }

    /// <summary>
    /// Fields absent from the first reply fall back: size stays 10 and next is false. Absent data
    /// leaves the old list alone, whereas an empty array clears it.
    /// </summary>
    [Theory]
    [InlineData("""{"page":0,"size":5,"next":true,"data":["x"]}""", 0, 5, true, new[] { "x" })]
    [InlineData("""{"data":["x"]}""", 0, 10, false, new[] { "x" })]
    [InlineData("""{"page":0,"next":true}""", 0, 10, true, new[] { "old1", "old2" })]
    [InlineData("""{"page":0,"next":true,"data":[]}""", 0, 10, true, new string[0])]
    public void StartOver_FirstPage_TakesWhatTheReplyHoldsAndReplacesTheList(string json, int page, int size, bool next, string[] list)
    {
        var sut = CreateSut();
        _list = ["old1", "old2"];

        Answer(sut.StartOver(), ResponseBody<PageReply<string>>.ResultSuccess(Read(json)));

        Assert.Equal((page, size, next), (sut.Page, sut.Size, sut.HasNext));
        Assert.Equal(list, _list);
    }

    /// <summary>
    /// The second reply says nothing about next, so the true from page 0 must survive.
    /// </summary>
    [Fact]
    public void FetchNext_ReplyWithoutNext_KeepsTheEarlierNextAndAppends()
    {
        var sut = CreateSut();
        Answer(sut.StartOver(), Page(0, next: true, "a"));

        Answer(sut.FetchNext(), ResponseBody<PageReply<string>>.ResultSuccess(Read("""{"page":1,"data":["b"]}""")));

        Assert.True(sut.HasNext);
        Assert.Equal(["a", "b"], _list);
        Assert.Equal(1, sut.Page);
    }

    [Fact]
    public async Task FetchNext_OvertakenByAStartOver_IsDropped()
    {
        var sut = CreateSut();
        Answer(sut.StartOver(), Page(0, next: true, "a"));
        var slow = sut.FetchNext();
        // Taken off the queue before StartOver, because Answer completes the head and would
        // otherwise hand "fresh" to the slow request.
        var slowAnswer = _answers.Dequeue();

        Answer(sut.StartOver(), Page(0, next: true, "fresh"));
        slowAnswer.SetResult(Page(1, next: false, "stale"));

        // The overtaken call yields null and must touch neither the list, HasNext nor Page.
        Assert.Null(await slow);
        Assert.Equal(["fresh"], _list);
        Assert.True(sut.HasNext);
        Assert.Equal(0, sut.Page);
    }

    private static PageReply<string> Read(string json) => PageReply<string>.Read(System.Text.Json.JsonDocument.Parse(json).RootElement);

    private static ResponseBody<PageReply<string>> Page(int page, bool next, params string[] data) =>
        ResponseBody<PageReply<string>>.ResultSuccess(new PageReply<string>(page, 10, next, [.. data]));

    private static ResponseBody<PageReply<string>> Failure() =>
        ResponseBody<PageReply<string>>.ResultFailure(ResponseErrorEnum.RequestError, 0, "offline");

    /// <summary>
    /// The pager call is evaluated as an argument, so its request is already queued when this body
    /// dequeues. Completion is checked at once, which relies on continuations running inside
    /// SetResult.
    /// </summary>
    private void Answer(Task<List<string>?> pending, ResponseBody<PageReply<string>> reply)
    {
        _answers.Dequeue().SetResult(reply);
        Assert.True(pending.IsCompleted);
    }

    private Pager<string> CreateSut() => new(
        (page, size) =>
        {
            _asked.Add((page, size));
            var answer = new TaskCompletionSource<ResponseBody<PageReply<string>>>();
            _answers.Enqueue(answer);
            return answer.Task;
        },
        () => _list,
        list => _list = list);
}
