using Orvio.Player;
using Orvio.Shell;
using Orvio.Tests.Core;

namespace Orvio.Tests.Player;

/// <summary>The daily-task popup as the user opens it from the top bar.</summary>
public sealed class TaskPageControllerTests : IDisposable
{
    private const string SignIn = """{"id":"t1","title":"每日签到","sequence":1,"referValue":1,"nowValue":1,"rewards":"TimeDew,3;","hasComplete":true,"hasReceive":false,"pageType":"Home"}""";
    private const string Focus = """{"id":"t2","title":"累计专注3次","sequence":2,"referValue":3,"nowValue":0,"rewards":"TimeDew,10;","hasComplete":false,"hasReceive":false,"pageType":"Home"}""";

    private InboxBed? _bed;

    public void Dispose() => _bed?.Dispose();

    [Fact]
    public void Start_NoTasks_OnePlaceholderRow()
    {
        var bed = CreateSut("[]");

        var page = TaskPageItemControllerTests.OpenTasks(bed);

        var placeholder = Assert.Single(page.RecordContent.Children);
        Assert.Equal(TaskPageController.NoTaskText, placeholder.GetComponent<DefaultTextController>()!.Text!.PlainText);
    }

    // The stored list shows at once (a failed sync below keeps it); a sync that brings a new list redraws.
    [Fact]
    public void Start_ItsOwnSyncBringsANewList_ListsTheNewOne()
    {
        var bed = CreateSut("[" + SignIn + "]");
        Assert.Single(UserTaskManager.Instance.BaseData!);
        bed.Startup.Reply("/core/user/task", "[" + SignIn + "," + Focus + "]");

        var page = TaskPageItemControllerTests.OpenTasks(bed);
        bed.RunUntil(() => UserTaskManager.Instance.BaseData!.Count == 2, "the popup's own sync");
        bed.Harness.Step();

        Assert.Equal(["每日签到", "累计专注3次"], Titles(page));
    }

    // The popup's own sync is quiet: a network failure shows nothing and keeps what was listed.
    [Fact]
    public void Start_OwnSyncFails_KeepsTheListWithoutAMessage()
    {
        var bed = CreateSut("[" + SignIn + "]");
        bed.Startup.Route("/core/user/task", _ => ApiStub.Text(string.Empty, System.Net.HttpStatusCode.BadGateway));

        var page = TaskPageItemControllerTests.OpenTasks(bed);
        bed.RunFor(0.5);

        Assert.Equal(["每日签到"], Titles(page));
        Assert.Empty(bed.Shell.Toasts);
    }

    private static string[] Titles(TaskPageController page) =>
        [.. page.RecordContent.GetComponentsInChildren<TaskPageItemController>().Select(r => r.Title.PlainText)];

    private InboxBed CreateSut(string tasksJson)
    {
        _bed = new InboxBed("""{"ts":"1","data":[]}""", tasksJson).ToHome();
        return _bed;
    }
}
